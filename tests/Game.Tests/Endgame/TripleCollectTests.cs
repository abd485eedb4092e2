/// <summary>The popup's x3 button on the stand-in ad network: a completed ad pays the total three times, anything less pays it once and says so.</summary>
public sealed class TripleCollectTests
{
    /// <summary>
    /// At 30 frames a second the 70 frames stepped below are about 2.3 s, past the reveal's end at
    /// 1.7 s.
    /// </summary>
    private const float Delta = 1f / 30f;

    private static Transform Popup => AttemptRig.Root(EndGamePopupScreen.RootName).transform;
    private static string TextAt(string path) => Popup.Find(path)!.GetComponent<Text>()!.text;

    /// <summary>An attempt paying 212 (height 30, 5 hits, the target) on 1000, its popup past the reveal with a rewarded ad ready.</summary>
    private static AttemptRig PopupWithAdReady(out MaxSdkRuntime sdk)
    {
        // The order matters: level, results, a ready ad, and only then the end state, since a
        // click with no ad ready would take the plain total. The caller disposes the rig.
        var rig = new AttemptRig(Delta);
        var services = rig.Level.Services;
        services.BuilderService = new FixedHeight(services.BuilderService, 30);
        var data = services.PlayerDataService;
        (data.HitsCount, data.MoneyLevel, data.TargetDestroyed, data.Money) = (5, 1, true, 1000);
        // The lambda below cannot capture an out parameter, so the SDK is also kept in a local.
        var ads = sdk = rig.Host.Runtime.GetOrAddSystem<MaxSdkRuntime>();
        // An initialized SDK is not enough: the game's own ads service must also be resolvable and
        // report a rewarded ad. The limit of 300 frames is 10 s.
        rig.Host.StepUntil(() => ads.IsInitialized && InjectionSystem.For(rig.Host.Runtime).ProjectContainer!.TryResolve(out Corvanta.Ads.IAdsService s)
            && s.IsAdReady(Corvanta.Environment.Ads.AdType.Rewarded), 300);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(70); // past the reveal
        // The plain 212 is already in the balance before any button is clicked.
        Assert.Equal(1212, data.Money);
        return rig;
    }

    [Fact]
    public void The_x3_button_reads_x3_with_the_ad_mark()
    {
        using var rig = PopupWithAdReady(out _);
        Assert.Equal("x3", TextAt(EndGamePopupScreen.CollectX3ButtonText));
        Assert.True(Popup.Find(EndGamePopupScreen.CollectX3AdMark)!.gameObject.activeInHierarchy);
        Assert.Equal("AD", Popup.Find(EndGamePopupScreen.CollectX3AdMark + "/Text")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_completed_ad_pays_three_times_the_total_once_and_the_scene_changes_after_the_ad_closes()
    {
        using var rig = PopupWithAdReady(out var sdk);
        var data = rig.Level.Services.PlayerDataService;
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        rig.Click(Popup.Find(EndGamePopupScreen.CollectX3Button)!.gameObject);
        Assert.NotNull(sdk.Showing);
        Assert.True(sdk.Showing!.IsRewarded);
        // Enter under the ad does not collect the plain total.
        rig.Input.PressKey(Key.Enter);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.Enter);
        // One second without a reload or bills is longer than the 0.75 s exit wait, so the key
        // press was not taken as a collect.
        rig.Host.StepFrames(30);
        Assert.Equal((1212, loads), (data.Money, rig.Host.Runtime.Scenes.LoadCount));
        Assert.False(Popup.Find(EndGamePopupScreen.BillsBlast)!.gameObject.activeSelf);

        rig.Host.StepUntil(() => sdk.Showing is { Complete: true }, 400);
        rig.Host.StepFrames(30); // the reward granted, the ad still open: no collect yet
        // 212 was paid at the start, so the ad adds the other 424 and the balance goes from 1212
        // to 1636.
        Assert.Equal(1000 + 3 * 212, data.Money);
        Assert.Equal(loads, rig.Host.Runtime.Scenes.LoadCount);

        sdk.CloseAd();
        rig.Host.Step();
        Assert.Equal(1000 + 3 * 212, data.Money); // the close answers again: still paid once
        // The tripled total comes from the whole amount paid, 3 x 212 = 636, not from 3 x 211.5 =
        // 634.5. The note names the difference to what was already paid, 636 - 212 = 424.
        Assert.Equal("636", TextAt(EndGamePopupScreen.TotalText));
        Assert.Equal("x3: +424$ MORE", TextAt(EndGamePopupScreen.CollectNoteText));
        Assert.True(Popup.Find(EndGamePopupScreen.BillsBlast)!.gameObject.activeSelf);
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 60);
        Assert.Equal(1000 + 3 * 212, new PlayerDataService().Money);
        // The history keeps what the attempt paid in the end, as one attempt.
        var (history, _) = RecordFiles.ReadHistory(Path.Combine(rig.Level.DataDirectory, RecordFiles.HistoryFileName));
        // Single also fails if the tripling added a second entry instead of updating the first.
        Assert.Equal((3 * 212L, 1000 + 3 * 212), (history.Single().Reward, history.Single().MoneyAfter));
    }

    [Fact]
    public void An_ad_closed_early_pays_the_plain_total_and_says_so()
    {
        using var rig = PopupWithAdReady(out var sdk);
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        rig.Click(Popup.Find(EndGamePopupScreen.CollectX3Button)!.gameObject);
        // One second into the ad it is not complete yet, so closing it now grants no reward.
        rig.Host.StepFrames(30);
        sdk.CloseAd();
        rig.Host.Step();
        Assert.Equal(1212, rig.Level.Services.PlayerDataService.Money);
        Assert.Equal(EndGameState.NoAdNote, TextAt(EndGamePopupScreen.CollectNoteText));
        // With nothing added the total keeps its fraction, while the balance stays at the rounded
        // 1212.
        Assert.Equal("211.5", TextAt(EndGamePopupScreen.TotalText));
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 60);
        Assert.Equal(1212, new PlayerDataService().Money);
    }

    /// <summary>
    /// With the height held at 30, five hits and the target always come to 211.5, paid as 212,
    /// whatever the real builder made.
    /// </summary>
    private sealed class FixedHeight(IBlocksBuilderService real, int height) : IBlocksBuilderService
    {
        public void Init(BuildingType mainBuildingType) => real.Init(mainBuildingType);
        public void Build(bool playAnim) => real.Build(playAnim);
        public int GetMainBuildingHeight() => height;
        public Vector3 GetPlayerPoint() => real.GetPlayerPoint();
    }
}
