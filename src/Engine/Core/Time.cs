/*
 * Forwards every read and write to the clock of whichever runtime is current at that moment,
 * keeping no state of its own.
 */
namespace Engine;

/// <summary>The running game's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float time => C.Time;
    public static float deltaTime => C.DeltaTime;
    /// <summary>
    /// Narrowed to float, so steps coarsen as the run lengthens: past 16384 seconds neighbouring
    /// values lie about 0.002 apart.
    /// </summary>
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float unscaledDeltaTime => C.UnscaledDelta;
    public static float realtimeSinceStartup => (float)C.UnscaledTime;
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int frameCount => C.FrameCount;
}
