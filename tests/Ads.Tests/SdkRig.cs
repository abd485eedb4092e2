namespace Ads.Tests;

/// <summary>A headless runtime with a stand-in SDK of known settings and a routine runner.</summary>
internal sealed class SdkRig : IDisposable
{
    public const float Delta = 0.1f;
    public readonly TestHost Test;
    public readonly MaxSdkRuntime Sdk;
    public readonly RoutineRunner Runner;

    public SdkRig(MaxSdkSettings? settings = null, AdsConfig? config = null)
    {
        Test = new TestHost(delta: Delta);
        Sdk = MaxSdkRuntime.Install(Test.Runtime, settings ?? Settings());
        if (config is not null) Test.Runtime.Resources.Register(AdsConfig.PathInResources, () => config);
        Runner = new GameObject("Runner").AddComponent<RoutineRunner>();
    }

    public static MaxSdkSettings Settings(float failRate = 0f, float adDuration = 5f) =>
        new() { startDelay = 0.5f, loadTime = 1f, loadFailRate = failRate, adDuration = adDuration, revenuePerImpression = 0.5, networkName = "Stand-in & Co Network" };

    public MaxSdkAdsServiceBuilder Builder(AdsConfig config) => new(config, Runner);

    /// <summary>A running service built from <paramref name="config"/>, its units loaded.</summary>
    public IAdsService Running(AdsConfig config)
    {
        var service = Builder(config).QuickBuild();
        service.Run();
        Seconds(2f);
        return service;
    }

    public void Seconds(float seconds) => Test.AdvanceSeconds(seconds);
    public void Step() => Test.Step();

    public void Dispose() => Test.Dispose();
}
