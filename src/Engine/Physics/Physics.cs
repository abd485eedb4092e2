using System.Numerics;

namespace Engine;

/// <summary>World gravity and queries for game code. Queries see the world as of the last step, plus colliders added since.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int IgnoreRaycastLayer = 1 << 2;

    private static PhysicsSystem System => PhysicsSystem.Of(Runtime.Current);

    /// <summary>Gravity acting on every body at once; default (0, -9.81, 0).</summary>
    public static Vector3 gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries report trigger colliders (they do by default).</summary>
    public static bool queriesHitTriggers
    {
        get => System.World.QueriesHitTriggers;
        set => System.World.QueriesHitTriggers = value;
    }

    /// <summary>True when a ray hits a collider within <paramref name="maxDistance"/>; colliders the ray starts inside are not hits.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The first collider along the ray, with point, normal and distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    /// <summary>
    /// Sweeps a sphere from <paramref name="origin"/> along <paramref name="direction"/>; the first
    /// collider it meets is the hit. Colliders the sphere already overlaps at its start are not hits.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        System.World.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask);

    /// <summary>The first collider along the ray that <paramref name="accept"/> lets through (besides the mask and the trigger rule).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Func<Collider, bool> accept) =>
        System.World.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, accept);

    /// <summary>A sphere cast that sees only the colliders <paramref name="accept"/> lets through.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, Func<Collider, bool> accept) =>
        System.World.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, accept);

    /// <summary>Whether any collider on the mask (and let through by <paramref name="accept"/>, when given) touches the sphere; allocates nothing.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, Func<Collider, bool>? accept = null) =>
        System.World.CheckSphere(position, radius, layerMask, accept);

    /// <summary>Every collider touching the sphere, triggers included (unless <see cref="queriesHitTriggers"/> is off).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers) =>
        System.World.OverlapSphere(position, radius, layerMask);

    /// <summary>Brings every body in line with its transform now instead of at the next step.</summary>
    public static void SyncTransforms() => System.World.SyncTransforms();
}
