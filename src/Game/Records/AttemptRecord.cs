using System.Text.Json.Serialization;

/// <summary>One finished attempt as the history keeps it: a line of history.jsonl.</summary>
public sealed record AttemptRecord
{
    /// <summary>When the popup paid out, in UTC.</summary>
    [JsonPropertyName("time")] public DateTimeOffset Time { get; init; }
    /// <summary>The run's --seed, or null for an unseeded run.</summary>
    [JsonPropertyName("seed")] public int? Seed { get; init; }
    [JsonPropertyName("height")] public int Height { get; init; }
    [JsonPropertyName("item")] public string Item { get; init; } = "";
    [JsonPropertyName("hits")] public int Hits { get; init; }
    [JsonPropertyName("target")] public bool Target { get; init; }
    [JsonPropertyName("reward")] public long Reward { get; init; }
    [JsonPropertyName("money")] public int MoneyAfter { get; init; }
    /// <summary>
    /// This line corrects the earlier line of the same time (the x3 ad paid after the attempt was kept):
    /// the history only grows, so a correction is a new line, and reading keeps the later one.
    /// </summary>
    [JsonPropertyName("amends")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Amends { get; init; }
}
