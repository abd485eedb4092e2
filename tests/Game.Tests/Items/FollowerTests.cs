/// <summary>
/// Checks that a follower copies its target's position on each step, except on locked axes, where
/// it keeps its own. Each test builds objects in a fresh headless host, moves the target and steps
/// the host before reading the follower.
/// </summary>
public sealed class FollowerTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;

    public FollowerTests() => host = test.Host;

    public void Dispose() => test.Dispose();

    private Follower Make(bool lockX = false, bool lockZ = false)
    {
        var follower = new GameObject("Follower").AddComponent<Follower>();
        // The start differs from the target on each axis, so a locked axis shows up as 1 or 3
        // instead of 10 or 30.
        follower.transform.position = new Vector3(1, 2, 3);
        follower.lockX = lockX;
        follower.lockZ = lockZ;
        return follower;
    }

    [Theory]
    [InlineData(false, false, 10f, 20f, 30f)]
    [InlineData(true, false, 1f, 20f, 30f)]
    [InlineData(false, true, 10f, 20f, 3f)]
    [InlineData(true, true, 1f, 20f, 3f)]
    public void Follows_the_target_each_frame_holding_the_locked_axes(bool lockX, bool lockZ, float x, float y, float z)
    {
        var target = new GameObject("Target").transform;
        var follower = Make(lockX, lockZ);
        follower.target = target;

        target.position = new Vector3(10, 20, 30);
        host.Step();
        Assert.Equal(new Vector3(x, y, z), follower.transform.position);

        // Only Y changes, the axis with no lock, so this second move must show in all four cases.
        target.position = new Vector3(10, 50, 30);
        host.Step();
        Assert.Equal(50f, follower.transform.position.Y);
    }

    [Fact]
    public void Without_a_target_or_after_it_is_gone_it_stays()
    {
        var follower = Make();
        host.StepFrames(3);
        Assert.Equal(new Vector3(1, 2, 3), follower.transform.position);

        var target = new GameObject("Target");
        target.transform.position = new Vector3(5, 5, 5);
        follower.target = target.transform;
        host.Step();
        EngineObject.Destroy(target);
        host.Step();
        // The destroyed target's transform is moved on purpose: a follower still reading it would
        // end at 9, 9, 9.
        target.transform.position = new Vector3(9, 9, 9);
        host.Step();
        Assert.Equal(new Vector3(5, 5, 5), follower.transform.position);
    }
}
