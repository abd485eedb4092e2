using Haldmoor;

/// <summary>
/// A headless runtime stepping one fixed step (0.02 s) per frame, and a small item built the way the
/// item templates are: a held (kinematic) body with a trigger box, optionally one jointed part.
/// </summary>
internal sealed class ItemRig : IDisposable
{
    public const float Step = 0.02f;
    private readonly TestHost test = new(delta: Step);
    public HeadlessHost Host => test.Host;

    public ItemRig() => Host.Runtime.Clock.FixedDeltaTime = Step;

    public void Dispose() => test.Dispose();

    public sealed record Item(PhysicalObject Po, Rigidbody Part, Collider PartCollider, FixedJoint Joint);

    /// <summary>An item at <paramref name="at"/>, started (one frame stepped) so its start-up steps have run.</summary>
    public PhysicalObject Make(Vector3 at, Action<PhysicalObject>? tune = null)
    {
        var po = Host.Runtime.Build(() => Build("Item", at, tune, withPart: false).Po);
        Host.Step();
        return po;
    }

    /// <summary>An item with a held part one unit to its right, welded to it unless <paramref name="joined"/> is false.</summary>
    public Item MakeWithPart(Vector3 at, Action<PhysicalObject>? tune = null, bool joined = true)
    {
        var item = Host.Runtime.Build(() => Build("Item", at, tune, withPart: true, joined));
        Host.Step();
        return item;
    }

    public static Item Build(string name, Vector3 at, Action<PhysicalObject>? tune, bool withPart, bool joined = true)
    {
        var go = new GameObject(name) { tag = GameTags.PhysicalObject };
        go.transform.position = at;
        go.AddComponent<BoxCollider>().isTrigger = true;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<TrackableTransform>();
        var po = go.AddComponent<PhysicalObject>();
        po.moveRb = rb;
        tune?.Invoke(po);
        if (!withPart) return new Item(po, null!, null!, null!);

        var part = new GameObject("Part", go.transform);
        part.transform.localPosition = new Vector3(1f, 0f, 0f);
        var partCollider = part.AddComponent<BoxCollider>();
        partCollider.size = new Vector3(0.5f);
        partCollider.isTrigger = true;
        var partRb = part.AddComponent<Rigidbody>();
        partRb.isKinematic = true;
        partRb.useGravity = false;
        FixedJoint? joint = null;
        if (joined)
        {
            joint = part.AddComponent<FixedJoint>();
            joint.connectedBody = rb;
        }
        part.AddComponent<TrackableTransform>();
        return new Item(po, partRb, partCollider, joint!);
    }

    /// <summary>Frees the item as the throw does and gives it a velocity.</summary>
    public static void Launch(PhysicalObject po, Vector3 velocity)
    {
        po.SetKinematic(false);
        po.moveRb.velocity = velocity;
    }

    public static GameObject Wall(Vector3 at, int layer)
    {
        var go = new GameObject("Wall") { layer = layer };
        go.transform.position = at;
        go.transform.localScale = new Vector3(1f, 10f, 10f);
        go.AddComponent<BoxCollider>();
        return go;
    }
}
