namespace Corvanta.Environment.Ads;

/// <summary>Starts the ad-mediation network and says when it is ready.</summary>
public interface IMediationNetworkInitializer
{
    event Action OnMediationInitialized;
    bool IsInitialized { get; }
    void Initialize();
}
