/*
 * Carries three switches and no keys of its own; each starts true, so one omitted from the JSON
 * keeps its ad kind switched on.
 */
using System.Text.Json.Serialization;

namespace Corvanta.Ads.Configs;

/// <summary>The switches of the mixed setup.</summary>
public sealed class MixSettings : IMediationSetting
{
    public MixSettings() { }

    public MixSettings(bool isInter, bool isRewarded, bool isBanner)
    {
        IsInter = isInter;
        IsRewarded = isRewarded;
        IsBanner = isBanner;
    }

    [JsonInclude] public bool IsInter { get; internal set; } = true;
    [JsonInclude] public bool IsRewarded { get; internal set; } = true;
    [JsonInclude] public bool IsBanner { get; internal set; } = true;
}
