/*
 * Keeps the SDK key, three switches and one set of unit keys per platform, and picks the set by
 * the platform the game runs on. AdsConfig calls Check during its validation, which goes on into
 * both platform records.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvanta.Ads.Configs;

/// <summary>The settings of the one network this game uses: its SDK key, the switches and the unit keys per platform.</summary>
public sealed class MaxSettings : IMediationSetting
{
    [JsonInclude, JsonPropertyName("settingsAndroid")] internal MaxPlatformSettings? _settingsAndroid;
    [JsonInclude, JsonPropertyName("settingsIOS")] internal MaxPlatformSettings? _settingsIOS;

    public MaxSettings() { }

    public MaxSettings(string? maxSdkKey, MaxPlatformSettings android, MaxPlatformSettings ios, bool isInter = true, bool isRewarded = true, bool isBanner = true)
    {
        MaxSdkKey = maxSdkKey;
        _settingsAndroid = android;
        _settingsIOS = ios;
        IsInter = isInter;
        IsRewarded = isRewarded;
        IsBanner = isBanner;
    }

    [JsonInclude] public string? MaxSdkKey { get; internal set; }
    /// <summary>
    /// The switches start true, so one left out of the JSON leaves its ad kind on.
    /// </summary>
    [JsonInclude] public bool IsInter { get; internal set; } = true;
    [JsonInclude] public bool IsRewarded { get; internal set; } = true;
    [JsonInclude] public bool IsBanner { get; internal set; } = true;

    /// <summary>The iOS keys on an iPhone, the Android keys everywhere else (the desktop included).</summary>
    [JsonIgnore]
    public MaxPlatformSettings PlatformSettings =>
        (Application.platform == RuntimePlatform.IPhonePlayer ? _settingsIOS : _settingsAndroid)
        ?? throw new InvalidOperationException("the ads configuration has no unit keys for this platform");

    internal void Check(string field)
    {
        // Only null is refused here; an empty key passes.
        MaxPlatformSettings.Require(MaxSdkKey, field + ".MaxSdkKey");
        // Both platforms are checked wherever the game runs, so a desktop run also reveals a
        // missing iOS record. The null checks come first because the calls below go into the
        // records.
        if (_settingsAndroid is null) throw new AssetValidationException(field + ".settingsAndroid", "is missing");
        if (_settingsIOS is null) throw new AssetValidationException(field + ".settingsIOS", "is missing");
        _settingsAndroid.Check(field + ".settingsAndroid");
        _settingsIOS.Check(field + ".settingsIOS");
    }
}
