using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// Runs a tiny throwaway scene once per process, before the first world is used. The first contacts of
/// a session otherwise compile Jitter's collision and solver code on the spot: the first break of a
/// flight took 80 ms. Here that happens while the scene loads, or on a worker thread while the window opens.
/// </summary>
internal static class PhysicsWarmup
{
    private static readonly Lock Gate = new();
    private static bool done;

    /// <summary>Runs the scene the first time; a caller that finds it running on another thread waits for it to end.</summary>
    public static void RunOnce()
    {
        // Waited for, not skipped: two worlds stepped at once on two threads could share Jitter's id counters.
        lock (Gate)
        {
            if (done) return;
            done = true;
            Run();
        }
    }

    private static void Run()
    {
        using var world = new JWorld();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(new JVector(40f, 1f, 40f)));
        ground.AddShape(new TransformedShape(new BoxShape(new JVector(2f, 4f, 2f)), new JVector(3f, 2f, 0f), JMatrix.Identity));
        ground.MotionType = MotionType.Static;

        // Shapes of every kind, dropped into each other and onto the ground, as debris does.
        RigidBodyShape[] shapes =
        [
            new BoxShape(new JVector(0.5f, 0.3f, 0.4f)), new BoxShape(new JVector(0.6f, 0.2f, 0.5f)), new SphereShape(0.3f),
            new CapsuleShape(0.2f, 0.5f), new TransformedShape(new BoxShape(new JVector(0.4f)), new JVector(0.1f, 0f, 0f), JMatrix.Identity),
        ];
        for (var i = 0; i < 12; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(i < shapes.Length ? shapes[i] : Copy(shapes[i % shapes.Length]));
            body.Position = new JVector(i % 3 * 0.3f, 1f + i * 0.15f, i % 2 * 0.2f);
            body.Velocity = new JVector(0f, -5f, 0f);
            body.EnableCcd = i == 0;
        }
        var kinematic = world.CreateRigidBody();
        kinematic.AddShape(new BoxShape(new JVector(1f)));
        kinematic.MotionType = MotionType.Kinematic;
        kinematic.Position = new JVector(-3f, 1f, 0f);
        kinematic.Velocity = new JVector(2f, 0f, 0f);

        var hits = new List<IDynamicTreeProxy>();
        for (var step = 0; step < 40; step++)
        {
            world.Step(0.02f, false);
            hits.Clear();
            var box = new JBoundingBox(new JVector(-1f, 0f, -1f), new JVector(1f, 3f, 1f));
            world.DynamicTree.Query(hits, in box);
            var a = shapes[0];
            var b = shapes[2];
            var oa = a.RigidBody.Orientation; var ob = b.RigidBody.Orientation;
            var pa = a.RigidBody.Position; var pb = b.RigidBody.Position;
            NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
            var sweep = new JVector(0f, -1f, 0f);
            var still = JVector.Zero;
            NarrowPhase.Sweep(in a, in b, in oa, in ob, in pa, in pb, in sweep, in still, out _, out _, out _, out _);
        }
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape box => new BoxShape(box.Size),
        SphereShape sphere => new SphereShape(sphere.Radius),
        CapsuleShape capsule => new CapsuleShape(capsule.Radius, capsule.Length),
        _ => new TransformedShape(new BoxShape(new JVector(0.4f)), new JVector(0.1f, 0f, 0f), JMatrix.Identity),
    };
}
