/*
 * Copies the SDK's ad fields once, on construction, into read-only properties, so listeners depend
 * on IAdInfo and not on the SDK's type. Values pass through as they are, Revenue included: nothing
 * is converted, checked or given a default, so a field added to IAdInfo needs its own line here.
 */
namespace Corvanta.Ads.AdUnits;

/// <summary>The package's own copy of the SDK's ad record (its waterfall information left out).</summary>
public sealed class AdInfo : IAdInfo
{
    public AdInfo(MaxAdInfo info)
    {
        AdUnitIdentifier = info.AdUnitIdentifier;
        AdFormat = info.AdFormat;
        NetworkName = info.NetworkName;
        NetworkPlacement = info.NetworkPlacement;
        Placement = info.Placement;
        CreativeIdentifier = info.CreativeIdentifier;
        Revenue = info.Revenue;
        RevenuePrecision = info.RevenuePrecision;
        DspName = info.DspName;
    }

    public string AdUnitIdentifier { get; }
    public string AdFormat { get; }
    public string NetworkName { get; }
    public string NetworkPlacement { get; }
    public string Placement { get; }
    public string CreativeIdentifier { get; }
    public double Revenue { get; }
    public string RevenuePrecision { get; }
    public string DspName { get; }
}
