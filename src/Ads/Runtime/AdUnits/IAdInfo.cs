namespace Corvanta.Ads.AdUnits;

/// <summary>What the network tells about an ad with its events.</summary>
public interface IAdInfo
{
    string AdUnitIdentifier { get; }
    string AdFormat { get; }
    string NetworkName { get; }
    string NetworkPlacement { get; }
    string Placement { get; }
    string CreativeIdentifier { get; }
    double Revenue { get; }
    string RevenuePrecision { get; }
    string DspName { get; }
}
