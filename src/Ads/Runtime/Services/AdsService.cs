/*
 * Routes each show or readiness request to the unit of the asked kind, and loads the units when
 * the initializer raises its event. Run connects the two and starts the initializer.
 */
using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

namespace Corvanta.Ads;

/// <summary>At most one unit of each kind; loads them all whenever the network says it is ready.</summary>
public sealed class AdsService : IAdsService
{
    private readonly IAdUnit? _interAd;
    private readonly IAdUnit? _rewardedAd;
    private readonly IAdUnit? _bannerAd;
    private readonly IMediationNetworkInitializer _initializer;

    public AdsService(IMediationNetworkInitializer initializer, IAdUnit? interAd, IAdUnit? rewardedAd, IAdUnit? bannerAd)
    {
        _initializer = initializer;
        _interAd = interAd;
        _rewardedAd = rewardedAd;
        _bannerAd = bannerAd;
        AdUnits = new[] { interAd, rewardedAd, bannerAd };
    }

    /// <summary>Interstitial, rewarded, banner: always three entries, an absent unit left empty.</summary>
    public IReadOnlyList<IAdUnit?> AdUnits { get; }

    public IMediationNetworkInitializer Initializer => _initializer;

    public void Run()
    {
        // Subscribed before Initialize, so an event raised during that call is not missed. Call
        // Run once: a second subscription would load each unit twice per event.
        _initializer.OnMediationInitialized += LoadAds;
        _initializer.Initialize();
    }

    public void ShowAd(AdType adType, IAdUnitPlace from, Action<AdShowInfo>? callback)
    {
        var unit = Pick(adType);
        // With no unit of this kind the callback is not called, so a caller must not count on an
        // answer.
        if (unit is null) return;
        unit.Show(from, callback);
    }

    /// <summary>
    /// An absent unit counts as not ready.
    /// </summary>
    public bool IsAdReady(AdType type) => Pick(type)?.IsReady() ?? false;

    private IAdUnit? Pick(AdType type) => type switch
    {
        AdType.Inter => _interAd,
        AdType.Rewarded => _rewardedAd,
        AdType.Banner => _bannerAd,
        _ => null,
    };

    private void LoadAds()
    {
        _interAd?.Load();
        _rewardedAd?.Load();
        _bannerAd?.Load();
    }
}
