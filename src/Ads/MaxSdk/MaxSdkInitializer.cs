/*
 * Passes the configured key and a fixed user id to the SDK, starts it, and turns its start
 * callback into IsInitialized and OnMediationInitialized. The key and id are set before the start.
 */
using Corvanta.Ads.Configs;
using Corvanta.Environment.Ads;

namespace Corvanta.Ads.MediationNetworks.MaxSdk;

/// <summary>Starts the network with the configured key and says when it has started.</summary>
public sealed class MaxSdkInitializer : IMediationNetworkInitializer
{
    public const string UserId = "USER_ID";

    public event Action? OnMediationInitialized;
    private readonly AdsConfig _config;

    public MaxSdkInitializer(AdsConfig config)
    {
        _config = config;
    }

    public bool IsInitialized { get; private set; }

    public bool IsDebugMode => _config.Mode == ExecutionMode.Debug;

    public void Initialize()
    {
        global::MaxSdk.SetSdkKey(_config.MaxSettings!.MaxSdkKey);
        global::MaxSdk.SetUserId(UserId);
        global::MaxSdk.InitializeSdk();
        // Subscribing after the start call still catches the callback, because the runtime raises
        // it from a later AfterUpdate and not inside InitializeSdk.
        MaxSdkCallbacks.OnSdkInitializedEvent += HandleSdkInitialized;
    }

    private void HandleSdkInitialized(MaxSdkConfiguration configuration)
    {
        // Set before the event, so listeners already read true.
        IsInitialized = true;
        OnMediationInitialized?.Invoke();
        if (IsDebugMode) global::MaxSdk.ShowMediationDebugger();
    }
}
