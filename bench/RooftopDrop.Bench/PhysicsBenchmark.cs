using System.Diagnostics;
using System.Numerics;
using Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace RooftopDrop.Bench;

/// <summary>
/// 300 dynamic boxes falling onto a static city of 2,000 boxes, stepped through the engine's physics
/// layer and through bare Jitter2 in the same run, single- and multi-threaded.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int Buildings = 2000;
    private const int Falling = 300;
    private const int Steps = 600;
    private const int Rounds = 2;
    private const int Triggers = 300;
    private const float Dt = 0.02f;

    public string Name => "physics";

    private readonly record struct Box(Vector3 Position, Quaternion Rotation, Vector3 Size);

    private readonly record struct Result(double Median, double P99, double Mean, double BytesPerStep, int Sleeping);

    public void Run(TextWriter output)
    {
        var (city, drops) = Scene();
        // Warm both paths up so the JIT and the worker threads are ready.
        RunPair(city, drops, 60, multiThreaded: false);
        RunPair(city, drops, 60, multiThreaded: true);

        (Result ours, Result bare) st = default, mt = default;
        for (var round = 0; round < Rounds; round++)
        {
            st = Better(st, RunPair(city, drops, Steps, multiThreaded: false));
            mt = Better(mt, RunPair(city, drops, Steps, multiThreaded: true));
        }

        // The same scene with obstacle triggers between the buildings: the cost of our own overlap pass.
        Result withTriggers = default;
        for (var round = 0; round < Rounds; round++)
            withTriggers = Better(withTriggers, RunOursWithTriggers(city, drops, Steps));

        output.WriteLine($"scene: {Buildings} static boxes (ground included), {Falling} falling boxes, {Steps} steps of {Dt} s, ours and bare stepped in turn, best of {Rounds} rounds, {Environment.ProcessorCount} cores");
        Print(output, "ours, single thread", st.ours);
        Print(output, "bare, single thread", st.bare);
        Print(output, "ours, multi-thread ", mt.ours);
        Print(output, "bare, multi-thread ", mt.bare);
        Print(output, $"ours + {Triggers} triggers   ", withTriggers);
        output.WriteLine($"ratio ours/bare, single thread: median {st.ours.Median / st.bare.Median:F2}, p99 {st.ours.P99 / st.bare.P99:F2}");
        output.WriteLine($"ratio ours/bare, multi-thread:  median {mt.ours.Median / mt.bare.Median:F2}, p99 {mt.ours.P99 / mt.bare.P99:F2}");
        // Faster means less time over the whole run: the busy landing steps count as much as the quiet ones.
        var faster = mt.ours.Mean < st.ours.Mean ? "multi-thread" : "single thread";
        output.WriteLine($"multi/single (ours): median {mt.ours.Median / st.ours.Median:F2}, p99 {mt.ours.P99 / st.ours.P99:F2}, mean {mt.ours.Mean / st.ours.Mean:F2}; faster here: {faster}; engine default: {(new PhysicsSystem().MultiThreaded ? "multi-thread" : "single thread (the multithreaded step does not repeat exactly)")}");
    }

    private static (Result ours, Result bare) Better((Result ours, Result bare) a, (Result ours, Result bare) b) =>
        a.ours.Median == 0 || b.ours.Median + b.bare.Median < a.ours.Median + a.bare.Median ? b : a;

    private static void Print(TextWriter output, string label, Result r) =>
        output.WriteLine($"{label}: median {r.Median:F3} ms, p99 {r.P99:F3} ms, mean {r.Mean:F3} ms, {r.BytesPerStep:F0} B allocated/step, {r.Sleeping} of {Falling} asleep at the end");

    /// <summary>Builds the scene in both worlds and steps them in turn, so both see the same machine load.</summary>
    private static (Result ours, Result bare) RunPair(Box[] city, Box[] drops, int steps, bool multiThreaded)
    {
        using var host = new HeadlessHost();
        var previousLog = Log.Enabled;
        Log.Enabled = false;
        try
        {
            var oursBodies = BuildOurs(city, drops);
            var physics = PhysicsSystem.Of(host.Runtime);
            physics.MultiThreaded = multiThreaded;
            // Building the bodies and shapes is scene setup, as it is for the bare world.
            Physics.SyncTransforms();
            using var world = new JWorld();
            var bareBodies = BuildBare(world, city, drops);

            var oursSamples = new double[steps];
            var bareSamples = new double[steps];
            long oursBytes = 0, bareBytes = 0;
            GC.Collect();
            for (var i = 0; i < steps; i++)
            {
                // Alternate who goes first so neither always gets the warmer cache.
                if (i % 2 == 0)
                {
                    oursBytes += TimeOne(() => physics.FixedStep(Dt), out oursSamples[i]);
                    bareBytes += TimeOne(() => world.Step(Dt, multiThreaded), out bareSamples[i]);
                }
                else
                {
                    bareBytes += TimeOne(() => world.Step(Dt, multiThreaded), out bareSamples[i]);
                    oursBytes += TimeOne(() => physics.FixedStep(Dt), out oursSamples[i]);
                }
            }
            var ours = new Result(Measure.Median(oursSamples), Measure.Percentile(oursSamples, 99), oursSamples.Average(), oursBytes / (double)steps, oursBodies.Count(b => b.IsSleeping()));
            var bare = new Result(Measure.Median(bareSamples), Measure.Percentile(bareSamples, 99), bareSamples.Average(), bareBytes / (double)steps, bareBodies.Count(b => !b.IsActive));
            return (ours, bare);
        }
        finally
        {
            Log.Enabled = previousLog;
        }
    }

    private static Result Better(Result a, Result b) => a.Median == 0 || b.Median < a.Median ? b : a;

    private static Result RunOursWithTriggers(Box[] city, Box[] drops, int steps)
    {
        using var host = new HeadlessHost();
        var bodies = BuildOurs(city, drops);
        for (var i = 0; i < Triggers; i++)
        {
            // Obstacles hang in the streets, where many of the boxes fall through them.
            var go = new GameObject("Obstacle") { tag = "Obstacle" };
            go.transform.position = new Vector3(6f + (i % 20) * 12f, 10f + (i / 20) * 2.5f, 6f + (i % 10) * 12f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(3f, 1f, 3f);
            box.isTrigger = true;
        }
        var physics = PhysicsSystem.Of(host.Runtime);
        Physics.SyncTransforms();
        var samples = new double[steps];
        long bytes = 0;
        GC.Collect();
        for (var i = 0; i < steps; i++) bytes += TimeOne(() => physics.FixedStep(Dt), out samples[i]);
        return new Result(Measure.Median(samples), Measure.Percentile(samples, 99), samples.Average(), bytes / (double)steps, bodies.Count(b => b.IsSleeping()));
    }

    private static long TimeOne(Action step, out double milliseconds)
    {
        var bytes = GC.GetTotalAllocatedBytes(precise: false);
        var start = Stopwatch.GetTimestamp();
        step();
        milliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return GC.GetTotalAllocatedBytes(precise: false) - bytes;
    }

    /// <summary>The same city and drop for every run: a seeded grid of buildings and boxes above it.</summary>
    private static (Box[] city, Box[] drops) Scene()
    {
        var random = new Random(20261222);
        var city = new Box[Buildings];
        const int columns = 50;
        // The ground is one of the city's boxes; the rest are buildings on it.
        city[0] = new Box(new Vector3(294f, -0.5f, 234f), Quaternion.Identity, new Vector3(620f, 1f, 500f));
        for (var i = 1; i < Buildings; i++)
        {
            var h = 4f + (float)random.NextDouble() * 36f;
            var x = (i % columns) * 12f;
            var z = (i / columns) * 12f;
            city[i] = new Box(new Vector3(x, h / 2f, z), Quaternion.Identity, new Vector3(8f, h, 8f));
        }
        var drops = new Box[Falling];
        for (var i = 0; i < Falling; i++)
        {
            // Over the first blocks, several boxes per roof, stacked in height so they land in waves.
            var x = (float)random.NextDouble() * 120f;
            var z = (float)random.NextDouble() * 120f;
            var y = 45f + (float)random.NextDouble() * 40f;
            var rot = Quaternion.CreateFromYawPitchRoll((float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f, (float)random.NextDouble() * 6f);
            drops[i] = new Box(new Vector3(x, y, z), Quaternion.Normalize(rot), Vector3.One);
        }
        return (city, drops);
    }

    private static List<Rigidbody> BuildOurs(Box[] city, Box[] drops)
    {
        foreach (var b in city)
        {
            var go = new GameObject("Building") { layer = 7 };
            go.transform.SetPositionAndRotation(b.Position, b.Rotation);
            go.transform.localScale = b.Size;
            go.AddComponent<BoxCollider>();
        }
        var bodies = new List<Rigidbody>();
        foreach (var b in drops)
        {
            var go = new GameObject("Debris");
            go.transform.SetPositionAndRotation(b.Position, b.Rotation);
            go.AddComponent<BoxCollider>().size = b.Size;
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        return bodies;
    }

    private static List<RigidBody> BuildBare(JWorld world, Box[] city, Box[] drops)
    {
        world.Gravity = new JVector(0f, -9.81f, 0f);
        foreach (var b in city)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(J(b.Size)), MassInertiaUpdateMode.Preserve);
            body.Position = J(b.Position);
            body.Orientation = J(b.Rotation);
            body.MotionType = MotionType.Static;
        }
        var bodies = new List<RigidBody>();
        foreach (var b in drops)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(J(b.Size)), MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(1f);
            body.Position = J(b.Position);
            body.Orientation = J(b.Rotation);
            // The same damping the engine gives a body with its default drag (0) and angular drag (0.05).
            body.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            bodies.Add(body);
        }
        return bodies;
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
