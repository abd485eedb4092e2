/// <summary>Tuning of the aiming arrow, kept by the throw state.</summary>
public sealed class GameConfig
{
    public float arrowMoveAmplitude = 500f;
    public float arrowRotationDuration = 0.5f;
}
