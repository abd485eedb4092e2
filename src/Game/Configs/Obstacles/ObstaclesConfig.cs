/// <summary>The obstacle templates by kind. A later entry of the same kind replaces an earlier one.</summary>
public sealed class ObstaclesConfig : IValidatedAsset, IReferencingAsset
{
    public ObstacleData[] obstacles = [];

    public void Validate()
    {
        AssetChecks.RequireNotEmpty(obstacles, nameof(obstacles));
        for (var i = 0; i < obstacles.Length; i++)
        {
            var field = $"{nameof(obstacles)}[{i}]";
            var data = AssetChecks.RequireEntry(obstacles[i], field);
            // An entry without templates would leave its kind with an empty pool to draw from.
            AssetChecks.RequirePaths(data.resPaths, $"{field}.{nameof(ObstacleData.resPaths)}");
        }
        // The game's spots ask for every kind, so a kind without templates would fail the first build.
        foreach (var type in Enum.GetValues<ObstacleData.ObstacleType>())
        {
            if (!Array.Exists(obstacles, o => o.type == type))
                throw new AssetValidationException(nameof(obstacles), $"has no entry of type {type}");
        }
    }

    public void CheckReferences(ResourceRegistry resources)
    {
        for (var i = 0; i < obstacles.Length; i++)
            AssetChecks.RequireResources<Template>(resources, obstacles[i].resPaths, $"{nameof(obstacles)}[{i}].{nameof(ObstacleData.resPaths)}");
    }
}
