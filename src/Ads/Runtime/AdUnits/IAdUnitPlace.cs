/// <summary>The place in the game an ad is requested from.</summary>
public interface IAdUnitPlace
{
    string StringValue { get; }
}
