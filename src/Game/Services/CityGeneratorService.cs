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

    /// <summary>
    /// Whether the city gets a coarse copy of itself (ground, blocks, <see cref="fixedGround"/>) for the views from
    /// high above, drawn past the scene's draw distance in place of the city (see <see cref="StandInMesh.TopDown"/>).
    /// </summary>
    public bool farStandIn;
    /// <summary>What lies on the city's ground besides its blocks (the tower's square), sampled into the copy as it is.</summary>
    public List<GameObject> fixedGround = new();
    /// <summary>The side of a block's square, which the copy samples around each block's pivot.</summary>
    public float blockSize = 60f;
    /// <summary>Paves the spot left empty when set: the level's ground leaves the city's squares to the blocks and their copy.</summary>
    public Material? emptyLot;

    /// <summary>The copy's meshes, a few quarters of the city each.</summary>
    public IReadOnlyList<MeshRenderer> StandIns => standIns;
    private readonly List<MeshRenderer> standIns = new();
    private readonly List<(StandInMesh Mesh, Vector3 At)> sampled = new();
    // A block template's copy, made once a run: the templates do not change.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template, StandInMesh> TemplateStandIns = new();
    private const int MaxStandInVertices = 60000;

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
        sampled.Clear();
        SpawnBlock(CityBlockType.Rarity.Legendary, mainSpawnPoint);
        // N spots get N - 1 blocks: the spot that comes last in the shuffled order stays empty.
        for (var i = 0; i < spawnPoints.Count - 1; i++) SpawnBlock(CityBlockType.Rarity.Common, shuffledSpawnPoints.Dequeue());
        if (emptyLot is not null)
            foreach (var spot in shuffledSpawnPoints) PaveEmptyLot(spot.position);
        if (farStandIn) BuildStandIns();
    }

    private void PaveEmptyLot(Vector3 at)
    {
        var lot = new GameObject("Empty Lot") { layer = GameLayers.Ground };
        lot.transform.position = at;
        MeshRenderer.Create(lot, Mesh.Plane(blockSize, blockSize), emptyLot!);
        if (farStandIn) sampled.Add((Sample(lot, at), at));
    }

    private StandInMesh Sample(GameObject root, Vector3 at)
    {
        var sampler = new StandInMesh.TopDown(blockSize * 0.5f);
        sampler.AddHierarchy(root, Matrix4x4.CreateTranslation(-at));
        return sampler.Build();
    }

    private void BuildStandIns()
    {
        foreach (var r in standIns)
            if (r.IsAlive()) Destroy(r.gameObject);
        standIns.Clear();
        // What stands on the fixed squares, sampled together square by square.
        foreach (var group in fixedGround.Where(g => g.IsAlive()).GroupBy(g => SquareOf(g.transform.position)))
        {
            var sampler = new StandInMesh.TopDown(blockSize * 0.5f);
            foreach (var g in group) sampler.AddHierarchy(g, Matrix4x4.CreateTranslation(-group.Key));
            sampled.Add((sampler.Build(), group.Key));
        }
        // A chunk a quarter of the city, so a view that has most of the city within the draw distance leaves most out.
        var quarters = sampled.GroupBy(s => (s.At.X < 0f ? 1 : 0) + (s.At.Z < 0f ? 2 : 0)).OrderBy(g => g.Key);
        foreach (var quarter in quarters)
        {
            var chunk = new StandInMesh();
            foreach (var (mesh, at) in quarter)
            {
                if (chunk.Positions.Count + mesh.Positions.Count > MaxStandInVertices) Emit(chunk);
                chunk.Append(mesh, at);
            }
            Emit(chunk);
        }
        sampled.Clear();
    }

    private void Emit(StandInMesh chunk)
    {
        if (chunk.Positions.Count == 0) return;
        var go = new GameObject("City Stand-in", transform);
        var renderer = MeshRenderer.Create(go, chunk.ToMesh(go.name), new Material(Color.white));
        renderer.standIn = true;
        standIns.Add(renderer);
        chunk.Positions.Clear();
        chunk.Normals.Clear();
        chunk.Colors.Clear();
        chunk.Indices.Clear();
    }

    private Vector3 SquareOf(Vector3 p) =>
        new(MathF.Round(p.X / blockSize) * blockSize, 0f, MathF.Round(p.Z / blockSize) * blockSize);

    private void SpawnBlock(CityBlockType.Rarity rarity, Transform spot)
    {
        if (!blockPools.TryGetValue(rarity, out var pool) || pool.Count == 0)
            throw new InvalidOperationException($"The city block configuration has no {rarity} block");
        var template = pool[Rng.Range(0, pool.Count)];
        var block = Instantiate(template);
        block.transform.position = spot.position;
        // Sampled before the dressing: its obstacles and the targets it leaves on differ from block to block.
        if (farStandIn)
        {
            if (!TemplateStandIns.TryGetValue(template, out var standIn))
            {
                standIn = Sample(block, spot.position);
                TemplateStandIns.AddOrUpdate(template, standIn);
            }
            sampled.Add((standIn, spot.position));
        }
        obstaclesBuilderService.SpawnObstacles(block.transform, 0);
    }
}
