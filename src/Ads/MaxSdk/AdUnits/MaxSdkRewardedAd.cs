/*
 * Supplies the base unit with the SDK's rewarded calls for readiness, showing and loading, all
 * addressed by the key's string, while MaxSdkRewardedEvents is handed to the base as its event
 * source.
 */
using Corvanta.Ads.AdUnits;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads.MediationNetworks.MaxSdk;

/// <summary>A rewarded unit of the network.</summary>
public sealed class MaxSdkRewardedAd : AdUnitLogic
{
    private readonly IAdUnitKey _key;

    public MaxSdkRewardedAd(IAdUnitKey key, IRoutineRunner routineRunner) : base(key, new MaxSdkRewardedEvents(), routineRunner)
    {
        _key = key;
    }

    protected override bool IsAdReady() => global::MaxSdk.IsRewardedAdReady(_key.StringValue!);
    protected override void ShowAd() => global::MaxSdk.ShowRewardedAd(_key.StringValue!);
    public override void Load() => global::MaxSdk.LoadRewardedAd(_key.StringValue!);
}
