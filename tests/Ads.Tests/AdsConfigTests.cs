/*
 * Loads the ads configuration through the engine's resources, from the shipped file in one test
 * and from JSON written into the host's data directory in the others. The failure cases take the
 * Complete text, cut or swap one piece of it, and expect the load itself to throw with the file
 * and the field in the message.
 */
namespace Ads.Tests;

/// <summary>The ads configuration asset: the shipped one, and incomplete ones failing at load.</summary>
public sealed class AdsConfigTests : IDisposable
{
    private readonly TestHost test = new(withDataDirectory: true, resourcesInDataDirectory: true);

    public void Dispose() => test.Dispose();

    /// <summary>
    /// The cuts in the theory below match this text character for character, spaces and line breaks
    /// included, so a change of layout here must be repeated there. The empty Android banner key is
    /// part of the test: it must load as an empty string.
    /// </summary>
    private const string Complete = """
        {
          "mode": "Debug",
          "_settings": "MaxSDK",
          "MaxSettings": {
            "MaxSdkKey": "key",
            "settingsAndroid": { "maxInterAdUnitKey": "a", "maxRewardedAdUnitKey": "b", "maxBannerAdUnitKey": "" },
            "settingsIOS": { "maxInterAdUnitKey": "d", "maxRewardedAdUnitKey": "e", "maxBannerAdUnitKey": "f" }
          },
          "MixSettings": { "IsBanner": false }
        }
        """;

    private AdsConfig Load(string json)
    {
        Directory.CreateDirectory(Path.Combine(test.DataDirectory, "Configs"));
        File.WriteAllText(Path.Combine(test.DataDirectory, "Configs", "AdsConfig.json"), json);
        return test.Runtime.Resources.Load<AdsConfig>(AdsConfig.PathInResources);
    }

    [Fact]
    public void The_shipped_config_runs_the_max_setup_with_every_kind_and_keys_for_both_platforms()
    {
        // The host points the resources at its data directory, so this test redirects them to the
        // build output to reach the shipped file.
        test.Runtime.Resources.RootDirectory = Path.Combine(AppContext.BaseDirectory, "Resources");
        var config = test.Runtime.Resources.Load<AdsConfig>(AdsConfig.PathInResources);
        Assert.Equal(ExecutionMode.Production, config.Mode);
        Assert.Equal(SettingsEnum.MaxSDK, config.Settings);
        Assert.True(config.IsInter && config.IsRewarded && config.IsBanner);
        Assert.False(string.IsNullOrWhiteSpace(config.MaxSettings!.MaxSdkKey));
        var keys = config.MaxSettings.PlatformSettings;
        Assert.All(new[] { keys.MaxInterAdUnitKey, keys.MaxRewardedAdUnitKey, keys.MaxBannerAdUnitKey }, k => Assert.False(string.IsNullOrEmpty(k)));
    }

    [Fact]
    public void A_complete_record_reads_its_fields_and_fresh_records_switch_everything_on()
    {
        var config = Load(Complete);
        Assert.Equal(ExecutionMode.Debug, config.Mode);
        Assert.Equal("key", config.MaxSettings!.MaxSdkKey);
        // "b" is the Android key; the iOS record would give "e". So PlatformSettings picks the
        // Android one in a test run.
        Assert.Equal("b", config.MaxSettings.PlatformSettings.MaxRewardedAdUnitKey);
        Assert.Equal("", config.MaxSettings.PlatformSettings.MaxBannerAdUnitKey);
        Assert.False(config.MixSettings!.IsBanner);
        // The JSON names only IsBanner, so IsInter keeps the value a fresh record has.
        Assert.True(config.MixSettings.IsInter);
        foreach (IMediationSetting fresh in new IMediationSetting[] { new MaxSettings(), new MixSettings(), new YandexSettings() })
            Assert.True(fresh.IsInter && fresh.IsRewarded && fresh.IsBanner);
    }

    /// <summary>
    /// A missing iOS record fails although the test run reads the Android one, so both are checked
    /// at load. That cut also leaves a comma before a closing brace, which the parser must accept
    /// for the error to name the field. The last case selects a setup whose record the text lacks.
    /// </summary>
    [Theory]
    [InlineData("\"MaxSettings\": {\n    \"MaxSdkKey\": \"key\",\n    \"settingsAndroid\": { \"maxInterAdUnitKey\": \"a\", \"maxRewardedAdUnitKey\": \"b\", \"maxBannerAdUnitKey\": \"\" },\n    \"settingsIOS\": { \"maxInterAdUnitKey\": \"d\", \"maxRewardedAdUnitKey\": \"e\", \"maxBannerAdUnitKey\": \"f\" }\n  },", "", "MaxSettings")]
    [InlineData("\"settingsIOS\": { \"maxInterAdUnitKey\": \"d\", \"maxRewardedAdUnitKey\": \"e\", \"maxBannerAdUnitKey\": \"f\" }", "", "MaxSettings.settingsIOS")]
    [InlineData("\"maxRewardedAdUnitKey\": \"b\", ", "", "MaxSettings.settingsAndroid.maxRewardedAdUnitKey")]
    [InlineData("\"MaxSdkKey\": \"key\",", "", "MaxSettings.MaxSdkKey")]
    [InlineData("\"_settings\": \"MaxSDK\"", "\"_settings\": \"YandexSDK\"", "YandexSettings")]
    public void A_missing_record_or_key_fails_at_load_naming_the_file_and_the_field(string cut, string put, string field)
    {
        var json = Complete.Replace(cut, put);
        // Replace returns the text unchanged when it finds no match. This check catches a cut that
        // has gone stale, or a source file saved with line endings other than \n.
        Assert.NotEqual(Complete, json);
        var e = Assert.Throws<ResourceException>(() => Load(json));
        Assert.Contains("Configs/AdsConfig", e.Message);
        Assert.Contains($"'{field}'", e.Message);
    }
}
