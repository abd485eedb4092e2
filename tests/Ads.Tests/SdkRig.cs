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

    /// <summary>The banner unit key of the game's ads configuration.</summary>
    public const string ConfigBanner = "c3d4e5f60718293a";
    public const float GameDelta = 1f / 30f;

    /// <summary>
    /// The whole game headless (seed 77) on a stand-in SDK of known settings, with scripted pointer input unless
    /// <paramref name="withInput"/> is false; <paramref name="config"/> and <paramref name="progress"/> are in place before the scene loads.
    /// </summary>
    public static GameTestHost Game(MaxSdkSettings? settings = null, AdsConfig? config = null, bool needObservation = false,
        Action<IPlayerDataService>? progress = null, bool withInput = true) =>
        new(new RuntimeOptions { Seed = 77 }, delta: GameDelta, needObservation: needObservation, sdk: settings ?? Settings(), withInput: withInput,
            beforeLoad: game =>
            {
                if (config is not null) game.Runtime.Resources.Register(AdsConfig.PathInResources, () => config);
                progress?.Invoke(new PlayerDataService());
            });

    public static MaxSdkSettings Settings(float failRate = 0f, float adDuration = 5f) => StandInSdk.Settings(failRate, adDuration);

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
