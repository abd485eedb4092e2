using Haldmoor;

public sealed class ReplayStateTests
{
    // 1/40 s: every wait of the replay and the recordings below are whole numbers of frames.
    private const float Delta = 0.025f;
    private const float Speed = 10f; // units per second along x: the item's x tells the recording time
    private static readonly Vector3 Start = new(500f, 20f, 500f);

    [Theory]
    [InlineData(200, 3f)] // 5 s recorded: the last 2 s, from 3 s
    [InlineData(48, 0f)]  // 1.2 s recorded: from the start, then the last frame is held
    public void The_recording_is_played_twice_from_2_s_before_its_end_or_from_its_start(int frames, float from)
    {
        using var rig = new AttemptRig(Delta);
        rig.RecordFlight(frames, t => Start + new Vector3(t * Speed, 0f, 0f));
        var total = frames * Delta;
        Assert.Equal(total, rig.Tracker.TotalTime, 3);

        rig.RunFromNextFrame(rig.NewReplay());
        var views = new List<(float clock, float shown)>[] { new(), new() };
        for (var view = 0; view < 2; view++)
        for (var i = 0; i < 80; i++)
        {
            rig.Host.Step();
            views[view].Add((rig.Tracker.CurrentTime, (rig.Item.transform.position.X - Start.X) / Speed));
        }

        // A short recording starts at 0 (the recorder clamps the clock), a long one one frame past 3 s.
        var firstClock = MathF.Max(0f, total - ReplayState.PlaybackTime + Delta);
        Assert.Equal(from, MathF.Round(firstClock, 1));
        foreach (var v in views)
        {
            Assert.Equal(firstClock, v[0].clock, 3);
            Assert.Equal(MathF.Max(firstClock, Delta), v[0].shown, 3); // before the first sample: the first sample
            Assert.True(v.Zip(v.Skip(1)).All(p => p.Second.clock >= p.First.clock), "the clock ran back inside a view");
            Assert.Equal(total, v[^1].clock, 3);
            Assert.InRange(v[^1].shown, total - 0.11f, total); // samples are 0.1 s apart
        }
        Assert.True(rig.Tracker.IsPaused(), "the second view does not end paused on its last frame");
        if (from == 0f)
        {
            // Shorter than 2 s: the end comes early and is held until the view's time is up.
            var end = (int)MathF.Round(total / Delta);
            Assert.All(views[0].Skip(end), f => Assert.Equal(total, f.clock, 3));
        }
    }

    [Fact]
    public void The_end_state_is_requested_4_s_after_the_replay_starts_with_a_simple_transition()
    {
        using var rig = new AttemptRig(1f / 64f); // 4 s is exactly 256 frames
        rig.RecordFlight(64, t => Start + new Vector3(t, 0f, 0f));
        var replay = rig.NewReplay();
        float? requestedAt = null;
        StateBeginExitEventArgs? request = null;
        replay.OnBeginExit += (_, e) => { requestedAt ??= Time.time; request = e; };

        rig.RunFromNextFrame(replay);
        rig.Host.Step();
        var started = Time.time;
        Assert.NotNull(Root(ReplayScreen.RootName));
        Assert.True(rig.Cameras[3].gameObject.activeSelf, "the replay camera is not on");
        rig.Host.StepUntil(() => requestedAt is not null, 400);

        Assert.Equal(4f, requestedAt!.Value - started, 5);
        Assert.IsType<EndGameState>(request!.NextState);
        Assert.IsType<SimpleTransition>(request.Transition);
        rig.Host.StepFrames(2); // the transition's frame out: the overlay goes with the state
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == ReplayScreen.RootName);

        static GameObject? Root(string name) => SceneManager.GetActiveScene().GetRootGameObjects().FirstOrDefault(g => g.name == name);
    }

    public enum InTheWay { Nothing, FarOnTheFirstCamerasWay, AtTheBurst }

    [Theory]
    [InlineData(InTheWay.Nothing, false, false)]
    [InlineData(InTheWay.FarOnTheFirstCamerasWay, true, false)]
    [InlineData(InTheWay.AtTheBurst, true, true)] // the sweep starts inside it: only the overlap finds it
    public void The_camera_looks_down_from_50_above_the_burst_when_a_building_is_in_its_way(InTheWay building, bool firstDown, bool secondDown)
    {
        using var rig = new AttemptRig(1f / 64f);
        var burst = new Vector3(1200f, 2f, 1200f); // far outside the city
        if (building == InTheWay.FarOnTheFirstCamerasWay) Building(burst + new Vector3(0f, 60f, 45f));
        if (building == InTheWay.AtTheBurst) Building(burst + new Vector3(0f, 0f, -25f));
        rig.LandAt(burst);

        rig.RunFromNextFrame(rig.NewReplay());
        rig.Host.Step();
        var camera = rig.Cameras[3].transform;
        AssertView(firstDown ? new Vector3(0f, 50f, 0f) : new Vector3(0f, 50f, 30f));
        rig.Host.StepFrames(128);
        AssertView(secondDown ? new Vector3(0f, 50f, 0f) : new Vector3(-30f, 50f, 0f));

        void AssertView(Vector3 offset)
        {
            Assert.Equal(burst + offset, camera.position);
            var towardsBurst = Vector3.Normalize(-offset);
            Assert.True(Vector3.Dot(camera.forward, towardsBurst) > 0.9999f, $"camera looks along {camera.forward}, not at the burst");
        }
    }

    /// <summary>A 10-unit block on the building layer.</summary>
    private static void Building(Vector3 centre)
    {
        var go = new GameObject("Test Building") { layer = GameLayers.Building };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = new Vector3(10f);
    }
}
