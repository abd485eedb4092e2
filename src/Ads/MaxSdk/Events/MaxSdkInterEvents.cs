/*
 * Hooks the SDK's interstitial callbacks in the constructor and re-raises them as IAdUnitEvents,
 * with the SDK's records wrapped in AdInfo or AdErrorInfo. The callbacks serve the whole format,
 * so listeners must tell units apart by the id. Handlers attach to the SDK runtime that is current
 * at construction, so the instance must be made under the runtime it is to report on.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>The SDK's interstitial callbacks as unit events; a paid interstitial counts as finished.</summary>
public sealed class MaxSdkInterEvents : IAdUnitEvents
{
    public MaxSdkInterEvents()
    {
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent += (id, info) => OnAdLoaded?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent += (id, error) => OnAdLoadFailed?.Invoke(id, new AdErrorInfo(error));
        MaxSdkCallbacks.Interstitial.OnAdClickedEvent += (id, info) => OnAdClicked?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Interstitial.OnAdHiddenEvent += (id, info) => OnAdHidden?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Interstitial.OnAdDisplayFailedEvent += (id, error, info) => OnAdDisplayFailed?.Invoke(id, new AdErrorInfo(error), new AdInfo(info));
        // Finish follows revenue inside one callback. The runtime pays when the ad is displayed,
        // so OnAdFinished comes before OnAdHidden, not after it.
        MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent += (id, info) =>
        {
            OnAdRevenuePaid?.Invoke(id, new AdInfo(info));
            OnAdFinished?.Invoke(id, new AdInfo(info));
        };
    }

    public event Action<string, IAdInfo>? OnAdRevenuePaid;
    public event Action<string, IAdInfo>? OnAdLoaded;
    public event Action<string, IAdErrorInfo>? OnAdLoadFailed;
    public event Action<string, IAdInfo?>? OnAdFinished;
    public event Action<string, IAdInfo>? OnAdClicked;
    public event Action<string, IAdInfo>? OnAdHidden;
    public event Action<string, IAdErrorInfo, IAdInfo>? OnAdDisplayFailed;
}
