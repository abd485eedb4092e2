/*
 * Turns a place into a ready-to-execute ad request, with the service and skip condition shared by
 * each request it makes. Nothing is shown until the caller runs Execute on the returned command.
 */
using Corvanta.Environment.Ads;

namespace Corvanta.Ads;

/// <summary>Makes ad requests and tells <see cref="AdShowed"/> about every ad shown or skipped.</summary>
public sealed class CommandAdsFactory
{
    private readonly IAdsService _adsService;
    private readonly SkipAdsCondition _skipAdsCondition;

    public CommandAdsFactory(IAdsService adsService, SkipAdsCondition skipAdsCondition)
    {
        _adsService = adsService;
        _skipAdsCondition = skipAdsCondition;
    }

    public event Action<AdType>? AdShowed;

    public CommandAds ShowReward(IAdUnitPlace place) => Make(AdType.Rewarded, place);
    public CommandAds ShowInter(IAdUnitPlace place) => Make(AdType.Inter, place);
    public CommandAds ShowBanner(IAdUnitPlace place) => Make(AdType.Banner, place);

    private CommandAds Make(AdType type, IAdUnitPlace place) =>
        new(_adsService, type, place, _skipAdsCondition, shown =>
        {
            // A skipped ad also arrives as true, so it raises the event; a failed show arrives as
            // false and does not.
            if (shown) AdShowed?.Invoke(type);
        });
}
