/// <summary>The obstacle templates by kind. A later entry of the same kind replaces an earlier one.</summary>
public sealed class ObstaclesConfig : IValidatedAsset
{
    public ObstacleData[] obstacles = [];

    public void Validate()
    {
        AssetChecks.RequireEntry(obstacles, nameof(obstacles));
        for (var i = 0; i < obstacles.Length; i++)
        {
            var field = $"{nameof(obstacles)}[{i}]";
            var data = AssetChecks.RequireEntry(obstacles[i], field);
            // An entry without templates would leave its kind with an empty pool to draw from.
            AssetChecks.RequirePaths(data.resPaths, $"{field}.{nameof(ObstacleData.resPaths)}");
        }
    }
}
