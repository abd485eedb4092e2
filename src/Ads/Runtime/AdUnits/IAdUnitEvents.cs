namespace Corvanta.Ads.AdUnits;

/// <summary>The events of one ad unit; the first argument is always the network's ad unit identifier.</summary>
public interface IAdUnitEvents
{
    event Action<string, IAdInfo> OnAdRevenuePaid;
    event Action<string, IAdInfo> OnAdLoaded;
    event Action<string, IAdErrorInfo> OnAdLoadFailed;
    /// <summary>The ad ran to its end; a rewarded ad's reward carries no ad information (null).</summary>
    event Action<string, IAdInfo?> OnAdFinished;
    event Action<string, IAdInfo> OnAdClicked;
    event Action<string, IAdInfo> OnAdHidden;
    event Action<string, IAdErrorInfo, IAdInfo> OnAdDisplayFailed;
}
