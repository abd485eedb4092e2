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
}
