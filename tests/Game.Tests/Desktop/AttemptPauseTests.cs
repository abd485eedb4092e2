/// <summary>The pause during an attempt: its keys, the focus loss, what it freezes, and the quit to the menu.</summary>
public sealed class AttemptPauseTests
{
    [Fact]
    public void A_pause_in_the_flight_freezes_game_time_the_physics_and_the_tip_and_resumes_with_the_time_scale_exactly_as_it_was()
    {
        // With the tip not yet shown, it plays during this flight and slows the game, which gives
        // the pause a time scale other than 1 to preserve.
        using var rig = GameTestHost.AtMenu(tipShown: false);
        rig.StartFlightWithKeys();
        // Stops in the middle of the slowdown. A pause that put the scale back to 1 on resuming
        // would then be caught.
        rig.Host.StepUntil(() => Time.timeScale < 0.8f, 120, "the tip slowing the game");
        var tip = EngineObject.FindFirstObjectByType<TipAnimation>()!.GetComponent<CanvasGroup>()!;
        var item = PhysicalObject.instance;

        // The pause takes hold from the frame after the key: that frame's tip step has already run.
        rig.Input.PressKey(Key.Escape);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.Escape);
        Assert.True(rig.Pause.IsPaused);
        Assert.True(Time.paused);
        Assert.NotNull(GameTestHost.Root("Pause Overlay"));
        // Taken once the pause holds. The time scale keeps its slowed value, because the pause is
        // the separate flag Time.paused and not a scale of 0.
        var atPause = (Time.time, Time.timeScale, tip.alpha, item.GetTransform().position, item.GetVelocity(), rig.Data.HitsCount);
        rig.Host.StepFrames(300); // five seconds: longer than the tip's whole hold
        Assert.Equal(atPause, (Time.time, Time.timeScale, tip.alpha, item.GetTransform().position, item.GetVelocity(), rig.Data.HitsCount));

        rig.Input.PressKey(Key.Escape);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.Escape);
        Assert.False(rig.Pause.IsPaused);
        Assert.False(Time.paused);
        // On the resuming frame the scale is still exactly the old one. The tip lowers it further
        // only on the next frame, which is also when the overlay is gone.
        Assert.Equal(atPause.Item2, Time.timeScale);
        rig.Host.Step();
        Assert.Null(GameTestHost.Root("Pause Overlay"));
        Assert.True(Time.timeScale < atPause.Item2, "the tip did not go on after the pause");
        Assert.IsType<PhysicalObjectFlyState>(rig.State);
        rig.Host.StepUntil(() => Time.timeScale == 1f, 600, "the tip giving the game its speed back");
        Assert.True(Time.time > atPause.Item1);
    }

    [Fact]
    public void P_Escape_and_Start_pause_the_throw_and_the_flight_but_not_the_menu()
    {
        using var rig = GameTestHost.AtMenu();
        foreach (var key in new[] { Key.P, Key.Escape })
        {
            rig.Key(key);
            Assert.False(rig.Pause.IsPaused, $"{key} paused the menu");
            // Closes the settings if the key opened them and does nothing otherwise, so that the
            // next key meets the bare menu.
            GameTestHost.Root("Settings Panel")?.GetComponent<SettingsPanel>()!.Close();
            rig.Host.Step();
        }
        rig.Pad(GamepadButton.Start); // the menu's Start is its settings
        Assert.False(rig.Pause.IsPaused);
        // Here the panel is required: without it the null-forgiving access throws and the test
        // fails.
        GameTestHost.Root("Settings Panel")!.GetComponent<SettingsPanel>()!.Close();
        rig.Host.Step();

        rig.StartThrowWithKeys();
        rig.Key(Key.P);
        Assert.True(rig.Pause.IsPaused);
        rig.Key(Key.P);
        Assert.False(rig.Pause.IsPaused);
        rig.Pad(GamepadButton.Start);
        Assert.True(rig.Pause.IsPaused);
        rig.Pad(GamepadButton.East); // the overlay's back
        Assert.False(rig.Pause.IsPaused);
        Assert.IsType<PhysicalObjectThrowState>(rig.State);
    }

    [Fact]
    public void The_replay_pauses_too_and_its_playback_stands_still()
    {
        using var rig = GameTestHost.AtMenu();
        rig.StartFlightWithKeys();
        // At 60 frames a second, 1800 frames allow 30 seconds for the flight to end and the replay
        // to begin.
        rig.Host.StepUntil(() => rig.State is ReplayState, 1800, "the replay");
        rig.Host.StepFrames(20);
        var tracker = Haldmoor.Tracker.Instance!;
        Assert.True(tracker.IsPlaying());
        rig.Key(Key.P);
        Assert.True(rig.Pause.IsPaused);
        // The playback has its own clock, so it is checked apart from game time: equal after 300
        // paused frames, then larger ten frames after resuming.
        var at = tracker.CurrentTime;
        rig.Host.StepFrames(300);
        Assert.Equal(at, tracker.CurrentTime);
        Assert.IsType<ReplayState>(rig.State);
        rig.Key(Key.P);
        rig.Host.StepFrames(10);
        Assert.True(tracker.CurrentTime > at);
    }

    [Fact]
    public void The_pointer_is_held_off_while_paused_and_a_release_then_throws_nothing()
    {
        using var rig = GameTestHost.AtMenu();
        // The point is worked out while the menu still exists, and the drag below starts from it
        // again.
        var zone = MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.InteractiveZone)!);
        rig.Input.PressAt(zone);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the throw state");
        rig.Host.StepFrames(5);
        var item = PhysicalObject.instance.GetTransform();
        var at = item.position;

        rig.Key(Key.Escape);
        // Five steps of 40 on each axis move the pointer 200 by 200, a clear drag that must not
        // shift the held item.
        for (var i = 1; i <= 5; i++)
        {
            rig.Input.DragTo(zone + new Vector2(40f * i, 40f * i));
            rig.Host.Step();
        }
        rig.Input.Release();
        rig.Host.StepFrames(10);
        Assert.Equal(at, item.position);
        Assert.IsType<PhysicalObjectThrowState>(rig.State);

        rig.Key(Key.Escape);
        // The release happened during the pause and must not be acted on late, so the throw state
        // has to outlast the resume as well.
        rig.Host.StepFrames(10);
        Assert.IsType<PhysicalObjectThrowState>(rig.State);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_the_attempt_once_and_never_the_menu()
    {
        using var rig = GameTestHost.AtMenu();
        var runtime = rig.Host.Runtime; // as the window host reports it
        runtime.ReportFocus(false);
        rig.Host.StepFrames(3);
        Assert.False(rig.Pause.IsPaused);
        // The focus must return before it can be lost again, as it is the loss that pauses and not
        // the state of being unfocused.
        runtime.ReportFocus(true);
        rig.Host.Step();

        rig.StartThrowWithKeys();
        runtime.ReportFocus(false);
        rig.Host.StepFrames(3);
        Assert.True(rig.Pause.IsPaused);
        rig.Key(Key.Escape); // resumed while still unfocused: no second pause until the focus comes and goes again
        rig.Host.StepFrames(3);
        Assert.False(rig.Pause.IsPaused);
    }

    [Fact]
    public void Quit_to_menu_abandons_the_attempt_without_pay_and_reloads_straight_to_the_menu()
    {
        using var rig = GameTestHost.AtMenu(progress: d => d.Money = 40);
        // Taken before the flight, so the checks at the end compare against the state the attempt
        // started from.
        var attempts = rig.Data.AttemptNum;
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        rig.StartFlightWithKeys();
        rig.Host.StepFrames(20);

        rig.Key(Key.Escape);
        rig.Key(Key.Down);
        rig.Key(Key.Down);
        // Two steps down from the first focused button should reach Quit. Checking the name first
        // means that Enter cannot silently press another button if the order changes.
        Assert.Equal(PauseMenu.QuitButtonName, GameTestHost.Root("Pause Overlay")!.GetComponentInChildren<FocusGroup>()!.Focused!.name);
        rig.Key(Key.Enter);
        // The load count alone could rise before the new menu is built, so both are required. The
        // limit of 30 frames leaves no time for an observation to play first.
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads && GameTestHost.Root(MenuRig.ScreenName) is not null, 30, "the menu of a fresh scene, with no observation first");
        rig.Host.StepFrames(10);

        Assert.False(Time.paused);
        Assert.Null(GameTestHost.Root("Pause Overlay"));
        // The abandoned attempt neither pays nor counts: the 40 and the attempt number are what
        // they were before.
        Assert.Equal((40, attempts), (rig.Data.Money, rig.Data.AttemptNum));
        // Input must be live again after the quit, or the Enter below would start nothing.
        Assert.True(rig.Services.InputService.Active);
        rig.Key(Key.Enter); // and the next throw starts as always
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the next throw");
    }

    [Fact]
    public void Quit_while_aiming_leaves_nothing_of_the_old_throw_listening()
    {
        // The transformer: welded parts, which a stale throw of its destroyed copy would trip over.
        using var rig = GameTestHost.AtMenu(progress: d => { d.ItemLevel = 2; d.Item = 1; });
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        PressInTheZone(rig);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the throw state");
        rig.Host.StepFrames(3);
        rig.Key(Key.Escape);
        // Quit is called directly while the pointer is still down, so the press outlives the scene
        // it began in.
        rig.Pause.QuitToMenu();
        // Waits for the load only and not for the menu, so that the release arrives in the new
        // scene at its earliest.
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 5, "the reload");
        rig.Input.Release(); // the finger of the abandoned aim lifts in the new scene
        rig.Host.StepUntil(() => GameTestHost.Root(MenuRig.ScreenName) is not null, 30, "the menu of a fresh scene");
        rig.Host.StepFrames(10);
        Assert.Empty(rig.Errors);

        // The next throw is the new scene's alone: the old state, its item gone, must not hear the release.
        PressInTheZone(rig);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the next throw state");
        rig.Host.StepFrames(3);
        // The drag starts from where the pointer was pressed and climbs 30 a frame, 150 in all,
        // which is enough for a real throw.
        var at = rig.Input.PointerPosition;
        for (var i = 1; i <= 5; i++) { rig.Input.DragTo(at + new Vector2(0, 30 * i)); rig.Host.Step(); }
        rig.Input.Release();
        rig.Host.StepFrames(3);

        // Reaching the flight shows that the new throw worked, and the empty error list shows that
        // nothing left from the old scene reacted to the release.
        Assert.IsType<PhysicalObjectFlyState>(rig.State);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Leaves the pointer down, so the caller has to release it. The menu must be on screen, and
    /// the one step lets the game see the press before anything else happens.
    /// </summary>
    private static void PressInTheZone(GameTestHost rig)
    {
        rig.Input.PressAt(MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.InteractiveZone)!));
        rig.Host.Step();
    }
}
