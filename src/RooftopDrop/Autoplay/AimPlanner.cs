using System.Numerics;
using Engine;

namespace RooftopDrop.Autoplay;

/// <summary>
/// What the built-in player aims at: the obstacles and targets below the item that a fall can reach in
/// the open, and how fast the item must move sideways to meet one of them.
/// </summary>
internal static class AimPlanner
{
    /// <summary>Sideways speed the planner counts on over a fall: below the throw's and the steering's best.</summary>
    public const float ReachSpeed = 10f;
    /// <summary>A goal closer in time than this cannot count: the flight ignores hits in its first moments.</summary>
    public const float MinFallTime = 0.45f;
    private const int BuildingMask = 1 << 7;

    /// <summary>A trigger to score on: the middle of its box, which is where the player steers, and the box.</summary>
    public readonly record struct Goal(Vector3 Point, bool IsTarget, string Name, Vector3 Min, Vector3 Max)
    {
        /// <summary>The point of the box's middle height that comes nearest to <paramref name="p"/> seen from above.</summary>
        public Vector3 NearestTo(Vector3 p) => new(Math.Clamp(p.X, Min.X, Max.X), Point.Y, Math.Clamp(p.Z, Min.Z, Max.Z));
    }

    /// <summary>Every trigger an item can score on: obstacles (not the fliers, which move off) and active targets.</summary>
    public static List<Goal> Scout(Runtime runtime)
    {
        var goals = new List<Goal>();
        var roots = runtime.Scenes.Active.GetRootGameObjects();
        for (var i = 0; i < roots.Count; i++)
        {
            foreach (var collider in roots[i].GetComponentsInChildren<Collider>())
            {
                if (!collider.isTrigger || !collider.enabled) continue;
                var target = collider.GetComponent<Target>() is not null;
                if (!target && collider.gameObject.tag != GameTags.Obstacle) continue;
                if (collider.GetComponentInParent<FlyingObstacle>() is not null) continue;
                var bounds = collider.bounds;
                goals.Add(new Goal(bounds.center, target, collider.gameObject.name, bounds.min, bounds.max));
            }
        }
        return goals;
    }

    /// <summary>Seconds until a body at <paramref name="from"/> rising at <paramref name="vy"/> comes down to <paramref name="y"/>.</summary>
    public static float FallTime(Vector3 from, float vy, float y, float gravity)
    {
        var drop = from.Y - y;
        var d = vy * vy + 2f * gravity * drop;
        if (d < 0f || gravity <= 0f) return -1f;
        return (vy + MathF.Sqrt(d)) / gravity;
    }

    /// <summary>
    /// The goals a fall from <paramref name="from"/> can meet: below it, far enough down to count, near
    /// enough sideways, and with no building on the straight way there (a balcony round the far side of a
    /// wall is out of reach).
    /// </summary>
    public static List<Goal> Reachable(List<Goal> goals, Vector3 from, float vy, float gravity)
    {
        var reachable = new List<Goal>();
        foreach (var goal in goals)
        {
            if (goal.Point.Y > from.Y - 1f) continue;
            var t = FallTime(from, vy, goal.Point.Y, gravity);
            if (t < MinFallTime) continue;
            var side = Horizontal(goal.Point - from).Length();
            if (side > ReachSpeed * (t - 0.25f)) continue;
            var way = goal.Point - from;
            var length = way.Length();
            if (length > 1.5f && Physics.Raycast(from, way / length, length - 1.5f, BuildingMask)) continue;
            reachable.Add(goal);
        }
        return reachable;
    }

    /// <summary>
    /// A goal picked at random among those reachable, a target now and then when one is, so that attempt
    /// after attempt the player tries all kinds of places; null when nothing is in reach.
    /// </summary>
    public static Goal? Pick(List<Goal> reachable, System.Random random, float targetChance)
    {
        if (reachable.Count == 0) return null;
        var targets = reachable.FindAll(g => g.IsTarget);
        if (targets.Count > 0 && random.NextSingle() < targetChance) return targets[random.Next(targets.Count)];
        var obstacles = reachable.FindAll(g => !g.IsTarget);
        var pool = obstacles.Count > 0 ? obstacles : targets;
        return pool[random.Next(pool.Count)];
    }

    /// <summary>
    /// An obstacle on the way to <paramref name="target"/>: in reach from <paramref name="from"/>, above the
    /// target, and with the target still in reach from it, so a throw for the target scores a hit first;
    /// null when there is none.
    /// </summary>
    public static Goal? SteppingStone(List<Goal> reachable, Goal target, Vector3 from, float vy, float gravity, System.Random random)
    {
        var stones = new List<Goal>();
        foreach (var stone in reachable)
        {
            if (stone.IsTarget || stone.Point.Y < target.Point.Y + 1.5f) continue;
            // Through the part of the obstacle nearest the target: the wide ones lie across the way.
            var through = stone.NearestTo(target.Point);
            var t1 = FallTime(from, vy, through.Y, gravity);
            var t2 = FallTime(through, vy - gravity * t1, target.Point.Y, gravity);
            if (t2 <= 0f) continue;
            if (Horizontal(target.Point - through).Length() > ReachSpeed * 0.8f * t2 + 0.5f) continue;
            var way = target.Point - through;
            var length = way.Length();
            if (length > 1.5f && Physics.Raycast(through, way / length, length - 1.5f, BuildingMask)) continue;
            stones.Add(stone with { Point = through });
        }
        return stones.Count > 0 ? stones[random.Next(stones.Count)] : null;
    }

    /// <summary>The sideways velocity that brings the item over <paramref name="goal"/> as it comes down to it.</summary>
    public static Vector3 WantedVelocity(Vector3 position, float vy, Vector3 goal, float gravity, float maxSpeed)
    {
        var t = FallTime(position, vy, goal.Y, gravity);
        var way = Horizontal(goal - position);
        if (t <= 0.05f) return way.LengthSquared() > 0f ? Vector3.Normalize(way) * maxSpeed : Vector3.Zero;
        var v = way / t;
        var speed = v.Length();
        return speed > maxSpeed ? v / speed * maxSpeed : v;
    }

    public static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);
}
