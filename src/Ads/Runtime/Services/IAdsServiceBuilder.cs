using Corvanta.Environment.Ads;

namespace Corvanta.Ads;

/// <summary>Builds a network's ads service unit by unit.</summary>
public interface IAdsServiceBuilder
{
    void BuildInterAdUnit();
    void BuildRewardedAdUnit();
    IAdsService GetResult();
    IMediationNetworkInitializer Initializer { get; }
}
