/*
 * Supplies the base unit with the SDK's interstitial calls for readiness, showing and loading, all
 * addressed by the key's string, while MaxSdkInterEvents is handed to the base as its event
 * source.
 */
using Corvanta.Ads.AdUnits;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads.MediationNetworks.MaxSdk;

/// <summary>An interstitial unit of the network.</summary>
public sealed class MaxSdkInterAd : AdUnitLogic
{
    private readonly IAdUnitKey _key;

    public MaxSdkInterAd(IAdUnitKey key, IRoutineRunner routineRunner) : base(key, new MaxSdkInterEvents(), routineRunner)
    {
        _key = key;
    }

    protected override bool IsAdReady() => global::MaxSdk.IsInterstitialReady(_key.StringValue!);
    protected override void ShowAd() => global::MaxSdk.ShowInterstitial(_key.StringValue!);
    public override void Load() => global::MaxSdk.LoadInterstitial(_key.StringValue!);
}
