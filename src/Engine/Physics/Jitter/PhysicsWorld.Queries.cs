/*
 * Answers ray, sphere-cast and overlap questions from Jitter's dynamic tree. Each query calls
 * Flush, stores its layer mask and optional accept test in fields, and searches; the filter
 * delegates, built once by CreateQueryFilters, read those fields through Accepts. Casts return one
 * hit, while overlaps gather candidates by bounding box and then test each exactly. Because the
 * fields are shared, one query must end before another starts, so an accept test must not run a
 * query itself.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Engine.JitterMath;

namespace Engine;

// Adapter: ray, sphere and overlap queries on Jitter's dynamic tree, filtered by layer mask.
internal sealed partial class PhysicsWorld
{
    private int queryMask;
    private Func<Collider, bool>? queryAccept;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;

    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Must run before the first cast, which hands these delegates to the tree.
    /// </summary>
    private void CreateQueryFilters()
    {
        rayPre = proxy => Accepts(proxy);
        // A ray that starts inside a collider does not hit it.
        rayPost = result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);
        sweepPre = proxy => Accepts(proxy);
        // Colliders the sphere overlaps at its start are not hits.
        sweepPost = result => result.Lambda > 0f;
    }

    /// <summary>
    /// Bit n of the mask stands for layer n: with mask 8, layer 3 gives (8 &gt;&gt; 3) &amp; 1 = 1
    /// and passes. The trigger flag is read from the collider as it is now, and the caller's test
    /// runs last, only for colliders that passed the rest.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c } && ((queryMask >> c.gameObject.layer) & 1) != 0 && (QueriesHitTriggers || !c.isTrigger)
        && (queryAccept is null || queryAccept(c));

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Func<Collider, bool>? accept = null)
    {
        hit = default;
        queryAccept = accept;
        var dir = Vectors.Normalized(direction);
        // Written as a negation so that NaN is turned away along with zero and negative distances.
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        Flush();
        queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        // An unlimited ray uses the overload without a length, so infinity never enters Jitter's
        // arithmetic.
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(J(origin), J(dir), rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        // Lambda is a distance because dir has length 1: direction (0, 0, 5) becomes (0, 0, 1),
        // and lambda 3 puts the point 3 units from the origin.
        hit = new RaycastHit { point = origin + dir * lambda, normal = N(normal), distance = lambda, collider = shape.Owner };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Func<Collider, bool>? accept = null)
    {
        hit = default;
        queryAccept = accept;
        // A bad radius throws, whereas a zero direction or distance is just a miss.
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "a sphere cast needs a positive radius");
        var dir = Vectors.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        Flush();
        queryMask = layerMask;
        var position = J(origin);
        var sweep = J(dir);
        IDynamicTreeProxy? proxy;
        JVector pointA, pointB, normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.SweepCastSphere(radius, in position, in sweep, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda)
            : world.DynamicTree.SweepCastSphere(radius, in position, in sweep, maxDistance, sweepPre, sweepPost, out proxy, out pointA, out pointB, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        // Jitter's normal points from the sphere into the hit; ours faces back at the caster.
        hit = new RaycastHit { point = N(pointB), normal = -Vectors.Normalized(N(normal)), distance = lambda, collider = shape.Owner };
        return true;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask)
    {
        var found = new List<Collider>();
        Overlap(position, radius, layerMask, null, found);
        return found.ToArray();
    }

    /// <summary>Whether any accepted collider touches the sphere; allocates nothing.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask, Func<Collider, bool>? accept) =>
        Overlap(position, radius, layerMask, accept, null) > 0;

    // Counts the colliders touching the sphere (adding them to found when given); without a list it stops at the first.
    private int Overlap(Vector3 position, float radius, int layerMask, Func<Collider, bool>? accept, List<Collider>? found)
    {
        // Zero is allowed here, unlike in SphereCast; NaN fails the comparison and throws.
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "an overlap sphere needs a finite radius from 0 up");
        Flush();
        queryMask = layerMask;
        queryAccept = accept;
        var center = J(position);
        // The box only narrows the search: a collider near its corner can be a candidate without
        // touching the sphere.
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        // A radius of 0 becomes a tiny ball, so the exact test still has a volume to work with.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        var count = 0;
        foreach (var proxy in candidates)
        {
            // The exact test needs the Jitter shape held by the collider's link; a collider
            // without one is passed over.
            if (!Accepts(proxy) || proxy is not IColliderShape { Owner: var c } || c.Link?.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in ob, in center, in pb)) continue;
            count++;
            // CheckSphere needs only a yes or no, so its count never goes above 1.
            if (found is null) break;
            found.Add(c);
        }
        // Emptied so that the reused list and the accept field hold on to nothing after the query.
        candidates.Clear();
        queryAccept = null;
        return count;
    }
}
