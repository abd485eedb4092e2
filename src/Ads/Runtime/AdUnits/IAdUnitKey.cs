/// <summary>Identifies one ad unit at the network.</summary>
public interface IAdUnitKey : IEquatable<IAdUnitKey>
{
    string? StringValue { get; }
    bool Validate();
}
