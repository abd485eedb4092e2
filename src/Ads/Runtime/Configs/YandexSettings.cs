/*
 * Supplies the ad switches when AdsConfig has the Yandex setup active, and carries a key record
 * per platform beside them. Switches omitted from the JSON stay true.
 */
using System.Text.Json.Serialization;
using Engine;

namespace Corvanta.Ads.Configs;

/// <summary>The switches of the Yandex setup and its (unused) keys.</summary>
public sealed class YandexSettings : IMediationSetting
{

    public YandexSettings() { }

    public YandexSettings(bool isInter, bool isRewarded, bool isBanner)
    {
        IsInter = isInter;
        IsRewarded = isRewarded;
        IsBanner = isBanner;
    }

    [JsonInclude] public bool IsInter { get; internal set; } = true;
    [JsonInclude] public bool IsRewarded { get; internal set; } = true;
    [JsonInclude] public bool IsBanner { get; internal set; } = true;

    [JsonInclude, JsonPropertyName("settingsAndroid")] public YandexPlatformSettings? SettingsAndroid { get; internal set; }
    [JsonInclude, JsonPropertyName("settingsIOS")] public YandexPlatformSettings? SettingsIOS { get; internal set; }

    /// <summary>
    /// May be null, unlike the same property of MaxSettings: AdsConfig checks that this settings
    /// record exists, not its platform records.
    /// </summary>
    [JsonIgnore]
    public YandexPlatformSettings? PlatformSettings => Application.platform == RuntimePlatform.IPhonePlayer ? SettingsIOS : SettingsAndroid;
}
