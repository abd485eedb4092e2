/*
 * Throws the item on the real level and checks what the flight does with triggers, surfaces and
 * input until the replay takes over. Tests build a FlightFixture, throw through its rig, and then
 * either raise triggers by hand or put a slab in the item's way and step the frames. Results are
 * read from the progress service, the scene's cameras and texts, and the rig's lists of moves,
 * rumbles, calls and state requests. A frame is 1/60 s, so 3 frames are 0.05 s. The landing
 * changes the global time scale, which the fixture sets back to 1 when disposed.
 */
using Haldmoor;

/// <summary>The flight from the release to the landing, on the real level with scripted input.</summary>
public sealed class FlightStateTests
{
    /// <summary>
    /// The collider is parked at (500, 0, 500) because the tests pass it to RaiseTrigger themselves
    /// and need no real overlap. Tag and Target component are set independently, since the flight
    /// reacts to each on its own.
    /// </summary>
    private static Collider Trigger(string name, string tag, bool target)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = new Vector3(500, 0, 500);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        if (target) go.AddComponent<Target>();
        return box;
    }

    /// <summary>
    /// The scale gives the box its size, and the position is its centre: a slab 1 thick placed 5
    /// below the item has its top 4.5 below the item's centre.
    /// </summary>
    private static GameObject Slab(string name, Vector3 at, Vector3 size, Quaternion rotation, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(at, rotation);
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    [Fact]
    public void Flight_begins_with_the_counts_cleared_camera_2_on_the_item_and_the_recorder_on()
    {
        using var f = new FlightFixture();
        // Both values are made wrong before the throw, so the checks below prove that the flight
        // resets them and did not just find them at their defaults.
        f.Progress.HitsCount = 7;
        f.Progress.TargetDestroyed = true;
        f.Rig.ThrowWith(new Vector2(0, 40));

        Assert.Equal(0, f.Progress.HitsCount);
        Assert.False(f.Progress.TargetDestroyed);
        // Cameras are picked by their place in the resolved array: 2 is the flight's and 3 the
        // replay's, so changing that order breaks these tests.
        var flightCamera = f.Level.Scene.Resolve<VirtualCamera[]>()[2];
        Assert.True(flightCamera.gameObject.activeSelf);
        Assert.Same(f.Rig.Item.GetTransform(), flightCamera.Follow);
        Assert.Same(f.Rig.Item.GetTransform(), flightCamera.LookAt);
        Assert.Same(flightCamera.transform, f.Rig.Services.CameraService.GetCurrentCameraTransform());
        Assert.Equal(Tracker.TrackerState.RECORD, Tracker.Instance!.State);
        Assert.True(f.Rig.Item.HasTriggerListener && f.Rig.Item.HasCollisionListener);
        var screen = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == FlightScreen.RootName);
        Assert.Equal("0", screen.transform.Find(FlightScreen.ScoresText)!.GetComponent<Text>()!.text);
        Assert.Empty(f.Level.Errors);
    }

    [Theory]
    [InlineData(30, 3, 1)]  // 0.5 s into the flight, then 0.05 s later: counted once
    [InlineData(30, 9, 2)]  // 0.15 s apart: twice
    [InlineData(3, 6, 0)]   // 0.05 s and 0.15 s into the flight: before the first 0.2 s are over
    public void Obstacle_hits_count_once_per_0_1_s_and_none_in_the_first_0_2_s(int firstFrame, int framesBetween, int expected)
    {
        using var f = new FlightFixture();
        f.Rig.Input.SetGamepad(true);
        f.Rig.BeginAiming();
        // The wait that follows asks for exactly firstFrame steering calls. The count must not
        // have passed that number when the wait begins, which in the third row leaves only 3
        // frames.
        f.Rig.Flick(new Vector2(0, 40));
        var obstacle = Trigger("Bird", GameTags.Obstacle, target: false);

        // The flight's routine steers once a frame: its steering calls count the frames it has run.
        f.Level.Host.StepUntil(() => f.Rig.Item.Moves.Count == firstFrame, 120);
        f.Rig.Item.RaiseTrigger(obstacle);
        f.Rig.StepFrames(framesBetween);
        f.Rig.Item.RaiseTrigger(obstacle);
        // Gives the score text 0.3 s to settle, because its scale must be exactly one again below.
        f.Rig.StepSeconds(0.3f);

        Assert.Equal(expected, f.Progress.HitsCount);
        var screen = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == FlightScreen.RootName);
        var text = screen.transform.Find(FlightScreen.ScoresText)!;
        Assert.Equal(expected.ToString(), text.GetComponent<Text>()!.text);
        Assert.Equal(Vector3.One, text.localScale);
        // A counted hit rumbles once and an ignored one not at all, so with 0 expected the list
        // has to be empty.
        Assert.Equal(Enumerable.Repeat((0.05f, 0.5f), expected), f.Rig.Input.Rumbles);
    }

    /// <summary>
    /// The rows cross tag and component: an untagged target is still destroyed without counting as
    /// a hit, and a tagged object without the component counts without marking a target destroyed.
    /// </summary>
    [Theory]
    [InlineData("Obstacle", true, true, 1)]
    [InlineData("Obstacle", false, false, 1)]
    [InlineData("Untagged", true, true, 0)]
    [InlineData("Untagged", false, false, 0)]
    public void A_target_marks_itself_destroyed_and_an_obstacle_tag_counts_a_hit(string tag, bool target, bool destroyed, int hits)
    {
        using var f = new FlightFixture();
        f.Rig.ThrowWith(new Vector2(0, 40));
        // Half a second takes the flight past its first 0.2 s, in which no hit would count.
        f.Rig.StepSeconds(0.5f);
        f.Rig.Item.RaiseTrigger(Trigger("Thing", tag, target));

        Assert.Equal(destroyed, f.Progress.TargetDestroyed);
        Assert.Equal(hits, f.Progress.HitsCount);
    }

    [Fact]
    public void A_counted_hit_pops_a_plus_one_that_goes_with_the_item_on_the_camera_s_side_and_punches_the_flight_view_a_hit_too_soon_after_shows_nothing()
    {
        using var f = new FlightFixture();
        f.Rig.ThrowWith(new Vector2(0, 40));
        f.Rig.StepSeconds(0.5f);
        var flightCamera = f.Level.Scene.Resolve<VirtualCamera[]>()[2];
        // Read before the hit, as the punch widens this field of view for a moment.
        var rest = flightCamera.Lens.FieldOfView;
        var obstacle = Trigger("Balcony", GameTags.Obstacle, target: false);
        var met = f.Rig.Item.GetTransform().position;

        f.Rig.Item.RaiseTrigger(obstacle);
        f.Rig.StepFrames(2);
        // Only 2 frames, about 0.033 s, after the first hit and so inside the 0.1 s pause: it must
        // add neither a count nor a second text.
        f.Rig.Item.RaiseTrigger(obstacle);
        f.Rig.StepFrames(1);

        var texts = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(g => g.GetComponentsInChildren<TextMesh>())
            .Where(t => t.gameObject.name == "Scores Text").ToList();
        var text = Assert.Single(texts);
        Assert.Equal("+1", text.text);
        // Beside the item as it falls on, on the camera's side of it, risen a little since.
        var at = text.transform.position;
        var item = f.Rig.Item.GetTransform().position;
        var eye = f.Level.Services.CameraService.GetCurrentCameraTransform().position;
        Assert.True(item.Y < met.Y, "the item did not fall on");
        Assert.InRange(Vector3.Distance(at, item), 0.1f, PhysicalObjectFlyState.HitTextLift + 1f);
        Assert.True(Vector3.Distance(at, eye) < Vector3.Distance(item, eye), $"the +1 at {at} is not on the camera's side of the item at {item}");
        Assert.True(flightCamera.Lens.FieldOfView > rest + 3f, "the flight view did not punch");

        f.Rig.StepSeconds(0.3f);
        // Compared without a tolerance, so the punch has to restore the exact value and not merely
        // ease close to it.
        Assert.Equal(rest, flightCamera.Lens.FieldOfView);
        Assert.Equal(1, f.Progress.HitsCount);
    }

    public enum Surface { Floor, Slope45, Wall, Debris }

    [Theory]
    [InlineData(Surface.Floor, true)]
    [InlineData(Surface.Slope45, true)]
    [InlineData(Surface.Wall, false)]
    [InlineData(Surface.Debris, false)]
    public void Only_a_surface_within_50_degrees_of_up_and_not_debris_ends_the_flight(Surface surface, bool lands)
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        // Slabs are placed from the item's position after the throw, so that they lie in its path
        // wherever the level starts it.
        var p = rig.ItemPosition;
        var name = surface.ToString();
        switch (surface)
        {
            case Surface.Floor: Slab(name, p - new Vector3(0, 5, 0), new Vector3(20, 1, 20), Quaternion.Identity); break;
            // Tilted by 45 degrees, the upper face lies 0.5 / cos 45°, about 0.71, above the
            // slab's centre, so straight under the item it is about 5.29 down.
            case Surface.Slope45: Slab(name, p - new Vector3(0, 6, 0), new Vector3(20, 1, 20), Rotations.Euler(45f, 0f, 0f)); break;
            case Surface.Debris: Slab(name, p - new Vector3(0, 5, 0), new Vector3(20, 1, 20), Quaternion.Identity, GameLayers.Debris); break;
            case Surface.Wall:
                // The near face is 2 units to the side, as half the thickness comes off 2.5. At 12
                // units a second the item's centre would cover that in about 10 frames, and the 40
                // units of height keep the wall beside it while it falls.
                Slab(name, p + new Vector3(2.5f, 0, 0), new Vector3(1, 40, 40), Quaternion.Identity);
                rig.Item.Inner.moveRb.velocity = new Vector3(12f, 0f, 0f);
                break;
        }
        rig.StepFrames(1);
        var attempts = f.Progress.AttemptNum;
        var touchedAt = -1f;
        for (var i = 0; i < 120 && touchedAt < 0f; i++)
        {
            rig.StepFrames(1);
            // Contacts are listed whether or not they end the flight. Without this proof of a
            // touch, the wall and debris cases would also pass if the item simply missed.
            if (rig.Item.Collisions.Any(c => c.gameObject.name == name)) touchedAt = Time.time;
        }
        Assert.True(touchedAt >= 0f, $"the item never touched the {name}");
        // A few frames more, so that a landing has time to be handled and a wrong one time to
        // show.
        rig.StepFrames(5);

        Assert.Equal(lands, rig.Landed);
        Assert.Equal(lands ? attempts + 1 : attempts, f.Progress.AttemptNum);
        Assert.Equal(lands, f.Level.Infos.Contains(name));
        // The replay request is checked only for surfaces that end the flight.
        if (!lands) return;
        var (next, transition, wait) = ThrowRig.Describe(rig.Requests[^1].args);
        Assert.Equal((typeof(ReplayState), typeof(DelayedTransition), (float?)1.25f), (next, transition, wait));
    }

    [Fact]
    public void Landing_stops_the_camera_hides_the_joystick_bursts_the_item_and_then_steering_does_nothing()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.Input.SetGamepad(true);
        rig.ThrowWith(new Vector2(0, 1));
        Slab("Floor", rig.ItemPosition - new Vector3(0, 4, 0), new Vector3(30, 1, 30), Quaternion.Identity);
        // Pressed before the landing and not released by the test, so steering input already
        // exists when the flight ends.
        rig.Input.PressKey(Key.D);
        f.Level.Host.StepUntil(() => rig.Landed, 120, "the landing");
        var movesAtLanding = rig.Item.Moves.Count;

        // Keys, the gamepad stick and the on-screen stick: none steers while the replay waits.
        rig.Input.SetStick(new Vector2(1, 0));
        rig.StepSeconds(1f);

        // Steering calls may stop or go on after the landing, but those that come must carry zero;
        // an empty rest of the list passes too.
        Assert.All(rig.Item.Moves.Skip(movesAtLanding), m => Assert.Equal(Vector3.Zero, m));
        var flightCamera = f.Level.Scene.Resolve<VirtualCamera[]>()[2];
        Assert.Null(flightCamera.Follow);
        Assert.Null(flightCamera.LookAt);
        var screen = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == FlightScreen.RootName);
        // The joystick is inactive by now, so the search has to include inactive objects or it
        // would find nothing.
        Assert.False(screen.GetComponentInChildren<Joystick>(includeInactive: true)!.gameObject.activeSelf);
        Assert.Single(rig.Item.Calls, "Destroy True");
        Assert.Equal((0.2f, 0.5f), rig.Input.Rumbles[^1]);
        Assert.Single(rig.Requests, r => r.args.NextState is ReplayState);
    }

    [Fact]
    public void The_burst_plays_in_slow_motion_yet_the_replay_follows_it_after_1_25_s_of_game_time()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 1));
        Slab("Floor", rig.ItemPosition - new Vector3(0, 4, 0), new Vector3(30, 1, 30), Quaternion.Identity);
        f.Level.Host.StepUntil(() => rig.Landed, 120, "the landing");
        // Two clocks are read at the landing: Time.time follows the time scale and unscaledTime
        // does not. At half speed, for example, 0.1 s of game time would take 0.2 s of real time.
        var gameAt = Time.time;
        var realAt = Time.unscaledTime;
        Assert.Equal(PhysicalObjectFlyState.BurstTimeScale, Time.timeScale);

        var replayCamera = f.Level.Scene.Resolve<VirtualCamera[]>()[3];
        f.Level.Host.StepUntil(() => replayCamera.gameObject.activeSelf, 240, "the replay");

        // The wait runs on game time, with up to 2 frames of slack, so it ends between 1.25 and
        // about 1.283 s. Real time must pass 1.45 s over the same stretch, which only a slowed
        // part can bring about.
        Assert.InRange(Time.time - gameAt, 1.25f, 1.25f + 2f / 60f);
        Assert.True(Time.unscaledTime - realAt > 1.25f + 0.2f, "no slower moment for the eye");
        // Full speed has to be back by the time the replay camera is on, or the replay would start
        // slowed.
        Assert.Equal(1f, Time.timeScale);
    }
}
