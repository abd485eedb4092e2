using Haldmoor;

/// <summary>
/// Pieces the item, avatar and effect recipes are made of. One kit per registration: meshes and
/// materials are made once and shared by every copy of a template.
/// </summary>
internal sealed class ItemKit
{
    private readonly Dictionary<Color, Material> materials = new();
    private readonly Dictionary<string, Mesh> meshes = new();

    public Material Paint(Color color)
    {
        if (!materials.TryGetValue(color, out var m)) materials[color] = m = new Material(color) { name = $"Item {color}" };
        return m;
    }

    /// <summary>A mesh made once under <paramref name="key"/>.</summary>
    public Mesh Shared(string key, Func<Mesh> make)
    {
        if (!meshes.TryGetValue(key, out var m)) meshes[key] = m = make();
        return m;
    }

    /// <summary>
    /// Welds hold through the throw, the spin and the steering (a full flick pulls below 500 a kilogram)
    /// and give to a hard knock on the way down or at the landing; <see cref="BurstWelds"/> frees the rest.
    /// </summary>
    public const float BreakForcePerKg = 2000f;

    public Mesh Box => Shared("box", () => Mesh.Box(1f));
    public Mesh Ball => Shared("ball", () => Mesh.Sphere(0.5f, 20, 12));
    public Mesh Tube => Shared("tube", () => Mesh.Cylinder(0.5f, 1f, 20));
    public Mesh Cone => Shared("cone", () => Mesh.Cone(0.5f, 1f, 20));

    /// <summary>A visible piece without physics: a unit mesh scaled to <paramref name="size"/>.</summary>
    public GameObject Shape(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localRotation = Rotations.Euler(euler);
        go.transform.localScale = size;
        MeshRenderer.Create(go, mesh, Paint(color));
        return go;
    }

    /// <summary>A visible piece drawn by a skinned renderer, which the items' burst reactions switch off and on.</summary>
    public SkinnedMeshRenderer SkinnedShape(Transform parent, string name, Mesh mesh, Color color, Vector3 at, Vector3 size, Vector3 euler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        go.transform.localRotation = Rotations.Euler(euler);
        go.transform.localScale = size;
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        renderer.sharedMaterial = Paint(color);
        return renderer;
    }

    /// <summary>
    /// The item's own object: tagged, held (kinematic body, trigger collider), recorded, with the
    /// movement component and its tuning.
    /// </summary>
    public static PhysicalObject Root(string name, Transform? parent, Collider collider, ItemTuning tuning)
    {
        var go = collider.gameObject;
        go.name = name;
        go.tag = GameTags.PhysicalObject;
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        collider.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = tuning.mass;
        rb.drag = tuning.drag;
        rb.angularDrag = tuning.angularDrag;
        go.AddComponent<TrackableTransform>();
        var po = go.AddComponent<PhysicalObject>();
        po.moveRb = rb;
        tuning.ApplyTo(po);
        return po;
    }

    public static T NewCollider<T>() where T : Collider, new() => new GameObject("Item").AddComponent<T>();

    /// <summary>
    /// A part that is held with the item and bursts off it: its own body (held like the item until the
    /// throw), a trigger collider that turns solid at the burst, a weld to the item and a recorder.
    /// </summary>
    public static Rigidbody Part<T>(PhysicalObject item, string name, Vector3 at, float mass, Action<T> shape, float breakForce = 0f)
        where T : Collider, new()
    {
        var go = new GameObject(name, item.transform);
        go.transform.localPosition = at;
        var collider = go.AddComponent<T>();
        shape(collider);
        collider.isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.mass = mass;
        rb.drag = 0.1f;
        rb.angularDrag = 0.2f;
        var joint = go.AddComponent<FixedJoint>();
        joint.connectedBody = item.moveRb;
        joint.breakForce = breakForce > 0f ? breakForce : mass * BreakForcePerKg;
        go.AddComponent<TrackableTransform>();
        item.setAllJointsRbsKinematicOnStart = true;
        if (item.GetComponent<BurstWelds>() is null) item.gameObject.AddComponent<BurstWelds>();
        return rb;
    }

    /// <summary>A ribbon behind the item while it is aimed.</summary>
    public static TrailRenderer Trail(PhysicalObject item, Color color, float width)
    {
        var tr = item.gameObject.AddComponent<TrailRenderer>();
        tr.time = 0.45f;
        tr.startWidth = width;
        tr.endWidth = 0f;
        tr.startColor = color.WithAlpha(0.85f);
        tr.endColor = color.WithAlpha(0f);
        tr.minVertexDistance = 0.15f;
        return tr;
    }

    /// <summary>Colours a mesh per vertex (stripes, spots) from its position and normal.</summary>
    public static Mesh Tinted(Mesh mesh, Func<Vector3, Vector3, Color> tint)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var colors = new Color[v.Length];
        for (var i = 0; i < v.Length; i++) colors[i] = tint(v[i], n[i]);
        mesh.colors = colors;
        return mesh;
    }
}

/// <summary>The editor-tunable values of one item, with its body's mass and drags.</summary>
internal readonly record struct ItemTuning
{
    public float mass { get; init; }
    public float drag { get; init; }
    public float angularDrag { get; init; }
    public float jumpForce { get; init; }
    /// <summary>Units a second a full flick sets the item off at; the force modifier follows from it and the mass.</summary>
    public float throwSpeed { get; init; }
    public float movementSpeed { get; init; }
    public float maxVelocityChange { get; init; }
    public float gravityScale { get; init; }
    public float airResistance { get; init; }
    public float angularVelocityScale { get; init; }
    public float explosionForce { get; init; }
    public float explosionRadius { get; init; }
    public float gravityScaleAfterFall { get; init; }

    /// <summary>A medium item; each template changes what makes it feel like itself.</summary>
    public static readonly ItemTuning Medium = new()
    {
        mass = 2f,
        drag = 0.05f,
        angularDrag = 0.1f,
        jumpForce = 1f,
        throwSpeed = 12f,
        movementSpeed = 14f,     // the joystick's full tilt asks for 14 units a second sideways
        maxVelocityChange = 10f,
        gravityScale = 1.8f,     // 200 units down in under 5 seconds
        airResistance = 2.5f,    // a twentieth of the way to the target per physics step
        angularVelocityScale = 4f,
        explosionForce = 250f,
        explosionRadius = 4f,
        gravityScaleAfterFall = 2f,
    };

    public void ApplyTo(PhysicalObject po)
    {
        po.jumpForce = jumpForce;
        // The throw caps its direction at 80 (pixels a frame) and scales it by the modifier as an impulse.
        po.forceModifier = throwSpeed * mass / 80f;
        po.movementSpeed = movementSpeed;
        po.maxVelocityChange = maxVelocityChange;
        po.gravityScale = gravityScale;
        po.airResistance = airResistance;
        po.angularVelocityScale = angularVelocityScale;
        po.explosionForce = explosionForce;
        po.explosionRadius = explosionRadius;
        po.gravityScaleAfterFall = gravityScaleAfterFall;
    }
}
