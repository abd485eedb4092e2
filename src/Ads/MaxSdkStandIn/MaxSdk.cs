/*
 * Static front of the ads SDK: each call is forwarded to the MaxSdkRuntime of the current engine
 * runtime, which holds the state. Interstitials and rewarded ads share one load, ready and show
 * path, told apart by a format constant, while banners have their own calls. Results come back
 * through MaxSdkCallbacks, not as return values.
 */
using System.Diagnostics.CodeAnalysis;

/// <summary>The ad-mediation SDK's calls, served by the stand-in of the current engine runtime.</summary>
[SuppressMessage("Style", "IDE0060:Remove unused parameter",
    Justification = "The mediation SDK's own call shapes, which the ads packages are written against; the stand-in has no use for unit lists, placements, custom data or a banner width.")]
public static class MaxSdk
{
    /// <summary>
    /// Looked up on each call, so a change of engine runtime also changes the SDK that is reached.
    /// </summary>
    private static MaxSdkRuntime Sdk => MaxSdkRuntime.Current;

    public static void SetSdkKey(string? sdkKey) => Sdk.SetSdkKey(sdkKey);
    public static void SetUserId(string? userId) => Sdk.SetUserId(userId);

    /// <summary>Starts the SDK; the initialisation callback follows a moment later, with the configuration.</summary>
    public static void InitializeSdk(string[]? adUnitIds = null) => Sdk.InitializeSdk();
    public static bool IsInitialized() => Sdk.IsInitialized;
    /// <summary>
    /// Before the start this is a default configuration, not null.
    /// </summary>
    public static MaxSdkConfiguration GetSdkConfiguration() => Sdk.Configuration;
    public static void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    /// <summary>
    /// Does nothing while the unit is loading or ready. While its ad is on screen the request is
    /// kept until the ad closes. Before the SDK has started, it raises a load failure with code -1.
    /// </summary>
    public static void LoadInterstitial(string adUnitIdentifier) => Sdk.Load(MaxSdkRuntime.InterFormat, adUnitIdentifier);
    public static bool IsInterstitialReady(string adUnitIdentifier) => Sdk.IsReady(MaxSdkRuntime.InterFormat, adUnitIdentifier);
    /// <summary>
    /// If the unit is not ready, or an ad of either full-screen format is on screen, this raises
    /// the display-failed callback with code -24 instead of throwing.
    /// </summary>
    public static void ShowInterstitial(string adUnitIdentifier, string? placement = null, string? customData = null) =>
        Sdk.Show(MaxSdkRuntime.InterFormat, adUnitIdentifier);

    public static void LoadRewardedAd(string adUnitIdentifier) => Sdk.Load(MaxSdkRuntime.RewardedFormat, adUnitIdentifier);
    public static bool IsRewardedAdReady(string adUnitIdentifier) => Sdk.IsReady(MaxSdkRuntime.RewardedFormat, adUnitIdentifier);
    public static void ShowRewardedAd(string adUnitIdentifier, string? placement = null, string? customData = null) =>
        Sdk.Show(MaxSdkRuntime.RewardedFormat, adUnitIdentifier);

    /// <summary>
    /// May come before the start; the load then begins when the SDK starts. Repeating it for a key
    /// keeps the banner and only changes its position.
    /// </summary>
    public static void CreateBanner(string adUnitIdentifier, MaxBannerPosition bannerPosition) => Sdk.CreateBanner(adUnitIdentifier, bannerPosition);
    /// <summary>
    /// Ignored for a key without a banner, so CreateBanner must come first.
    /// </summary>
    public static void SetBannerExtraParameter(string adUnitIdentifier, string key, string value) => Sdk.SetBannerExtraParameter(adUnitIdentifier, key, value);
    public static void StartBannerAutoRefresh(string adUnitIdentifier) => Sdk.StartBannerAutoRefresh(adUnitIdentifier);
    public static void StopBannerAutoRefresh(string adUnitIdentifier) => Sdk.StopBannerAutoRefresh(adUnitIdentifier);
    public static void ShowBanner(string adUnitIdentifier) => Sdk.ShowBanner(adUnitIdentifier);
    /// <summary>
    /// The banner is kept, and auto-refresh goes on while it is hidden.
    /// </summary>
    public static void HideBanner(string adUnitIdentifier) => Sdk.HideBanner(adUnitIdentifier);

    /// <summary>The height of an adaptive banner for a width (-1: the full screen width), in the UI's reference pixels.</summary>
    public static float GetAdaptiveBannerHeight(float width = -1f) => Sdk.AdaptiveBannerHeight();
}
