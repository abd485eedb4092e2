/// <summary>
/// The city's content: every building-block, city-block and obstacle template, registered under the
/// resource paths that the configuration files in Resources/ name.
/// </summary>
public static class CityContent
{
    public const string BuildingTypeProgressionPath = "Configs/BuildingTypeProgression";
    public const string CityBlocksPath = "Configs/CityBlocks";
    public const string ObstaclesPath = "Configs/Obstacles";

    /// <summary>The main building's types, in the order the progression opens them.</summary>
    public const string ClassicTypePath = "Buildings/Types/Classic";
    public const string BrickTypePath = "Buildings/Types/Brick";
    public const string GlassTypePath = "Buildings/Types/Glass";
    public const string DecoTypePath = "Buildings/Types/Deco";

    /// <summary>Types of the growing neighbours.</summary>
    public const string OfficeTypePath = "Buildings/Types/Office";
    public const string ApartmentsTypePath = "Buildings/Types/Apartments";

    /// <summary>A lone target (a bullseye with its trigger), for spots the scene itself wants one on.</summary>
    public const string TargetPath = CityBlockTemplates.Target;
    public const string StuntPlanePath = CityBlockTemplates.StuntPlane;
    /// <summary>The dressing of the tower's own square, in front of it: it belongs to the fixed scene.</summary>
    public const string TowerSquarePath = CityBlockTemplates.TowerSquare;

    /// <summary>Half the side of the square a city block fills around its pivot (x and z from -30 to 30).</summary>
    public const float CityBlockHalfSize = CityBlockParts.Half;

    /// <summary>Half the side of the square a growing building keeps inside, its obstacles included.</summary>
    public const float BuildingHalfSize = BuildingTemplates.FootprintHalf;

    public static void Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var kit = new CityKit();
        ObstacleTemplates.Register(registry, kit);
        BuildingTemplates.Register(registry, kit);
        CityBlockTemplates.Register(registry, kit);
    }
}
