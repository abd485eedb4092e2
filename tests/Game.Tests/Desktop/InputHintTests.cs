/// <summary>The keys of a device shown for a few seconds at its first use, and the focus frame shown only for keys and pads.</summary>
public sealed class InputHintTests
{
    private static InputHint Hint => EngineObject.FindFirstObjectByType<InputHint>()!;

    [Fact]
    public void Each_device_is_introduced_once_a_run_for_a_few_seconds_even_across_a_scene_load()
    {
        using var rig = GameTestHost.AtMenu();
        Assert.False(Hint.Showing); // the mouse is not introduced

        rig.Key(Key.Down);
        Assert.True(Hint.Showing);
        Assert.Equal(InputHint.KeyboardHint, Hint.label.text);
        rig.Host.StepFrames((int)(InputHint.ShowSeconds * 60f) - 4);
        Assert.True(Hint.Showing);
        rig.Host.StepFrames(4);
        Assert.False(Hint.Showing);

        rig.Pad(GamepadButton.DPadUp);
        Assert.Equal(InputHint.GamepadHint, Hint.label.text);
        Assert.True(Hint.Showing);
        rig.Host.StepFrames((int)(InputHint.ShowSeconds * 60f) + 1);

        rig.Host.Runtime.Scenes.LoadNow(0);
        rig.Host.StepFrames(20);
        rig.Key(Key.Down);
        Assert.False(Hint.Showing);
    }

    [Fact]
    public void The_focus_frame_shows_after_a_key_and_hides_when_the_mouse_moves()
    {
        using var rig = GameTestHost.AtMenu();
        bool FrameShown() => GameTestHost.Root(MenuRig.ScreenName)!.GetComponentsInChildren<Image>().Any(i => i.name == FocusGroup.FrameName);
        Assert.False(FrameShown());
        rig.Key(Key.Down);
        Assert.True(FrameShown());
        rig.Input.MoveTo(new Vector2(10f, 10f));
        rig.Host.Step();
        Assert.False(FrameShown());
    }
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_keys_line_covers_neither_the_flights_hits_panel_nor_the_replays_top_bar(int width, int height)
    {
        using var rig = GameTestHost.AtMenu();
        (RenderWorld.Of(rig.Runtime).ScreenWidth, RenderWorld.Of(rig.Runtime).ScreenHeight) = (width, height);
        void AssertClear(string root, string piece)
        {
            Assert.True(Hint.Showing);
            var covered = RectTransform.Of(GameTestHost.Root(root)!.transform.Find(piece)!.gameObject).GetScreenRect();
            var line = RectTransform.Of(Hint.panel).GetScreenRect();
            var apart = line.min.Y >= covered.max.Y || line.max.Y <= covered.min.Y || line.min.X >= covered.max.X || line.max.X <= covered.min.X;
            Assert.True(apart, $"the keys line {line} covers {piece} {covered} at {width} x {height}");
        }

        rig.StartFlightWithKeys();
        rig.Host.StepFrames(2);
        AssertClear(FlightScreen.RootName, FlightScreen.ScoresPanel);
        // The hits panel leaves the top free, so the line stays there, out of the flight's picture.
        var top = RectTransform.Of(Hint.panel).GetScreenRect().max.Y;
        Assert.True(top > height - 0.02f * height, $"the keys line's top is at {top} of {height} in flight");

        rig.Host.StepUntil(() => rig.State is ReplayState, 1800, "the replay");
        rig.Host.StepFrames(5);
        // The pad's first use in the run brings its line up over the replay.
        rig.Pad(GamepadButton.DPadUp);
        rig.Host.StepFrames(2);
        AssertClear(ReplayScreen.RootName, ReplayScreen.TopBar);
    }
}
