using System.Text.Json.Serialization;

/// <summary>Tuning of the aiming arrow, kept by the throw state.</summary>
public sealed class GameConfig : IValidatedAsset
{
    /// <summary>The most either field may be: past it the arrow leaves any screen, or turns too slowly to notice.</summary>
    public const float MaxAmplitude = 10_000f, MaxDuration = 60f;

    [JsonRequired]
    public float arrowMoveAmplitude = 500f;
    [JsonRequired]
    public float arrowRotationDuration = 0.5f;

    public void Validate()
    {
        AssetChecks.RequirePositive(arrowMoveAmplitude, MaxAmplitude, nameof(arrowMoveAmplitude));
        AssetChecks.RequirePositive(arrowRotationDuration, MaxDuration, nameof(arrowRotationDuration));
    }
}
