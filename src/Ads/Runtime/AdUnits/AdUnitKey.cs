namespace Corvanta.Ads.AdUnits;

/// <summary>The network's identifier of an ad unit.</summary>
public readonly struct AdUnitKey : IAdUnitKey
{
    public readonly string? StringValue;

    public AdUnitKey(string? key) { StringValue = key; }

    string? IAdUnitKey.StringValue => StringValue;

    public bool Validate() => !string.IsNullOrEmpty(StringValue);

    // An absent other key compares like an absent string.
    public bool Equals(IAdUnitKey? key) => string.Equals(StringValue, key?.StringValue, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is IAdUnitKey key && Equals(key);

    public override int GetHashCode() => StringValue is null ? 0 : StringComparer.Ordinal.GetHashCode(StringValue);
}
