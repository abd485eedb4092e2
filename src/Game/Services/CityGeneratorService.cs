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
    public const float CoarseDistance = 500f;

    /// <summary>The copy's mesh (one, but for a city too big for one mesh).</summary>
    public IReadOnlyList<MeshRenderer> StandIns => standIns;
    private readonly List<MeshRenderer> standIns = new();
    private readonly List<(Mesh Fine, Mesh Coarse)> standInLevels = new();
    /// <summary>Each of <see cref="StandIns"/> in fine cells and in coarse ones.</summary>
    public IReadOnlyList<(Mesh Fine, Mesh Coarse)> StandInMeshes => standInLevels;
    private readonly List<(Sampled Mesh, Vector3 At)> sampled = new();
    private readonly List<(Vector3 At, float Radius, Color Ring, Color Middle)> marks = new();
    private readonly List<((int End, Bounds Box)[] Fine, (int End, Bounds Box)[] Coarse)> standInParts = new();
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
        marks.Clear();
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
        standInParts.Clear();
        // What stands on the fixed squares, sampled together square by square.
        foreach (var group in fixedGround.Where(g => g.IsAlive()).GroupBy(g => SquareOf(g.transform.position)))
        {
            var sampler = new StandInMesh.TopDown(blockSize * 0.5f);
            foreach (var g in group) sampler.AddHierarchy(g, Matrix4x4.CreateTranslation(-group.Key));
            sampled.Add((new Sampled(sampler.Build(), sampler.Build(CoarseCell)), group.Key));
        }
        // One mesh, the blocks farthest from the city's middle first: a view with the middle within the draw distance
        // draws the copy only as far as its last block that reaches past it (see Renderer.standInParts).
        var order = sampled.OrderByDescending(s => MathF.Max(MathF.Abs(s.At.X), MathF.Abs(s.At.Z))).ThenBy(s => s.At.X).ThenBy(s => s.At.Z).ToList();
        // A mesh holds at most so many vertices: a bigger city takes more than one, each in the same order.
        var from = 0;
        while (from < order.Count)
        {
            var to = from;
            var vertices = 0;
            while (to < order.Count && (to == from || vertices + order[to].Mesh.Fine.Positions.Count <= MaxStandInVertices)) vertices += order[to++].Mesh.Fine.Positions.Count;
            var fine = Combine(order, from, to, coarse: false, marks, blockSize);
            var coarse = Combine(order, from, to, coarse: true, marks, blockSize);
            var go = new GameObject("City Stand-in", transform);
            var renderer = MeshRenderer.Create(go, fine.Mesh, new Material(Color.white));
            renderer.standIn = true;
            renderer.standInParts = fine.Parts;
            standIns.Add(renderer);
            standInLevels.Add((fine.Mesh, coarse.Mesh));
            standInParts.Add((fine.Parts, coarse.Parts));
            from = to;
        }
        sampled.Clear();
        marks.Clear();
    }

    /// <summary>A target's rings seen from above: its widest ring's colour and its middle's, a little inside its lowest ring.</summary>
    private static (Vector3 At, float Radius, Color Ring, Color Middle)? TargetMark(Target target)
    {
        if (target.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || mesh.colors is not { } colors || colors.Length != mesh.vertexCount) return null;
        var pos = mesh.vertices;
        int outer = -1, top = -1;
        float reach = 0f, high = float.NegativeInfinity, low = float.PositiveInfinity;
        for (var i = 0; i < pos.Length && i < mesh.farStart; i++)
        {
            var r = new Vector2(pos[i].X, pos[i].Z).Length();
            if (r > reach) { reach = r; outer = i; }
            if (pos[i].Y > high || (pos[i].Y == high && r < new Vector2(pos[top].X, pos[top].Z).Length())) { high = pos[i].Y; top = i; }
            low = MathF.Min(low, pos[i].Y);
        }
        if (outer < 0 || top < 0 || reach <= 0f) return null;
        var scale = target.transform.lossyScale.X;
        var at = target.transform.TransformPoint(new Vector3(0f, low + MathF.Min(0.05f, (high - low) * 0.25f), 0f));
        return (at, reach * scale * 0.95f, colors[outer], colors[top]);
    }

    // A target's mark: its ring round a middle of the other colour, eight corners each.
    private static void Mark(StandInMesh mesh, Vector3 at, float radius, Color ring, Color middle)
    {
        const int corners = 8;
        var inner = radius * 0.6f;
        for (var k = 0; k < corners; k++)
        {
            var a0 = k * MathF.Tau / corners;
            var a1 = (k + 1) * MathF.Tau / corners;
            Vector3 P(float angle, float r) => at + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            mesh.Quad(P(a0, inner), P(a0, radius), P(a1, radius), P(a1, inner), Vector3.UnitY, ring);
            mesh.Triangle(at, P(a0, inner), P(a1, inner), Vector3.UnitY, middle);
        }
    }

    private static (Mesh Mesh, (int End, Bounds Box)[] Parts) Combine(List<(Sampled Mesh, Vector3 At)> order, int from, int to, bool coarse,
        List<(Vector3 At, float Radius, Color Ring, Color Middle)> marks, float blockSize)
    {
        var mesh = new StandInMesh();
        var parts = new List<(int End, Bounds Box)>();
        for (var k = from; k < to; k++)
        {
            var (block, at) = order[k];
            var part = coarse ? block.Coarse : block.Fine;
            if (part.Positions.Count == 0) continue;
            var first = mesh.Positions.Count;
            mesh.Append(part, at);
            foreach (var m in marks)
                if (MathF.Abs(m.At.X - at.X) <= blockSize * 0.5f && MathF.Abs(m.At.Z - at.Z) <= blockSize * 0.5f) Mark(mesh, m.At, m.Radius, m.Ring, m.Middle);
            var box = new Bounds(mesh.Positions[first], Vector3.Zero);
            for (var v = first; v < mesh.Positions.Count; v++) box.Encapsulate(mesh.Positions[v]);
            parts.Add((mesh.Indices.Count, box));
        }
        return (mesh.ToMesh(coarse ? "City Stand-in (coarse)" : "City Stand-in"), parts.ToArray());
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
            var far = d > CoarseDistance;
            var wanted = far ? coarse : fine;
            if (ReferenceEquals(filter.sharedMesh, wanted)) continue;
            filter.sharedMesh = wanted;
            r.standInParts = far ? standInParts[i].Coarse : standInParts[i].Fine;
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
        // The target the dressing left on shows in the copy too: from high up it is what the player steers for.
        if (farStandIn)
            foreach (var target in block.GetComponentsInChildren<Target>())
                if (TargetMark(target) is { } mark) marks.Add(mark);
    }
}
