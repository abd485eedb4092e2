/// <summary>The layers the game names; set on the engine when the game is installed.</summary>
public static class GameLayers
{
    public const int Building = 7;
    public const int Debris = 10;
    public const int Ground = 8;
    public const string BuildingName = "Building";
    public const string DebrisName = "Debris";
    public const string GroundName = "Ground";

    /// <summary>Mask of layer 7 alone: what blocks steering and the replay camera.</summary>
    public const int BuildingMask = 1 << Building;

    public static void Define()
    {
        LayerMask.SetLayerName(Building, BuildingName);
        LayerMask.SetLayerName(Debris, DebrisName);
        LayerMask.SetLayerName(Ground, GroundName);
    }
}
