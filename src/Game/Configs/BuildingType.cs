using System.Text.Json.Serialization;

/// <summary>
/// One kind of building: its roof, base and body block templates and how fast it grows.
/// Other assets refer to a building type by its resource path.
/// </summary>
public sealed class BuildingType : IValidatedAsset, IReferencingAsset
{
    [JsonConverter(typeof(EnumByNameConverter<Tag>))]
    public enum Tag
    {
        Main = 0,
        CityBuilding = 1,
    }

    public Tag tag = Tag.Main;
    public string roofResPath = "";
    public string baseResPath = "";
    /// <summary>Body block templates, used in order and cyclically as the building grows.</summary>
    public string[] blockPaths = [];
    /// <summary>Growth steps per new body block.</summary>
    public int upgradesNumToReachNewHeight = 1;

    public void Validate()
    {
        AssetChecks.RequirePath(roofResPath, nameof(roofResPath));
        AssetChecks.RequirePath(baseResPath, nameof(baseResPath));
        AssetChecks.RequirePaths(blockPaths, nameof(blockPaths));
        // Zero or fewer steps would never add a block: the tower could not grow.
        AssetChecks.RequirePositive(upgradesNumToReachNewHeight, nameof(upgradesNumToReachNewHeight));
    }

    public void CheckReferences(ResourceRegistry resources)
    {
        AssetChecks.RequireResource<Template>(resources, roofResPath, nameof(roofResPath));
        AssetChecks.RequireResource<Template>(resources, baseResPath, nameof(baseResPath));
        AssetChecks.RequireResources<Template>(resources, blockPaths, nameof(blockPaths));
    }
}
