/*
 * Subscribes to the SDK's banner callbacks on construction and re-raises each as the matching unit
 * event, with the SDK's record wrapped in the package's own type.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>The SDK's banner callbacks as unit events; a banner never finishes, and collapsing counts as hidden.</summary>
public sealed class MaxSdkBannerEvents : IAdUnitEvents
{
    /// <summary>
    /// The id is passed on without filtering, so each instance raises its events for every banner
    /// unit and listeners have to compare ids.
    /// </summary>
    public MaxSdkBannerEvents()
    {
        // With no listener, ?. skips the arguments too, so no AdInfo is made.
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += (id, info) => OnAdRevenuePaid?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Banner.OnAdLoadedEvent += (id, info) => OnAdLoaded?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Banner.OnAdLoadFailedEvent += (id, error) => OnAdLoadFailed?.Invoke(id, new AdErrorInfo(error));
        MaxSdkCallbacks.Banner.OnAdClickedEvent += (id, info) => OnAdClicked?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Banner.OnAdCollapsedEvent += (id, info) => OnAdHidden?.Invoke(id, new AdInfo(info));
    }

    public event Action<string, IAdInfo>? OnAdRevenuePaid;
    public event Action<string, IAdInfo>? OnAdLoaded;
    public event Action<string, IAdErrorInfo>? OnAdLoadFailed;
#pragma warning disable CS0067 // a banner has no finish and no display failure; the contract still names them
    /// <summary>
    /// Declared because IAdUnitEvents requires it; never raised here, so code waiting for a finish
    /// gets none from a banner.
    /// </summary>
    public event Action<string, IAdInfo?>? OnAdFinished;
    public event Action<string, IAdErrorInfo, IAdInfo>? OnAdDisplayFailed;
#pragma warning restore CS0067
    public event Action<string, IAdInfo>? OnAdClicked;
    public event Action<string, IAdInfo>? OnAdHidden;
}
