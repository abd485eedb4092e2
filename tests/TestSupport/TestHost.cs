namespace TestSupport;

/// <summary>
/// A headless runtime for one test: fixed-delta frames, the log silenced and captured, an optional
/// temporary data directory that is removed afterwards, scripted input and random draws on demand,
/// and the run-wide statics put back before and after, so no test leaks into the next.
/// </summary>
public sealed class TestHost : IDisposable
{
    private static readonly List<Action> RunWideResets = new();

    private readonly IDisposable logSubscription;
    private readonly RuntimeOptions options;
    private readonly string? dataDirectory;
    private ScriptedInput? input;
    private Func<uint, uint>? forcedDraws;
    private bool disposed;

    /// <param name="options">The runtime's options; a data directory given here is the caller's to remove.</param>
    /// <param name="withDataDirectory">Make a fresh temporary data directory.</param>
    /// <param name="delta">Seconds per stepped frame.</param>
    /// <param name="resourcesInDataDirectory">Load resources from the data directory too (tests that write their own).</param>
    public TestHost(RuntimeOptions? options = null, bool withDataDirectory = false, float delta = HeadlessHost.DefaultDelta,
        bool resourcesInDataDirectory = false)
    {
        ResetRunWideState();
        logSubscription = Log.Listen((level, message) =>
        {
            Logged.Add((level, message));
            (level == LogLevel.Error ? Errors : Infos).Add(message);
        });
        options ??= new RuntimeOptions();
        if (withDataDirectory)
        {
            dataDirectory = Directory.CreateTempSubdirectory("rooftop-test-").FullName;
            options = options with { DataDirectory = dataDirectory };
        }
        if (resourcesInDataDirectory) options = options with { ResourceDirectory = DataDirectoryOf(options) };
        this.options = options;
        Host = NewHost(delta);
    }

    private HeadlessHost NewHost(float delta)
    {
        var runtimeOptions = options;
        if (runtimeOptions.RandomSource is null)
        {
            // The seeded draws as usual, unless a test forces its own for a while.
            var seeded = RandomGenerator.Source(options.Seed);
            runtimeOptions = options with { RandomSource = max => forcedDraws is { } forced ? forced(max) : seeded(max) };
        }
        return new HeadlessHost(runtimeOptions) { Delta = delta };
    }

    /// <summary>
    /// Puts a run-wide static of a higher layer (the game's, say) back on every host; a test project
    /// registers its own from a module initializer.
    /// </summary>
    public static void AlsoReset(Action reset)
    {
        lock (RunWideResets) if (!RunWideResets.Contains(reset)) RunWideResets.Add(reset);
    }

    public HeadlessHost Host { get; private set; }
    public Runtime Runtime => Host.Runtime;
    public float Delta { get => Host.Delta; set => Host.Delta = value; }

    public string DataDirectory => DataDirectoryOf(options);

    private static string DataDirectoryOf(RuntimeOptions options) =>
        options.DataDirectory ?? throw new InvalidOperationException("this host has no data directory");

    /// <summary>Every log line written while the host lived, in order.</summary>
    public List<(LogLevel Level, string Message)> Logged { get; } = new();
    public List<string> Errors { get; } = new();
    public List<string> Infos { get; } = new();

    /// <summary>Scripted input, plugged into the runtime on first use.</summary>
    public ScriptedInput Input
    {
        get
        {
            if (input is null)
            {
                input = new ScriptedInput();
                InputSystem.Of(Runtime).Source = input;
            }
            return input;
        }
    }

    public void Step() => Host.Step();
    public void StepFrames(int frames) => Host.StepFrames(frames);

    /// <summary>Steps until <paramref name="condition"/> holds and returns the frames stepped; fails naming <paramref name="what"/> if it never does.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames, string what) => Host.StepUntil(condition, maxFrames, what);

    /// <summary>Steps the frames that make up <paramref name="seconds"/> at the host's delta; returns how many.</summary>
    public int AdvanceSeconds(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        var frames = (int)MathF.Round(seconds / Delta);
        Host.StepFrames(frames);
        return frames;
    }

    /// <summary>Presses the primary pointer at a screen point and steps the frame that sees it.</summary>
    public TestHost PressAt(Vector2 screen)
    {
        Input.PressAt(screen);
        Step();
        return this;
    }

    /// <summary>Drags the held pointer by <paramref name="by"/> pixels in <paramref name="frames"/> equal moves, one frame each.</summary>
    public TestHost DragBy(Vector2 by, int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var from = Input.PointerPosition;
        for (var i = 1; i <= frames; i++)
        {
            Input.DragTo(from + by * (i / (float)frames));
            Step();
        }
        return this;
    }

    /// <summary>Releases the primary pointer where it is and steps the frame that sees it.</summary>
    public TestHost Release()
    {
        Input.Release();
        Step();
        return this;
    }

    /// <summary>Every random draw comes from <paramref name="draws"/> (given n, a draw in [0, n)); null goes back to the seeded ones.</summary>
    public void ForceDraws(Func<uint, uint>? draws) => forcedDraws = draws;

    /// <summary>Ends the runtime as on quit (preferences saved) and starts a new one on the same options.</summary>
    public void Restart()
    {
        Host.Dispose();
        StartOverWithoutQuitting();
    }

    /// <summary>Starts a new runtime on the same options as if the old process had died: nothing is saved.</summary>
    public void StartOverWithoutQuitting()
    {
        input = null;
        Host = NewHost(Host.Delta);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Host.Dispose();
        }
        finally
        {
            logSubscription.Dispose();
            Log.CloseFile();
            ResetRunWideState();
            if (dataDirectory is not null && Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        }
    }

    /// <summary>Puts the run-wide statics back, as every host does before and after its test.</summary>
    internal static void ResetRunWideState()
    {
        Log.Enabled = true;
        Log.InfoEnabled = true;
        Log.ToStandardError = false;
        Haldmoor.Tracker.ResetRunWideState();
        Action[] resets;
        lock (RunWideResets) resets = RunWideResets.ToArray();
        foreach (var reset in resets) reset();
    }
}
