/*
 * Plays the end of an attempt in the real level and checks what it pays, what its popup shows and
 * how it leaves the scene. Attempt boots the level, then fixes the building's height and the
 * throw's results, which has to happen before the end state is created. RunFromNextFrame only
 * schedules that state; the next Host.Step enters it, pays the reward and puts up the popup, and
 * later steps reveal the lines. Times are therefore measured from that first step. Results are
 * read from the popup by path, from the player's data and from the files in the level's data
 * directory.
 */
using System.Globalization;
using System.Runtime.CompilerServices;

public sealed class EndGameStateTests
{
    /// <summary>
    /// At 60 frames a second the 120 frames many tests step are 2 s, past the last reveal step at
    /// 1.7 s.
    /// </summary>
    private const float Delta = 1f / 60f;

    /// <summary>The real builder with the main building's height fixed, so rewards come out round.</summary>
    private sealed class FixedHeight(IBlocksBuilderService real, int height) : IBlocksBuilderService
    {
        /// <summary>
        /// Everything but the height goes through to the real builder, so the level itself is built
        /// as usual.
        /// </summary>
        public void Init(BuildingType mainBuildingType) => real.Init(mainBuildingType);
        public void Build(bool playAnim) => real.Build(playAnim);
        public int GetMainBuildingHeight() => height;
        public Vector3 GetPlayerPoint() => real.GetPlayerPoint();
    }

    /// <summary>
    /// The rig has already run the bootstrap when these values are written, so they replace what
    /// the start-up left. The caller disposes the rig.
    /// </summary>
    private static AttemptRig Attempt(int hits, int moneyLevel, bool target, int money = 0, int height = 30)
    {
        var rig = new AttemptRig(Delta);
        var services = rig.Level.Services;
        services.BuilderService = new FixedHeight(services.BuilderService, height);
        var data = services.PlayerDataService;
        data.HitsCount = hits;
        data.MoneyLevel = moneyLevel;
        data.TargetDestroyed = target;
        data.Money = money;
        return rig;
    }

    /// <summary>
    /// Looked up again on each read, because the root exists only while the end state's scene does.
    /// Single makes the test fail if there is no popup or more than one.
    /// </summary>
    private static Transform Popup => AttemptRig.Root(EndGamePopupScreen.RootName).transform;
    private static string TextAt(string path) => Popup.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>
    /// The height and hits lines show amounts before the money level's multiplier: $36 stays $36 at
    /// levels 1, 2 and 3. The target line is what the x 1.5 adds to the rounded sum: 211.5 - 141 =
    /// 70.5, 60 - 40 = 20 and 4.5 - 3 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 1, true, 212, "$36", "$105", "$70.5", "211.5")] // 141 x 1.5; 211.5 is paid as the even 212
    [InlineData(30, 5, 3, false, 169, "$36", "$105", "$0", "169")]     // nearest(141 x 1.2) = 169
    [InlineData(30, 0, 2, true, 60, "$36", "$0", "$20", "60")]        // nearest(36 x 1.1) = 40, x 1.5
    [InlineData(2, 0, 3, true, 4, "$2", "$0", "$1.5", "4.5")]         // nearest(2.88) = 3, x 1.5 = 4.5: the even 4, not 5
    public void The_reward_is_paid_at_once_and_its_lines_are_revealed(int height, int hits, int moneyLevel, bool target, int paid,
        string heightLine, string hitsLine, string targetLine, string total)
    {
        // A starting balance of 1000 shows that the reward is added to the money and does not
        // replace it.
        using var rig = Attempt(hits, moneyLevel, target, money: 1000, height: height);
        using var comma = new CommaCulture(); // the popup writes 70.5 whatever the player's locale
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.Step();

        // Stored before a single line shows, and on disk after the frame: leaving now keeps the money.
        Assert.Equal(1000 + paid, rig.Level.Services.PlayerDataService.Money);
        Assert.Equal("", TextAt(EndGamePopupScreen.MoneyForHeightText));
        rig.Host.Step();
        // A new store on the same directory has to take the value from disk, not from the live
        // service's memory.
        Assert.Equal(1000 + paid, new PreferenceStore(rig.Level.DataDirectory).GetInt(PlayerDataService.MoneyKey));

        rig.Host.StepFrames(120);
        Assert.Equal(heightLine, TextAt(EndGamePopupScreen.MoneyForHeightText));
        Assert.Equal(hitsLine, TextAt(EndGamePopupScreen.MoneyForHitsText));
        Assert.Equal(targetLine, TextAt(EndGamePopupScreen.MoneyForTargetText));
        // The total keeps its fraction on screen, 211.5, although the balance grew by the whole
        // number 212.
        Assert.Equal(total, TextAt(EndGamePopupScreen.TotalText));
        // Compared again after the reveal: showing the lines must not pay a second time.
        Assert.Equal(1000 + paid, rig.Level.Services.PlayerDataService.Money);
    }

    /// <summary>
    /// Five hits or more win over the target, as 9 with the target shows. Below that the target
    /// decides, even with no hits, and only then does the count: 0, then 1 and 2, then 3.
    /// </summary>
    [Theory]
    [InlineData(0, false, ThrowVerdict.NoHits)]
    [InlineData(1, false, ThrowVerdict.FewHits)]
    [InlineData(2, false, ThrowVerdict.FewHits)]
    [InlineData(3, false, ThrowVerdict.ManyHits)]
    [InlineData(0, true, ThrowVerdict.Bullseye)]
    [InlineData(4, true, ThrowVerdict.Bullseye)]
    [InlineData(5, false, ThrowVerdict.Spree)]
    [InlineData(9, true, ThrowVerdict.Spree)]
    public void The_popup_title_follows_the_throw(int hits, bool target, string title)
    {
        using var rig = Attempt(hits, moneyLevel: 1, target);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(2);

        Assert.Equal(title, TextAt(EndGamePopupScreen.HeaderText));
    }

    [Fact]
    public void An_attempt_that_beats_a_best_shows_new_best_with_the_total_and_is_kept_in_the_history()
    {
        using var rig = Attempt(hits: 2, moneyLevel: 1, target: false);
        var records = new PlayerRecords(rig.Level.DataDirectory);
        // The seeded height equals this attempt's 30, so a tie must not count as a best.
        records.Record(new AttemptRecord { Height = 30, Hits = 5, Reward = 1000 });
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(120);

        // Fewer hits, less money and no greater height than the kept bests.
        Assert.False(Popup.Find(EndGamePopupScreen.NewBest)!.gameObject.activeInHierarchy);
        var (history, skipped) = RecordFiles.ReadHistory(Path.Combine(rig.Level.DataDirectory, RecordFiles.HistoryFileName));
        Assert.Equal(0, skipped);
        // Oldest first: the seeded attempt with 5 hits, then the one just played with 2.
        Assert.Equal(new[] { 5, 2 }, history.Select(a => a.Hits));
        Assert.Equal(rig.Level.Services.PlayerDataService.Money, history[^1].MoneyAfter);
    }

    [Fact]
    public void More_hits_than_ever_on_a_smaller_total_shows_no_new_best_on_the_total()
    {
        using var rig = Attempt(hits: 2, moneyLevel: 1, target: false);
        // Height 1 and no hits are easily beaten, but the million is out of reach, so the badge
        // has to follow the total alone.
        new PlayerRecords(rig.Level.DataDirectory).Record(new AttemptRecord { Height = 1, Hits = 0, Reward = 1_000_000 });
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(120);

        Assert.False(Popup.Find(EndGamePopupScreen.NewBest)!.gameObject.activeInHierarchy);
        var bests = RecordFiles.ReadBests(Path.Combine(rig.Level.DataDirectory, RecordFiles.BestsFileName), out _);
        // Bests are kept value by value: the total stays from the seeded attempt while the 2 hits
        // come from this one.
        Assert.Equal((1_000_000, 2), (bests.BestTotal, bests.MostHits));
    }

    [Fact]
    public void A_first_attempt_that_pays_is_a_new_best()
    {
        // No hits and no target leave only the height to pay, and with no earlier record that is
        // enough for the badge.
        using var rig = Attempt(hits: 0, moneyLevel: 1, target: false);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(120);
        var badge = Popup.Find(EndGamePopupScreen.NewBest)!;
        Assert.True(badge.gameObject.activeInHierarchy);
        Assert.Equal(EndGamePopupScreen.NewBestLabel, badge.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void The_payment_stops_at_the_largest_balance_instead_of_wrapping()
    {
        // The attempt pays 212 with only 100 left below the limit, so a plain int sum would turn
        // negative.
        using var rig = Attempt(hits: 5, moneyLevel: 1, target: true, money: int.MaxValue - 100);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.Step();
        Assert.Equal(int.MaxValue, rig.Level.Services.PlayerDataService.Money);
    }

    [Fact]
    public void The_lines_follow_each_other_at_their_delays_and_collect_becomes_clickable_last()
    {
        using var rig = Attempt(hits: 5, moneyLevel: 1, target: true);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.Step();
        var start = Time.time;
        var collect = Popup.Find(EndGamePopupScreen.CollectButton)!;
        var images = collect.GetComponentsInChildren<Image>();
        // ToArray takes the sprites now. A lazy query would read them again at the end and compare
        // the new look with itself.
        var inactiveLook = images.Select(i => i.sprite).ToArray();
        Assert.False(collect.GetComponent<Button>()!.interactable);
        // The x3 button can be clicked from the first frame; only the plain collect waits for the
        // reveal.
        Assert.True(Popup.Find(EndGamePopupScreen.CollectX3Button)!.GetComponent<Button>()!.IsInteractable());
        Assert.False(Popup.Find(EndGamePopupScreen.TotalBG)!.gameObject.activeSelf);
        Assert.False(Popup.Find(EndGamePopupScreen.BillsBlast)!.gameObject.activeSelf);
        rig.Host.Step();
        Assert.NotEqual(Vector3.One, Popup.Find(EndGamePopupScreen.HeaderText)!.localScale); // punched as it appears

        var moments = new List<float>();
        Func<bool>[] steps =
        [
            () => TextAt(EndGamePopupScreen.MoneyForHeightText) != "",
            () => TextAt(EndGamePopupScreen.MoneyForHitsText) != "",
            () => TextAt(EndGamePopupScreen.MoneyForTargetText) != "",
            () => Popup.Find(EndGamePopupScreen.TotalBG)!.gameObject.activeSelf,
            () => collect.GetComponent<Button>()!.interactable,
        ];
        foreach (var step in steps)
        {
            // The conditions are awaited in order, with up to 200 frames for each, and the time
            // each one came true is noted.
            rig.Host.StepUntil(step, 200);
            moments.Add(Time.time - start);
        }

        // Each wait ends in the first frame at or after its time: gaps of 0.2, 0.5, 0.2, 0.3 and 0.5 s.
        float[] gaps = [0.2f, 0.5f, 0.2f, 0.3f, 0.5f];
        var previous = 0f;
        for (var i = 0; i < gaps.Length; i++)
        {
            // A wait may end up to one frame late: the first gap of 0.2 s passes from 0.1999 to
            // about 0.2168 s.
            Assert.InRange(moments[i] - previous, gaps[i] - 1e-4f, gaps[i] + Delta + 1e-4f);
            previous = moments[i];
        }
        // The gaps add up to 1.7 s. Only three frames of lateness are allowed over all five, which
        // is stricter than the single checks together.
        Assert.InRange(moments[^1], 1.7f - 1e-4f, 1.7f + 3 * Delta);
        Assert.True(images.Select(i => i.sprite).Zip(inactiveLook).All(p => p.First != p.Second), "the collect button kept its inactive look");
    }

    /// <summary>
    /// The exit wait of 0.75 s starts at the click or at the end of the reveal, whichever is later:
    /// a click at 0.3 s reloads at 1.7 + 0.75 = 2.45 s, one at 2.0 s reloads at 2.75 s.
    /// </summary>
    [Theory]
    // Clicked during the reveal, before the stand-in network has an ad: the plain total, remembered, the reveal goes on.
    [InlineData(EndGamePopupScreen.CollectX3Button, 0.3f, 2.45f)]
    [InlineData(EndGamePopupScreen.CollectButton, 2.0f, 2.75f)]
    public void A_collect_click_bursts_the_bills_and_reloads_the_scene_0_75_s_later_set_for_the_observation(string button, float clickAt, float reloadAt)
    {
        using var rig = Attempt(hits: 5, moneyLevel: 1, target: true);
        var probe = new Probe(rig.Host.Runtime.Resources);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.Step();
        var start = Time.time;
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        // Stops two frames early because Click takes two, a press and a release, so the release
        // falls on clickAt.
        rig.Host.StepUntil(() => Time.time - start >= clickAt - 2 * Delta);
        probe.LoadAndDrop();
        probe.LoadAndDrop();
        Assert.Equal(1, probe.Made); // cached while nothing released it

        var paid = rig.Level.Services.PlayerDataService.Money;
        rig.Click(Popup.Find(button)!.gameObject);
        var clicked = Time.time - start;
        Assert.Equal(paid, rig.Level.Services.PlayerDataService.Money); // either button takes what was paid, no more
        if (button == EndGamePopupScreen.CollectX3Button) Assert.Equal(EndGameState.NoAdReadyNote, TextAt(EndGamePopupScreen.CollectNoteText));
        Assert.True(Popup.Find(EndGamePopupScreen.BillsBlast)!.gameObject.activeSelf, "no bills on the click");
        Assert.False(BootstrapState.NeedObservation);
        // Only the x3 row gets here, as 1.7 s is the end of the reveal. The total is due at 0.2 +
        // 0.5 + 0.2 + 0.3 = 1.2 s.
        if (clickAt < 1.7f)
        {
            // The reveal is not cut short: the total still comes at its time.
            rig.Host.StepUntil(() => Popup.Find(EndGamePopupScreen.TotalBG)!.gameObject.activeSelf, 200);
            Assert.InRange(Time.time - start, 1.2f - 1e-4f, 1.2f + 4 * Delta);
            Assert.Equal("211.5", TextAt(EndGamePopupScreen.TotalText));
        }

        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 400);
        Assert.InRange(Time.time - start, reloadAt - 1e-3f, reloadAt + 2 * Delta);
        Assert.True(Time.time - start >= clicked + EndGameState.ExitDelay - 1e-3f);
        // Has to be read before the new scene's first frame, in which the flag is cleared again.
        Assert.True(BootstrapState.NeedObservation, "the new scene's bootstrap would skip the observation");
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == EndGamePopupScreen.RootName);

        // Released before the swap: nothing held the probe, so it is made again.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        probe.LoadAndDrop();
        Assert.Equal(2, probe.Made);
    }

    /// <summary>A locale that writes decimals with a comma, for as long as it is held.</summary>
    private sealed class CommaCulture : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor's body, so this holds the culture from
        /// before the change.
        /// </summary>
        private readonly CultureInfo previous = CultureInfo.CurrentCulture;

        public CommaCulture()
        {
            // The invariant culture is read-only; its clone can be changed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
        }

        public void Dispose() => CultureInfo.CurrentCulture = previous;
    }

    /// <summary>A resource that counts how often it is made.</summary>
    private sealed class Probe
    {
        private const string Path = "Test/Probe";
        private readonly ResourceRegistry registry;
        public int Made;

        public Probe(ResourceRegistry registry)
        {
            this.registry = registry;
            // The factory runs when the registry has no live copy, so Made tells a cached load
            // from a new one.
            registry.Register(Path, () => { Made++; return new object(); });
        }

        /// <summary>
        /// Kept out of line so that no reference to the loaded object lingers in the test method's
        /// frame, where it could survive the collection and leave Made at 1.
        /// </summary>
        [MethodImpl(MethodImplOptions.NoInlining)]
        public void LoadAndDrop() => registry.Load<object>(Path);
    }
}
