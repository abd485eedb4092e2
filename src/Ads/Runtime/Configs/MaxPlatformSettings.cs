using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>The network's ad unit keys of one platform; an empty key means no unit of that kind there.</summary>
public sealed class MaxPlatformSettings
{
    [JsonInclude, JsonPropertyName("maxInterAdUnitKey")] internal string? _maxInterAdUnitKey;
    [JsonInclude, JsonPropertyName("maxRewardedAdUnitKey")] internal string? _maxRewardedAdUnitKey;
    [JsonInclude, JsonPropertyName("maxBannerAdUnitKey")] internal string? _maxBannerAdUnitKey;

    public MaxPlatformSettings() { }

    public MaxPlatformSettings(string? inter, string? rewarded, string? banner)
    {
        _maxInterAdUnitKey = inter;
        _maxRewardedAdUnitKey = rewarded;
        _maxBannerAdUnitKey = banner;
    }

    [JsonIgnore] public string? MaxInterAdUnitKey => _maxInterAdUnitKey;
    [JsonIgnore] public string? MaxRewardedAdUnitKey => _maxRewardedAdUnitKey;
    [JsonIgnore] public string? MaxBannerAdUnitKey => _maxBannerAdUnitKey;

    internal void Check(string field)
    {
        Require(_maxInterAdUnitKey, field + ".maxInterAdUnitKey");
        Require(_maxRewardedAdUnitKey, field + ".maxRewardedAdUnitKey");
        Require(_maxBannerAdUnitKey, field + ".maxBannerAdUnitKey");
    }

    // Present, though it may be empty: an empty key is how a kind is left out.
    internal static void Require(string? value, string field)
    {
        if (value is null) throw new Engine.AssetValidationException(field, "is missing (write \"\" to leave the unit out)");
    }
}
