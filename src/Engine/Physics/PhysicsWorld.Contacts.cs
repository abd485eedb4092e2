using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Engine.JitterMath;

namespace Engine;

// Adapter: collision enters from Jitter's arbiters, trigger enters from our own overlap pass, and
// their delivery to listening components after the step.
internal sealed partial class PhysicsWorld
{
    private readonly HashSet<long> touching = new(PairKeyComparer.Instance);
    /// <summary>Pairs whose shapes were rebuilt: their contact begins again in Jitter, but not for the game.</summary>
    private readonly HashSet<long> graceful = new(PairKeyComparer.Instance);
    private readonly HashSet<int> liveIds = new();
    private readonly List<long> keyScratch = new();
    private readonly List<PendingContact> newContacts = new();
    /// <summary>Trigger overlaps that hold, the trigger first; each collider's link lists its keys.</summary>
    private readonly Dictionary<long, (Collider a, Collider b)> triggerPairs = new(PairKeyComparer.Instance);
    private readonly List<BodyRecord> movedRecords = new();
    private int triggerStamp = 1;
    private readonly List<(Collider a, Collider b)> triggerEnters = new();
    private List<CollisionEvent> collisionEvents = new();
    private List<(Collider a, Collider b)> triggerEvents = new();
    private List<CollisionEvent> deliveringCollisions = new();
    private List<(Collider a, Collider b)> deliveringTriggers = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Component> listeners = new();
    private readonly List<ContactPoint> pointScratch = new();
    private int touchingSweepAt = 256;

    /// <summary>Broad-phase queries the trigger pass made in the last step: what it cost, whatever the scene holds.</summary>
    public int TriggerQueries { get; private set; }

    private readonly record struct PendingContact(Collider A, Collider B, ulong Key1, ulong Key2, Vector3 RelativeVelocity);

    private readonly record struct CollisionEvent(Collider A, Collider B, ContactPoint[] ForA, ContactPoint[] ForB, Vector3 VelocityOfBRelativeToA);

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// Hashes pair keys by all their bits. The default hash of a long folds its halves together, and the
    /// ids of neighbours, made one after the other, fold into a handful of values: lookups then crawl.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private void KeepContactsOf(BodyRecord rec)
    {
        if (touching.Count == 0 || rec.Colliders.Count == 0) return;
        var removed = keyScratch;
        removed.Clear();
        foreach (var key in touching)
        {
            var hi = (int)(key >> 32);
            var lo = (int)(uint)key;
            foreach (var c in rec.Colliders)
            {
                var id = c.Link!.PairId;
                if (id == hi || id == lo) { removed.Add(key); break; }
            }
        }
        foreach (var key in removed)
        {
            touching.Remove(key);
            graceful.Add(key);
        }
        removed.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var k1 = data.Key.Key1;
        var k2 = data.Key.Key2;
        if (!colliderByShape.TryGetValue(k1, out var c1) || !colliderByShape.TryGetValue(k2, out var c2)) return;
        var l1 = c1.Link;
        var l2 = c2.Link;
        if (l1?.Record is not { } r1 || l2?.Record is not { } r2) return;
        if (!r1.IsDynamic && !r2.IsDynamic) return;
        if (c1.isTrigger || c2.isTrigger) return;
        var key = PairKey(l1.PairId, l2.PairId);
        if (!touching.Add(key)) return;
        if (graceful.Remove(key)) return;
        // Keep A on the arbiter's first body so its normal reads the same way.
        if (r1.Body != arbiter.Body1) (c1, c2) = (c2, c1);
        var relative = N(arbiter.Body2.Velocity) - N(arbiter.Body1.Velocity);
        newContacts.Add(new PendingContact(c1, c2, k1, k2, relative));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!colliderByShape.TryGetValue(data.Key.Key1, out var c1) || !colliderByShape.TryGetValue(data.Key.Key2, out var c2)) return;
        if (c1.Link is { } l1 && c2.Link is { } l2) touching.Remove(PairKey(l1.PairId, l2.PairId));
    }

    /// <summary>Reads the contact points of the pairs that began in this step.</summary>
    private void FinishContacts()
    {
        graceful.Clear();
        foreach (var pc in newContacts)
        {
            if (pc.A.Link?.Shape is not { } shapeA || pc.B.Link?.Shape is not { } shapeB) continue;
            // Most contacts (debris on roofs) have no listener: build nothing for them.
            if (!HasListener<ICollisionEnterListener>(pc.A) && !HasListener<ICollisionEnterListener>(pc.B)) continue;
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;
            pointScratch.Clear();
            if (world.GetArbiter(pc.Key1, pc.Key2, out var arbiter) && arbiter is not null)
            {
                ref var data = ref arbiter.Handle.Data;
                var flip = arbiter.Body1 != bodyA;
                for (var i = 0; i < 4; i++)
                {
                    if ((data.UsageMask & (1u << i)) == 0) continue;
                    ref var contact = ref ContactSlot(ref data, i);
                    var p1 = N(arbiter.Body1.Position) + N(contact.RelativePosition1);
                    var p2 = N(arbiter.Body2.Position) + N(contact.RelativePosition2);
                    // Jitter's normal points towards its second body.
                    var n = N(contact.Normal);
                    if (flip) { n = -n; (p1, p2) = (p2, p1); }
                    var penetration = Vector3.Dot(p1 - p2, n);
                    pointScratch.Add(new ContactPoint((p1 + p2) * 0.5f, n, -penetration, pc.B, pc.A));
                }
            }
            if (pointScratch.Count == 0)
            {
                // The pair let go again within the step: take the closest points of the two shapes.
                var oa = bodyA.Orientation; var ob = bodyB.Orientation;
                var pa = bodyA.Position; var pb = bodyB.Position;
                NarrowPhase.Collision(in shapeA, in shapeB, in oa, in ob, in pa, in pb,
                    out var pointA, out var pointB, out var normal, out var penetration);
                pointScratch.Add(new ContactPoint((N(pointA) + N(pointB)) * 0.5f, N(normal), -penetration, pc.B, pc.A));
            }
            // Points as seen from B (normals from A towards B), then mirrored for A.
            var forB = pointScratch.ToArray();
            var forA = new ContactPoint[forB.Length];
            for (var i = 0; i < forB.Length; i++)
                forA[i] = new ContactPoint(forB[i].point, -forB[i].normal, forB[i].separation, pc.A, pc.B);
            collisionEvents.Add(new CollisionEvent(pc.A, pc.B, forA, forB, pc.RelativeVelocity));
        }
        newContacts.Clear();

        if (touching.Count > touchingSweepAt)
        {
            touching.RemoveWhere(key => !liveIds.Contains((int)(key >> 32)) || !liveIds.Contains((int)(uint)key));
            touchingSweepAt = Math.Max(256, touching.Count * 2);
        }
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Lists a body whose colliders may have begun or ended an overlap since the last trigger pass.</summary>
    private void MarkMoved(BodyRecord rec)
    {
        if (rec.MovedStamp == triggerStamp) return;
        rec.MovedStamp = triggerStamp;
        movedRecords.Add(rec);
    }

    /// <summary>
    /// Finds trigger overlaps that began in this step. An overlap can only begin or end where something
    /// moved, so only the colliders of bodies that moved (or got new shapes) look: their pairs are checked
    /// again and their boxes queried for new ones. Still bodies, however many, cost nothing. Continuous
    /// bodies are also swept along their step so fast ones do not skip thin triggers.
    /// </summary>
    private void DetectTriggers(bool sweeps)
    {
        TriggerQueries = 0;
        if (triggerShapes > 0 || triggerPairs.Count > 0)
        {
            foreach (var rec in movedRecords)
            {
                if (rec.Removed) continue;
                foreach (var c in rec.Colliders) CheckTriggerPairs(c);
            }
            if (sweeps)
                foreach (var rec in continuousRecords)
                    SweepForTriggers(rec);
            foreach (var e in triggerEnters) triggerEvents.Add(e);
            triggerEnters.Clear();
        }
        movedRecords.Clear();
        triggerStamp++;
    }

    /// <summary>Drops the pairs of <paramref name="c"/> that no longer overlap and adds those that began.</summary>
    private void CheckTriggerPairs(Collider c)
    {
        var link = c.Link;
        if (link is null || link.CheckedStamp == triggerStamp) return;
        link.CheckedStamp = triggerStamp;
        if (link.TriggerKeys is { } keys)
            for (var i = keys.Count - 1; i >= 0; i--)
            {
                var key = keys[i];
                var (a, b) = triggerPairs[key];
                if (!PairHolds(a, b)) DropTriggerPair(key, a, b);
            }
        if (link is not { Shape: { } shape, Record: { } rec }) return;
        // A solid collider only pairs with triggers: with none left it has nothing to look for.
        if (!c.isTrigger && triggerShapes == 0) return;
        var box = shape.WorldBoundingBox;
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        TriggerQueries++;
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderShape { Owner: var other } || other == c) continue;
            if (!c.isTrigger && !other.isTrigger) continue;
            if (other.Link is not { Shape: { } otherShape, Record: { } otherRec } otherLink) continue;
            if (rec == otherRec || (rec.IsStatic && otherRec.IsStatic)) continue;
            var key = PairKey(link.PairId, otherLink.PairId);
            if (triggerPairs.ContainsKey(key)) continue;
            if (!Overlaps(shape, otherShape)) continue;
            AddTriggerPair(key, c, other);
        }
    }

    private static bool PairHolds(Collider a, Collider b) =>
        a.Link is { Shape: { } sa, Record: { Removed: false } ra } && b.Link is { Shape: { } sb, Record: { Removed: false } rb }
        && ra != rb && !(ra.IsStatic && rb.IsStatic) && (a.isTrigger || b.isTrigger) && Overlaps(sa, sb);

    /// <summary>A new overlap: kept until it ends, entered now. The trigger goes first.</summary>
    private void AddTriggerPair(long key, Collider c, Collider other)
    {
        var pair = c.isTrigger ? (c, other) : (other, c);
        triggerPairs.Add(key, pair);
        (c.Link!.TriggerKeys ??= new List<long>()).Add(key);
        (other.Link!.TriggerKeys ??= new List<long>()).Add(key);
        triggerEnters.Add(pair);
    }

    private void DropTriggerPair(long key, Collider a, Collider b)
    {
        triggerPairs.Remove(key);
        a.Link?.TriggerKeys?.Remove(key);
        b.Link?.TriggerKeys?.Remove(key);
    }

    /// <summary>Ends every overlap of a collider that leaves or starts over; it can be entered again afterwards.</summary>
    private void DropTriggerPairs(ColliderLink link)
    {
        if (link.TriggerKeys is not { Count: > 0 } keys) return;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            var key = keys[i];
            var (a, b) = triggerPairs[key];
            DropTriggerPair(key, a, b);
        }
    }

    private void SweepForTriggers(BodyRecord rec)
    {
        if (rec.Removed) return;
        var body = rec.Body;
        var displacement = body.Position - rec.PrevPosition;
        if (displacement.LengthSquared() < 1e-8f) return;
        foreach (var c in rec.Colliders)
        {
            var link = c.Link!;
            if (link.Shape is not { } shape) continue;
            var now = shape.WorldBoundingBox;
            var before = new JBoundingBox(now.Min - displacement, now.Max - displacement);
            var box = JBoundingBox.CreateMerged(in now, in before);
            candidates.Clear();
            world.DynamicTree.Query(candidates, in box);
            TriggerQueries++;
            foreach (var proxy in candidates)
            {
                if (proxy is not IColliderShape { Owner: var other } || other == c) continue;
                if (!c.isTrigger && !other.isTrigger) continue;
                if (other.Link is not { Shape: { } otherShape, Record: { } otherRec } otherLink || otherRec == rec) continue;
                var key = PairKey(link.PairId, otherLink.PairId);
                if (triggerPairs.ContainsKey(key)) continue;
                var oa = rec.PrevOrientation;
                var pa = rec.PrevPosition;
                var ob = otherShape.RigidBody.Orientation;
                var pb = otherShape.RigidBody.Position;
                var sweepB = JVector.Zero;
                var a = shape;
                var b = otherShape;
                if (!NarrowPhase.Sweep(in a, in b, in oa, in ob, in pa, in pb, in displacement, in sweepB,
                        out _, out _, out _, out var lambda) || lambda > 1f) continue;
                // Passed through within the step: an enter, though the pair no longer overlaps (it ends at the
                // body's next step, which looks at its pairs again).
                AddTriggerPair(key, c, other);
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var oa = a.RigidBody.Orientation; var ob = b.RigidBody.Orientation;
        var pa = a.RigidBody.Position; var pb = b.RigidBody.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Sends this step's enters to every live listening component on the objects concerned.</summary>
    public void DeliverCallbacks()
    {
        if (collisionEvents.Count == 0 && triggerEvents.Count == 0) return;
        // Callbacks may cause new events; those wait for the next delivery.
        (collisionEvents, deliveringCollisions) = (deliveringCollisions, collisionEvents);
        (triggerEvents, deliveringTriggers) = (deliveringTriggers, triggerEvents);
        var collisions = deliveringCollisions;
        var triggerHits = deliveringTriggers;
        foreach (var e in collisions)
        {
            SendCollision(e.A, new Collision(e.B, e.A, e.ForA, e.VelocityOfBRelativeToA));
            SendCollision(e.B, new Collision(e.A, e.B, e.ForB, -e.VelocityOfBRelativeToA));
        }
        foreach (var (a, b) in triggerHits)
        {
            SendTrigger(a, b);
            SendTrigger(b, a);
        }
        collisions.Clear();
        triggerHits.Clear();
    }

    private static bool HasListener<T>(Collider c) where T : class
    {
        if (c.IsDestroyed) return false;
        var go = c.gameObject;
        if (AnyListening<T>(go.Components)) return true;
        var bodyObject = c.Link?.Record?.Component?.gameObject;
        return bodyObject is not null && bodyObject != go && AnyListening<T>(bodyObject.Components);
    }

    private static bool AnyListening<T>(IReadOnlyList<Component> components) where T : class
    {
        // Indexed, not foreach: an interface enumerator would allocate for every contact.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].isActiveAndEnabled) return true;
        return false;
    }

    private void SendCollision(Collider receiver, Collision collision)
    {
        GatherListeners(receiver);
        foreach (var component in listeners)
        {
            if (component is not ICollisionEnterListener listener || !component.isActiveAndEnabled) continue;
            try { listener.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception($"{component.GetType().Name} on '{component.gameObject.name}' failed in OnCollisionEnter", e); }
        }
        listeners.Clear();
    }

    private void SendTrigger(Collider receiver, Collider other)
    {
        GatherListeners(receiver);
        foreach (var component in listeners)
        {
            if (component is not ITriggerEnterListener listener || !component.isActiveAndEnabled) continue;
            try { listener.OnTriggerEnter(other); }
            catch (Exception e) { Log.Exception($"{component.GetType().Name} on '{component.gameObject.name}' failed in OnTriggerEnter", e); }
        }
        listeners.Clear();
    }

    /// <summary>Components on the collider's object, then on its body's object when that is another one.</summary>
    private void GatherListeners(Collider receiver)
    {
        listeners.Clear();
        if (receiver.IsDestroyed) return;
        var go = receiver.gameObject;
        listeners.AddRange(go.Components);
        var bodyObject = receiver.attachedRigidbody?.gameObject;
        if (bodyObject is not null && bodyObject != go) listeners.AddRange(bodyObject.Components);
    }
}
