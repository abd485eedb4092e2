namespace Corvanta.Ads.Configs;

/// <summary>The ad kinds a mediation setup switches on.</summary>
public interface IMediationSetting
{
    bool IsInter { get; }
    bool IsRewarded { get; }
    bool IsBanner { get; }
}
