/*
 * Hooks the SDK's rewarded-ad callbacks in the constructor and re-raises them through the same
 * IAdUnitEvents surface that interstitials use. Revenue and finish are separate here: revenue
 * comes when the ad is displayed, finish when the reward is granted. Listeners get the ad unit id
 * with each event and must filter by it.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>The SDK's rewarded-ad callbacks as unit events; the reward is the finish, and carries no ad record.</summary>
public sealed class MaxSdkRewardedEvents : IAdUnitEvents
{
    public MaxSdkRewardedEvents()
    {
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += (id, info) => OnAdRevenuePaid?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Rewarded.OnAdLoadedEvent += (id, info) => OnAdLoaded?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Rewarded.OnAdLoadFailedEvent += (id, error) => OnAdLoadFailed?.Invoke(id, new AdErrorInfo(error));
        // The label and amount of the reward do not reach listeners, and their handlers must
        // accept a null record. An ad closed before its countdown ends raises OnAdHidden without
        // this event.
        MaxSdkCallbacks.Rewarded.OnAdReceivedRewardEvent += (id, reward, info) => OnAdFinished?.Invoke(id, null);
        MaxSdkCallbacks.Rewarded.OnAdClickedEvent += (id, info) => OnAdClicked?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Rewarded.OnAdHiddenEvent += (id, info) => OnAdHidden?.Invoke(id, new AdInfo(info));
        MaxSdkCallbacks.Rewarded.OnAdDisplayFailedEvent += (id, error, info) => OnAdDisplayFailed?.Invoke(id, new AdErrorInfo(error), new AdInfo(info));
    }

    public event Action<string, IAdInfo>? OnAdRevenuePaid;
    public event Action<string, IAdInfo>? OnAdLoaded;
    public event Action<string, IAdErrorInfo>? OnAdLoadFailed;
    public event Action<string, IAdInfo?>? OnAdFinished;
    public event Action<string, IAdInfo>? OnAdClicked;
    public event Action<string, IAdInfo>? OnAdHidden;
    public event Action<string, IAdErrorInfo, IAdInfo>? OnAdDisplayFailed;
}
