namespace Corvanta.Environment.Ads;

/// <summary>The kinds of ad.</summary>
public enum AdType
{
    Inter = 0,
    Rewarded = 1,
    Banner = 2,
}
