using System.Collections;
using Corvanta.Ads;
using Corvanta.Ads.AdUnits;
using Corvanta.Environment.Ads;

/// <summary>A button, shown while a rewarded ad is ready, that plays one and grants 10000 money when it completes.</summary>
public class Booster : MonoInstaller
{
    public const int Reward = 10000;
    private const float CheckPeriod = 1f;

    /// <summary>The booster button; a child, so hiding it does not stop this component's routine.</summary>
    public Button _button = null!;

    private IAdsService? adsService;
    private CommandAdsFactory? commandAdsFactory;
    private AllServices? allServices;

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
        while (true)
        {
            _button.gameObject.SetActive(adsService!.IsAdReady(AdType.Rewarded));
            yield return new WaitForSeconds(CheckPeriod);
        }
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
