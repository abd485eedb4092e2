namespace Engine.Tests;

/// <summary>
/// A body drawn between physics steps: at 60 frames a second over 50 steps a second, the transform of an
/// interpolated body moves every frame by nearly the same amount, trails the body by less than a step, and
/// leaves alone a transform that game code moved.
/// </summary>
public sealed class InterpolationTests : IDisposable
{
    private readonly TestHost test = new(delta: 1f / 60f);

    public void Dispose() => test.Dispose();

    private static Rigidbody Falling(RigidbodyInterpolation interpolation)
    {
        var go = new GameObject("Falling");
        go.transform.position = new Vector3(0f, 100f, 0f);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.interpolation = interpolation;
        return rb;
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, 0)]
    // Without it the pose changes only in frames that ran a step: one frame in six stands still.
    [InlineData(RigidbodyInterpolation.None, 10)]
    public void A_falling_body_moves_every_frame_only_when_interpolated(RigidbodyInterpolation interpolation, int stillFrames)
    {
        var rb = Falling(interpolation);
        test.Host.StepFrames(10);
        var still = 0;
        var last = rb.transform.position.Y;
        for (var i = 0; i < 60; i++)
        {
            test.Host.Step();
            var y = rb.transform.position.Y;
            if (y == last) still++;
            last = y;
        }
        Assert.Equal(stillFrames, still);
    }

    [Fact]
    public void The_drawn_pose_trails_the_body_by_less_than_a_step_and_moves_evenly()
    {
        var rb = Falling(RigidbodyInterpolation.Interpolate);
        test.Host.StepFrames(30);
        var steps = new List<float>();
        var last = rb.transform.position.Y;
        for (var i = 0; i < 30; i++)
        {
            test.Host.Step();
            var drawn = rb.transform.position.Y;
            var body = rb.position.Y;
            var perStep = rb.velocity.Length() * Time.fixedDeltaTime;
            Assert.InRange(drawn - body, 0f, perStep * 1.05f);
            steps.Add(last - drawn);
            last = drawn;
        }
        // Under gravity each frame's move grows a little; none is twice another's neighbour, as a skipped step would make.
        for (var i = 1; i < steps.Count; i++) Assert.InRange(steps[i] / steps[i - 1], 0.9f, 1.15f);
    }

    [Fact]
    public void A_transform_moved_by_game_code_between_steps_is_kept_and_taken_by_the_body()
    {
        var rb = Falling(RigidbodyInterpolation.Interpolate);
        test.Host.StepFrames(20);
        rb.transform.position = new Vector3(5f, 200f, 0f);
        test.Host.Step();
        Assert.True(rb.transform.position.Y > 199f, $"the moved transform went back to {rb.transform.position}");
        Assert.Equal(5f, rb.transform.position.X, 3);
        test.Host.StepFrames(2);
        Assert.True(rb.position.Y is > 198f and < 200f, $"the body is at {rb.position}");
    }
    [Fact]
    public void A_plain_body_below_an_interpolated_one_keeps_its_own_pose_and_is_not_teleported()
    {
        var parent = Falling(RigidbodyInterpolation.Interpolate);
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        child.transform.localPosition = new Vector3(3f, 0f, 0f);
        child.AddComponent<SphereCollider>().radius = 0.5f;
        var childBody = child.AddComponent<Rigidbody>();
        childBody.useGravity = false;
        test.Host.StepFrames(40);
        // Parent falls, child floats: drawing the parent between steps must not drag the child with it.
        Assert.Equal(100f, childBody.position.Y, 3);
        Assert.Equal(100f, child.transform.position.Y, 3);
    }
}
