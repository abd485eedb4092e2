using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static Engine.JitterMath;

namespace Engine;

// Adapter: ray, sphere and overlap queries on Jitter's dynamic tree, filtered by layer mask.
internal sealed partial class PhysicsWorld
{
    private int queryMask;
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPost = null!;

    public bool QueriesHitTriggers { get; set; } = true;

    private void CreateQueryFilters()
    {
        rayPre = proxy => Accepts(proxy);
        // A ray that starts inside a collider does not hit it.
        rayPost = result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f);
        sweepPre = proxy => Accepts(proxy);
        // Colliders the sphere overlaps at its start are not hits.
        sweepPost = result => result.Lambda > 0f;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c } && ((queryMask >> c.gameObject.layer) & 1) != 0 && (QueriesHitTriggers || !c.isTrigger);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var dir = Vectors.Normalized(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return false;
        Flush();
        queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        var found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(J(origin), J(dir), rayPre, rayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(J(origin), J(dir), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit { point = origin + dir * lambda, normal = N(normal), distance = lambda, collider = shape.Owner };
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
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
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "an overlap sphere needs a finite radius from 0 up");
        Flush();
        queryMask = layerMask;
        var center = J(position);
        var box = new JBoundingBox(center - new JVector(radius), center + new JVector(radius));
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        var found = new List<Collider>();
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy) || proxy is not IColliderShape { Owner: var c } || c.Link?.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            var ob = body.Orientation;
            var pb = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in ob, in center, in pb)) found.Add(c);
        }
        candidates.Clear();
        return found.ToArray();
    }
}
