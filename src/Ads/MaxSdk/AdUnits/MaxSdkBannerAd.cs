/*
 * Creates the network's banner at the bottom centre and supplies the base unit with its readiness
 * and show calls. Creation happens in the constructor if the SDK is already running, otherwise in
 * its initialized callback.
 */
using Corvanta.Ads.AdUnits;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads.MediationNetworks.MaxSdk;

/// <summary>The banner unit: always ready, refreshed by the SDK itself, made once the SDK has started.</summary>
public sealed class MaxSdkBannerAd : AdUnitLogic
{
    public const string AdaptiveBannerParameter = "adaptive_banner";

    private readonly IAdUnitKey _key;

    public MaxSdkBannerAd(IAdUnitKey key, IRoutineRunner routineRunner) : base(key, new MaxSdkBannerEvents(), routineRunner)
    {
        // Must be set before Init can run, because Init reads the key.
        _key = key;
        if (global::MaxSdk.IsInitialized()) Init(global::MaxSdk.GetSdkConfiguration());
        else MaxSdkCallbacks.OnSdkInitializedEvent += Init;
    }

    private void Init(MaxSdkConfiguration configuration)
    {
        // Keeps a repeated initialized event from creating the banner twice; on the direct path
        // nothing was subscribed and this does nothing.
        MaxSdkCallbacks.OnSdkInitializedEvent -= Init;
        var key = _key.StringValue!;
        global::MaxSdk.CreateBanner(key, MaxBannerPosition.BottomCenter);
        global::MaxSdk.SetBannerExtraParameter(key, AdaptiveBannerParameter, "true");
        global::MaxSdk.StartBannerAutoRefresh(key);
    }

    protected override bool IsAdReady() => true;
    protected override void ShowAd() => global::MaxSdk.ShowBanner(_key.StringValue!);

    // The SDK refreshes banners on its own.
    public override void Load() { }
}
