using System.Numerics;

namespace Engine;

/// <summary>
/// Runs the physics step in each fixed step, after every FixedUpdate, and then delivers that step's
/// contact callbacks. It joins a runtime by itself the first time a body, collider or query is used.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    internal PhysicsWorld World { get; } = new();

    /// <summary>The physics system of <paramref name="runtime"/>, added on first use.</summary>
    public static PhysicsSystem Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem<PhysicsSystem>();
    }

    /// <summary>Gravity acting on every non-kinematic body with gravity on.</summary>
    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Step on Jitter's worker threads. Off by default: the multithreaded step is faster on a busy
    /// scene (see the physics benchmark) but does not repeat exactly, and the same scene must give the
    /// same flight every time; one thread stays far inside the frame budget.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Steps completed so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => World.BodyCount;
    public int ColliderCount => World.ColliderCount;
    /// <summary>Bytes the physics library holds in unmanaged buffers (bodies, contacts, constraints).</summary>
    public long NativeBytes => World.NativeBytes;

    /// <summary>Bodies the last step simulated (awake dynamic and kinematic ones).</summary>
    public int ActiveBodyCount => World.ActiveBodyCount;

    /// <summary>Transforms the last step read to move bodies: those that changed since the step before.</summary>
    public int TransformsRead => World.TransformsRead;

    /// <summary>Broad-phase queries the trigger pass made in the last step.</summary>
    public int TriggerQueries => World.TriggerQueries;

    public override void FixedStep(float dt)
    {
        World.Step(dt, MultiThreaded);
        StepCount++;
        World.DeliverCallbacks();
    }

    /// <summary>Interpolated bodies shown as far between their last two steps as the frame's time has gone into the next.</summary>
    public override void AfterFixedSteps()
    {
        var clock = Runtime.Clock;
        World.Interpolate((float)((clock.FrameTime - clock.FixedTime) / clock.FixedDeltaTime));
    }

    public override void Reparented(Transform t) => World.Reparented(t);

    public override void Shutdown() => World.Dispose();
}
