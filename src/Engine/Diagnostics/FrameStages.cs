using System.Diagnostics;

namespace Engine;

/// <summary>
/// Where a frame's time went, stage by stage, for a benchmark that asks for it (<see cref="Runtime.Stages"/>): the
/// runtime marks the end of its steps and updates, a renderer the parts of its drawing. Off (null) in the game.
/// </summary>
public sealed class FrameStages
{
    /// <summary>The stages in the order a frame runs them.</summary>
    public enum Stage
    {
        /// <summary>The fixed steps: the behaviours' fixed updates and the physics.</summary>
        Physics,
        /// <summary>Starts, updates, routines, late and after updates (the game's logic, the streaming of blocks).</summary>
        Update,
        /// <summary>Destruction, a scene change, saving.</summary>
        EndFrame,
        /// <summary>From the end of the frame to the world's drawing: other systems' drawing, the clear, the view set up.</summary>
        DrawStart,
        /// <summary>The static batches' members checked.</summary>
        BatchCheck,
        /// <summary>The renderers no batch holds walked for joiners, and the joiners taken in.</summary>
        Joiners,
        /// <summary>Batches built from their members.</summary>
        BatchBuild,
        /// <summary>Packs copied from their batches and uploaded.</summary>
        PackBuild,
        /// <summary>What may show chosen: batches, occluders, packs, loose renderers sorted.</summary>
        Choose,
        /// <summary>The packs' index runs chosen and joined.</summary>
        Runs,
        /// <summary>The world's meshes handed to the GPU (the packs, the moving batches, the meshes on their own).</summary>
        Submit,
        /// <summary>Particles, trails, sprites, 3D text, the grab of the world and the canvases.</summary>
        Overlay,
        /// <summary>The end of the drawing: the queued work finished and the frame shown.</summary>
        Swap,
    }

    public static readonly int Count = Enum.GetValues<Stage>().Length;

    private readonly double[] ms = new double[Count];
    private long last;

    /// <summary>Milliseconds of each stage in the frame last begun.</summary>
    public ReadOnlySpan<double> Milliseconds => ms;

    public double this[Stage stage] => ms[(int)stage];

    /// <summary>Starts a frame: every stage back to nothing.</summary>
    public void Begin()
    {
        Array.Clear(ms);
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>The time since the last mark goes to <paramref name="stage"/>.</summary>
    public void Mark(Stage stage)
    {
        var now = Stopwatch.GetTimestamp();
        ms[(int)stage] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }
}
