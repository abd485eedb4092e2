using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.JitterMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Adapter: our bodies, colliders and joints on one Jitter world. Structural changes (bodies and
/// colliders coming and going, shapes changing, re-parenting) are gathered and applied at the next
/// step or query; poses are read from transforms before each step and written back after it.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable, ITransformWatcher
{
    private const float MinExtent = 1e-3f;

    private readonly JWorld world = new();
    private readonly List<BodyRecord> records = new();
    private readonly Dictionary<GameObject, BodyRecord> staticByObject = new();
    private readonly Dictionary<ulong, Collider> colliderByShape = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<BodyRecord> dirtyRecords = new();
    /// <summary>The bodies <see cref="RefreshOrder"/> sorts: a still tower of held pieces is not walked at each change.</summary>
    private readonly HashSet<BodyRecord> orderedBodies = new();
    private readonly List<BodyRecord> dynamicOrder = new();
    private readonly List<BodyRecord> continuousRecords = new();
    private readonly List<BodyRecord> forceQueue = new();
    private int triggerShapes;
    private readonly List<BodyRecord> following = new();
    private readonly List<BodyRecord> arrived = new();
    /// <summary>Watched transforms that changed since the last sync, each once.</summary>
    private readonly List<Transform> changedTransforms = new();
    private float dampingDt = -1f;
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private readonly List<Collider> scratchColliders = new();
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private bool structureDirty;
    private bool orderDirty;
    private bool jointsPending;
    private int colliderCount;
    private int nextPairId;
    private bool disposed;

    public PhysicsWorld()
    {
        PhysicsWarmup.RunOnce();
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        world.Gravity = J(gravity);
        world.DynamicTree.Filter = PairsWorthTracking;
        CreateQueryFilters();
    }

    public int BodyCount => records.Count;
    public int ColliderCount => colliderCount;
    public int ActiveBodyCount => world.RawData.ActiveRigidBodies.Length;
    public int TransformsRead { get; private set; }

    // What Jitter keeps in its own unmanaged buffers, outside the managed heap: a body or contact left behind
    // there would grow the process and never show in a heap count.
    public int NativeBodyCount => disposed ? 0 : world.RawData.RigidBodies.Length;
    public int NativeContactCount => disposed ? 0 : world.RawData.Contacts.Length;
    public long NativeBytes => disposed ? 0 : world.RawData.TotalBytesAllocated;
    public bool NativeReleased => world.IsDisposed;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"gravity must be finite, got {value}", nameof(value));
            gravity = value;
            world.Gravity = J(value);
            // A change of gravity concerns resting bodies too.
            foreach (var r in records)
                if (r.IsDynamic) r.Body.SetActivationState(true);
        }
    }

    public void TransformChanged(Transform t) => changedTransforms.Add(t);

    /// <summary>Hears of changes to <paramref name="t"/>, the transform of <paramref name="rec"/> or of one of its child colliders.</summary>
    private void Watch(Transform t, BodyRecord rec)
    {
        t.Watcher = this;
        t.WatchTag = rec;
    }

    // ---------------------------------------------------------------- colliders

    public void AddCollider(Collider c)
    {
        c.Link = new ColliderLink { PairId = ++nextPairId };
        liveIds.Add(c.Link.PairId);
        colliderCount++;
        QueueResolve(c);
    }

    public void RemoveCollider(Collider c)
    {
        var link = c.Link;
        if (link is null) return;
        DropTriggerPairs(link);
        Detach(c, link);
        liveIds.Remove(link.PairId);
        c.Link = null;
        colliderCount--;
    }

    public void TriggerChanged(Collider c)
    {
        if (c.Link is not { } link) return;
        // Contacts of a collider that changes between solid and trigger start over.
        DropTriggerPairs(link);
        liveIds.Remove(link.PairId);
        link.PairId = ++nextPairId;
        liveIds.Add(link.PairId);
        if (link.Record is { } rec) MarkDirty(rec, keepContacts: false);
    }

    public void GeometryChanged(Collider c)
    {
        if (c.Link?.Record is { } rec) MarkDirty(rec);
    }

    public Bounds GetBounds(Collider c)
    {
        Flush();
        if (c.Link?.Shape is not { } shape) return new Bounds(c.transform.position, Vector3.Zero);
        var box = shape.WorldBoundingBox;
        return Bounds.FromMinMax(N(box.Min), N(box.Max));
    }

    public void Reparented(Transform t)
    {
        MarkSubtree(t.gameObject);
        orderDirty = true;
    }

    private void MarkSubtree(GameObject root)
    {
        scratchColliders.Clear();
        root.CollectInChildren(scratchColliders, includeInactive: true);
        foreach (var c in scratchColliders)
            if (c.Link is not null) QueueResolve(c);
        scratchColliders.Clear();
    }

    private void QueueResolve(Collider c)
    {
        structureDirty = true;
        var link = c.Link;
        if (link is null || link.PendingResolve) return;
        link.PendingResolve = true;
        pendingColliders.Add(c);
    }

    private void MarkDirty(BodyRecord rec, bool keepContacts = true)
    {
        structureDirty = true;
        if (rec.Removed || rec.ShapesDirty) { if (keepContacts) KeepContactsOf(rec); return; }
        rec.ShapesDirty = true;
        dirtyRecords.Add(rec);
        if (keepContacts) KeepContactsOf(rec);
    }

    private void Detach(Collider c, ColliderLink link)
    {
        var rec = link.Record;
        if (rec is null) return;
        ForgetShape(link);
        rec.Colliders.Remove(c);
        link.Record = null;
        // The colliders left in the body keep their contacts through the rebuild.
        MarkDirty(rec);
    }

    /// <summary>Takes a collider's shape out of its body right away, so nothing meets it any more.</summary>
    private void ForgetShape(ColliderLink link)
    {
        var shape = link.Shape;
        if (shape is null) return;
        colliderByShape.Remove(shape.ShapeId);
        if (shape is IColliderShape { IsTrigger: true }) triggerShapes--;
        link.Shape = null;
        var rec = link.Record;
        if (rec is not null && !rec.Removed && shape.RigidBody == rec.Body)
            rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private BodyRecord Resolve(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb?.Record is { } rec) return rec;
        }
        var owner = c.gameObject;
        if (staticByObject.TryGetValue(owner, out var existing)) return existing;
        var body = world.CreateRigidBody();
        var created = new BodyRecord(body, null, owner);
        body.Tag = created;
        body.MotionType = MotionType.Static;
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
        var t2 = owner.transform;
        body.Position = J(t2.position);
        body.Orientation = J(t2.rotation);
        created.OwnerVersion = t2.Version;
        staticByObject.Add(owner, created);
        AddRecord(created);
        return created;
    }

    // ---------------------------------------------------------------- structure

    /// <summary>Applies gathered structural changes: collider membership, shapes, joints, step order.</summary>
    public void Flush()
    {
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        // A kinematic switch changes only the order of bodies; it must be picked up all the same.
        if (!structureDirty && !orderDirty) return;
        structureDirty = false;

        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            var link = c.Link;
            if (link is null || !link.PendingResolve) continue;
            link.PendingResolve = false;
            var target = Resolve(c);
            if (target == link.Record) continue;
            Detach(c, link);
            link.Record = target;
            target.Colliders.Add(c);
            MarkDirty(target);
        }
        pendingColliders.Clear();

        for (var i = 0; i < dirtyRecords.Count; i++) Rebuild(dirtyRecords[i]);
        dirtyRecords.Clear();

        if (jointsPending) CreatePendingJoints();
        if (orderDirty) RefreshOrder();
    }

    private void Rebuild(BodyRecord rec)
    {
        rec.ShapesDirty = false;
        if (rec.Removed) return;
        // New shapes may begin or end trigger overlaps where nothing moved.
        MarkMoved(rec);
        foreach (var c in rec.Colliders) ForgetShape(c.Link!);
        if (rec.IsStatic && rec.Colliders.Count == 0)
        {
            RemoveRecord(rec);
            return;
        }
        var owner = rec.Owner.transform;
        rec.OwnerScale = owner.lossyScale;
        rec.HasChildColliders = false;
        // Shapes go into the broad phase where the body stands. A body made inside a template and moved with it
        // still stands where it was made: thousands of them piled at one spot pair up with each other, a cost
        // that grows with the square of the scene. A kinematic body already in play keeps its sweep instead.
        if (!rec.IsKinematic || rec.NeedsTeleport) MoveTo(rec, owner);
        var solid = rec.Component?.detectCollisions ?? true;
        // Shapes added to a body that is already static stay among Jitter's moving proxies and cost
        // every step; static bodies take their shapes while dynamic and then settle as static.
        if (rec.IsStatic) rec.Body.MotionType = MotionType.Dynamic;
        if (solid)
        {
            foreach (var c in rec.Colliders)
            {
                var link = c.Link!;
                var shape = CreateShape(c, link, owner);
                rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                link.Shape = shape;
                colliderByShape[shape.ShapeId] = c;
                if (c.isTrigger) triggerShapes++;
                if (c.gameObject != rec.Owner)
                {
                    rec.HasChildColliders = true;
                    Watch(c.transform, rec);
                }
            }
        }
        if (rec.Component is { } rb) rec.Body.SetMassInertia(rb.mass);
        else rec.Body.MotionType = MotionType.Static;
    }

    private static RigidBodyShape CreateShape(Collider c, ColliderLink link, Transform owner)
    {
        var ct = c.transform;
        var scale = ct.lossyScale;
        Vector3 relPos;
        Quaternion relRot;
        if (ct == owner)
        {
            relPos = Vector3.Zero;
            relRot = Quaternion.Identity;
        }
        else
        {
            var inv = Quaternion.Inverse(owner.rotation);
            relRot = Quaternion.Normalize(inv * ct.rotation);
            relPos = Vector3.Transform(ct.position - owner.position, inv);
        }
        link.RelPosition = relPos;
        link.RelRotation = relRot;
        link.Scale = scale;
        link.Version = ct.Version;

        var spec = c.Describe(scale);
        var axis = Quaternion.Identity;
        switch (spec.Kind)
        {
            case ShapeKind.Box:
            {
                var size = J(Vector3.Max(spec.Size, new Vector3(MinExtent)));
                var center = relPos + Vector3.Transform(spec.Center, relRot);
                if (IsIdentity(center, relRot)) return new ColliderBoxShape(c, size);
                return new ColliderTransformedShape(c, new BoxShape(size), J(center), JMatrix.CreateFromQuaternion(J(relRot)));
            }
            case ShapeKind.Sphere:
            {
                var radius = MathF.Max(spec.Radius, MinExtent);
                var center = relPos + Vector3.Transform(spec.Center, relRot);
                if (center.LengthSquared() < 1e-12f) return new ColliderSphereShape(c, radius);
                return new ColliderTransformedShape(c, new SphereShape(radius), J(center), JMatrix.Identity);
            }
            default:
            {
                var radius = MathF.Max(spec.Radius, MinExtent);
                var length = MathF.Max(0f, spec.Height - 2f * radius);
                axis = spec.Axis switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                var rot = Quaternion.Normalize(relRot * axis);
                var center = relPos + Vector3.Transform(spec.Center, relRot);
                if (IsIdentity(center, rot)) return new ColliderCapsuleShape(c, radius, length);
                return new ColliderTransformedShape(c, new CapsuleShape(radius, length), J(center), JMatrix.CreateFromQuaternion(J(rot)));
            }
        }
    }

    private static bool IsIdentity(Vector3 center, Quaternion rot) =>
        center.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rot.W) - 1f) < 1e-6f;

    private void RefreshOrder()
    {
        orderDirty = false;
        dynamicOrder.Clear();
        continuousRecords.Clear();
        foreach (var r in orderedBodies)
        {
            if (r.Component is not { } rb) continue;
            var depth = 0;
            for (var t = r.Owner.transform.parent; t is not null; t = t.parent) depth++;
            r.Depth = depth;
            if (!rb.isKinematic) dynamicOrder.Add(r);
            if (rb.ContinuousDetection) continuousRecords.Add(r);
        }
        // Parents write their pose before their children, so a child's world pose is not moved after it is set.
        dynamicOrder.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial));
        continuousRecords.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>
    /// Which overlapping boxes Jitter keeps as pairs: not those with a trigger (our own pass finds trigger
    /// overlaps) nor those of two statics. Both are fixed for a shape's life, and a pair once kept is looked
    /// at in every step, awake or not: at a tall tower that was most of a step.
    /// </summary>
    private static bool PairsWorthTracking(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is IColliderShape { IsTrigger: true } || b is IColliderShape { IsTrigger: true }) return false;
        if (a is RigidBodyShape { RigidBody.Tag: BodyRecord { IsStatic: true } } && b is RigidBodyShape { RigidBody.Tag: BodyRecord { IsStatic: true } })
            return false;
        return JWorld.DefaultDynamicTreeFilter(a, b);
    }
}
