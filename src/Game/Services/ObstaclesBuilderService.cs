/// <summary>
/// Dresses buildings and city blocks: spot by spot, by chance and by height, an obstacle or a spawner;
/// then one target per dressed block.
/// </summary>
public class ObstaclesBuilderService : Behaviour, IObstaclesBuilderService
{
    private ObstaclesConfig obstaclesConfig = null!;
    private Dictionary<ObstacleData.ObstacleType, Template[]> obstacleTemplates = new();
    /// <summary>Root of the spots that belong to the fixed scene rather than to a placed block.</summary>
    public Transform? otherSpawnPoints;

    [Inject]
    public void Construct(ObstaclesConfig obstaclesConfig)
    {
        this.obstaclesConfig = obstaclesConfig;
    }

    public void Init()
    {
        obstacleTemplates = new Dictionary<ObstacleData.ObstacleType, Template[]>();
        foreach (var data in obstaclesConfig.obstacles)
        {
            var pool = new Template[data.resPaths.Length];
            obstacleTemplates[data.type] = pool;
            for (var i = 0; i < pool.Length; i++) pool[i] = Resources.Load<Template>(data.resPaths[i]);
        }
        if (otherSpawnPoints is not null) SpawnObstacles(otherSpawnPoints, 0);
    }

    public void SpawnObstacles(Transform parent, int height)
    {
        var spots = parent.GetComponentsInChildren<ObstacleSpawnPoint>();
        // A bad spot must fail every time, not only when its draw happens to succeed.
        foreach (var spot in spots) Check(spot);

        foreach (var spot in spots)
        {
            if (Rng.value > spot.probability) continue;
            if (height < spot.minHeight) return;
            var pool = obstacleTemplates[spot.type];
            if (spot.interval != 0f)
            {
                var spawner = new GameObject("Interval Spawn Point").AddComponent<IntervalSpawnPoint>();
                spawner.transform.position = spot.transform.position;
                spawner.Init(spot.interval, pool[Rng.Range(0, pool.Length)], spot.rotation);
            }
            else
            {
                var obstacle = Instantiate(pool[Rng.Range(0, pool.Length)]);
                obstacle.transform.position = spot.transform.position;
                obstacle.transform.SetParent(spot.transform, worldPositionStays: true);
                if (spot.overrideRotation) obstacle.transform.eulerAngles = spot.rotation;
            }
        }
        LeaveOneTarget(parent);
    }

    public void LeaveOneTarget(Transform parent)
    {
        var targets = parent.GetComponentsInChildren<Target>();
        if (targets.Length == 0) return;
        var keep = Rng.Range(0, targets.Length);
        for (var i = 0; i < targets.Length; i++)
            if (i != keep) targets[i].gameObject.SetActive(false);
    }

    private void Check(ObstacleSpawnPoint spot)
    {
        if (spot.interval < 0f)
            throw new InvalidOperationException($"Obstacle spot '{PathOf(spot.transform)}' has a negative interval ({spot.interval}); use 0 for a static obstacle or a positive period");
        if (!obstacleTemplates.TryGetValue(spot.type, out var pool) || pool.Length == 0)
            throw new InvalidOperationException($"Obstacle spot '{PathOf(spot.transform)}' asks for {spot.type}, but the obstacle configuration has no templates of that kind");
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : $"{PathOf(t.parent)}/{t.name}";
}
