using Corvanta.Environment.Ads;

namespace Corvanta.Ads;

/// <summary>One request for an ad of a kind from a place; executing it shows the ad or skips it.</summary>
public sealed class CommandAds
{
    private readonly IAdsService _adsService;
    private readonly AdType _type;
    private readonly IAdUnitPlace _place;
    private readonly SkipAdsCondition _skipAdsCondition;
    private readonly Action<bool> _callback;

    public CommandAds(IAdsService adsService, AdType type, IAdUnitPlace place, SkipAdsCondition skipAdsCondition, Action<bool> callback)
    {
        _adsService = adsService;
        _type = type;
        _place = place;
        _skipAdsCondition = skipAdsCondition;
        _callback = callback;
    }

    /// <summary>Results reach <paramref name="onShowed"/> first, then the factory; a skip answers true before this returns.</summary>
    public void Execute(Action<bool>? onShowed = null)
    {
        var chain = onShowed is null ? _callback : onShowed + _callback;
        if (_skipAdsCondition())
        {
            chain(true);
            return;
        }
        _adsService.ShowAd(_type, _place, info => chain(info.Success));
    }
}
