using Corvanta.Environment.Events;

namespace Corvanta.Environment.Ads;

/// <summary>Turns a network's revenue callbacks into impression records.</summary>
public interface IMediationNetworkAnalytics
{
    event Action<IDataEventAdImpression, AdType> OnAdRevenuePaidEvent;
}
