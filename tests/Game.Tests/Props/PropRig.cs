using Haldmoor;

/// <summary>
/// A headless runtime stepping one fixed step (0.02 s) per frame without gravity, a thrown item to touch
/// props with, and small obstacles built the way the content builds them.
/// </summary>
internal sealed class PropRig : IDisposable
{
    public const float Step = 0.02f;
    public readonly TestHost Test = new(delta: Step);
    public HeadlessHost Host => Test.Host;

    public PropRig()
    {
        Host.Runtime.Clock.FixedDeltaTime = Step;
        GameLayers.Define();
    }

    public void Dispose() => Test.Dispose();

    public Tracker Tracker => Tracker.Instance ?? throw new InvalidOperationException("no tracker");

    /// <summary>A thrown item at <paramref name="at"/> moving at <paramref name="velocity"/>, with gravity switched off.</summary>
    public PhysicalObject Item(Vector3 at, Vector3 velocity = default)
    {
        var po = ItemRig.Build("Item", at, null, withPart: false).Po;
        Host.Step();
        po.SetKinematic(false);
        Physics.gravity = Vector3.Zero;
        po.moveRb.velocity = velocity;
        return po;
    }

    public static Collider ColliderOf(PhysicalObject po) => po.GetComponent<Collider>()!;

    /// <summary>A breakable obstacle at <paramref name="at"/>: a trigger box and <paramref name="pieces"/> pieces of mass 2, started.</summary>
    public DestroyableObstacle Obstacle(Vector3 at, int pieces = 2, Action<DestroyableObstacle>? tune = null)
    {
        var go = new GameObject("Obstacle") { tag = GameTags.Obstacle };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f);
        box.isTrigger = true;
        for (var i = 0; i < pieces; i++)
        {
            var piece = new GameObject($"Piece {i}", go.transform) { tag = GameTags.Obstacle };
            piece.transform.localPosition = new Vector3(i - 0.5f, 0f, 0f);
            piece.AddComponent<BoxCollider>().isTrigger = true;
            var rb = piece.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            rb.mass = 2f;
            piece.AddComponent<TrackableTransform>().enabled = false;
        }
        var obstacle = go.AddComponent<DestroyableObstacle>();
        tune?.Invoke(obstacle);
        Host.Step();
        return obstacle;
    }

    /// <summary>A plain collider tagged <paramref name="tag"/>, with a body when <paramref name="withBody"/>.</summary>
    public static Collider Toucher(string tag, Vector3 at, bool withBody = true, int layer = 0)
    {
        var go = new GameObject("Toucher") { tag = tag, layer = layer };
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        if (withBody) go.AddComponent<Rigidbody>().isKinematic = true;
        return c;
    }

    public static Collision Contact(Collider other, Collider self) => new(other, self, [], Vector3.Zero);

    public static void Touch(Component prop, Collider other) => ((ITriggerEnterListener)prop).OnTriggerEnter(other);

    public static void Knock(Component prop, Collider other) =>
        ((ICollisionEnterListener)prop).OnCollisionEnter(Contact(other, prop.GetComponent<Collider>()!));
}
