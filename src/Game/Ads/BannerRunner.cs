using System.Collections;
using System.Runtime.CompilerServices;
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
    // Per engine run: tests run several at once.
    private static readonly ConditionalWeakTable<Runtime, BannerRunner> Expecting = new();

    /// <summary>
    /// Screen pixels at the bottom of the window that the banner holds (its height and margin, as its layout
    /// element reserves them), from the moment a banner is expected, so the screens do not jump when it loads;
    /// 0 with the ads or the banner off. Every screen keeps its buttons and panels above them.
    /// </summary>
    public static float ReservedScreenHeight
    {
        get
        {
            if (!Runtime.HasCurrent || !Expecting.TryGetValue(Runtime.Current, out var runner)) return 0f;
            if (!runner.IsAlive() || !runner.isActiveAndEnabled) return 0f;
            var canvas = runner.GetComponentInParent<Canvas>();
            if (canvas is null) return 0f;
            var layout = runner.GetComponent<LayoutElement>();
            var height = layout is not null && layout.minHeight > 0f ? layout.minHeight : MaxSdk.GetAdaptiveBannerHeight(-1) + BannerMargin;
            // The SDK sizes its banner by its own density, which in a wide, short window is more than this
            // canvas's scale: never less than the banner really covers, and the margin over it.
            var banner = MaxSdk.GetAdaptiveBannerHeight(-1) * MaxSdkUtils.GetScreenDensity();
            return MathF.Max(height * canvas.scaleFactor, banner + BannerMargin * canvas.scaleFactor);
        }
    }

    public override void InstallBindings()
    {
        if (!Container.TryResolve(out IAdsService service))
        {
            Log.Error("init banner runner: the ads are off, no banner");
            return;
        }
        adsService = service;
        if (service.AdUnits.Count > (int)AdType.Banner && service.AdUnits[(int)AdType.Banner] is not null) Expecting.AddOrUpdate(Runtime.Current, this);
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
        if (Runtime.HasCurrent && Expecting.TryGetValue(Runtime.Current, out var runner) && runner == this) Expecting.Remove(Runtime.Current);
    }
}
