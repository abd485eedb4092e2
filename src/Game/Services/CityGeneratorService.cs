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

    /// <summary>Cells of the copy seen from farther than <see cref="CoarseDistance"/>: there they are a pixel or two.</summary>
    public const float CoarseCell = 2.5f;
    /// <summary>How far a part of the copy is seen in cells of <see cref="StandInMesh.TopDown.Cell"/>, where it meets the city itself.</summary>
    public const float CoarseDistance = 800f;

    /// <summary>The copy's meshes, a ninth of the city's square each (a block or a few).</summary>
    public IReadOnlyList<MeshRenderer> StandIns => standIns;
    private readonly List<MeshRenderer> standIns = new();
    private readonly List<(Mesh Fine, Mesh Coarse)> standInLevels = new();
    /// <summary>Each of <see cref="StandIns"/> in fine cells and in coarse ones.</summary>
    public IReadOnlyList<(Mesh Fine, Mesh Coarse)> StandInMeshes => standInLevels;
    private readonly List<(Sampled Mesh, Vector3 At)> sampled = new();
    // A block template's copy, made once a run: the templates do not change.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Template, Sampled> TemplateStandIns = new();
    private const int MaxStandInVertices = 60000;

    private sealed record Sampled(StandInMesh Fine, StandInMesh Coarse);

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

    private Sampled Sample(GameObject root, Vector3 at)
    {
        var sampler = new StandInMesh.TopDown(blockSize * 0.5f);
        sampler.AddHierarchy(root, Matrix4x4.CreateTranslation(-at));
        return new Sampled(sampler.Build(), sampler.Build(CoarseCell));
    }

    private void BuildStandIns()
    {
        foreach (var r in standIns)
            if (r.IsAlive()) Destroy(r.gameObject);
        standIns.Clear();
        standInLevels.Clear();
        // What stands on the fixed squares, sampled together square by square.
        foreach (var group in fixedGround.Where(g => g.IsAlive()).GroupBy(g => SquareOf(g.transform.position)))
        {
            var sampler = new StandInMesh.TopDown(blockSize * 0.5f);
            foreach (var g in group) sampler.AddHierarchy(g, Matrix4x4.CreateTranslation(-group.Key));
            sampled.Add((new Sampled(sampler.Build(), sampler.Build(CoarseCell)), group.Key));
        }
        // A chunk a ninth of the city (the middle row and column of blocks apart, the rest in twos), so a view that has
        // most of the city within the draw distance leaves most of the copy out.
        static int Third(float v, float block) => v < -block * 0.5f ? 0 : v > block * 0.5f ? 2 : 1;
        var chunks = sampled.GroupBy(s => Third(s.At.X, blockSize) + 3 * Third(s.At.Z, blockSize)).OrderBy(g => g.Key);
        foreach (var group in chunks)
        {
            StandInMesh fine = new(), coarse = new();
            foreach (var (mesh, at) in group)
            {
                if (fine.Positions.Count + mesh.Fine.Positions.Count > MaxStandInVertices)
                {
                    Emit(fine, coarse);
                    (fine, coarse) = (new StandInMesh(), new StandInMesh());
                }
                fine.Append(mesh.Fine, at);
                coarse.Append(mesh.Coarse, at);
            }
            Emit(fine, coarse);
        }
        sampled.Clear();
    }

    private void Emit(StandInMesh fine, StandInMesh coarse)
    {
        if (fine.Positions.Count == 0) return;
        var go = new GameObject("City Stand-in", transform);
        var fineMesh = fine.ToMesh(go.name);
        var renderer = MeshRenderer.Create(go, fineMesh, new Material(Color.white));
        renderer.standIn = true;
        standIns.Add(renderer);
        standInLevels.Add((fineMesh, coarse.ToMesh(go.name + " (coarse)")));
    }

    // Each part of the copy in the cells its distance from the eye needs.
    protected override void LateUpdate()
    {
        if (standIns.Count == 0 || Camera.main is not { } camera || !camera.IsAlive()) return;
        var eye = camera.transform.position;
        for (var i = 0; i < standIns.Count; i++)
        {
            var r = standIns[i];
            if (!r.IsAlive()) continue;
            var (fine, coarse) = standInLevels[i];
            var box = r.bounds;
            var d = Vector3.Distance(eye, Vector3.Clamp(eye, box.min, box.max));
            var filter = r.GetComponent<MeshFilter>()!;
            var wanted = d > CoarseDistance ? coarse : fine;
            if (!ReferenceEquals(filter.sharedMesh, wanted)) filter.sharedMesh = wanted;
        }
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
