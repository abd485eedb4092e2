namespace Corvanta.Ads.AdUnits;

/// <summary>How one show attempt ended: which unit, from where, and whether the ad ran to its end.</summary>
public readonly struct AdShowInfo
{
    public readonly IAdUnitKey Key;
    public readonly IAdUnitPlace From;
    public readonly bool Success;

    public AdShowInfo(IAdUnitKey key, bool success, IAdUnitPlace from)
    {
        Key = key;
        From = from;
        Success = success;
    }
}
