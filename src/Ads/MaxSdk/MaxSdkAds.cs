/*
 * Loads the ads configuration at construction and hands it to a builder; CreateAdsService then
 * builds a service, runs it and keeps it. AdsService is null until that call.
 */
using Corvanta.Ads.Configs;

namespace Corvanta.Ads;

/// <summary>The network adapter's entry: reads the ads configuration, builds the service and starts it.</summary>
public sealed class MaxSdkAds
{
    private readonly MaxSdkAdsServiceBuilder _builder;
    private readonly AdsConfig _adsConfig;
    private readonly ICreator _creator;
    private IAdsService? _adsService;

    public MaxSdkAds(ICreator creator)
    {
        _creator = creator;
        _adsConfig = Engine.Resources.Load<AdsConfig>(AdsConfig.PathInResources);
        _builder = _creator.CreateInstance<MaxSdkAdsServiceBuilder>(_adsConfig);
    }

    public IAdsService? AdsService => _adsService;

    public IAdsService CreateAdsService()
    {
        // Stored before Run, so code that Run calls can already read AdsService.
        _adsService = _builder.QuickBuild();
        _adsService.Run();
        return _adsService;
    }
}
