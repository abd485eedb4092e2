/*
 * Turns engine components into one simulation: each Rigidbody gets a BodyRecord with a Jitter
 * body, while a collider with no recorded Rigidbody on itself or an ancestor goes to a static
 * record made for its object. Changes that affect shapes queue colliders or records, and Flush
 * settles which record owns each queued collider before it rebuilds the dirty ones. Step then
 * moves poses in, applies queued forces, simulates, writes poses out and looks for trigger and
 * contact events. A Transform.Version that differs from the stored OwnerVersion means something
 * outside moved the object, so code here that copies a pose also stores the version.
 */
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
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Floor for box sides and radii, so a flattened collider still gives a usable shape: a box of
    /// (2, 0, 2) is built as (2, 0.001, 2).
    /// </summary>
    private const float MinExtent = 1e-3f;

    private readonly JWorld world = new();
    /// <summary>
    /// Unordered, because RemoveRecord fills a gap with the last entry; each record's Index must
    /// match its position here.
    /// </summary>
    private readonly List<BodyRecord> records = new();
    private readonly Dictionary<GameObject, BodyRecord> staticByObject = new();
    /// <summary>
    /// Leads from a Jitter shape id in a contact back to our collider; Rebuild fills it and
    /// ForgetShape empties it.
    /// </summary>
    private readonly Dictionary<ulong, Collider> colliderByShape = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<BodyRecord> dirtyRecords = new();
    /// <summary>
    /// Non-kinematic bodies, parents first. It may still hold removed records until RefreshOrder
    /// runs, so WriteBack checks Removed.
    /// </summary>
    private readonly List<BodyRecord> dynamicOrder = new();
    private readonly List<BodyRecord> continuousRecords = new();
    private readonly List<BodyRecord> forceQueue = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Collider> scratchColliders = new();
    /// <summary>
    /// One delegate shared by all bodies, so subscribing a body does not allocate a new one.
    /// </summary>
    private readonly Action<Arbiter> beginCollide;
    private readonly Action<Arbiter> endCollide;
    private readonly TriggerPairFilter triggerFilter = new();
    private bool structureDirty;
    private bool orderDirty;
    private bool jointsPending;
    private int colliderCount;
    /// <summary>
    /// Incremented before use, so ids start at 1 and are not handed out twice; contact pairs are
    /// keyed by them.
    /// </summary>
    private int nextPairId;
    private bool disposed;

    public PhysicsWorld()
    {
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        world.Gravity = new JVector(0f, -9.81f, 0f);
        CreateQueryFilters();
    }

    /// <summary>
    /// Includes the static records made for colliders without a Rigidbody.
    /// </summary>
    public int BodyCount => records.Count;
    public int ColliderCount => colliderCount;

    public Vector3 Gravity
    {
        get => N(world.Gravity);
        set
        {
            // Rejected before anything changes: one NaN or infinity would spread into the velocity
            // of each falling body.
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"gravity must be finite, got {value}", nameof(value));
            world.Gravity = J(value);
            // A change of gravity concerns resting bodies too.
            foreach (var r in records)
                if (r.IsDynamic) r.Body.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- bodies

    public void AddBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        var rec = new BodyRecord(body, rb, rb.gameObject);
        body.Tag = rec;
        // Set before the next Flush, since Resolve finds a body only through its Rigidbody's
        // Record.
        rb.Record = rec;
        var t = rb.transform;
        body.Position = J(t.position);
        body.Orientation = J(t.rotation);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.ContinuousDetection;
        body.BeginCollide += beginCollide;
        body.EndCollide += endCollide;
        rec.OwnerVersion = t.Version;
        rec.OwnerScale = t.lossyScale;
        // Lets SyncIn place the body outright if its transform moves before the first step.
        // Otherwise a kinematic body would follow at speed: 10 units in a 0.02 s step is 500 units
        // per second.
        rec.NeedsTeleport = true;
        AddRecord(rec);
        // Needed even without colliders, because Rebuild is what gives the body its mass.
        MarkDirty(rec);
        // Colliders on or below this object may belong to a static record or to a body higher up;
        // they are queued so that Resolve can hand them to this one.
        MarkSubtree(rb.gameObject);
        orderDirty = true;
    }

    public void RemoveBody(Rigidbody rb)
    {
        // The Record is cleared first so that the next Resolve walks past this Rigidbody, to a
        // body further up or to a static record.
        var rec = rb.Record;
        rb.Record = null;
        if (rec is null) return;
        DropJointsOf(rec);
        foreach (var c in rec.Colliders)
        {
            var link = c.Link!;
            // Must come before the link loses its Record, which ForgetShape uses to take the shape
            // out of the body.
            ForgetShape(c, link);
            link.Record = null;
            QueueResolve(c);
        }
        rec.Colliders.Clear();
        RemoveRecord(rec);
        orderDirty = true;
    }

    public void MassChanged(Rigidbody rb)
    {
        // Rebuild passes the new mass to Jitter at the next Flush, not here.
        if (rb.Record is { } rec) MarkDirty(rec);
    }

    public void DampingChanged(Rigidbody rb)
    {
        // No step runs with a negative dt, so SyncIn sees a mismatch and computes the damping
        // again.
        if (rb.Record is { } rec) rec.DampingDt = -1f;
    }

    public void GravityFlagChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        rec.Body.AffectedByGravity = rb.useGravity;
        // A sleeping body would otherwise hang in place after gravity is switched on.
        if (rec.IsDynamic) rec.Body.SetActivationState(true);
    }

    public void KinematicChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        var body = rec.Body;
        if (rb.isKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A kinematic body stays where it is until its transform moves.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rec.Following = false;
            // A transform move made before the switch is thereby ignored rather than followed at
            // the next step.
            rec.OwnerVersion = rb.transform.Version;
        }
        else
        {
            // A body freed while it was following its transform starts from rest now, not at the next
            // still step, which would wipe whatever it was given meanwhile (a throw's impulse).
            if (rec.Following) StopFollowing(rec);
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.mass);
            // SyncIn skips damping for kinematic bodies, so it has to be worked out afresh now.
            rec.DampingDt = -1f;
            body.SetActivationState(true);
        }
        orderDirty = true;
    }

    public void DetectCollisionsChanged(Rigidbody rb)
    {
        // Rebuild gives a body no shapes while detectCollisions is off, so marking it dirty both
        // removes and restores them.
        if (rb.Record is { } rec) MarkDirty(rec);
    }

    public void CcdChanged(Rigidbody rb)
    {
        if (rb.Record is not { } rec) return;
        rec.Body.EnableCcd = rb.ContinuousDetection;
        orderDirty = true;
    }

    public Vector3 GetVelocity(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Velocity) : Vector3.Zero;
    public Vector3 GetAngularVelocity(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.AngularVelocity) : Vector3.Zero;
    /// <summary>
    /// With a record this is the simulated pose; a transform moved since then shows up only after a
    /// step, Teleport or SyncTransforms.
    /// </summary>
    public Vector3 GetPosition(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Position) : rb.transform.position;
    public Quaternion GetRotation(Rigidbody rb) => rb.Record is { } rec ? N(rec.Body.Orientation) : rb.transform.rotation;

    public void SetVelocity(Rigidbody rb, Vector3 v)
    {
        // A kinematic body gets its velocity from Follow, so values set from outside are dropped.
        // Setting zero does not wake a sleeping body.
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        rec.Body.Velocity = J(v);
        if (v != Vector3.Zero) rec.Body.SetActivationState(true);
    }

    public void SetAngularVelocity(Rigidbody rb, Vector3 w)
    {
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        rec.Body.AngularVelocity = J(w);
        if (w != Vector3.Zero) rec.Body.SetActivationState(true);
    }

    public void Teleport(Rigidbody rb)
    {
        // Reads the pose from the transform, so the caller must have moved that first. Storing the
        // version keeps SyncIn from treating the jump as motion to follow; a dynamic body keeps
        // its velocity.
        if (rb.Record is not { } rec) return;
        var t = rb.transform;
        rec.Body.Position = J(t.position);
        rec.Body.Orientation = J(t.rotation);
        rec.OwnerVersion = t.Version;
        rec.Following = false;
        if (rec.IsKinematic)
        {
            rec.Body.Velocity = JVector.Zero;
            rec.Body.AngularVelocity = JVector.Zero;
        }
    }

    public void AddForce(Rigidbody rb, Vector3 force, ForceMode mode)
    {
        // Force and Acceleration add up until the next step and are scaled by its dt, while
        // Impulse and VelocityChange act at once. With mass 2, a Force of 10 queues an
        // acceleration of 5, which adds 0.1 to the velocity in a 0.02 s step; an Impulse of 10
        // adds 5 immediately.
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        switch (mode)
        {
            case ForceMode.Force: QueueForces(rec); rec.PendingAcceleration += force / rb.mass; break;
            case ForceMode.Acceleration: QueueForces(rec); rec.PendingAcceleration += force; break;
            case ForceMode.Impulse: AddVelocity(rec, force / rb.mass); break;
            case ForceMode.VelocityChange: AddVelocity(rec, force); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        if (rb.Record is not { } rec || !rec.IsDynamic) return;
        switch (mode)
        {
            // Kept as a torque rather than an acceleration, because the inverse inertia in world
            // space depends on the orientation the body has when the step applies it.
            case ForceMode.Force: QueueForces(rec); rec.PendingTorque += torque; break;
            case ForceMode.Acceleration: QueueForces(rec); rec.PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: AddAngularVelocity(rec, ApplyInverseInertia(rec, torque)); break;
            case ForceMode.VelocityChange: AddAngularVelocity(rec, torque); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    public bool IsSleeping(Rigidbody rb) => rb.Record is { } rec && !rec.Body.IsActive;

    public void SetAwake(Rigidbody rb, bool awake)
    {
        if (rb.Record is { } rec) rec.Body.SetActivationState(awake);
    }

    private void QueueForces(BodyRecord rec)
    {
        // Several forces in one step accumulate on the record, which must be listed only once.
        if (rec.ForcesQueued) return;
        rec.ForcesQueued = true;
        forceQueue.Add(rec);
    }

    private static void AddVelocity(BodyRecord rec, Vector3 dv)
    {
        rec.Body.Velocity = J(N(rec.Body.Velocity) + dv);
        rec.Body.SetActivationState(true);
    }

    private static void AddAngularVelocity(BodyRecord rec, Vector3 dw)
    {
        rec.Body.AngularVelocity = J(N(rec.Body.AngularVelocity) + dw);
        rec.Body.SetActivationState(true);
    }

    private static Vector3 ApplyInverseInertia(BodyRecord rec, Vector3 torque)
    {
        // Body-space inverse inertia, turned into world space by the body's orientation.
        var q = rec.Body.Orientation;
        // For a body turned a quarter about Z, a world torque along X becomes one along its own
        // -Y, so the resistance about its Y axis is what counts.
        var local = JVector.ConjugatedTransform(J(torque), q);
        var inv = rec.Body.InverseInertia;
        var scaled = JVector.Transform(local, inv);
        return N(JVector.Transform(scaled, q));
    }

    private void AddRecord(BodyRecord rec)
    {
        rec.Index = records.Count;
        records.Add(rec);
    }

    private void RemoveRecord(BodyRecord rec)
    {
        if (rec.Removed) return;
        // Other lists may still hold the record; Rebuild, ApplyQueuedForces and WriteBack skip it
        // by this flag.
        rec.Removed = true;
        // Constant-time removal: taking A out of [A, B, C] moves C to slot 0, sets its Index to 0
        // and drops the tail. Removing the last record just writes it over itself first.
        var last = records[^1];
        records[rec.Index] = last;
        last.Index = rec.Index;
        records.RemoveAt(records.Count - 1);
        if (rec.IsStatic) staticByObject.Remove(rec.Owner);
        rec.Body.BeginCollide -= beginCollide;
        rec.Body.EndCollide -= endCollide;
        // After Dispose the Jitter world is gone, and its bodies with it.
        if (!disposed) world.Remove(rec.Body);
    }

    // ---------------------------------------------------------------- colliders

    public void AddCollider(Collider c)
    {
        // The collider has no shape or body until the next Flush resolves it; a non-null Link
        // marks it as registered.
        c.Link = new ColliderLink { PairId = ++nextPairId };
        liveIds.Add(c.Link.PairId);
        colliderCount++;
        QueueResolve(c);
    }

    public void RemoveCollider(Collider c)
    {
        var link = c.Link;
        if (link is null) return;
        Detach(c, link);
        liveIds.Remove(link.PairId);
        // The collider may still be in pendingColliders; Flush passes over it because the link is
        // null.
        c.Link = null;
        colliderCount--;
    }

    public void TriggerChanged(Collider c)
    {
        if (c.Link is not { } link) return;
        // Contacts of a collider that changes between solid and trigger start over.
        liveIds.Remove(link.PairId);
        // Keys made with the old id no longer match. If 3 and 7 were touching and 3 becomes 12, a
        // later contact has the key of 7 and 12 and is reported as new.
        link.PairId = ++nextPairId;
        liveIds.Add(link.PairId);
        if (link.Record is { } rec) MarkDirty(rec, keepContacts: false);
    }

    public void GeometryChanged(Collider c)
    {
        // One changed collider rebuilds all shapes of its body. A newly added collider has no
        // record yet but is already queued, so its current geometry is read then.
        if (c.Link?.Record is { } rec) MarkDirty(rec);
    }

    public Bounds GetBounds(Collider c)
    {
        // Pending shape changes are counted, but transform moves since the last sync are not. A
        // collider without a shape, such as one whose body has detectCollisions off, gives an
        // empty box at its transform.
        Flush();
        if (c.Link?.Shape is not { } shape) return new Bounds(c.transform.position, Vector3.Zero);
        var box = shape.WorldBoundingBox;
        return Bounds.FromMinMax(N(box.Min), N(box.Max));
    }

    public void Reparented(Transform t)
    {
        // A new parent chain can lead to another Rigidbody, so each registered collider below is
        // resolved again.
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
        // The flag keeps a collider from being queued twice under the same link.
        if (link is null || link.PendingResolve) return;
        link.PendingResolve = true;
        pendingColliders.Add(c);
    }

    private void MarkDirty(BodyRecord rec, bool keepContacts = true)
    {
        structureDirty = true;
        // Contacts are carried over even if the record is already listed, since its colliders or
        // touching pairs may have changed since it was marked.
        if (rec.Removed || rec.ShapesDirty) { if (keepContacts) KeepContactsOf(rec); return; }
        rec.ShapesDirty = true;
        dirtyRecords.Add(rec);
        if (keepContacts) KeepContactsOf(rec);
    }

    private void Detach(Collider c, ColliderLink link)
    {
        var rec = link.Record;
        if (rec is null) return;
        ForgetShape(c, link);
        // Taken off the list before MarkDirty, so that only the colliders staying behind have
        // their contacts carried over here.
        rec.Colliders.Remove(c);
        link.Record = null;
        MarkDirty(rec);
    }

    /// <summary>Takes a collider's shape out of its body right away, so nothing meets it any more.</summary>
    private void ForgetShape(Collider c, ColliderLink link)
    {
        var shape = link.Shape;
        if (shape is null) return;
        // Unmapped before the shape leaves its body, so if the removal ends a contact,
        // OnEndCollide finds no collider and leaves the touching pairs alone.
        colliderByShape.Remove(shape.ShapeId);
        triggers.Remove(c);
        link.Shape = null;
        var rec = link.Record;
        // Preserve leaves the mass as it is; Rebuild sets it once when the new shapes are in.
        if (rec is not null && !rec.Removed && shape.RigidBody == rec.Body)
            rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private BodyRecord Resolve(Collider c)
    {
        // The nearest Rigidbody wins, starting at the collider's own object: a collider on a hand
        // under an arm joins the player's body if only the player has one. A Rigidbody without a
        // Record is passed over.
        for (var t = c.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb?.Record is { } rec) return rec;
        }
        var owner = c.gameObject;
        // Colliders on the same object share one static body.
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
        // Throws after Dispose even when nothing is queued.
        if (disposed) throw new ObjectDisposedException(nameof(PhysicsWorld));
        if (!structureDirty) return;
        structureDirty = false;

        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            var link = c.Link;
            // A collider removed and added again before a Flush is listed twice under one new
            // link; the first entry clears the flag and the second stops here.
            if (link is null || !link.PendingResolve) continue;
            link.PendingResolve = false;
            var target = Resolve(c);
            // Still on the same body, for instance after moving between two of its children, so no
            // rebuild is needed for this.
            if (target == link.Record) continue;
            Detach(c, link);
            link.Record = target;
            // Added before MarkDirty so that KeepContactsOf covers it: pairs it was already
            // touching do not report a second enter on the new body.
            target.Colliders.Add(c);
            MarkDirty(target);
        }
        pendingColliders.Clear();

        // Runs after all colliders are settled, so a body that gained ten of them is rebuilt once.
        for (var i = 0; i < dirtyRecords.Count; i++) Rebuild(dirtyRecords[i]);
        dirtyRecords.Clear();

        if (jointsPending) CreatePendingJoints();
        if (orderDirty) RefreshOrder();
        // Comes after the rebuilds, which decide whether any trigger shape exists; without one,
        // Jitter runs with no filter.
        triggerFilter.Install(world, triggers.Count > 0);
    }

    private void Rebuild(BodyRecord rec)
    {
        rec.ShapesDirty = false;
        if (rec.Removed) return;
        foreach (var c in rec.Colliders) ForgetShape(c, c.Link!);
        // A static record exists only for its colliders, so the last one leaving removes it. A
        // Rigidbody's record stays without any.
        if (rec.IsStatic && rec.Colliders.Count == 0)
        {
            RemoveRecord(rec);
            return;
        }
        var owner = rec.Owner.transform;
        rec.OwnerScale = owner.lossyScale;
        rec.HasChildColliders = false;
        var solid = rec.Component?.detectCollisions ?? true;
        if (solid)
        {
            foreach (var c in rec.Colliders)
            {
                var link = c.Link!;
                var shape = CreateShape(c, link, owner);
                rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                link.Shape = shape;
                colliderByShape[shape.ShapeId] = c;
                if (c.isTrigger) triggers.Add(c);
                if (c.gameObject != rec.Owner) rec.HasChildColliders = true;
            }
        }
        // Done after the last AddShape, since Jitter derives the inertia from the shapes the body
        // has at that moment. Static records have no Component and get no mass.
        if (rec.Component is { } rb && !rb.isKinematic) rec.Body.SetMassInertia(rb.mass);
        else if (rec.Component is { } kin) rec.Body.SetMassInertia(kin.mass);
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
            // Expresses the collider's pose in the owner's rotated frame, in world units. With the
            // owner at (5, 0, 0) turned 90 degrees about Y, a child at (5, 0, -2) gets the offset
            // (2, 0, 0).
            var inv = Quaternion.Inverse(owner.rotation);
            relRot = Quaternion.Normalize(inv * ct.rotation);
            relPos = Vector3.Transform(ct.position - owner.position, inv);
        }
        // What the shape is built from; CheckChildColliders compares against these values to
        // decide on a rebuild.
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
                // The plain shape serves when the box sits exactly on the body; the transformed
                // wrapper is used only for an offset or a turn.
                if (IsIdentity(center, relRot)) return new ColliderBoxShape(c, size);
                return new ColliderTransformedShape(c, new BoxShape(size), J(center), JMatrix.CreateFromQuaternion(J(relRot)));
            }
            case ShapeKind.Sphere:
            {
                var radius = MathF.Max(spec.Radius, MinExtent);
                var center = relPos + Vector3.Transform(spec.Center, relRot);
                // Rotation does not matter to a sphere, so only the centre decides.
                if (center.LengthSquared() < 1e-12f) return new ColliderSphereShape(c, radius);
                return new ColliderTransformedShape(c, new SphereShape(radius), J(center), JMatrix.Identity);
            }
            default:
            {
                var radius = MathF.Max(spec.Radius, MinExtent);
                // Height includes both round caps: height 2 with radius 0.5 leaves a straight part
                // of 1, while height 0.8 leaves 0, a ball.
                var length = MathF.Max(0f, spec.Height - 2f * radius);
                // Jitter's capsule stands along Y; these turns lay it along X for 0 and along Z
                // for 2.
                axis = spec.Axis switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                // The axis turn applies first, then the collider's own rotation relative to the
                // owner.
                var rot = Quaternion.Normalize(relRot * axis);
                var center = relPos + Vector3.Transform(spec.Center, relRot);
                if (IsIdentity(center, rot)) return new ColliderCapsuleShape(c, radius, length);
                return new ColliderTransformedShape(c, new CapsuleShape(radius, length), J(center), JMatrix.CreateFromQuaternion(J(rot)));
            }
        }
    }

    /// <summary>
    /// W near 1 or -1 both mean no turn, hence the absolute value. The tolerances allow an offset
    /// of about 1e-6 units and a turn of roughly 0.16 degrees.
    /// </summary>
    private static bool IsIdentity(Vector3 center, Quaternion rot) =>
        center.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rot.W) - 1f) < 1e-6f;

    /// <summary>
    /// Depth counts ancestors, so a root has 0 and its child 1. Serial settles ties, because the
    /// order of records changes with removals and would otherwise leak into the results.
    /// </summary>
    private void RefreshOrder()
    {
        orderDirty = false;
        dynamicOrder.Clear();
        continuousRecords.Clear();
        foreach (var r in records)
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

    // ---------------------------------------------------------------- step

    public void Step(float dt, bool multiThreaded)
    {
        // Flushed again after SyncIn, which can mark bodies dirty when a scale or a child's offset
        // has changed.
        Flush();
        // Written this way round so that NaN is refused along with zero and negative values.
        // Queued forces then wait for a real step.
        if (!(dt > 0f)) return;
        SyncIn(dt);
        Flush();
        ApplyQueuedForces(dt);
        // Taken before the step, so DetectTriggers sweeps only if the starting poses below were
        // recorded.
        var trackSweeps = triggers.Count > 0;
        if (trackSweeps)
            foreach (var r in continuousRecords)
            {
                // Read after SyncIn, so a body that was just placed elsewhere is swept only along
                // its simulated motion, not along the jump.
                r.PrevPosition = r.Body.Position;
                r.PrevOrientation = r.Body.Orientation;
            }

        world.Step(dt, multiThreaded);

        WriteBack();
        BreakJoints(dt);
        DetectTriggers(trackSweeps);
        FinishContacts();
    }

    /// <summary>Moves bodies to where their transforms were put since the last step.</summary>
    private void SyncIn(float dt)
    {
        var invDt = 1f / dt;
        for (var i = 0; i < records.Count; i++)
        {
            var rec = records[i];
            var t = rec.Owner.transform;
            // Checked before the owner's version, since a child can move while the owner stands
            // still.
            if (rec.HasChildColliders) CheckChildColliders(rec);
            if (rec.IsDynamic && rec.DampingDt != dt) ApplyDamping(rec, dt);
            if (t.Version == rec.OwnerVersion)
            {
                // Nothing moved the transform. A new body is from now on followed rather than
                // placed, and a kinematic one that moved last step is stopped, or it would coast
                // past its target.
                if (rec.NeedsTeleport) rec.NeedsTeleport = false;
                else if (rec.Following) StopFollowing(rec);
                continue;
            }
            rec.OwnerVersion = t.Version;
            if (t.lossyScale != rec.OwnerScale) MarkDirty(rec);
            // Only a settled kinematic body gets a velocity that carries it there; static, dynamic
            // and new bodies are put in place directly.
            if (rec.IsKinematic && !rec.NeedsTeleport) Follow(rec, t, invDt);
            else
            {
                rec.Body.Position = J(t.position);
                rec.Body.Orientation = J(t.rotation);
                rec.NeedsTeleport = false;
            }
        }
    }

    private void CheckChildColliders(BodyRecord rec)
    {
        var owner = rec.Owner.transform;
        foreach (var c in rec.Colliders)
        {
            var link = c.Link!;
            var ct = c.transform;
            if (ct == owner || ct.Version == link.Version) continue;
            link.Version = ct.Version;
            var inv = Quaternion.Inverse(owner.rotation);
            var relRot = Quaternion.Normalize(inv * ct.rotation);
            var relPos = Vector3.Transform(ct.position - owner.position, inv);
            // If owner and child moved together the offset is unchanged and nothing is rebuilt. It
            // is compared with the offset last built, so tiny moves add up until they pass about
            // 1e-5 units or 0.16 degrees.
            if (Vector3.DistanceSquared(relPos, link.RelPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, link.RelRotation)) < 0.999999f
                || ct.lossyScale != link.Scale)
                MarkDirty(rec);
        }
    }

    private static void ApplyDamping(BodyRecord rec, float dt)
    {
        // Callers pass dynamic records only, which have a Component. Damping is the share of
        // velocity lost: drag 2 at dt 0.02 gives 0.04 / 1.04, about 0.038, leaving 1 / 1.04 of the
        // speed.
        var rb = rec.Component!;
        // Drag per second as a per-step factor: v <- v / (1 + drag dt).
        var linear = rb.drag * dt / (1f + rb.drag * dt);
        var angular = rb.angularDrag * dt / (1f + rb.angularDrag * dt);
        rec.Body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
        rec.DampingDt = dt;
    }

    /// <summary>
    /// Gives the body the velocity that brings it to its transform in exactly one step, so it
    /// sweeps and pushes instead of jumping: 0.1 units at dt 0.02 becomes 5 units per second.
    /// </summary>
    private static void Follow(BodyRecord rec, Transform t, float invDt)
    {
        var body = rec.Body;
        var target = t.position;
        var targetRot = t.rotation;
        body.Velocity = J((target - N(body.Position)) * invDt);
        var dq = targetRot * Quaternion.Conjugate(N(body.Orientation));
        // Both signs describe the same rotation; a positive W picks the short way, 10 degrees back
        // instead of 350 forward.
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var angular = Vector3.Zero;
        // With almost no turn there is no usable axis, and the division below would blow up.
        if (s > 1e-7f)
        {
            // Here s is the sine and W the cosine of half the angle. For a quarter turn both are
            // 0.707, so the angle is pi / 2, or 78.5 radians per second at dt 0.02.
            var angle = 2f * MathF.Atan2(s, dq.W);
            angular = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle * invDt);
        }
        body.AngularVelocity = J(angular);
        rec.Following = true;
    }

    private static void StopFollowing(BodyRecord rec)
    {
        rec.Following = false;
        rec.Body.Velocity = JVector.Zero;
        rec.Body.AngularVelocity = JVector.Zero;
    }

    private void ApplyQueuedForces(float dt)
    {
        foreach (var rec in forceQueue)
        {
            rec.ForcesQueued = false;
            if (rec.Removed || !rec.IsDynamic)
            {
                // Dropped rather than kept, or a body made kinematic would feel old forces once it
                // is freed.
                rec.PendingAcceleration = rec.PendingTorque = rec.PendingAngularAcceleration = Vector3.Zero;
                continue;
            }
            var dv = rec.PendingAcceleration * dt;
            var dw = (ApplyInverseInertia(rec, rec.PendingTorque) + rec.PendingAngularAcceleration) * dt;
            rec.PendingAcceleration = rec.PendingTorque = rec.PendingAngularAcceleration = Vector3.Zero;
            // Forces that cancel out leave zero and do not wake a sleeping body.
            if (dv != Vector3.Zero) AddVelocity(rec, dv);
            if (dw != Vector3.Zero) AddAngularVelocity(rec, dw);
        }
        forceQueue.Clear();
    }

    /// <summary>Dynamic bodies that moved put their transforms where the simulation left them.</summary>
    private void WriteBack()
    {
        foreach (var rec in dynamicOrder)
        {
            // Sleeping bodies did not move, so their transforms are left untouched.
            if (rec.Removed || !rec.Body.IsActive) continue;
            var t = rec.Owner.transform;
            var pos = N(rec.Body.Position);
            var rot = N(rec.Body.Orientation);
            // Without a parent, local and world pose are the same, so no conversion is needed.
            if (t.parent is null) t.SetLocalPositionAndRotation(pos, rot);
            else t.SetPositionAndRotation(pos, rot);
            // Otherwise the next SyncIn would take this write for a move made by the game.
            rec.OwnerVersion = t.Version;
            if (rec.HasChildColliders)
                foreach (var c in rec.Colliders) c.Link!.Version = c.transform.Version;
        }
    }

    /// <summary>Puts every body where its transform is, at once (kinematic bodies jump instead of sweeping).</summary>
    public void SyncTransforms()
    {
        // Flushes first so that new bodies and shapes take part, and again at the end to build
        // shapes for changed scales or child offsets.
        Flush();
        foreach (var rec in records)
        {
            var t = rec.Owner.transform;
            if (rec.HasChildColliders) CheckChildColliders(rec);
            if (t.Version == rec.OwnerVersion) continue;
            rec.OwnerVersion = t.Version;
            if (t.lossyScale != rec.OwnerScale) MarkDirty(rec);
            rec.Body.Position = J(t.position);
            rec.Body.Orientation = J(t.rotation);
            // Drops the velocity of an earlier Follow, which would carry the body on from its new
            // place.
            if (rec.IsKinematic) StopFollowing(rec);
        }
        Flush();
    }

    public void Dispose()
    {
        // Records and lists stay as they are; later Flush calls throw, and RemoveRecord no longer
        // touches the Jitter world.
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    /// <summary>Keeps trigger shapes out of Jitter's contact pipeline; triggers are found by our own overlap pass.</summary>
    private sealed class TriggerPairFilter : IBroadPhaseFilter
    {
        private bool installed;

        public void Install(JWorld world, bool wanted)
        {
            // Flush calls this each time it has work, so the world is touched only when the need
            // changes.
            if (wanted == installed) return;
            installed = wanted;
            world.BroadPhaseFilter = wanted ? this : null;
        }

        /// <summary>
        /// False makes Jitter skip the pair, which happens as soon as either side is a trigger.
        /// Proxies that are not our collider shapes count as solid.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            !(proxyA is IColliderShape { IsTrigger: true } || proxyB is IColliderShape { IsTrigger: true });
    }
}
