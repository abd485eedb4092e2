using Corvanta.Ads.AdUnits;

namespace Corvanta.Ads.Factories;

/// <summary>Makes the results of one show request: its unit and place, with the outcome given later.</summary>
public sealed class AdShowInfoFactory
{
    private readonly IAdUnitKey _key;
    private readonly IAdUnitPlace _from;

    public AdShowInfoFactory(IAdUnitKey key, IAdUnitPlace from)
    {
        _key = key;
        _from = from;
    }

    public AdShowInfo Create(bool success) => new(_key, success, _from);
}
