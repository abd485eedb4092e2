/*
 * Checks the service's ad units on construction, waits for mediation to start, then listens to the
 * SDK's three revenue callbacks. Each callback goes through Handle, which looks up the unit by its
 * id, builds the record and raises OnAdRevenuePaidEvent with the ad type.
 */
using Corvanta.Ads.AdUnits;
using Corvanta.Ads.Collections.Extensions;
using Corvanta.Environment.Ads;
using Corvanta.Environment.Events;

namespace Corvanta.Ads.MediationNetworks.MaxSdk;

/// <summary>Turns the network's revenue callbacks of every format into impression records, once the network has started.</summary>
public sealed class MaxSdkAnalytics : IMediationNetworkAnalytics
{
    public const string InvalidUnitsMessage = "Invalid list of ad units was provided to MaxSdkAnalytics";
    public const string SdkSourceName = "applovin_max_sdk";
    public const string Currency = "USD";

    private readonly IReadOnlyList<IAdUnit?> _adUnits;

    public MaxSdkAnalytics(IAdsService adsService)
    {
        _adUnits = adsService.AdUnits;
        // Runs before the subscription below, so a rejected list leaves no handler behind.
        if (!_adUnits.Validate()) throw new InvalidOperationException(InvalidUnitsMessage);
        // Only the event triggers Subscribe, so this object has to exist before the initializer
        // raises it.
        adsService.Initializer.OnMediationInitialized += Subscribe;
    }

    public event Action<IDataEventAdImpression, AdType>? OnAdRevenuePaidEvent;

    private void Subscribe()
    {
        MaxSdkCallbacks.Interstitial.OnAdRevenuePaidEvent += (id, info) => Handle(id, info, AdType.Inter);
        MaxSdkCallbacks.Rewarded.OnAdRevenuePaidEvent += (id, info) => Handle(id, info, AdType.Rewarded);
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += (id, info) => Handle(id, info, AdType.Banner);
    }

    private void Handle(string id, MaxAdInfo info, AdType type)
    {
        // An id without a matching unit still yields a record, with its revenue but a null place.
        var unit = _adUnits.FindByKey(id);
        var data = new DataEventAdImpression(new SdkSource(SdkSourceName), info.NetworkName, info.AdFormat,
            unit?.UnitPlace?.StringValue, Currency, info.Revenue);
        OnAdRevenuePaidEvent?.Invoke(data, type);
    }
}
