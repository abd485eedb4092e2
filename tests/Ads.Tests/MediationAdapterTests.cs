/*
 * Runs the ad service against a simulated SDK whose clock moves when a test steps it. Most tests
 * call QuickBuild, then Run, then step past the SDK's delayed start; rig.Running hands over a
 * service already at that point. AdUnits has fixed places: 0 for interstitial, 1 for rewarded and
 * 2 for banner, with null where no unit was built. SDK callbacks arrive on stepped frames, so the
 * durations are picked to fall just before or just after an expected event.
 */
namespace Ads.Tests;

/// <summary>The adapter over the stand-in SDK: which units it builds, its key checks, the start and the event mapping.</summary>
public sealed class MediationAdapterTests
{
    /// <summary>
    /// Each row pairs a configuration with the units expected, in the order interstitial, rewarded,
    /// banner. In the MixSDK row the ordinary switches are all on and the banner is still left out,
    /// because there the mix settings decide.
    /// </summary>
    public static TheoryData<AdsConfig, bool[]> Builds => new()
    {
        { Configs.Make(), [true, true, true] },
        { Configs.Make(inter: ""), [false, true, true] },
        { Configs.Make(isRewarded: false), [true, false, true] },
        { Configs.Make(settings: SettingsEnum.MixSDK, mix: new MixSettings(true, true, false)), [true, true, false] },
        { Configs.Make(inter: "", rewarded: "", banner: ""), [false, false, false] },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Quick_build_makes_a_unit_for_each_kind_with_a_key_and_a_switch_on(AdsConfig config, bool[] present)
    {
        using var rig = new SdkRig();
        var service = rig.Builder(config).QuickBuild();
        Assert.Equal(present, service.AdUnits.Select(u => u is not null).ToArray());
        service.Run();
        rig.Seconds(0.6f);
        Assert.True(service.Initializer.IsInitialized, "Run starts the SDK even without units");
        // No banner has been shown at this point; starting the SDK is enough to create it.
        Assert.Equal(present[2], rig.Sdk.BannerExists("banner-android"));
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, "rewarded-ios")]
    [InlineData(RuntimePlatform.Android, "rewarded-android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "rewarded-android")]
    public void The_iphone_takes_the_ios_keys_and_every_other_platform_the_android_keys(RuntimePlatform platform, string key)
    {
        using var rig = new SdkRig();
        // Set before the builder is made, so that the keys are chosen for this platform. Linux
        // stands for the platforms that fall back to the Android keys.
        rig.Test.Runtime.Platform = platform;
        Assert.Equal(key, rig.Builder(Configs.Make()).QuickBuild().AdUnits[1]!.Key.StringValue);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_missing_sdk_key_fails_the_builder_with_its_message(string? key)
    {
        using var rig = new SdkRig();
        // Creating the builder is what throws; no unit has been asked for yet. A null key adds
        // nothing to the expected message.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Builder(Configs.Make(sdkKey: key)));
        Assert.Equal("Max sdk key is invalid! Key: " + key, e.Message);
    }

    [Fact]
    public void Building_a_unit_with_an_empty_key_fails_with_its_message()
    {
        using var rig = new SdkRig();
        // QuickBuild leaves out a kind without a key, whereas asking for that unit directly is an
        // error.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Builder(Configs.Make(inter: "")).BuildInterAdUnit());
        Assert.Equal("Max ad unit key is invalid! Key: ", e.Message);
    }

    [Fact]
    public void The_sdk_starts_a_moment_later_the_banner_is_made_before_the_units_load_and_then_they_are_ready()
    {
        using var rig = new SdkRig();
        var service = rig.Builder(Configs.Make()).QuickBuild();
        var seen = new List<string>();
        // Looks at the banner from inside the ready notice, so True proves it was created before
        // this handler ran.
        service.Initializer.OnMediationInitialized += () => seen.Add($"banner made {rig.Sdk.BannerExists("banner-android")}");
        service.Run();
        Assert.Equal("USER_ID", rig.Sdk.UserId);
        Assert.Equal(Configs.SdkKey, rig.Sdk.SdkKey);
        // With the 0.2 s below this brackets the start: not ready at 0.4 s, ready by 0.6 s.
        rig.Seconds(0.4f);
        Assert.False(service.Initializer.IsInitialized);
        rig.Seconds(0.2f);
        Assert.Equal(new[] { "banner made True" }, seen);
        Assert.Equal("true", rig.Sdk.BannerExtraParameter("banner-android", "adaptive_banner"));
        Assert.True(rig.Sdk.IsBannerAutoRefreshing("banner-android"));
        Assert.True(service.IsAdReady(AdType.Banner), "a banner unit is always ready");
        Assert.False(service.IsAdReady(AdType.Rewarded));
        // Units begin loading at the start and a load takes about a second, so by 1.7 s in all
        // both full-screen ads are ready.
        rig.Seconds(1.1f);
        Assert.True(service.IsAdReady(AdType.Inter));
        Assert.True(service.IsAdReady(AdType.Rewarded));
    }

    [Fact]
    public void A_banner_unit_built_after_the_start_makes_its_banner_at_once()
    {
        using var rig = new SdkRig();
        rig.Running(Configs.Make(banner: ""));
        var late = rig.Builder(Configs.Make());
        // Run is not called for this second builder. The SDK is already up, so there is no later
        // ready notice for the unit to wait for.
        late.BuildBannerAdUnit();
        Assert.True(rig.Sdk.BannerExists("banner-android"));
    }

    [Theory]
    [InlineData(ExecutionMode.Debug, true)]
    [InlineData(ExecutionMode.Production, false)]
    public void Debug_mode_opens_the_debugging_screen_after_the_ready_handlers(ExecutionMode mode, bool opens)
    {
        using var rig = new SdkRig();
        var service = rig.Builder(Configs.Make(mode: mode)).QuickBuild();
        // Nullable so that a handler that never ran is told apart from one that saw the screen
        // closed: Assert.False also fails on null.
        bool? openInHandler = null;
        service.Initializer.OnMediationInitialized += () => openInHandler = rig.Sdk.DebuggerShown;
        service.Run();
        rig.Seconds(0.6f);
        Assert.False(openInHandler);
        Assert.Equal(opens, rig.Sdk.DebuggerShown);
    }

    [Fact]
    public void Interstitial_revenue_raises_revenue_paid_then_finished_with_separate_copies_and_the_close_answers_false()
    {
        using var rig = new SdkRig();
        var service = rig.Running(Configs.Make());
        var events = service.AdUnits[0]!.Events;
        var seen = new List<(string what, IAdInfo? info)>();
        events.OnAdRevenuePaid += (_, info) => seen.Add(("revenue", info));
        events.OnAdFinished += (_, info) => seen.Add(("finished", info));
        var answers = new List<bool>();
        // One show calls this callback twice, with true when the ad has paid and with false when
        // it is closed. A caller has to expect both answers.
        service.ShowAd(AdType.Inter, new AdUnitPlace("level end"), info => answers.Add(info.Success));
        rig.Step();
        Assert.Equal(new[] { "revenue", "finished" }, seen.Select(s => s.what));
        // Each event gets its own info object, so a handler that holds or changes one does not
        // affect the other.
        Assert.NotSame(seen[0].info, seen[1].info);
        Assert.Equal(0.5, seen[1].info!.Revenue);
        Assert.Equal(new[] { true }, answers);
        rig.Sdk.CloseAd();
        rig.Step();
        Assert.Equal(new[] { true, false }, answers);
    }

    [Fact]
    public void A_rewarded_ad_answers_true_when_its_countdown_ends_and_false_when_closed_and_a_closed_early_one_only_false()
    {
        using var rig = new SdkRig();
        var service = rig.Running(Configs.Make());
        var finishedInfo = new List<IAdInfo?>();
        service.AdUnits[1]!.Events.OnAdFinished += (_, info) => finishedInfo.Add(info);
        var answers = new List<bool>();
        service.ShowAd(AdType.Rewarded, new AdUnitPlace(), info => answers.Add(info.Success));
        // The countdown lasts about five seconds: no answer at 4.5 s, one by 5.1 s.
        rig.Seconds(4.5f);
        Assert.Empty(answers);
        rig.Seconds(0.6f);
        Assert.Equal(new[] { true }, answers);
        // A rewarded finish comes from the countdown and carries no ad info, unlike the
        // interstitial finish, which brings a copy of the revenue info.
        Assert.Equal(new IAdInfo?[] { null }, finishedInfo);
        rig.Sdk.CloseAd();
        rig.Step();
        Assert.Equal(new[] { true, false }, answers);

        rig.Seconds(1.1f); // the next one has loaded
        answers.Clear();
        service.ShowAd(AdType.Rewarded, new AdUnitPlace(), info => answers.Add(info.Success));
        rig.Seconds(2f);
        rig.Sdk.CloseAd();
        // Runs well past the five-second mark to show that closing at two seconds really stopped
        // the countdown and no late true follows.
        rig.Seconds(6f);
        Assert.Equal(new[] { false }, answers);
    }

    [Fact]
    public void Failed_loads_are_retried_by_the_unit_until_one_succeeds()
    {
        using var rig = new SdkRig(SdkRig.Settings(failRate: 0.5f));
        // Interstitial and banner are left out so that LoadRequests counts the rewarded unit
        // alone.
        var service = rig.Builder(Configs.Make(inter: "", banner: "")).QuickBuild();
        service.Run();
        // Start at about 0.5 s plus a one-second load puts the failure near 1.5 s. The retry then
        // ends near 3.5 s, inside the 3.7 s reached below.
        rig.Seconds(1.6f); // started, first load failed
        Assert.False(service.IsAdReady(AdType.Rewarded));
        Assert.Equal(1, rig.Sdk.LoadRequests);
        rig.Seconds(2.1f); // 1 s pause, then a 1 s load that succeeds
        Assert.True(service.IsAdReady(AdType.Rewarded));
        Assert.Equal(2, rig.Sdk.LoadRequests);
    }

    [Fact]
    public void A_clicked_banner_collapsing_again_counts_as_hidden_and_answers_false()
    {
        using var rig = new SdkRig();
        var service = rig.Running(Configs.Make());
        var seen = new List<string>();
        var events = service.AdUnits[2]!.Events;
        events.OnAdClicked += (_, _) => seen.Add("clicked");
        events.OnAdHidden += (_, _) => seen.Add("hidden");
        // Answers go into the same list as the events, so the final check also fixes their order
        // relative to each other.
        service.ShowAd(AdType.Banner, new AdUnitPlace("aasd"), info => seen.Add($"answer {info.Success}"));
        rig.Sdk.Click(MaxSdkRuntime.BannerFormat, "banner-android");
        rig.Step();
        // The unit subscribed first, so its answer comes before this test's own handler.
        Assert.Equal(new[] { "clicked", "answer False", "hidden" }, seen);
    }
}
