/*
 * Runs the whole game on a test host with an SDK whose start delay, failure rate and ad length
 * come from SdkRig, and follows the ads from the first start to the reward. The tests move time on
 * with Seconds or StepUntil and then read the log lines, visible banners, screen objects and
 * money. The waits are therefore tied to the SDK's timings, and a change to those settings can
 * mean changing the waits too.
 */
using RooftopDrop.Autoplay;

namespace Ads.Tests;

/// <summary>The ads in the running game: the project-wide installer, the banner runner, the booster, and a broken key.</summary>
public sealed class AdsWiringTests
{
    /// <summary>
    /// Log lines outside this list are filtered out before the comparison. A line that is listed
    /// but not expected, such as "Show banner" at the first check, makes that check fail.
    /// </summary>
    private static readonly string[] Wiring =
        ["MaxSdk Is not Initialized", "MaxSdk IsInitialized", "init banner runner", "Wait init MaxSdk", "Show banner", "MaxSdk has been initialized"];

    [Fact]
    public void The_first_start_waits_for_the_sdk_then_shows_the_configured_banner_once_and_reserves_its_height()
    {
        // The observation keeps the menu, which switches information lines off, away for the whole check.
        using var game = SdkRig.Game(needObservation: true);
        Assert.Equal(new[] { "MaxSdk Is not Initialized", "init banner runner", "Wait init MaxSdk" }, game.AdsLines.Where(Wiring.Contains));
        var space = game.Find(AdsUIScreen.BannerSpace)!.GetComponent<LayoutElement>()!;
        // No height is reserved until the banner is up; then the space grows to the banner's 48
        // plus the margin.
        Assert.Equal(0f, space.minHeight);
        game.Seconds(0.6f);
        Assert.Equal("MaxSdk has been initialized", game.AdsLines.Where(Wiring.Contains).Last());
        Assert.Equal(new[] { SdkRig.ConfigBanner }, game.Sdk.VisibleBanners);
        Assert.Equal(48f + BannerRunner.BannerMargin, space.minHeight);
        game.Seconds(1.5f);
        // The installer's own banner comes up when a banner has loaded.
        Assert.Contains("OnLoadedBanner", game.AdsLines);
        Assert.Equal(2, game.Sdk.VisibleBanners.Count());
        Assert.Equal(1, game.AdsLines.Count(l => l == "MaxSdk has been initialized"));
    }

    [Fact]
    public void A_reload_keeps_one_service_and_its_routine_runner_and_the_old_banner_runner_lets_go_of_the_initializer()
    {
        // With a failure rate of 1 no load succeeds, so retries are always pending. The 2 s start
        // delay places the first reload, at 0.5 s, before the SDK is up, and the second one after
        // it.
        var slowStart = SdkRig.Settings(failRate: 1f);
        slowStart.startDelay = 2f;
        using var game = SdkRig.Game(slowStart);
        var service = game.Ads!;
        var runner = game.Project.Resolve<RoutineRunner>();
        game.Seconds(0.5f);
        game.Runtime.Scenes.LoadNow(0); // before the SDK has started
        var failures = new List<string>();
        // The handler collects errors that the engine catches and logs during frames, which would
        // otherwise not reach the test. The event is static, so the finally block must remove the
        // handler or it would stay for later tests.
        Log.ExceptionCaught += Fail;
        try
        {
            game.Seconds(2f); // started; every load fails, so retries wait on the runner
            var requests = game.Sdk.LoadRequests;
            game.Runtime.Scenes.LoadNow(0);
            // Five seconds leave room for the early retry pauses of 1 s and 2 s, so the request
            // count must grow if the runner survived the reload.
            game.Seconds(5f);
            Assert.True(game.Sdk.LoadRequests > requests, "the retries died with a scene");
        }
        finally
        {
            Log.ExceptionCaught -= Fail;
        }
        Assert.Same(service, game.Ads);
        Assert.Same(runner, game.Project.Resolve<RoutineRunner>());
        Assert.False(runner.IsDestroyed);
        Assert.Empty(failures);
        Assert.DoesNotContain(game.AdsLines, l => l.StartsWith("Routine not started"));
        // The installer's own banner needs a successful load and none succeeds here, so only the
        // configured one is visible.
        Assert.Equal(new[] { SdkRig.ConfigBanner }, game.Sdk.VisibleBanners);
        return;

        // A named local function, so that the same handler can be both added and removed.
        void Fail(string context, Exception e) => failures.Add($"{context}: {e.Message}");
    }

    [Fact]
    public void The_booster_shows_while_a_rewarded_ad_is_ready_and_a_completed_ad_adds_10000_once_and_the_menu_follows()
    {
        using var game = SdkRig.Game(progress: p => p.Money = 40);
        game.Seconds(0.5f);
        Assert.False(game.Shown(AdsUIScreen.BoosterButtonName));
        game.Test.StepUntil(() => game.Ads!.IsAdReady(AdType.Rewarded), 200, "a rewarded ad");
        var ready = Time.unscaledTime;
        game.Test.StepUntil(() => game.Shown(AdsUIScreen.BoosterButtonName), 60, "the booster button");
        // The button may come up to one second and one frame after the ad is ready.
        Assert.True(Time.unscaledTime - ready <= 1f + SdkRig.GameDelta);

        game.Click(game.Find(AdsUIScreen.BoosterButtonName)!);
        game.Test.Step();
        Assert.NotNull(game.Sdk.Showing);
        // The ad holds the pointer: a press in the interactive zone starts no throw.
        var zone = game.Find(MenuScreen.InteractiveZone)!;
        game.Test.Input.PressAt(Centre(zone));
        game.Test.Step();
        game.Test.Input.Release();
        game.Seconds(1f);
        Assert.True(game.Shown(MenuScreen.InteractiveZone), "the press under the ad started a throw");
        // Showing the ad pays nothing yet; the money comes when the countdown ends.
        Assert.Equal(40, game.Data.Money);

        game.Seconds(4.5f); // the countdown ends: the reward
        Assert.Equal(10040, game.Data.Money);
        game.Click(game.Runtime.GetSystem<MaxSdkRuntime>()!.CloseAdButton!.gameObject);
        game.Seconds(1f);
        Assert.Null(game.Sdk.Showing);
        // Closing sends the requester a second answer, false, which must neither pay again nor
        // take the reward back.
        Assert.Equal(10040, game.Data.Money);
        Assert.Equal("10040$", game.Find(MenuScreen.MoneyText)!.GetComponent<Text>()!.text);
        Assert.True(game.Shown(MenuScreen.InteractiveZone), "the close button started a throw");
    }

    [Fact]
    public void The_booster_leaves_the_menu_s_own_buttons_and_the_interactive_zone_free()
    {
        using var game = SdkRig.Game();
        game.Test.StepUntil(() => game.Shown(AdsUIScreen.BoosterButtonName), 300, "the booster button");
        var booster = RectTransform.Of(game.Find(AdsUIScreen.BoosterButtonName)!).GetScreenRect();
        // A press on the booster must neither press a menu button nor start a throw.
        foreach (var name in new[] { "Settings Button", MenuScreen.InteractiveZone })
        {
            var other = RectTransform.Of(game.Find(name)!).GetScreenRect();
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so rectangles that merely share an edge pass.
            var overlaps = booster.min.X < other.max.X && other.min.X < booster.max.X && booster.min.Y < other.max.Y && other.min.Y < booster.max.Y;
            Assert.False(overlaps, $"the booster covers the '{name}'");
        }
    }

    private static Vector2 Centre(GameObject go) => GameTestHost.Centre(go);

    [Fact]
    public void The_booster_money_saturates_at_the_top_of_the_balance()
    {
        // The balance starts at 2147483642, so adding 10000 would overflow an int. The expected
        // result is the top value, 2147483647, and not a negative balance. The short ad lets the
        // reward fall within the one-second wait below.
        using var game = SdkRig.Game(SdkRig.Settings(adDuration: 0.5f), progress: p => p.Money = int.MaxValue - 5);
        game.Test.StepUntil(() => game.Shown(AdsUIScreen.BoosterButtonName), 200, "the booster button");
        game.Click(game.Find(AdsUIScreen.BoosterButtonName)!);
        game.Seconds(1f);
        Assert.Equal(int.MaxValue, game.Data.Money);
    }

    [Fact]
    public void Only_rewarded_revenue_is_reported()
    {
        using var game = SdkRig.Game(SdkRig.Settings(adDuration: 0.5f));
        // Gives the ads time to load, since a show on a unit that isn't ready is dropped without
        // an answer.
        game.Seconds(2f);
        game.Ads!.ShowAd(AdType.Inter, new AdUnitPlace(), null);
        game.Seconds(1f);
        game.Sdk.CloseAd();
        game.Seconds(0.5f);
        // This must be checked before the rewarded ad is shown, because the log keeps its lines
        // and the message would be found from then on.
        Assert.DoesNotContain(RevenueReport.NoServerMessage, game.AdsLines);
        game.Seconds(1.5f);
        game.Ads.ShowAd(AdType.Rewarded, new AdUnitPlace(), null);
        game.Seconds(0.2f);
        Assert.Contains(RevenueReport.NoServerMessage, game.AdsLines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_popup_s_x3_button_shows_only_with_the_ads_on(bool adsOn)
    {
        // An empty SDK key switches the ads off, while null leaves the rig's own configuration in
        // place.
        using var game = SdkRig.Game(config: adsOn ? null : Configs.Make(sdkKey: "", banner: SdkRig.ConfigBanner));
        game.Seconds(0.5f);
        var popup = EngineObject.Instantiate(Resources.Load<Template>(LevelScene.EndGamePopupPath));
        // activeSelf reads the button's own switch, whatever the state of its parents.
        Assert.Equal(adsOn, popup.transform.Find(EndGamePopupScreen.CollectX3Button)!.gameObject.activeSelf);
        Assert.True(popup.transform.Find(EndGamePopupScreen.CollectButton)!.gameObject.activeSelf);
    }

    public static TheoryData<string> BrokenKeys => new() { "", "   " };

    [Theory]
    [MemberData(nameof(BrokenKeys))]
    public void With_a_broken_sdk_key_the_game_starts_and_plays_a_whole_attempt_without_ads(string key)
    {
        using var game = SdkRig.Game(config: Configs.Make(sdkKey: key, banner: SdkRig.ConfigBanner), withInput: false);
        using var autoplay = new AutoplayRun(game.Runtime, 1, 3, TextWriter.Null);
        // An attempt that hangs fails here after 7200 steps instead of blocking the test run.
        game.Test.StepUntil(() => autoplay.Finished, 60 * 60 * 2, "one whole attempt");
        Assert.Null(autoplay.Failure);
        Assert.Equal(1, autoplay.Player.AttemptsFinished);
        Assert.Empty(game.Sdk.VisibleBanners);
        Assert.False(game.Shown(AdsUIScreen.BoosterButtonName));
        // The two keys are refused at different points. The installer rejects the empty one, so no
        // ads service exists at all. The blank one gets past the installer and is refused by the
        // SDK, so the service exists but its initializer never reports ready during the attempt.
        if (key == "")
        {
            Assert.Contains(AdsInstaller.AdsOffMessage + "Max sdk key is invalid! Key: ", game.AdsLines);
            Assert.Null(game.Ads);
        }
        else
        {
            Assert.True(game.Sdk.KeyRefused);
            Assert.False(game.Ads!.Initializer.IsInitialized);
        }
    }
}
