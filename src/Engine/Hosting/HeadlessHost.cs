namespace Engine;

/// <summary>
/// Steps a runtime's frame loop with a fixed delta and no window. Tests and the headless game use it;
/// scripted input is just another system added to the runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(RuntimeOptions? options = null) : this(new Runtime(options)) { }

    public HeadlessHost(Runtime runtime) { Runtime = runtime; }

    public Runtime Runtime { get; }
    public float Delta { get; set; } = DefaultDelta;

    public void Step() => Runtime.RunFrame(Delta);
    public void Step(float delta) => Runtime.RunFrame(delta);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; returns the frames stepped. Fails if it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Runtime.RunFrame(Delta);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames");
    }

    /// <summary>Runs frames until <paramref name="frames"/> have passed or the game asks to quit.</summary>
    public int Run(int? frames)
    {
        var n = 0;
        while ((frames is null || n < frames) && !Runtime.QuitRequested)
        {
            Runtime.RunFrame(Delta);
            n++;
        }
        return n;
    }

    public void Dispose() => Runtime.Dispose();
}
