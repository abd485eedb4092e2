/// <summary>What the SDK reports once it has started.</summary>
public sealed class MaxSdkConfiguration
{
    /// <summary>Two letters of the player's country; empty before the SDK has started.</summary>
    public string CountryCode { get; init; } = "";
    public bool IsSuccessfullyInitialized { get; init; }
}
