using Haldmoor;

/// <summary>
/// Keeps a growing building's blocks as records (template, place, the dressing drawn for them) and makes them
/// into objects only while they lie within reach of what can see or touch them: the active camera up to the
/// fog's end (nothing past it is drawn) and a margin around the thrown item (what it may hit, and the replay's
/// cameras by its landing). Blocks that leave the reach are put away again, except those the item touched
/// (their obstacles were hit, dented or counted) and those the recorder is following. What is put away untouched,
/// block and obstacles, is kept whole and given out again for the next block of its template (<see cref="TemplatePool"/>).
/// </summary>
public sealed class BlockStreaming
{
    /// <summary>Around the item: what it may touch, and the replay's shots, which stand up to 60 m from its landing.</summary>
    public const float ItemReach = 100f;
    /// <summary>Around the item blocks are made in the frame they come within it, however many: the item may hit them.</summary>
    public const float ItemNearReach = 30f;
    /// <summary>
    /// Other blocks are made nearest first, this many a frame, so that a load or a camera sweeping up the tower (the
    /// observation's rise covers the whole tower in a second) never stalls a frame.
    /// </summary>
    public const int BlocksPerFrame = 8;
    /// <summary>
    /// Blocks added within the camera's reach are made at once, as they are added, up to this many a frame: a city up
    /// to about height 40 is then built in the same frame and order as one made whole (its physics plays out the same),
    /// and a taller one costs its start no more than that.
    /// </summary>
    public const int MadeAsAddedPerFrame = 120;
    // Put away only a little past the reach, so a camera swaying at its edge does not make and put away the same block.
    // No more: past the fog's end nothing is drawn, and near the ground every metre of slack keeps five towers' floors.
    private const float ReleaseSlack = 20f;
    // How far an obstacle may stand out of the block's own outline.
    private const float Overhang = 2f;

    /// <summary>What a block template holds, read once from a copy: its height, its spots and its active targets.</summary>
    public sealed class Shape
    {
        public required float Height { get; init; }
        public required ObstaclesBuilderService.Spot[] Spots { get; init; }
        public required int Targets { get; init; }
        /// <summary>Half the width of the square around the pivot that the block and its obstacles keep inside.</summary>
        public required float HalfWidth { get; init; }
        /// <summary>How far its walls stand from the pivot and their colour far away; null when it has none.</summary>
        public (float Half, Color Color)? Walls { get; init; }
    }

    private sealed class Block
    {
        public required Stack Stack;
        public required Template Template;
        public required Vector3 Position;
        public required float Bottom;
        public required float Top;
        public required ObstaclesBuilderService.ObstaclePlan Plan;
        public required Shape Shape;
        public GameObject? Live;
        public List<GameObject>? Spawners;
        // What the dressing of the live copy did, undone when it is put away: its obstacles, the targets it switched off.
        public List<GameObject>? Obstacles;
        public List<GameObject>? SwitchedOff;
        public bool Pinned;
        public int WantedAt = -1;
    }

    private sealed class Stack
    {
        public readonly List<Block> Blocks = new();
        public Vector3 Foot;
        public float HalfWidth;
    }

    private readonly record struct Reach(Vector3 Center, float Radius);

    private readonly ObstaclesBuilderService obstacles;
    private readonly Dictionary<string, Shape> shapes = new();
    private readonly Dictionary<BuildingMark, Stack> stacks = new();
    private readonly List<Stack> stackList = new();
    private readonly List<Block> live = new();
    private readonly List<(float Distance, Block Block)> wanted = new();
    private readonly Reach[] reaches = new Reach[2];
    private int reachCount;
    private Vector3? item;
    private int frame;
    private int addFrame = -1;
    private int madeAsAdded;
    // The item whose contacts pin blocks, and the made blocks by their root objects.
    private IPhysicalObject? watched;
    private readonly Action<Collider> onTrigger;
    private readonly Action<Collision> onCollision;
    private readonly Dictionary<GameObject, Block> byRoot = new(ReferenceEqualityComparer.Instance);
    // Put-away blocks and obstacles, given out again instead of built anew (a flight down makes thousands).
    private readonly TemplatePool pool = new();
    // Lists of the dressing's doings, handed from block to block.
    private readonly Stack<List<GameObject>> spareLists = new();

    public BlockStreaming(ObstaclesBuilderService obstacles)
    {
        this.obstacles = obstacles;
        onTrigger = c => Pin(c.transform);
        onCollision = c => Pin(c.transform);
    }

    public int LiveCount => live.Count;

    /// <summary>The copies of blocks and obstacles put away and given out again.</summary>
    public TemplatePool Pool => pool;

    public Shape ShapeOf(string path)
    {
        if (shapes.TryGetValue(path, out var shape)) return shape;
        // Read from a copy made once and put away at once.
        var copy = EngineObject.Instantiate(Resources.Load<Template>(path));
        var pivot = copy.transform.position;
        var half = 0f;
        foreach (var r in copy.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            var b = r.bounds;
            half = MathF.Max(half, MathF.Max(MathF.Abs(b.center.X - pivot.X) + b.extents.X, MathF.Abs(b.center.Z - pivot.Z) + b.extents.Z));
        }
        var points = copy.GetComponentsInChildren<ObstacleSpawnPoint>();
        shape = new Shape
        {
            Height = BlocksBuilderService.MeasureHeight(copy),
            Spots = points.Select(p => ObstaclesBuilderService.Spot.Of(p).Detached()).ToArray(),
            Targets = copy.GetComponentsInChildren<Target>().Length,
            HalfWidth = half + Overhang,
            Walls = StandInMesh.WallsOf(copy),
        };
        copy.SetActive(false);
        EngineObject.Destroy(copy);
        shapes[path] = shape;
        return shape;
    }

    /// <summary>
    /// Adds the next block of a building (its dressing is drawn now) and returns its object when it is made at
    /// once (<paramref name="makeNow"/>); otherwise it is made when it comes within reach.
    /// </summary>
    public GameObject? Add(BuildingMark mark, string path, Shape shape, Vector3 position, int height, bool makeNow = false)
    {
        var plan = obstacles.Plan(shape.Spots, shape.Targets, height);
        if (!stacks.TryGetValue(mark, out var stack))
        {
            stack = new Stack { Foot = mark.transform.position };
            stacks[mark] = stack;
            stackList.Add(stack);
        }
        stack.HalfWidth = MathF.Max(stack.HalfWidth, shape.HalfWidth);
        var block = new Block
        {
            Stack = stack,
            Template = Resources.Load<Template>(path),
            Position = position,
            Bottom = position.Y,
            Top = position.Y + shape.Height,
            Plan = plan,
            Shape = shape,
        };
        stack.Blocks.Add(block);
        // A block that grows in is left to itself until it has grown: its stand-in would stand out of it meanwhile.
        var due = Time.time + (makeNow ? GrowthTime : 0f);
        standInDue = standInDirty ? MathF.Max(standInDue, due) : due;
        standInDirty = true;
        if (makeNow || AddedInReach(block)) Make(block);
        return block.Live;
    }

    /// <summary>Once a frame: puts away what left the reach, makes what came into it.</summary>
    public void Update()
    {
        frame++;
        if (standInDirty && Time.time >= standInDue) BuildStandIn();
        FindReaches();
        if (item is { } at)
            foreach (var stack in stackList)
            {
                var (from, to) = Range(stack, at, ItemNearReach);
                for (var i = from; i < to; i++)
                    if (stack.Blocks[i].Live is null) Make(stack.Blocks[i]);
            }

        var released = 0;
        for (var i = live.Count - 1; i >= 0 && released < BlocksPerFrame; i--)
        {
            var b = live[i];
            if (b.Pinned || InReach(b)) continue;
            if (Followed(b)) continue;
            // As many a frame as are made: what is put away is out of sight, and destroying costs as much as making.
            released++;
            Release(b);
            live[i] = live[^1];
            live.RemoveAt(live.Count - 1);
        }

        wanted.Clear();
        for (var k = 0; k < reachCount; k++)
        {
            var reach = reaches[k];
            foreach (var stack in stackList)
            {
                var (from, to) = Range(stack, reach.Center, reach.Radius);
                for (var i = from; i < to; i++)
                {
                    var b = stack.Blocks[i];
                    if (b.Live is not null || b.WantedAt == frame) continue;
                    b.WantedAt = frame;
                    wanted.Add((Distance(b, reach.Center), b));
                }
            }
        }
        if (wanted.Count == 0) return;
        wanted.Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        var made = 0;
        foreach (var (_, b) in wanted)
        {
            if (made++ >= BlocksPerFrame) break;
            Make(b);
        }
    }

    /// <summary>How long a block that is made as it is added takes to grow in (a little more than its animation).</summary>
    public const float GrowthTime = 0.5f;
    /// <summary>How far inside a block's walls its stand-in stands: more than the depth buffer tells apart far off.</summary>
    public const float StandInInset = 0.3f;
    private MeshRenderer? standIn;
    private bool standInDirty;
    private float standInDue;

    /// <summary>
    /// The buildings as plain boxes, one a stretch of blocks alike (their walls as far and as coloured), drawn past
    /// the draw distance: the lower floors of a tall tower, not made there, so the tower still stands on the ground.
    /// </summary>
    public MeshRenderer? StandIn => standIn;

    private void BuildStandIn()
    {
        standInDirty = false;
        var mesh = new StandInMesh();
        foreach (var stack in stackList)
        {
            var from = 0;
            while (from < stack.Blocks.Count)
            {
                if (stack.Blocks[from].Shape.Walls is not { } first) { from++; continue; }
                var to = from + 1;
                // The stretch's colour: its blocks' wall colours weighed by their heights.
                var length = stack.Blocks[from].Top - stack.Blocks[from].Bottom;
                var sum = Rgb(first.Color) * length;
                var halfWall = first.Half;
                while (to < stack.Blocks.Count && stack.Blocks[to].Shape.Walls is { } next && Alike(next, halfWall, Colour(sum / length)))
                {
                    var h = stack.Blocks[to].Top - stack.Blocks[to].Bottom;
                    sum += Rgb(next.Color) * h;
                    length += h;
                    halfWall = MathF.Min(halfWall, next.Half);
                    to++;
                }
                var foot = stack.Blocks[from].Position;
                // A top only where it can show: under a narrower stretch, or the roof.
                var capped = to >= stack.Blocks.Count || stack.Blocks[to].Shape.Walls is not { } above || above.Half < halfWall;
                Box(mesh, new Vector3(foot.X, stack.Blocks[from].Bottom, foot.Z), stack.Blocks[to - 1].Top - (to >= stack.Blocks.Count ? StandInInset : 0f), halfWall - StandInInset, Colour(sum / length), capped);
                from = to;
            }
        }
        if (mesh.Positions.Count == 0)
        {
            if (standIn.IsAlive()) standIn!.enabled = false;
            return;
        }
        if (!standIn.IsAlive())
        {
            var go = new GameObject("Building Stand-ins");
            standIn = MeshRenderer.Create(go, mesh.ToMesh(go.name), new Material(Color.white));
            standIn.standIn = true;
        }
        else
        {
            // The same mesh, so its drawing copy is replaced rather than left behind.
            standIn!.GetComponent<MeshFilter>()!.sharedMesh!.SetData(mesh.Positions.ToArray(), mesh.Normals.ToArray(), mesh.Indices.ToArray(), mesh.Colors.ToArray());
            standIn.enabled = true;
        }
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    private static Color Colour(Vector3 rgb) => new(rgb.X, rgb.Y, rgb.Z);

    // Blocks of the same width whose far colours differ by little (a trim band, a floor's variant) make one box.
    private static bool Alike((float Half, Color Color) walls, float half, Color run) =>
        MathF.Abs(walls.Half - half) < 0.05f
        && MathF.Abs(walls.Color.r - run.r) < 0.08f && MathF.Abs(walls.Color.g - run.g) < 0.08f && MathF.Abs(walls.Color.b - run.b) < 0.08f;

    private static void Box(StandInMesh mesh, Vector3 foot, float top, float half, Color color, bool capped)
    {
        if (half <= 0f || top <= foot.Y) return;
        float x0 = foot.X - half, x1 = foot.X + half, z0 = foot.Z - half, z1 = foot.Z + half, y0 = foot.Y, y1 = top;
        mesh.Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, color);
        mesh.Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ, color);
        mesh.Quad(new(x1, y0, z0), new(x1, y0, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitX, color);
        mesh.Quad(new(x0, y0, z1), new(x0, y0, z0), new(x0, y1, z0), new(x0, y1, z1), -Vector3.UnitX, color);
        if (capped) mesh.Quad(new(x0, y1, z0), new(x1, y1, z0), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitY, color);
    }

    private bool AddedInReach(Block block)
    {
        var now = Runtime.Current.Clock.FrameCount;
        if (now != addFrame)
        {
            addFrame = now;
            madeAsAdded = 0;
            FindReaches();
        }
        if (madeAsAdded >= MadeAsAddedPerFrame) return false;
        for (var k = 0; k < reachCount; k++)
            if (Distance(block, reaches[k].Center) <= reaches[k].Radius)
            {
                madeAsAdded++;
                return true;
            }
        return false;
    }

    /// <summary>Puts every block away (a new build starts).</summary>
    public void ReleaseAll()
    {
        if (standIn.IsAlive()) EngineObject.Destroy(standIn!.gameObject);
        standIn = null;
        standInDirty = false;
        foreach (var b in live) Release(b);
        live.Clear();
        byRoot.Clear();
        pool.Clear();
        Watch(null);
    }

    // What the item touched stays for the rest of the scene: a hit obstacle must not come back whole, or count twice.
    private void Pin(Transform touched)
    {
        if (byRoot.TryGetValue(touched.root.gameObject, out var b)) b.Pinned = true;
    }

    private void Watch(IPhysicalObject? thrown)
    {
        if (ReferenceEquals(thrown, watched)) return;
        if (watched is not null)
        {
            watched.onTriggerEnter -= onTrigger;
            watched.onCollisionEnter -= onCollision;
        }
        watched = thrown;
        if (watched is null) return;
        watched.onTriggerEnter += onTrigger;
        watched.onCollisionEnter += onCollision;
    }

    private void Make(Block b)
    {
        var go = pool.Take(b.Template);
        go.transform.position = b.Position;
        pool.Placed(go);
        List<GameObject>? spawners = null;
        foreach (var p in b.Plan.Placed)
            if (p.Spawner) { spawners = new List<GameObject>(); break; }
        b.Obstacles = SpareList();
        b.SwitchedOff = SpareList();
        obstacles.Dress(go.transform, b.Plan, spawners, pool, b.Obstacles, b.SwitchedOff);
        b.Live = go;
        b.Spawners = spawners;
        live.Add(b);
        byRoot[go] = b;
    }

    private List<GameObject> SpareList() => spareLists.TryPop(out var list) ? list : new List<GameObject>();

    private void Spare(List<GameObject>? list)
    {
        if (list is null) return;
        list.Clear();
        spareLists.Push(list);
    }

    private void Release(Block b)
    {
        if (b.Live is not null) byRoot.Remove(b.Live);
        if (b.Spawners is not null)
        {
            foreach (var s in b.Spawners)
            {
                if (s.IsAlive() && s.GetComponent<IntervalSpawnPoint>() is { obstacleGO: { } placed } && placed.IsAlive()) EngineObject.Destroy(placed);
                EngineObject.Destroy(s);
            }
            b.Spawners = null;
        }
        if (b.Live.IsAlive())
        {
            var go = b.Live!;
            go.transform.DOKill();
            // All of it off at once; then the dressing is undone while nothing under it is on.
            go.SetActive(false);
            if (b.SwitchedOff is not null)
                foreach (var t in b.SwitchedOff)
                    if (t.IsAlive()) t.SetActive(true);
            if (b.Obstacles is not null)
                foreach (var o in b.Obstacles)
                    // One that left the block (a piece knocked off) is no longer the block's to put away.
                    if (o.IsAlive() && o.transform.root == go.transform) pool.Put(o);
            pool.Put(go);
        }
        Spare(b.Obstacles);
        Spare(b.SwitchedOff);
        b.Obstacles = b.SwitchedOff = null;
        b.Live = null;
    }

    // A tracked part of the block (a target, a piece that broke) must not vanish from a recording it is in.
    private static bool Followed(Block b)
    {
        if (Tracker.Instance is not { } tracker || tracker.State == Tracker.TrackerState.IDLE) return false;
        // The first enabled one on an active object is enough, and finding it allocates nothing (checked every frame).
        return b.Live!.GetComponentInChildren<Trackable>() is not null;
    }

    private void FindReaches()
    {
        reachCount = 0;
        var camera = Camera.main;
        if (camera.IsAlive())
        {
            // What can show: within the far plane, the fog and the draw distance (past it the blocks' stand-in shows).
            var eye = camera!.transform.position;
            var radius = MathF.Min(camera.farClipPlane, MathF.Min(RenderSettings.FogEndAt(eye), RenderSettings.drawDistance));
            reaches[reachCount++] = new Reach(eye, radius);
        }
        item = null;
        // The item may be wrapped (tests look through it); its transform says whether it is still there.
        if (PhysicalObject.instance is { } thrown && (thrown is not EngineObject o || o.IsAlive()) && thrown.GetTransform() is { } t && t.gameObject.IsAlive())
        {
            var at = t.position;
            item = at;
            Watch(thrown);
            reaches[reachCount++] = new Reach(at, ItemReach);
        }
    }

    private bool InReach(Block b)
    {
        for (var k = 0; k < reachCount; k++)
        {
            var reach = reaches[k];
            if (Distance(b, reach.Center) <= reach.Radius + ReleaseSlack) return true;
        }
        return false;
    }

    /// <summary>Distance from <paramref name="p"/> to the box the block and its obstacles keep inside.</summary>
    private static float Distance(Block b, Vector3 p)
    {
        var stack = b.Stack;
        var dx = MathF.Max(MathF.Abs(p.X - stack.Foot.X) - stack.HalfWidth, 0f);
        var dz = MathF.Max(MathF.Abs(p.Z - stack.Foot.Z) - stack.HalfWidth, 0f);
        var dy = p.Y < b.Bottom ? b.Bottom - p.Y : p.Y > b.Top ? p.Y - b.Top : 0f;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Indices (from, to) of the stack's blocks whose boxes may come within <paramref name="radius"/> of <paramref name="p"/>.</summary>
    private static (int From, int To) Range(Stack stack, Vector3 p, float radius)
    {
        var dx = MathF.Max(MathF.Abs(p.X - stack.Foot.X) - stack.HalfWidth, 0f);
        var dz = MathF.Max(MathF.Abs(p.Z - stack.Foot.Z) - stack.HalfWidth, 0f);
        var flat = dx * dx + dz * dz;
        if (flat > radius * radius) return (0, 0);
        var h = MathF.Sqrt(radius * radius - flat);
        var blocks = stack.Blocks;
        // The blocks lie bottom to top: the first that reaches above the sphere's lowest point, then up to its highest.
        int lo = 0, hi = blocks.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (blocks[mid].Top < p.Y - h) lo = mid + 1;
            else hi = mid;
        }
        var end = lo;
        while (end < blocks.Count && blocks[end].Bottom <= p.Y + h) end++;
        return (lo, end);
    }
}
