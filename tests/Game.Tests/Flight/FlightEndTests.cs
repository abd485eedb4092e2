/// <summary>Flights that never land still end: at rest for 2 s, or after 20 s in the air.</summary>
public sealed class FlightEndTests
{
    [Fact]
    public void Item_at_rest_on_debris_ends_the_flight_2_s_after_it_stopped_with_the_whole_ground_hit()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        var debris = new GameObject("Debris Heap") { layer = GameLayers.Debris };
        debris.transform.position = rig.ItemPosition - new Vector3(0, 4, 0);
        debris.transform.localScale = new Vector3(30, 1, 30);
        debris.AddComponent<BoxCollider>();
        var attempts = f.Progress.AttemptNum;

        // The last frame the item moved at 0.5 units a second or more.
        var lastMoving = Time.time;
        for (var i = 0; i < 60 * 10 && !rig.Landed; i++)
        {
            if (rig.Item.GetVelocity().Length() >= PhysicalObjectFlyState.StillSpeed) lastMoving = Time.time;
            f.Level.Host.Step();
        }

        Assert.True(rig.Landed, "the flight never ended");
        Assert.Equal(2f, Time.time - lastMoving, 1);
        Assert.Equal(attempts + 1, f.Progress.AttemptNum);
        Assert.Single(rig.Item.Calls, "Destroy True");
        Assert.True(Vector3.Distance(rig.Item.GetDestroyPos(), debris.transform.position) < 3f, "not destroyed where it rested");
        var (next, transition, wait) = ThrowRig.Describe(rig.Requests[^1].args);
        Assert.Equal((typeof(ReplayState), typeof(DelayedTransition), (float?)1.25f), (next, transition, wait));
        Assert.Empty(f.Level.Errors);
    }

    [Fact]
    public void Item_that_never_comes_down_ends_the_flight_after_20_s()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        // Drifting up for ever, never slow enough to count as at rest.
        Physics.gravity = Vector3.Zero;
        rig.Item.Inner.moveRb.velocity = new Vector3(0, 4, 0);

        f.Level.Host.StepUntil(() => rig.Landed, 60 * 25, "the end of the flight");

        // 20 s of the flight's routine, one step a frame.
        Assert.InRange(rig.Item.Moves.Count, 20 * 60, 20 * 60 + 1);
        Assert.True(rig.Item.GetVelocity().Length() < 0.01f);
        Assert.Single(rig.Requests, r => r.args.NextState is ReplayState);
    }
}
