namespace TestSupport;

/// <summary>The stand-in ads SDK as the tests set it: quick to start and to load, no failures unless asked.</summary>
public static class StandInSdk
{
    public static MaxSdkSettings Settings(float failRate = 0f, float adDuration = 5f) =>
        new() { startDelay = 0.5f, loadTime = 1f, loadFailRate = failRate, adDuration = adDuration, revenuePerImpression = 0.5, networkName = "Stand-in & Co Network" };
}
