/// <summary>
/// Whatever is open over the game (the items panel, the settings, the pause overlay) owns the pointer,
/// the keys and the pad until it closes, in any order and with its animations still running; with
/// nothing open the menu throws again at once.
/// </summary>
public sealed class ModalInputTests
{
    private static Transform Menu => GameTestHost.Root(MenuRig.ScreenName)!.transform;
    private static GameObject Panel => Menu.Find("Items Collection")!.gameObject;
    private static GameObject? Settings => GameTestHost.Root("Settings Panel");
    private static GameObject? Overlay => GameTestHost.Root("Pause Overlay");

    /// <summary>What the player sees open, for the expectations.</summary>
    private static string Open()
    {
        var open = new List<string>();
        if (GameTestHost.Root(MenuRig.ScreenName) is not null && Panel.activeSelf) open.Add("panel");
        if (Settings is not null) open.Add("settings");
        if (Overlay is not null) open.Add("pause");
        return string.Join(",", open);
    }

    private static void Tap(GameTestHost rig, Transform part)
    {
        rig.Input.PressAt(MenuRig.Centre(part));
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.Step();
    }

    private static void Focus(GameTestHost rig, Transform group, Transform target)
    {
        group.GetComponent<FocusGroup>()!.Focus(RectTransform.Of(target.gameObject));
        rig.Host.Step();
    }

    // The menu hands over to the throw at the press: its keys stop at once.
    private static bool ThrowRequested() => !Menu.GetComponent<FocusGroup>()!.enabled;

    /// <summary>One thing the player does, by the mouse, the keys or the pad.</summary>
    private static void Do(GameTestHost rig, string step)
    {
        var (what, how) = step.Split(':') is [var w, var h] ? (w, h) : (step, "mouse");
        switch (what, how)
        {
            case ("frames", _): rig.Host.StepFrames(int.Parse(how)); return;
            case ("wait", _): rig.Host.StepFrames(30); return;
            case ("items", "mouse"): Tap(rig, Menu.Find("Items Collection Button")!); return;
            case ("items", _):
                Focus(rig, Menu, Menu.Find("Items Collection Button")!);
                Submit(rig, how);
                return;
            // An X no longer shown is not there to press: where it stood is the throw zone once the panel is gone.
            case ("close", "mouse"):
                if (Panel.activeInHierarchy) Tap(rig, Panel.transform.Find(MenuScreen.ItemsCollectionCloseName)!);
                return;
            case ("settings", "mouse"): Tap(rig, Menu.Find(MenuScreen.SettingsButton)!); return;
            case ("settings", "keys"): rig.Key(Key.Escape); return;
            case ("settings", "pad"): rig.Pad(GamepadButton.Start); return;
            case ("back", "mouse"):
                if (Settings is { } open) Tap(rig, open.transform.Find($"{SettingsPanel.CardName}/{SettingsPanel.CloseButtonName}")!);
                return;
            case ("close" or "back", "keys"): rig.Key(Key.Escape); return;
            case ("close" or "back", "pad"): rig.Pad(GamepadButton.East); return;
            case ("submit", _): Submit(rig, how); return;
            case ("zone", _):
                rig.Input.PressAt(MenuRig.Centre(Menu.Find(MenuScreen.InteractiveZone)!));
                rig.Host.Step();
                rig.Input.Release();
                rig.Host.Step();
                return;
        }
        throw new ArgumentException($"no step '{step}'");
    }

    private static void Submit(GameTestHost rig, string how)
    {
        if (how == "pad") rig.Pad(GamepadButton.South);
        else rig.Key(Key.Enter);
    }

    /// <summary>
    /// Each row: what the player does, then what is open when the animations are over. After every step
    /// with something open, a press in the zone, Enter and the pad's A start no throw; once nothing is open
    /// the zone throws.
    /// </summary>
    public static TheoryData<string, string> Orders => new()
    {
        // The settings button inside the panel's close punch: the panel still holds the pointer.
        { "items close frames:2 settings wait", "" },
        { "items close frames:2 settings wait back", "" },
        { "items:keys close:keys settings:keys wait", "" },
        { "items:pad close:pad settings:pad wait", "" },
        // Over the open panel, neither the settings button nor Escape nor Start opens the settings.
        { "items settings", "panel" },
        { "items:keys settings:pad", "panel" },
        { "items:pad frames:5 close:keys settings:mouse wait", "" },
        // Under the settings the items button cannot be reached.
        { "settings items", "settings" },
        { "settings items back items close wait", "" },
        { "settings:keys items:keys back:keys items:keys close:keys wait", "" },
        { "settings:pad back:pad items:pad close:mouse wait settings:keys back:mouse", "" },
        // The panel reopened at once after its punch, then closed inside the reopening.
        { "items close wait items frames:3 close frames:3 close wait", "" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Whatever_is_open_in_the_menu_owns_the_input_until_it_closes_in_any_order(string steps, string openAtEnd)
    {
        using var rig = GameTestHost.AtMenu();
        foreach (var step in steps.Split(' '))
        {
            Do(rig, step);
            if (Open() == "") continue;
            Assert.True(InputSystem.Current.AnyModalOpen, $"after '{step}' {Open()} is open but owns nothing");
            foreach (var probe in new[] { "zone", "submit:keys", "submit:pad" })
            {
                // A closing punch may end within the probes: only what is still open must hold.
                var open = Open();
                if (open == "") break;
                Do(rig, probe);
                Assert.False(ThrowRequested(), $"after '{step}', {probe} under {open} started the throw");
            }
        }
        rig.Host.StepFrames(30);
        Assert.Equal(openAtEnd, Open());
        if (openAtEnd != "") return;

        Assert.False(InputSystem.Current.AnyModalOpen);
        Assert.True(Menu.GetComponent<FocusGroup>()!.IsTop);
        Do(rig, "zone");
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 30, "the throw from the free menu");
    }

    public static TheoryData<string> PauseOrders => new()
    {
        "pause:keys settings back resume:keys",
        "pause:pad settings back:pad resume:pad",
        "pause:keys settings:keys back:keys resume:mouse",
        "pause:focus settings back:keys resume:keys",
    };

    /// <summary>
    /// While aiming by keys: the pause overlay and the settings over it take the keys (the arrows aim
    /// nothing), and once both are closed the aim goes on and Enter throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(PauseOrders))]
    public void The_pause_and_the_settings_over_it_own_the_keys_and_give_the_aim_back(string steps)
    {
        using var rig = GameTestHost.AtMenu();
        rig.StartThrowWithKeys();
        var item = ((PhysicalObject)PhysicalObject.instance).transform;
        var card = () => Overlay!.transform.Find(PauseMenu.CardName)!;
        foreach (var step in steps.Split(' '))
        {
            var (what, how) = step.Split(':') is [var w, var h] ? (w, h) : (step, "mouse");
            switch (what, how)
            {
                case ("pause", "keys"): rig.Key(Key.P); break;
                case ("pause", "pad"): rig.Pad(GamepadButton.Start); break;
                case ("pause", "focus"):
                    rig.Host.Runtime.ReportFocus(false);
                    rig.Host.Step();
                    rig.Host.Runtime.ReportFocus(true);
                    rig.Host.Step();
                    break;
                case ("settings", "mouse"): Tap(rig, card().Find(PauseMenu.SettingsButtonName)!); break;
                case ("settings", "keys"):
                    Focus(rig, card(), card().Find(PauseMenu.SettingsButtonName)!);
                    rig.Key(Key.Enter);
                    break;
                case ("back", "mouse"): Tap(rig, Settings!.transform.Find($"{SettingsPanel.CardName}/{SettingsPanel.CloseButtonName}")!); break;
                case ("back", "keys"): rig.Key(Key.Escape); break;
                case ("back", "pad"): rig.Pad(GamepadButton.East); break;
                case ("resume", "keys"): rig.Key(Key.P); break;
                case ("resume", "pad"): rig.Pad(GamepadButton.Start); break;
                case ("resume", "mouse"): Tap(rig, card().Find(PauseMenu.ResumeButtonName)!); break;
                default: throw new ArgumentException($"no step '{step}'");
            }
            if (Open() == "") continue;
            Assert.True(InputSystem.Current.AnyModalOpen, $"after '{step}' {Open()} is open but owns nothing");
            // The arrows move the open panel's focus, not the aim under it.
            var before = item.position;
            rig.Hold(Key.Up, 10);
            Assert.Equal(before, item.position);
        }
        Assert.Equal("", Open());
        Assert.False(rig.Pause.IsPaused);
        Assert.False(InputSystem.Current.AnyModalOpen);
        var aimed = item.position;
        rig.Hold(Key.Up, 10);
        Assert.NotEqual(aimed, item.position);
        rig.Key(Key.Enter);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectFlyState, 10, "the flight");
    }
}
