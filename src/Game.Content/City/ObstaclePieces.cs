using Haldmoor;

/// <summary>
/// What the breakable obstacles are made of: pieces that are held still until the break (kinematic body,
/// trigger box, tag "Obstacle"), each with a recorder that the break switches on, and the soft, loose,
/// flying and explosive dressings of the other props.
/// </summary>
internal static class ObstaclePieces
{
    /// <summary>
    /// Makes <paramref name="go"/> a breakable obstacle of the pieces under it. The pieces' downward push
    /// grows with the item's speed (tens of units a second) times up to 3: the modifier keeps that a nudge.
    /// Until they settle the pieces pass through everything, the street too; a quarter second lets the item
    /// through and drops a piece well under a metre, so even a shop's canopy lands on the pavement.
    /// </summary>
    public static DestroyableObstacle Destroyable(GameObject go, float downForceModifier = 0.02f, float settleTime = 0.25f, bool destroySelf = true,
        int explosionForce = 400)
    {
        var obstacle = go.AddComponent<DestroyableObstacle>();
        obstacle.downForceModifier = downForceModifier;
        obstacle.setTriggerToFalseTime = settleTime;
        obstacle.destroySelf = destroySelf;
        // Pieces of a kilo or two: the push apart is what the player should see.
        obstacle.explosionForce = explosionForce;
        obstacle.explosionRadius = 4;
        var at = go.GetComponent<BoxCollider>()?.center ?? Vector3.Zero;
        // Tan dust and splinters: darker than the pale square and lighter than the street, so it shows on both.
        go.AddComponent<BreakBurst>().burst = Burst(go.transform, "Break Burst", at, new Color(0.80f, 0.68f, 0.50f, 1f), new Color(0.55f, 0.50f, 0.42f, 0f),
            60, 8f, 0.45f, gravity: 0.8f, lifetime: 0.8f);
        return obstacle;
    }

    /// <summary>
    /// A piece centred at <paramref name="center"/> of its obstacle, drawn by <paramref name="draw"/> about
    /// its own centre, with a box of <paramref name="size"/> around it.
    /// </summary>
    public static GameObject Piece(CityKit kit, Transform obstacle, string name, string meshKey, Vector3 center, Vector3 size,
        float mass, Action<MeshSketch> draw, Quaternion? rotation = null)
    {
        var go = new GameObject(name, obstacle) { tag = GameTags.Obstacle };
        go.transform.localPosition = center;
        if (rotation is { } q) go.transform.localRotation = q;
        kit.Show(go, meshKey, draw);
        CityKit.Box(go, Vector3.Zero, size, trigger: true);
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = mass;
        rb.drag = 0.2f;
        rb.angularDrag = 0.3f;
        // Recorded only from the break on: at rest it is part of the still city.
        go.AddComponent<TrackableTransform>().enabled = false;
        return go;
    }

    /// <summary>A one-box piece of one colour.</summary>
    public static GameObject Slab(CityKit kit, Transform obstacle, string name, Vector3 center, Vector3 size, Color color, float mass) =>
        Piece(kit, obstacle, name, $"Piece {name} {size.X:0.##}x{size.Y:0.##}x{size.Z:0.##} {color}", center, size, mass,
            s => s.Box(Vector3.Zero, size, color));

    /// <summary>
    /// A loose part under an obstacle: it drops and scatters when debris, not the item, passes through it.
    /// Kept out of every "Obstacle" box at rest, or it would drop at once.
    /// </summary>
    public static DropablePart Dropable(CityKit kit, Transform parent, string name, Vector3 center, Vector3 size, float mass, Action<MeshSketch> draw)
    {
        var go = Piece(kit, parent, name, name, center, size, mass, draw);
        var part = go.AddComponent<DropablePart>();
        part.ignoreGround = true;
        return part;
    }

    /// <summary>
    /// A soft part that dents where the item presses it: the sketch's vertices sink by up to
    /// <paramref name="depth"/>, most at the centre. A <paramref name="sheet"/> (a canopy) sinks through; a
    /// solid (a car's cabin) only on top. The sketch needs vertices inside its outline (tiles), or only its
    /// corners would move.
    /// </summary>
    public static BlendablePart Dentable(CityKit kit, Transform parent, string name, string meshKey, Vector3 center, Vector3 triggerSize,
        float depth, int addWeightOnHit, Action<MeshSketch> draw, bool sheet = false)
    {
        var go = new GameObject(name, parent) { tag = GameTags.Obstacle };
        go.transform.localPosition = center;
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = DentMesh(kit, meshKey, depth, sheet, draw);
        renderer.sharedMaterial = kit.Paint;
        CityKit.Box(go, Vector3.Zero, triggerSize, trigger: true);
        var part = go.AddComponent<BlendablePart>();
        part.skinnedMeshRenderer = renderer;
        part.blendshapeIndex = 0;
        part.addWeightOnHit = addWeightOnHit;
        // Debris would dent it too; what matters to the player is the item.
        part.colliderTag = GameTags.PhysicalObject;
        return part;
    }

    public const string DentShape = "Dent";

    private static Mesh DentMesh(CityKit kit, string key, float depth, bool sheet, Action<MeshSketch> draw)
    {
        var mesh = kit.Mesh(key, draw);
        if (mesh.blendShapeCount > 0) return mesh;
        var v = mesh.vertices;
        var b = mesh.bounds;
        var half = new Vector2(MathF.Max(b.extents.X, 1e-3f), MathF.Max(b.extents.Z, 1e-3f));
        var deltas = new Vector3[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            if (!sheet && v[i].Y < b.center.Y + b.extents.Y * 0.5f) continue;
            var dx = (v[i].X - b.center.X) / half.X;
            var dz = (v[i].Z - b.center.Z) / half.Y;
            // A soft hollow: deepest in the middle, little at the rim.
            var k = MathF.Max(0f, (1f - 0.85f * dx * dx) * (1f - 0.85f * dz * dz));
            deltas[i] = new Vector3(0f, -depth * k, 0f);
        }
        mesh.AddBlendShape(new BlendShape(DentShape, deltas));
        return mesh;
    }

    /// <summary>An effect under <paramref name="parent"/>, off until something switches it on (then it plays once).</summary>
    public static GameObject Burst(Transform parent, string name, Vector3 at, Color start, Color end, int count, float speed, float size,
        float gravity = 1f, float lifetime = 0.8f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = false;
        ps.playOnAwake = true;
        ps.duration = lifetime;
        ps.rateOverTime = 0f;
        ps.bursts.Add(new ParticleBurst(0f, count));
        ps.coneAngle = 180f;
        ps.startSpeed = speed;
        ps.startSpeedRandom = speed * 0.6f;
        ps.startLifetime = lifetime;
        ps.startSize = size;
        ps.endSizeMultiplier = 0.3f;
        ps.gravityModifier = gravity;
        ps.startColor = start;
        ps.endColor = end;
        go.SetActive(false);
        return go;
    }
}
