/// <summary>Flights that never land still end: at rest for 2 s, or 8 s without coming lower; a long fall goes on.</summary>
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

    [Theory]
    [InlineData(4f)]    // drifting up for ever
    [InlineData(-0.1f)] // sinking, but less than a metre in 8 s
    public void Item_that_never_comes_down_ends_the_flight_8_s_after_it_last_came_a_metre_lower(float climb)
    {
        // High over the city, clear of every roof, kept moving too fast to count as at rest.
        using var f = new FlightFixture(itemHeight: 300f);
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        Physics.gravity = Vector3.Zero;

        Fly(f, new Vector3(0.6f, climb, 0), 60 * 25);

        // 8 s of the flight's routine, one step a frame, from its first.
        Assert.True(rig.Landed, "the flight never ended");
        Assert.InRange(rig.Item.Moves.Count, 8 * 60, 8 * 60 + 1);
        Assert.Single(rig.Requests, r => r.args.NextState is ReplayState);
    }

    [Fact]
    public void A_long_fall_goes_on_past_20_s_while_the_item_keeps_coming_lower()
    {
        using var f = new FlightFixture(itemHeight: 300f);
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        Physics.gravity = Vector3.Zero;

        Fly(f, new Vector3(0, -1.2f, 0), 60 * 30);

        Assert.False(rig.Landed, "a falling item's flight was cut short");
        Assert.DoesNotContain(rig.Requests, r => r.args.NextState is ReplayState);
    }

    /// <summary>Holds the item at <paramref name="velocity"/> frame after frame until its flight ends.</summary>
    private static void Fly(FlightFixture f, Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames && !f.Rig.Landed; i++)
        {
            f.Rig.Item.Inner.moveRb.velocity = velocity;
            f.Level.Host.Step();
        }
    }
}
