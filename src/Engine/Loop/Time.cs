namespace Engine;

/// <summary>The running game's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;
    public static float time => C.Time;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float unscaledDeltaTime => C.UnscaledDelta;
    /// <summary>Seconds since start as the wall clock counts them, pauses included.</summary>
    public static float realtimeSinceStartup => (float)C.RealTime;
    /// <summary>This frame's wall-clock length, also while paused (pause screens and hints time themselves with it).</summary>
    public static float realDeltaTime => C.RealDelta;
    /// <summary>The pause switch of the clock; see <see cref="Clock.Paused"/>.</summary>
    public static bool paused { get => C.Paused; set => C.Paused = value; }
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int frameCount => C.FrameCount;
}
