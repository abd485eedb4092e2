using System.Text.Json.Serialization;

/// <summary>The player's best figures over every attempt: kept in bests.json, apart from the progress.</summary>
public sealed record PersonalBests
{
    [JsonPropertyName("bestTotal")] public long BestTotal { get; init; }
    [JsonPropertyName("mostHits")] public int MostHits { get; init; }
    [JsonPropertyName("highestHeight")] public int HighestHeight { get; init; }

    /// <summary>These bests after <paramref name="attempt"/>, and whether it beat any of them.</summary>
    public (PersonalBests After, bool Beaten) With(AttemptRecord attempt)
    {
        var after = new PersonalBests
        {
            BestTotal = Math.Max(BestTotal, attempt.Reward),
            MostHits = Math.Max(MostHits, attempt.Hits),
            HighestHeight = Math.Max(HighestHeight, attempt.Height),
        };
        // A first attempt that scores nothing beats nothing.
        return (after, after != this);
    }
}
