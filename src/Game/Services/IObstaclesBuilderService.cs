public interface IObstaclesBuilderService
{
    /// <summary>Loads the obstacle pools and dresses the fixed scene spots.</summary>
    void Init();

    /// <summary>Dresses every spot under <paramref name="parent"/> for a building of <paramref name="height"/> blocks, then leaves one target.</summary>
    void SpawnObstacles(Transform parent, int height);
}
