using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>Yandex ad unit keys of one platform; carried, not used by this game.</summary>
public sealed class YandexPlatformSettings
{
    [JsonInclude, JsonPropertyName("yandexInterAdUnitKey")] public string? YandexInterAdUnitKey { get; internal set; }
    [JsonInclude, JsonPropertyName("yandexRewardedAdUnitKey")] public string? YandexRewardedAdUnitKey { get; internal set; }
    [JsonInclude, JsonPropertyName("yandexBannerAdUnitKey")] public string? YandexBannerAdUnitKey { get; internal set; }
}
