/// <summary>The settings panel: every control by keys, each change in effect and in the file at once.</summary>
public sealed class SettingsPanelTests
{
    [Fact]
    public void Every_setting_changes_by_keys_takes_effect_and_is_kept_in_the_file()
    {
        using var rig = GameTestHost.AtMenu();
        rig.Host.Runtime.GetOrAddSystem<WindowKeys>(); // as a window host has it
        var settings = Application.settings;
        rig.Key(Key.Escape);
        var panel = GameTestHost.Root("Settings Panel")!.GetComponent<SettingsPanel>()!;
        // Reads the text the player sees, by a path below the panel's card, so the labels are
        // checked as well as the stored values.
        string Label(string path) => panel.transform.Find(SettingsPanel.CardName + "/" + path)!.GetComponent<Text>()!.text;

        // Two steps down and one up, 1.0 to 0.8 to 0.9, try both directions and end on a value
        // other than the starting one.
        rig.Key(Key.Left);
        rig.Key(Key.Left);
        rig.Key(Key.Right);
        Assert.Equal(0.9f, settings.MasterVolume, 4);
        Assert.Equal("MASTER 90%", Label(SettingsPanel.MasterSliderName + " Label"));
        rig.Key(Key.Down);
        rig.Key(Key.Left); // sound: 0.8 to 0.7
        rig.Key(Key.Down);
        rig.Key(Key.Right); // music: 0.6 to 0.7
        // Tuples compare exactly, and repeated steps of 0.1 are not exact in floats, so the values
        // are rounded to four decimals first.
        Assert.Equal((0.7f, 0.7f), (MathF.Round(settings.SoundVolume, 4), MathF.Round(settings.MusicVolume, 4)));

        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.True(settings.Fullscreen);
        Assert.Equal("FULLSCREEN: ON", Label(SettingsPanel.FullscreenButtonName + "/Text"));
        rig.Key(Key.F11); // the window's own key: the panel follows
        Assert.Equal("FULLSCREEN: OFF", Label(SettingsPanel.FullscreenButtonName + "/Text"));

        // Each Enter moves the cap to its next choice: first 0, which means no cap, then 30. The
        // setting and the applied rate are compared together, so neither may lag behind.
        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.Equal((0, 0), (settings.FrameCap, Application.targetFrameRate));
        Assert.Equal("FRAME CAP: NONE", Label(SettingsPanel.FrameCapButtonName + "/Text"));
        rig.Key(Key.Enter);
        Assert.Equal((30, 30), (settings.FrameCap, Application.targetFrameRate));

        rig.Key(Key.Down);
        rig.Key(Key.Enter);
        Assert.False(settings.Vibration);

        rig.Key(Key.Down);
        Assert.Equal(SettingsPanel.CloseButtonName, panel.GetComponentInChildren<FocusGroup>()!.Focused!.name);
        rig.Key(Key.Enter);
        Assert.Null(GameTestHost.Root("Settings Panel"));

        // Nothing in the test asks for a save, so a second UserSettings finds these values only if
        // each change was written as it was made.
        var saved = new UserSettings(rig.DataDirectory);
        Assert.Equal((0.9f, 0.7f, 0.7f, false, 30, false),
            (MathF.Round(saved.MasterVolume, 4), MathF.Round(saved.SoundVolume, 4), MathF.Round(saved.MusicVolume, 4), saved.Fullscreen, saved.FrameCap, saved.Vibration));
    }

    [Fact]
    public void The_frame_cap_chosen_holds_across_a_scene_load()
    {
        using var rig = GameTestHost.AtMenu();
        Application.settings.FrameCap = 30;
        rig.Host.Runtime.Scenes.LoadNow(0);
        // The new scene gets a few frames to run its start-up, where the frame rate could be set
        // again. The check is on the applied rate, not on the stored setting.
        rig.Host.StepFrames(3);
        Assert.Equal(30, Application.targetFrameRate);
    }
}
