/// <summary>The STATS panel from the menu: the records as kept, opened by mouse, keys or pad, closed by Escape or B.</summary>
public sealed class StatsPanelTests
{
    /// <summary>
    /// Looked up afresh at each use, so null means that no panel is open at that moment.
    /// </summary>
    private static StatsPanel? Panel => GameTestHost.Root("Stats Panel")?.GetComponent<StatsPanel>();
    private static string Text(string name) => Panel!.transform.Find(StatsPanel.CardName + "/" + name)!.GetComponent<Text>()!.text;

    /// <summary>
    /// Rewards 41 to 52 add up to 12 x 40 + 78 = 558, and i % 4 peaks at 3 hits. These are the
    /// numbers in the expected summary.
    /// </summary>
    [Fact]
    public void A_click_opens_the_records_a_press_behind_it_throws_nothing_and_Escape_closes_it()
    {
        using var rig = GameTestHost.AtMenu();
        var records = rig.Scene.Resolve<PlayerRecords>();
        for (var i = 1; i <= 12; i++)
            records.Record(new AttemptRecord { Time = new DateTimeOffset(2026, 12, 24, 10, i, 0, TimeSpan.Zero), Height = 9, Hits = i % 4, Reward = 40 + i });

        rig.Input.PressAt(MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.StatsButton)!));
        // Press and release each get their own frame, so the interface sees both halves of the
        // click.
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.Step();
        Assert.NotNull(Panel);
        Assert.Equal("ATTEMPTS  12\nEARNED  558$\nBEST TOTAL  52$\nMOST HITS  3\nHIGHEST  9", Text(StatsPanel.SummaryTextName));
        var latest = Text(StatsPanel.LatestTextName).Split('\n');
        Assert.Equal(StatsSummary.LatestShown, latest.Length);
        // The newest attempt, with reward 40 + 12, comes first.
        Assert.EndsWith("+52$", latest[0]);

        // This spot belongs to the menu's play area behind the panel. Staying in MenuState shows
        // that the open panel keeps the press from starting a throw.
        var zone = MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.InteractiveZone)!);
        rig.Input.PressAt(zone);
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.Step();
        Assert.IsType<MenuState>(rig.State);

        rig.Key(Key.Escape);
        Assert.Null(Panel);
        // Escape is used up by the panel and does not leave the menu as well.
        Assert.IsType<MenuState>(rig.State);
    }

    [Fact]
    public void With_no_attempt_yet_the_panel_says_so_and_the_pads_B_closes_it()
    {
        using var rig = GameTestHost.AtMenu();
        rig.Input.PressAt(MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.StatsButton)!));
        rig.Host.Step();
        rig.Input.Release();
        rig.Host.Step();
        Assert.Equal(StatsPanel.NoAttemptsYet, Text(StatsPanel.LatestTextName));
        rig.Pad(GamepadButton.East);
        Assert.Null(Panel);
    }
}
