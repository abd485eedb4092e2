/// <summary>The SDK's record of one ad.</summary>
public sealed class MaxAdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    public string AdFormat { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    public string Placement { get; init; } = "";
    public string CreativeIdentifier { get; init; } = "";
    public double Revenue { get; init; }
    public string RevenuePrecision { get; init; } = "";
    public string DspName { get; init; } = "";
    /// <summary>How the network tried its sources; the stand-in has only one.</summary>
    public string WaterfallInfo { get; init; } = "";
}
