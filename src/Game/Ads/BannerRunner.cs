using System.Collections;
using Corvanta.Ads;
using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

/// <summary>
/// Shows the configured banner through the ads core as soon as the network is ready, and reserves its height at the
/// bottom of the screen on this object's layout element.
/// </summary>
public class BannerRunner : MonoInstaller
{
    public const string BannerPlace = "aasd";
    /// <summary>Reserved above the banner's own height.</summary>
    public const float BannerMargin = 50f;
    private const float CheckPeriod = 1f;

    private IAdsService? adsService;

    public override void InstallBindings()
    {
        if (!Container.TryResolve(out IAdsService service))
        {
            Log.Error("init banner runner: the ads are off, no banner");
            return;
        }
        adsService = service;
        Log.Error("init banner runner");
        if (adsService.Initializer.IsInitialized)
        {
            Log.Error("Show banner");
            StartRoutine(CheckBanner());
        }
        else
        {
            Log.Error("Wait init MaxSdk");
            adsService.Initializer.OnMediationInitialized += ShowBanner;
        }
    }

    private void ShowBanner() => StartRoutine(CheckBanner());

    private IEnumerator CheckBanner()
    {
        var wait = new WaitForSeconds(CheckPeriod);
        while (!adsService!.IsAdReady(AdType.Banner)) yield return wait;
        Container.Resolve<CommandAdsFactory>().ShowBanner(new AdUnitPlace(BannerPlace)).Execute();
        var layout = GetComponent<LayoutElement>();
        if (layout is not null) layout.minHeight = MaxSdk.GetAdaptiveBannerHeight(-1) + BannerMargin;
    }

    // The initializer lives for the run, this component for one scene load.
    protected override void OnDestroy()
    {
        if (adsService is not null) adsService.Initializer.OnMediationInitialized -= ShowBanner;
    }
}
