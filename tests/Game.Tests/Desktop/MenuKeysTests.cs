/// <summary>The menu by keyboard or gamepad alone: the focus, the purchases, the throw, the settings.</summary>
public sealed class MenuKeysTests
{
    /// <summary>
    /// Looked up afresh at each use, so it follows the menu through a scene reload. It can be used
    /// only while the menu's screen exists.
    /// </summary>
    private static FocusGroup MenuFocus => GameTestHost.Root(MenuRig.ScreenName)!.GetComponent<FocusGroup>()!;
    /// <summary>
    /// Null when nothing has the focus, which the name comparisons below then report as a mismatch.
    /// </summary>
    private static string? Focused => MenuFocus.Focused?.name;

    private static Vector2 Centre(string path) => MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(path)!);

    /// <summary>One way of pressing: the keyboard's arrows and Enter, or the pad's d-pad and A.</summary>
    public static TheoryData<bool> Devices => new() { false, true };

    /// <summary>
    /// Turns a word into one full press and release on the chosen device, two frames in all. Any
    /// word other than the four directions counts as the submit button, Enter or A.
    /// </summary>
    private static void Press(GameTestHost rig, bool pad, string what)
    {
        if (!pad)
        {
            rig.Key(what switch { "up" => Key.Up, "down" => Key.Down, "left" => Key.Left, "right" => Key.Right, _ => Key.Enter });
            return;
        }
        rig.Pad(what switch
        {
            "up" => GamepadButton.DPadUp, "down" => GamepadButton.DPadDown, "left" => GamepadButton.DPadLeft,
            "right" => GamepadButton.DPadRight, _ => GamepadButton.South,
        });
    }

    [Fact]
    public void The_focus_starts_on_the_tip_and_the_arrows_and_Tab_move_it_to_the_nearest_button_that_way()
    {
        using var rig = GameTestHost.AtMenu();
        rig.Key(Key.Down);
        Assert.Equal(MenuScreen.UpgradeItemButtonName, Focused);
        rig.Key(Key.Left);
        Assert.Equal(MenuScreen.UpgradeHeightButtonName, Focused);
        rig.Key(Key.Left); // nothing further left: the focus stays
        Assert.Equal(MenuScreen.UpgradeHeightButtonName, Focused);
        // From the height button the first Right lands on the item button and the second on the
        // money button, so the row reads height, item, money.
        rig.Key(Key.Right);
        rig.Key(Key.Right);
        Assert.Equal(MenuScreen.UpgradeMoneyButtonName, Focused);
        // Back to the middle button first, because the way up to the tip is checked from there.
        rig.Key(Key.Left);
        rig.Key(Key.Up);
        Assert.Equal("Tip Text", Focused);
        rig.Key(Key.Tab);
        // Only leaving the tip is checked, so the test does not depend on which button Tab picks.
        Assert.NotEqual("Tip Text", Focused);
        // Shift is held across the whole Tab press, which turns the direction round and brings the
        // focus back to the tip.
        rig.Input.PressKey(Key.LeftShift);
        rig.Key(Key.Tab);
        Assert.Equal("Tip Text", Focused);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void Keys_alone_buy_each_upgrade_then_start_the_throw_from_the_tip(bool pad)
    {
        // The money has to cover one purchase of each of the three upgrades, as every level is
        // expected to reach 2.
        using var rig = GameTestHost.AtMenu(progress: d => d.Money = 5000);
        Press(rig, pad, "down");
        Press(rig, pad, "enter");
        Assert.Equal(2, rig.Data.ItemLevel);
        Press(rig, pad, "left");
        Press(rig, pad, "enter");
        Assert.Equal(2, rig.Data.HeightLevel);
        Press(rig, pad, "right");
        Press(rig, pad, "right");
        Press(rig, pad, "enter");
        Assert.Equal(2, rig.Data.MoneyLevel);
        // Enter has been pressed three times by now. Still being in the menu shows that a press on
        // an upgrade button buys and does not also throw.
        Assert.IsType<MenuState>(rig.State);

        // The last purchase left the focus on the money button, so the way to the tip is Left to
        // the item button, then Up.
        Press(rig, pad, "left");
        Press(rig, pad, "up");
        Press(rig, pad, "enter");
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 30, "the throw state");
        Assert.Null(GameTestHost.Root(MenuRig.ScreenName));
    }

    [Fact]
    public void Escape_opens_the_settings_over_a_menu_that_throws_nothing_until_they_close()
    {
        using var rig = GameTestHost.AtMenu();
        var zone = Centre(MenuScreen.InteractiveZone);
        rig.Key(Key.Escape);
        Assert.NotNull(GameTestHost.Root("Settings Panel"));
        // The same press in the zone starts a throw at the end of this test, so here only the open
        // panel can be holding it back.
        rig.Input.PressAt(zone);
        rig.Host.Step();
        rig.Input.Release();
        rig.Key(Key.Enter); // on the settings' own focus, not the tip
        // A throw wrongly started by the pointer or by Enter gets these frames to show up as a
        // change of state.
        rig.Host.StepFrames(20);
        Assert.IsType<MenuState>(rig.State);

        rig.Key(Key.Escape);
        // This also shows that Enter left the panel open: had Enter closed it, this Escape would
        // have opened it again.
        Assert.Null(GameTestHost.Root("Settings Panel"));
        Assert.IsType<MenuState>(rig.State); // Escape again does not reopen in the same press
        // The pointer is never released here, because the press alone is enough to start the
        // throw.
        rig.Input.PressAt(zone);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 30, "the throw state");
    }

    [Fact]
    public void The_settings_button_opens_the_panel_by_mouse_too()
    {
        using var rig = GameTestHost.AtMenu();
        rig.Input.PressAt(Centre(MenuScreen.SettingsButton));
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.Step();
        Assert.NotNull(GameTestHost.Root("Settings Panel"));
        Assert.IsType<MenuState>(rig.State);
    }

    [Fact]
    public void The_items_panel_opens_chooses_and_closes_by_keys()
    {
        // Item counts from zero, so the first item is 0 and choosing the second must store 1.
        using var rig = GameTestHost.AtMenu(progress: d => { d.ItemLevel = 3; d.Item = 0; });
        var panel = GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.ItemsCollection)!;
        // The focus is put on the button directly, so the test does not depend on the arrow route
        // to it.
        MenuFocus.Focus(RectTransform.Of(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.ItemsCollectionButton)!.gameObject));
        rig.Key(Key.Enter);
        Assert.True(panel.gameObject.activeSelf);
        var panelFocus = panel.GetComponent<FocusGroup>()!;
        // The panel has a focus group of its own, and being on top is what sends the keys to it
        // and not to the menu.
        Assert.True(panelFocus.IsTop);
        rig.Key(Key.Right); // from the first item to the second
        rig.Key(Key.Enter);
        Assert.Equal(1, rig.Data.Item);

        rig.Key(Key.Escape);
        // The panel object stays active until its closing animation ends, so checking at once
        // would still find it open.
        rig.Host.StepFrames(30); // the closing punch
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(MenuFocus.IsTop);
        Assert.IsType<MenuState>(rig.State);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_reset_question_starts_on_No_so_Enter_or_A_keeps_the_progress_and_the_menu_keys_wait_behind_it(bool pad)
    {
        using var rig = GameTestHost.AtMenu(progress: d => d.Money = 900);
        rig.Input.PressAt(Centre(MenuScreen.ResetButton));
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.StepFrames(2);
        var dialog = GameTestHost.Root(ConfirmDialog.RootName)!;
        var focus = dialog.GetComponentInChildren<FocusGroup>()!;
        Assert.True(focus.IsTop);
        // Both groups exist at the same time, and only the top one may answer the next press.
        Assert.False(MenuFocus.IsTop);
        Assert.Equal(ConfirmDialog.NoButtonName, focus.Focused?.name);

        Press(rig, pad, "enter");
        rig.Host.StepFrames(2);
        Assert.Null(GameTestHost.Root(ConfirmDialog.RootName));
        // Answering yes would set the money to 0, so the untouched 900 shows that the press landed
        // on No.
        Assert.Equal(900, rig.Data.Money);
        Assert.True(MenuFocus.IsTop);
        Assert.IsType<MenuState>(rig.State);
    }

    [Fact]
    public void The_reset_of_progress_keeps_the_settings()
    {
        using var rig = GameTestHost.AtMenu(progress: d => d.Money = 900);
        rig.Key(Key.Escape);
        rig.Key(Key.Left); // the master volume has the focus: one step down
        rig.Key(Key.Escape);
        // One step is 0.1, from 1.0 to 0.9. The volume must differ from its starting value, or a
        // reset that wiped the settings would go unnoticed below.
        Assert.Equal(0.9f, Application.settings.MasterVolume, 4);

        rig.Input.PressAt(Centre(MenuScreen.ResetButton));
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.StepFrames(2);
        // The question starts on "No": Right, then Enter answers "Yes".
        rig.Key(Key.Right);
        rig.Key(Key.Enter);
        // Yes reloads the scene, and these frames let the new one start before its state is read.
        rig.Host.StepFrames(5);

        Assert.Equal(0, rig.Data.Money);
        Assert.Equal(0.9f, Application.settings.MasterVolume, 4);
        // A new UserSettings on the same directory reads what was stored, while the line above
        // sees only the copy in memory.
        Assert.Equal(0.9f, new UserSettings(rig.DataDirectory).MasterVolume, 4);
        // The reloaded scene puts the kept volumes into the audio layer again.
        Assert.Equal(0.9f, Audio.masterVolume, 4);
        // The music volume was not touched in this test, so its default is the value expected
        // after the reload.
        Assert.Equal(UserSettings.DefaultMusicVolume, Audio.musicVolume, 4);
    }
}
