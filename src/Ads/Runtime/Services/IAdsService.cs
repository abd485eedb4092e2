using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

namespace Corvanta.Ads;

/// <summary>Owns the ad units of each kind and routes show and readiness requests to them.</summary>
public interface IAdsService
{
    void Run();
    void ShowAd(AdType adType, IAdUnitPlace from, Action<AdShowInfo>? callback);
    IMediationNetworkInitializer Initializer { get; }
    IReadOnlyList<IAdUnit?> AdUnits { get; }
    bool IsAdReady(AdType type);
}
