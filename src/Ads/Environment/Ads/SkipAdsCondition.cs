namespace Corvanta.Environment.Ads;

/// <summary>True: do not show the ad and count it as shown.</summary>
public delegate bool SkipAdsCondition();
