/*
 * Turns the configured platform's key strings into interstitial, rewarded and banner units. Each
 * creation reads its key from the configuration, validates it and only then constructs the unit
 * with the shared routine runner.
 */
using Corvanta.Ads.AdUnits;
using Corvanta.Ads.Configs;
using Corvanta.Ads.MediationNetworks.MaxSdk;
using Veltrum.Modules.CoreModule;

namespace Corvanta.Ads;

/// <summary>Makes the network's units with the keys of the running platform.</summary>
internal sealed class MaxSdkAdUnitsFactory
{
    public const string InvalidKeyMessage = "Max ad unit key is invalid! Key: ";

    private readonly IRoutineRunner _routineRunner;
    private readonly AdsConfig _adsConfig;

    public MaxSdkAdUnitsFactory(IRoutineRunner routineRunner, AdsConfig adsConfig)
    {
        _routineRunner = routineRunner;
        _adsConfig = adsConfig;
    }

    /// <summary>
    /// Needs MaxSettings to be present; the service builder checks that in its own constructor,
    /// before any unit is made.
    /// </summary>
    private MaxPlatformSettings Keys => _adsConfig.MaxSettings!.PlatformSettings;

    public IAdUnit CreateInterAdUnit() => new MaxSdkInterAd(GetKey(Keys.MaxInterAdUnitKey), _routineRunner);
    public IAdUnit CreateRewardedAdUnit() => new MaxSdkRewardedAd(GetKey(Keys.MaxRewardedAdUnitKey), _routineRunner);
    public IAdUnit CreateBannerAdUnit() => new MaxSdkBannerAd(GetKey(Keys.MaxBannerAdUnitKey), _routineRunner);

    private static AdUnitKey GetKey(string? s)
    {
        var key = new AdUnitKey(s);
        // QuickBuild skips null or empty keys, but a direct call to a Build method brings them
        // here, where they throw.
        if (!key.Validate()) throw new InvalidOperationException(InvalidKeyMessage + s);
        return key;
    }
}
