namespace Corvanta.Environment.Ads;

/// <summary>Which SDK an impression came from.</summary>
public sealed class SdkSource
{
    public SdkSource(string source) { Source = source; }

    public string Source { get; private set; }
}
