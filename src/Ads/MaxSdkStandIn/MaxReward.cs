/// <summary>What a completed rewarded ad grants.</summary>
public sealed class MaxReward
{
    public string Label { get; init; } = "";
    public int Amount { get; init; }
}
