/*
 * Each test builds a rig, attaches handlers to the static MaxSdk callbacks, makes SDK calls and
 * then moves simulated time on, so the outcome shows in what the callbacks recorded. Time passes
 * only through the rig's steps, which makes load times, refreshes and ad lengths exact. Most tests
 * set the key, initialize and wait before they expect an ad. The settings test goes through a real
 * temporary file and the program's entry point, and the last test plays the whole game with ads
 * on.
 */
using RooftopDrop;
using RooftopDrop.Autoplay;

namespace Ads.Tests;

/// <summary>The stand-in SDK's own behaviour, its settings file, and the built-in player over a failing network.</summary>
public sealed class StandInSdkTests
{
    /// <summary>
    /// The failures are spread by count, not drawn at random: at 0.25 loads 1 and 5 fail, at 0.5
    /// loads 1, 3, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "XOXOXOXO")]
    [InlineData(0.25f, "XOOOXOOO")]
    [InlineData(0f, "OOOOOOOO")]
    [InlineData(1f, "XXXXXXXX")]
    public void Loads_fail_evenly_at_the_set_share_from_the_first_one(float rate, string pattern)
    {
        using var rig = new SdkRig(SdkRig.Settings(failRate: rate));
        var outcomes = new System.Text.StringBuilder();
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += (_, _) => outcomes.Append('O');
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += (_, _) => outcomes.Append('X');
        MaxSdk.SetSdkKey(Configs.SdkKey);
        MaxSdk.InitializeSdk();
        rig.Seconds(0.6f);
        for (var i = 0; i < 8; i++)
        {
            MaxSdk.LoadRewardedAd($"unit {i}");
            // The wait outlasts one load, so each request adds its letter before the next one is
            // made and the string keeps request order.
            rig.Seconds(1.1f);
        }
        Assert.Equal(pattern, outcomes.ToString());
    }

    [Fact]
    public void A_blank_key_is_refused_once_and_the_sdk_never_starts()
    {
        using var rig = new SdkRig();
        var started = false;
        MaxSdkCallbacks.OnSdkInitializedEvent += _ => started = true;
        // Two spaces are a key with nothing in it. Initializing twice after it must still log a
        // single refusal.
        MaxSdk.SetSdkKey("  ");
        MaxSdk.InitializeSdk();
        MaxSdk.InitializeSdk();
        rig.Seconds(5f);
        Assert.False(started || MaxSdk.IsInitialized());
        Assert.Equal("", MaxSdk.GetSdkConfiguration().CountryCode);
        Assert.Single(rig.Test.Errors, e => e.Contains("SDK key was refused"));
        // The refusal must not quote the blank key back: an error holding both a double space and
        // "Key" fails the test.
        Assert.DoesNotContain(rig.Test.Errors, e => e.Contains("  ", StringComparison.Ordinal) && e.Contains("Key"));
    }

    [Fact]
    public void A_banner_refreshes_itself_and_shows_and_pays_only_once_shown()
    {
        var settings = SdkRig.Settings();
        // A 10 s refresh fits once into the 11 s waited below, so exactly one more load and one
        // more payment are due.
        settings.bannerRefresh = 10f;
        using var rig = new SdkRig(settings);
        var seen = new List<string>();
        MaxSdkCallbacks.Banner.OnAdLoadedEvent += (id, _) => seen.Add($"loaded {id}");
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += (id, _) => seen.Add($"paid {id}");
        // The banner is created and set to refresh before the SDK has started; the load seen after
        // 1.6 s shows that such an early request is kept.
        MaxSdk.CreateBanner("b", MaxBannerPosition.BottomCenter);
        MaxSdk.StartBannerAutoRefresh("b");
        MaxSdk.SetSdkKey(Configs.SdkKey);
        MaxSdk.InitializeSdk();
        rig.Seconds(1.6f);
        Assert.Equal(new[] { "loaded b" }, seen);
        MaxSdk.ShowBanner("b");
        rig.Step();
        Assert.Equal(new[] { "loaded b", "paid b" }, seen);
        Assert.Equal(new[] { "b" }, rig.Sdk.VisibleBanners);
        rig.Seconds(11f);
        Assert.Equal(new[] { "loaded b", "paid b", "loaded b", "paid b" }, seen);
        Assert.Equal(48f, MaxSdk.GetAdaptiveBannerHeight());
    }

    [Fact]
    public void Showing_with_no_ad_ready_reports_a_display_failure_on_the_next_frame()
    {
        using var rig = new SdkRig();
        var failures = 0;
        MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent += (_, _, _) => failures++;
        MaxSdk.ShowInterstitial("nothing loaded");
        // The failure is not raised inside the show call itself, so the caller finishes its own
        // work before its handler runs.
        Assert.Equal(0, failures);
        rig.Step();
        Assert.Equal(1, failures);
        Assert.Null(rig.Sdk.Showing);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_rewarded_ad_spaces_its_lines_and_says_that_closing_early_gives_no_reward(int width, int height)
    {
        using var rig = new SdkRig(SdkRig.Settings(adDuration: 2f));
        // The window size is set before the ad is shown, so the lines are laid out and measured at
        // the size under test.
        var world = RenderWorld.Of(rig.Test.Runtime);
        (world.ScreenWidth, world.ScreenHeight) = (width, height);
        MaxSdk.SetSdkKey(Configs.SdkKey);
        MaxSdk.InitializeSdk();
        rig.Seconds(1f);
        MaxSdk.LoadRewardedAd("r");
        rig.Seconds(1.5f);
        MaxSdk.ShowRewardedAd("r");
        rig.Step();
        var placeholder = rig.Sdk.CloseAdButton!.transform.parent!;
        Text Line(string name) => placeholder.Find(name)!.GetComponent<Text>()!;
        Assert.Equal("Closing it now gives no reward", Line("Close Note").text);

        var boxes = new[] { "Ad Badge", "Ad Title", "Countdown", "Close Note" }.Select(n => (n, r: Line(n).rectTransform.GetScreenRect())).ToArray();
        for (var i = 0; i < boxes.Length; i++)
        {
            var (a, ra) = boxes[i];
            Assert.True(ra.min.Y >= 0f && ra.max.Y <= height, $"'{a}' leaves the {width} x {height} window");
            for (var j = i + 1; j < boxes.Length; j++)
            {
                var (b, rb) = boxes[j];
                // Two boxes are apart when one begins at or above the other's top edge, so
                // touching is allowed. Starting j at i + 1 checks each of the six pairs once.
                Assert.True(ra.min.Y >= rb.max.Y || rb.min.Y >= ra.max.Y, $"'{a}' and '{b}' overlap at {width} x {height}");
            }
        }

        // Past its 2 s the ad is complete but still showing, and the warning must be gone because
        // closing no longer costs the reward.
        rig.Seconds(2.5f);
        Assert.True(rig.Sdk.Showing!.Complete);
        Assert.Equal("", Line("Close Note").text);
    }

    /// <summary>
    /// 1e39 is beyond the range of a float, while 1e30 fits one and is refused all the same. A
    /// misspelt field name is an error too, not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"loadFailRate\": 1.5 }", "loadFailRate")]
    [InlineData("{ \"adDuration\": 0 }", "adDuration")]
    [InlineData("{ \"loadTime\": \"slow\" }", "loadTime")]
    [InlineData("{ \"loadFailRte\": 0.5 }", "loadFailRte")]
    [InlineData("{ \"bannerHeight\": 1e30 }", "bannerHeight")]
    [InlineData("{ \"bannerRefresh\": 0, \"loadTime\": 0 }", "bannerRefresh")]
    [InlineData("{ \"startDelay\": 1e39 }", "startDelay")]
    [InlineData("{ \"revenuePrecision\": \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx\" }", "revenuePrecision")]
    public void A_bad_settings_file_fails_naming_the_file_and_the_field(string json, string field)
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("rooftop-sdk-").FullName, "sdk.json");
        try
        {
            File.WriteAllText(file, json);
            var e = Assert.Throws<InvalidDataException>(() => MaxSdkSettings.FromFile(file));
            Assert.Contains(file, e.Message);
            Assert.Contains(field, e.Message);
            // The same file given on the command line must end the program with exit code 2, not
            // an unhandled exception.
            Assert.Equal(2, Program.Main(["--headless", "--frames", "2", "--data-dir", Path.GetDirectoryName(file)!, "--ads-sdk", file]));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    [Fact]
    public void The_built_in_player_finishes_20_attempts_while_half_the_loads_fail_and_ads_are_watched()
    {
        var settings = SdkRig.Settings(failRate: 0.5f, adDuration: 2f);
        using var game = SdkRig.Game(settings, withInput: false);
        var report = new StringWriter();
        var rewards = 0;
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => rewards++;
        using var autoplay = new AutoplayRun(game.Runtime, 20, 7, report);
        autoplay.Player.TakesBooster = true;
        // The limit is 144,000 frames, which at 1/30 s each is 80 minutes of game time.
        game.Test.StepUntil(() => autoplay.Finished, 60 * 60 * 40, "20 attempts");
        Assert.Null(autoplay.Failure);
        Assert.Equal(20, autoplay.Player.AttemptsFinished);
        // These two checks keep the test from passing on a run in which ads were hardly requested
        // or never watched.
        Assert.True(game.Sdk.LoadRequests >= 10, "the ads hardly loaded");
        Assert.True(rewards > 0, $"the player never watched a rewarded ad to its end:\n{report}");
    }
}
