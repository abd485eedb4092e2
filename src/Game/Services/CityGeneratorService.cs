/// <summary>Assembles the city around the main building from random blocks, anew at every scene load.</summary>
public class CityGeneratorService : Behaviour, ICityGeneratorService
{
    /// <summary>Spots for ordinary blocks.</summary>
    public List<Transform> spawnPoints = new();
    /// <summary>Spot for the single legendary block.</summary>
    public Transform mainSpawnPoint = null!;

    private Queue<Transform> shuffledSpawnPoints = new();
    private CityBlocksConfig cityBlocksConfig = null!;
    private Dictionary<CityBlockType.Rarity, List<Template>> blockPools = new();
    private ObstaclesBuilderService obstaclesBuilderService = null!;

    [Inject]
    public void Construct(CityBlocksConfig cityBlocksConfig, ObstaclesBuilderService obstaclesBuilderService)
    {
        this.cityBlocksConfig = cityBlocksConfig;
        this.obstaclesBuilderService = obstaclesBuilderService;
    }

    public void Init()
    {
        blockPools = new Dictionary<CityBlockType.Rarity, List<Template>>();
        // The order of the spots comes from fresh GUIDs, not from the engine's (seedable) generator.
        shuffledSpawnPoints = new Queue<Transform>(spawnPoints.OrderBy(_ => Rng.NewGuid()));
        foreach (var block in cityBlocksConfig.cityBlockTypes)
        {
            if (!blockPools.TryGetValue(block.rarity, out var pool)) blockPools[block.rarity] = pool = new List<Template>();
            pool.Add(Resources.Load<Template>(block.resPath));
        }
        GenerateMap();
    }

    public void GenerateMap()
    {
        if (mainSpawnPoint is null) throw new InvalidOperationException("CityGeneratorService has no main spawn point for the legendary block");
        SpawnBlock(CityBlockType.Rarity.Legendary, mainSpawnPoint);
        // N spots get N - 1 blocks: the spot that comes last in the shuffled order stays empty.
        for (var i = 0; i < spawnPoints.Count - 1; i++) SpawnBlock(CityBlockType.Rarity.Common, shuffledSpawnPoints.Dequeue());
    }

    private void SpawnBlock(CityBlockType.Rarity rarity, Transform spot)
    {
        if (!blockPools.TryGetValue(rarity, out var pool) || pool.Count == 0)
            throw new InvalidOperationException($"The city block configuration has no {rarity} block");
        var block = Instantiate(pool[Rng.Range(0, pool.Count)]);
        block.transform.position = spot.position;
        obstaclesBuilderService.SpawnObstacles(block.transform, 0);
    }
}
