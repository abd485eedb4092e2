/// <summary>The input service as the game gets it: bound by the project installer, ticked by the container, fed by scripted input.</summary>
public sealed class InputServiceTests : IDisposable
{
    /// <summary>
    /// Loading is put off to the constructor, which calls Load before it resolves the service from
    /// the project container.
    /// </summary>
    private readonly GameTestHost game = new(new RuntimeOptions(), load: false);
    private readonly TestHost test;
    private readonly HeadlessHost host;
    private readonly ScriptedInput input;
    private readonly IInputService service;
    private readonly List<string> events = new();
    /// <summary>
    /// Filled inside the drag handler, since DragDelta holds just the latest value and later frames
    /// overwrite it.
    /// </summary>
    private readonly List<Vector3> deltas = new();

    public InputServiceTests()
    {
        test = game.Test;
        host = test.Host;
        input = test.Input;
        game.Load();
        service = InjectionSystem.For(host.Runtime).ProjectContainer!.Resolve<IInputService>();
        service.onPointerPress += () => events.Add("press");
        service.onStartDrag += p => events.Add($"start {p.X},{p.Y}");
        service.onDrag += p =>
        {
            events.Add($"drag {p.X},{p.Y}");
            deltas.Add(service.DragDelta);
        };
        service.onEndDrag += p => events.Add($"end {p.X},{p.Y}");
    }

    public void Dispose() => test.Dispose();

    /// <summary>A zone covering the pixels (0,0)..(100,100).</summary>
    private void SetZone()
    {
        // Tests that skip this run with no zone, which changes where the first delta is measured
        // from and how a press and release in one frame end.
        var rect = new GameObject("Interactive Zone").AddComponent<RectTransform>();
        rect.Place(Vector2.Zero, new Vector2(100, 100));
        service.SetInteractiveZone(rect);
    }

    [Fact]
    public void Service_is_one_instance_for_input_and_tick_and_survives_a_scene_load()
    {
        var project = InjectionSystem.For(host.Runtime).ProjectContainer!;
        Assert.Same(service, project.Resolve<IInputService>());
        // Single fails if two input services are ticked, and Same ties the ticked one to the one
        // handed out.
        Assert.Same(service, project.Tickables.OfType<InputService>().Single());

        SceneManager.LoadScene(0);
        host.Step();
        Assert.Same(service, InjectionSystem.For(host.Runtime).SceneContainer!.Resolve<IInputService>());
    }

    [Fact]
    public void A_key_press_drags_from_the_zone_centre_the_arrows_move_it_and_Enter_lets_go_with_an_upward_flick()
    {
        SetZone();
        service.PressWithKeys();
        host.Step();
        Assert.Equal(new[] { "press", "start 50,50" }, events);

        input.PressKey(Key.Right);
        // Two frames with the key held give two equal steps, and the frame after its release gives
        // a drag with no movement.
        host.StepFrames(2);
        input.ReleaseKey(Key.Right);
        host.Step();
        // The speed is in screen heights per second, so one frame moves speed times height times
        // frame time. Both sides are rounded to hide float error.
        var step = MathF.Round(InputService.KeyPointerSpeed * Screen.height * host.Delta, 3);
        static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), 0f);
        Assert.Equal(new[] { new Vector3(step, 0f, 0f), new Vector3(step, 0f, 0f), Vector3.Zero }, deltas.Select(Rounded));

        input.PressKey(Key.Enter);
        host.Step();
        Assert.Equal(new Vector3(0f, InputService.KeyFlick, 0f), Rounded(deltas[^1]));
        Assert.StartsWith("end ", events[^1]);
        // Press and start make 2. The 4 drags are two for the arrow, one for its release and one
        // for Enter, and the end brings the count to 7.
        Assert.Equal(2 + 4 + 1, events.Count); // one drag per frame, the release frame's included
        input.ReleaseKey(Key.Enter);
        host.StepFrames(2);
        Assert.Equal(7, events.Count); // the drag is over
    }

    [Fact]
    public void Press_outside_the_zone_raises_nothing_and_starts_no_drag()
    {
        SetZone();
        // Lies 50 pixels to the right of the zone, and the movement that follows stays outside
        // too.
        input.PressAt(150, 50);
        host.Step();
        input.DragTo(160, 60);
        host.StepFrames(2);

        Assert.Empty(events);
    }

    /// <summary>
    /// The pointer goes from (10, 10) to a press at (50, 50) and on to (60, 55). Without a zone the
    /// delta is 60 - 10 and 55 - 10; with one it is 60 - 50 and 55 - 50.
    /// </summary>
    [Theory]
    [InlineData(false, 50f, 45f)] // from the frame before the press
    [InlineData(true, 10f, 5f)]   // from the press itself
    public void First_delta_is_measured_from_before_the_press_without_a_zone_and_from_the_press_with_one(bool zone, float dx, float dy)
    {
        if (zone) SetZone();
        input.MoveTo(new Vector2(10, 10));
        host.Step();
        input.PressAt(50, 50);
        host.Step();
        Assert.Equal(new[] { "press", "start 50,50" }, events);
        Assert.Equal(Vector3.Zero, service.DragDelta);

        input.DragTo(60, 55);
        host.Step();

        Assert.Equal("drag 60,55", events[^1]);
        Assert.Equal(new Vector3(dx, dy, 0), Assert.Single(deltas));
    }

    [Fact]
    public void Release_without_a_drag_still_raises_end_drag()
    {
        input.MoveTo(new Vector2(30, 40));
        host.Step();
        input.Release();
        host.Step();

        Assert.Equal(new[] { "end 30,40" }, events);
    }

    [Fact]
    public void Press_and_release_in_one_frame_without_a_zone_leave_the_drag_running_until_the_next_release()
    {
        // Both happen before the service ticks. With no zone the release does not end the drag, so
        // still frames go on reporting drags at (50, 50).
        input.PressAt(50, 50).Release();
        host.Step();
        Assert.Equal(new[] { "press", "start 50,50" }, events);

        host.StepFrames(2);
        input.DragTo(70, 50).Release();
        host.Step();
        // The extra frame shows that nothing follows the end and that DragDelta keeps its last
        // value, 70 - 50 = 20.
        host.Step();

        // The release frame still reports its movement before the end.
        Assert.Equal(new[] { "press", "start 50,50", "drag 50,50", "drag 50,50", "drag 70,50", "end 70,50" }, events);
        Assert.Equal(new Vector3(20, 0, 0), service.DragDelta);
    }

    [Fact]
    public void Press_and_release_in_one_frame_inside_a_zone_end_at_once()
    {
        SetZone();
        input.PressAt(50, 50).Release();
        // Runs further frames so that a drag left open would show up as extra events.
        host.StepFrames(3);

        Assert.Equal(new[] { "press", "start 50,50", "end 50,50" }, events);
    }

    [Fact]
    public void Inactive_service_raises_nothing_keeps_its_delta_and_resumes_the_drag()
    {
        input.MoveTo(new Vector2(50, 50));
        host.Step();
        input.PressAt(50, 50);
        host.Step();
        input.DragTo(55, 50);
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), service.DragDelta);
        events.Clear();

        service.Active = false;
        input.DragTo(80, 80);
        host.Step();
        input.Release();
        host.Step();
        // Leaves the button down for when the service wakes. This unseen position must not become
        // the new starting point.
        input.PressAt(10, 10);
        host.Step();
        Assert.Empty(events);
        Assert.Equal(new Vector3(5, 0, 0), service.DragDelta);

        // The release went unseen, so the drag goes on, measured from the last position seen.
        service.Active = true;
        input.DragTo(20, 10);
        host.Step();
        Assert.Equal(new[] { "drag 20,10" }, events);
        // The pointer was last seen at (55, 50), so the delta is 20 - 55 = -35 and 10 - 50 = -40.
        Assert.Equal(new Vector3(-35, -40, 0), service.DragDelta);
    }

    [Fact]
    public void Still_pointer_gives_a_drag_with_zero_delta_every_frame()
    {
        input.PressAt(50, 50);
        host.Step();
        input.DragTo(60, 50);
        host.Step();
        host.StepFrames(3);

        Assert.Equal(4, deltas.Count);
        // The first delta is skipped because it belongs to the frame that moved; the three still
        // frames must give zero.
        Assert.Equal(new[] { Vector3.Zero, Vector3.Zero, Vector3.Zero }, deltas.Skip(1));
    }
}
