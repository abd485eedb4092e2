/*
 * Assembles an ads service from the configuration: the constructor checks the SDK key, the Build
 * methods fill one field per ad kind, and GetResult passes those fields and the initializer to
 * AdsService. QuickBuild runs the whole sequence.
 */
using Corvanta.Ads.AdUnits;
using Corvanta.Ads.Configs;
using Corvanta.Ads.MediationNetworks.MaxSdk;
using Corvanta.Environment.Ads;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads;

/// <summary>Builds the network's ads service: a unit for each kind that has a key and is switched on.</summary>
public class MaxSdkAdsServiceBuilder : IAdsServiceBuilder
{
    public const string InvalidSdkKeyMessage = "Max sdk key is invalid! Key: ";

    private readonly MaxSdkAdUnitsFactory _adUnitsFactory;
    private readonly MaxSdkInitializer _initializer;
    /// <summary>
    /// Stays null for a kind that was not built, and GetResult passes that null on. A built unit is
    /// kept for later GetResult calls.
    /// </summary>
    private IAdUnit? _inter;
    private IAdUnit? _rewarded;
    private IAdUnit? _banner;
    private readonly AdsConfig _adsConfig;

    public MaxSdkAdsServiceBuilder(AdsConfig adsConfig, IRoutineRunner routineRunner)
    {
        _adsConfig = adsConfig;
        _adUnitsFactory = new MaxSdkAdUnitsFactory(routineRunner, adsConfig);
        _initializer = new MaxSdkInitializer(adsConfig);
        ValidateMaxSdkKey();
    }

    private void ValidateMaxSdkKey()
    {
        // Missing settings and an empty key end in the same exception. Passing this check is what
        // lets QuickBuild use MaxSettings without a null test.
        var key = _adsConfig.MaxSettings?.MaxSdkKey;
        if (string.IsNullOrEmpty(key)) throw new InvalidOperationException(InvalidSdkKeyMessage + key);
    }

    /// <summary>
    /// QuickBuild calls this virtually. The field is private, so an override must call the base
    /// method for GetResult to include a unit.
    /// </summary>
    public virtual void BuildInterAdUnit() => _inter = _adUnitsFactory.CreateInterAdUnit();
    public virtual void BuildRewardedAdUnit() => _rewarded = _adUnitsFactory.CreateRewardedAdUnit();
    public void BuildBannerAdUnit() => _banner = _adUnitsFactory.CreateBannerAdUnit();

    public virtual IAdsService GetResult() => new AdsService(_initializer, _inter, _rewarded, _banner);

    public virtual IMediationNetworkInitializer Initializer => _initializer;

    /// <summary>The key is tested first; a kind's switch is read only when its key is there.</summary>
    public IAdsService QuickBuild()
    {
        var keys = _adsConfig.MaxSettings!.PlatformSettings;
        if (!string.IsNullOrEmpty(keys.MaxInterAdUnitKey) && _adsConfig.IsInter) BuildInterAdUnit();
        if (!string.IsNullOrEmpty(keys.MaxRewardedAdUnitKey) && _adsConfig.IsRewarded) BuildRewardedAdUnit();
        if (!string.IsNullOrEmpty(keys.MaxBannerAdUnitKey) && _adsConfig.IsBanner) BuildBannerAdUnit();
        return GetResult();
    }
}
