using Corvanta.Environment.Ads;

namespace Corvanta.Environment.Events;

/// <summary>One ad impression: who served it, what it was, where it was shown from and what it earned.</summary>
public sealed class DataEventAdImpression : IDataEventAdImpression
{
    public DataEventAdImpression(SdkSource sdkSource, string adSource, string adFormat, string? adUnitName, string currency, double value)
    {
        SdkSource = sdkSource;
        AdSource = adSource;
        AdFormat = adFormat;
        AdUnitName = adUnitName;
        Currency = currency;
        Value = value;
    }

    public SdkSource SdkSource { get; }
    public string AdSource { get; }
    public string AdFormat { get; }
    /// <summary>The place the ad was shown from; null when the unit is unknown or was never shown.</summary>
    public string? AdUnitName { get; }
    public string Currency { get; }
    public double Value { get; }
}
