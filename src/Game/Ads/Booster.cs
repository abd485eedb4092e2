using System.Collections;
using Corvanta.Ads;
using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

/// <summary>
/// A button, shown over the menu while a rewarded ad is ready, that plays one and grants 10000 money when it completes.
/// Outside the menu it stays hidden: a press meant for the throw must not open an ad.
/// </summary>
public class Booster : MonoInstaller
{
    public const int Reward = 10000;
    private const float CheckPeriod = 1f;

    /// <summary>The booster button; a child, so hiding it does not stop this component's routine.</summary>
    public Button _button = null!;

    private IAdsService? adsService;
    private CommandAdsFactory? commandAdsFactory;
    private AllServices? allServices;
    private bool ready;
    // Any of the menu's upgrade buttons: it goes with the menu screen, which hides the booster at once.
    private UpgradeButton? menuMark;

    public override void InstallBindings()
    {
        if (!Container.TryResolve(out IAdsService service) || !Container.TryResolve(out CommandAdsFactory factory))
        {
            // The ads are off: the button never shows.
            _button.gameObject.SetActive(false);
            return;
        }
        allServices = Container.Resolve<AllServices>();
        commandAdsFactory = factory;
        adsService = service;
        StartRoutine(CheckBooster());
        _button.onClick.AddListener(HandleClick);
    }

    private IEnumerator CheckBooster()
    {
        // One wait for every round: the check runs for as long as the menu does.
        var wait = new WaitForSeconds(CheckPeriod);
        while (true)
        {
            ready = adsService!.IsAdReady(AdType.Rewarded);
            if (menuMark is null || menuMark.IsDestroyed) menuMark = FindMenuMark();
            Apply();
            yield return wait;
        }
    }

    // The menu is a screen: looking through the canvases, not the whole city, keeps the check cheap however tall the
    // tower (outside the menu it finds nothing, every second).
    private static UpgradeButton? FindMenuMark()
    {
        var canvases = UISystem.Of(Runtime.Current).AllCanvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].GetComponentInChildren<UpgradeButton>() is { } found) return found;
        return null;
    }

    protected override void Update()
    {
        if (adsService is not null) Apply();
    }

    private void Apply()
    {
        var show = ready && menuMark is { IsDestroyed: false } && menuMark.isActiveAndEnabled;
        if (_button.gameObject.activeSelf != show) _button.gameObject.SetActive(show);
    }

    private void HandleClick()
    {
        // One grant per completed ad: the unit answers again (false) when the ad closes.
        var granted = false;
        commandAdsFactory!.ShowReward(new AdUnitPlace()).Execute(shown =>
        {
            if (!shown || granted) return;
            granted = true;
            allServices!.PlayerDataService.AddMoney(Reward);
        });
    }

    protected override void OnDestroy() => _button.onClick.RemoveListener(HandleClick);
}
