/// <summary>The city's flat colours, named by what they paint.</summary>
internal static class CityColors
{
    /// <summary>
    /// MeshSketch.Add copies the shade it is given onto every vertex of a part, and CityKit's one
    /// shared material is white, so recolouring happens through these values, not through the
    /// material.
    /// </summary>
    public static readonly Color Asphalt = new(0.26f, 0.27f, 0.30f);
    public static readonly Color RoadLine = new(0.92f, 0.90f, 0.80f);
    public static readonly Color Pavement = new(0.70f, 0.70f, 0.68f);
    public static readonly Color CurbStone = new(0.55f, 0.55f, 0.54f);
    /// <summary>
    /// Break dust starts at (0.80, 0.68, 0.50), with equal red but less green and blue; moving this
    /// shade towards that would hide the dust on such ground.
    /// </summary>
    public static readonly Color Tiles = new(0.80f, 0.74f, 0.64f);
    public static readonly Color TilesDark = new(0.62f, 0.52f, 0.44f);
    public static readonly Color Grass = new(0.42f, 0.64f, 0.32f);
    public static readonly Color GrassDark = new(0.34f, 0.54f, 0.27f);
    public static readonly Color Leaves = new(0.30f, 0.55f, 0.26f);
    public static readonly Color LeavesLight = new(0.46f, 0.68f, 0.30f);
    public static readonly Color Trunk = new(0.45f, 0.32f, 0.22f);
    public static readonly Color Dirt = new(0.60f, 0.48f, 0.34f);
    public static readonly Color Water = new(0.30f, 0.58f, 0.82f);
    public static readonly Color Concrete = new(0.66f, 0.66f, 0.64f);
    public static readonly Color ConcreteDark = new(0.46f, 0.46f, 0.46f);
    public static readonly Color Steel = new(0.35f, 0.37f, 0.40f);
    public static readonly Color SteelLight = new(0.72f, 0.74f, 0.77f);
    public static readonly Color Glass = new(0.24f, 0.36f, 0.50f);
    public static readonly Color GlassLight = new(0.48f, 0.70f, 0.84f);
    public static readonly Color Frame = new(0.93f, 0.92f, 0.88f);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.24f);
    /// <summary>
    /// Differs from Asphalt by 0.04 + 0.03 + 0.02 = 0.09, above the 0.03 at which MeshSketch.Bands
    /// starts, so neighbouring rows of the two stay separate at first.
    /// </summary>
    public static readonly Color Tar = new(0.30f, 0.30f, 0.32f);
    public static readonly Color Lamp = new(1.00f, 0.95f, 0.70f);
    public static readonly Color SafetyYellow = new(0.98f, 0.78f, 0.12f);
    public static readonly Color SafetyOrange = new(0.95f, 0.48f, 0.12f);
    public static readonly Color Tire = new(0.12f, 0.12f, 0.13f);
    public static readonly Color Skin = new(0.93f, 0.74f, 0.58f);
    public static readonly Color Overalls = new(0.20f, 0.38f, 0.72f);
    public static readonly Color TargetRed = new(0.92f, 0.16f, 0.16f);
    public static readonly Color TargetWhite = new(0.98f, 0.97f, 0.95f);
    /// <summary>
    /// Only 0.14 from SafetyYellow, summed over the channels: Bands would join them once its limit
    /// doubles to 0.24.
    /// </summary>
    public static readonly Color Gold = new(0.96f, 0.76f, 0.22f);
}
