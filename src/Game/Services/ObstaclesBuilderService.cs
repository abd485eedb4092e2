/// <summary>
/// Dresses buildings and city blocks: spot by spot, by chance and by height, an obstacle or a spawner;
/// then one target per dressed block.
/// </summary>
/// <remarks>
/// The draws can also be made ahead of the objects (<see cref="Plan"/>): a block that is made only when it
/// comes within reach is then dressed by <see cref="Dress"/> exactly as it would have been at once.
/// </remarks>
public class ObstaclesBuilderService : Behaviour, IObstaclesBuilderService
{
    private ObstaclesConfig obstaclesConfig = null!;
    private Dictionary<ObstacleData.ObstacleType, Template[]> obstacleTemplates = new();
    // Active targets an obstacle brings along: they take part in the block's target draw.
    private readonly Dictionary<Template, int> targetsIn = new(ReferenceEqualityComparer.Instance);
    /// <summary>Root of the spots that belong to the fixed scene rather than to a placed block.</summary>
    public Transform? otherSpawnPoints;

    /// <summary>A spot's settings, kept apart from the object it came from.</summary>
    /// <remarks>The spot's path, for errors, comes from its object while that is at hand, or is kept as text.</remarks>
    public readonly record struct Spot(ObstacleData.ObstacleType Type, float Probability, int MinHeight, float Interval,
        bool OverrideRotation, Vector3 Rotation, Transform? At, string? KeptPath)
    {
        public static Spot Of(ObstacleSpawnPoint p) =>
            new(p.type, p.probability, p.minHeight, p.interval, p.overrideRotation, p.rotation, p.transform, null);

        /// <summary>The same settings with the path kept as text, so the object can go.</summary>
        public Spot Detached() => this with { At = null, KeptPath = Path };

        public string Path => KeptPath ?? (At is null ? "?" : PathOf(At));
    }

    /// <summary>One placement: the spot (by its index in hierarchy order) and the template drawn for it.</summary>
    public readonly record struct Placement(int Spot, Template Template, bool Spawner);

    /// <summary>What the draws decided for one block.</summary>
    public sealed class ObstaclePlan
    {
        public readonly List<Placement> Placed = new();
        /// <summary>A spot's height condition ended the dressing: no target is switched off.</summary>
        public bool Stopped;
        /// <summary>Index, in hierarchy order, of the one target left on; -1: the block's targets are not touched.</summary>
        public int KeptTarget = -1;
    }

    [Inject]
    public void Construct(ObstaclesConfig obstaclesConfig)
    {
        this.obstaclesConfig = obstaclesConfig;
    }

    public void Init()
    {
        obstacleTemplates = new Dictionary<ObstacleData.ObstacleType, Template[]>();
        targetsIn.Clear();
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
        var points = parent.GetComponentsInChildren<ObstacleSpawnPoint>();
        var spots = new Spot[points.Length];
        for (var i = 0; i < points.Length; i++) spots[i] = Spot.Of(points[i]);
        var plan = DrawSpots(spots, height);
        Place(points, plan, spawners: null, pool: null, placed: null);
        if (!plan.Stopped) LeaveOneTarget(parent);
    }

    /// <summary>
    /// The draws of <see cref="SpawnObstacles"/> for a block not made yet, in the same order: the block's spots
    /// are <paramref name="spots"/> and it holds <paramref name="ownTargets"/> active targets of its own.
    /// </summary>
    public ObstaclePlan Plan(IReadOnlyList<Spot> spots, int ownTargets, int height)
    {
        var plan = DrawSpots(spots, height);
        if (plan.Stopped) return plan;
        var targets = ownTargets;
        foreach (var p in plan.Placed)
            if (!p.Spawner) targets += TargetsIn(p.Template);
        if (targets > 0) plan.KeptTarget = Rng.Range(0, targets);
        return plan;
    }

    /// <summary>
    /// Dresses a block made from the template its plan was drawn for. Spawners it makes (they stand at the scene
    /// root) are added to <paramref name="spawners"/>, so that they can go with the block.
    /// </summary>
    /// <remarks>
    /// With a <paramref name="pool"/> the obstacles are taken from it (reused ones, or new), and what the dressing did is
    /// noted so that it can be undone when the block is put away: the obstacles it placed and the targets it switched off.
    /// </remarks>
    public void Dress(Transform block, ObstaclePlan plan, List<GameObject>? spawners, TemplatePool? pool = null, List<GameObject>? placed = null,
        List<GameObject>? switchedOff = null)
    {
        var points = block.GetComponentsInChildren<ObstacleSpawnPoint>();
        Place(points, plan, spawners, pool, placed);
        if (plan.KeptTarget < 0) return;
        var targets = block.GetComponentsInChildren<Target>();
        for (var i = 0; i < targets.Length; i++)
        {
            if (i == plan.KeptTarget) continue;
            targets[i].gameObject.SetActive(false);
            switchedOff?.Add(targets[i].gameObject);
        }
    }

    public void LeaveOneTarget(Transform parent)
    {
        var targets = parent.GetComponentsInChildren<Target>();
        if (targets.Length == 0) return;
        var keep = Rng.Range(0, targets.Length);
        for (var i = 0; i < targets.Length; i++)
            if (i != keep) targets[i].gameObject.SetActive(false);
    }

    private ObstaclePlan DrawSpots(IReadOnlyList<Spot> spots, int height)
    {
        // A bad spot must fail every time, not only when its draw happens to succeed.
        foreach (var spot in spots) Check(spot);

        var plan = new ObstaclePlan();
        for (var i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (Rng.value > spot.Probability) continue;
            if (height < spot.MinHeight)
            {
                plan.Stopped = true;
                return plan;
            }
            var pool = obstacleTemplates[spot.Type];
            plan.Placed.Add(new Placement(i, pool[Rng.Range(0, pool.Length)], spot.Interval != 0f));
        }
        return plan;
    }

    private static void Place(ObstacleSpawnPoint[] points, ObstaclePlan plan, List<GameObject>? spawners, TemplatePool? pool, List<GameObject>? placed)
    {
        foreach (var p in plan.Placed)
        {
            var spot = points[p.Spot];
            if (p.Spawner)
            {
                var spawner = new GameObject("Interval Spawn Point").AddComponent<IntervalSpawnPoint>();
                spawner.transform.position = spot.transform.position;
                spawner.Init(spot.interval, p.Template, spot.rotation);
                spawners?.Add(spawner.gameObject);
            }
            else
            {
                var obstacle = pool?.Take(p.Template) ?? Instantiate(p.Template);
                obstacle.transform.position = spot.transform.position;
                obstacle.transform.SetParent(spot.transform, worldPositionStays: true);
                if (spot.overrideRotation) obstacle.transform.eulerAngles = spot.rotation;
                pool?.Placed(obstacle);
                placed?.Add(obstacle);
            }
        }
    }

    private int TargetsIn(Template template)
    {
        if (targetsIn.TryGetValue(template, out var n)) return n;
        // Counted on a copy made once and put away at once.
        var copy = Instantiate(template);
        n = copy.GetComponentsInChildren<Target>().Length;
        copy.SetActive(false);
        Destroy(copy);
        targetsIn[template] = n;
        return n;
    }

    private void Check(in Spot spot)
    {
        if (spot.Interval < 0f)
            throw new InvalidOperationException($"Obstacle spot '{spot.Path}' has a negative interval ({spot.Interval}); use 0 for a static obstacle or a positive period");
        if (!obstacleTemplates.TryGetValue(spot.Type, out var pool) || pool.Length == 0)
            throw new InvalidOperationException($"Obstacle spot '{spot.Path}' asks for {spot.Type}, but the obstacle configuration has no templates of that kind");
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : $"{PathOf(t.parent)}/{t.name}";
}
