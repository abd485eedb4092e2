using Xunit;

namespace TestSupport;

/// <summary>
/// A runtime in a real window for one test: a temporary data folder, the log silenced and captured, the
/// run-wide statics put back before and after, scripted input on demand, and screenshots in a folder that
/// is removed afterwards unless ROOFTOP_SHOTS names one to keep. Use it from a <see cref="WindowFactAttribute"/> test.
/// </summary>
public sealed class WindowTestHost : IDisposable
{
    private readonly IDisposable logSubscription;
    private readonly string? keptShots = Environment.GetEnvironmentVariable("ROOFTOP_SHOTS") is { Length: > 0 } kept ? kept : null;
    private string? shots;
    private ScriptedInput? input;
    private bool closed;
    private bool disposed;

    /// <param name="name">Names the temporary folders ("rooftop-NAME-window-...").</param>
    /// <param name="options">The runtime's options; its data directory is replaced by the host's own.</param>
    public WindowTestHost(string name, RuntimeOptions? options = null, int width = 540, int height = 960)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        TestHost.ResetRunWideState();
        logSubscription = Log.Listen((level, message) => (level == LogLevel.Error ? Errors : Infos).Add(message));
        DataDirectory = Directory.CreateTempSubdirectory($"rooftop-{name}-window-").FullName;
        Runtime = new Runtime((options ?? new RuntimeOptions()) with { DataDirectory = DataDirectory });
        // Other test processes open windows on the same display; one taking the focus must not pause this game.
        Window = new WindowHost(Runtime, width, height) { FollowsFocus = false };
    }

    public string Name { get; }
    public Runtime Runtime { get; }
    public WindowHost Window { get; }
    public string DataDirectory { get; }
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

    /// <summary>Where the pictures go: ROOFTOP_SHOTS if set, else a temporary folder.</summary>
    public string ShotsFolder => shots ??= keptShots is null
        ? Directory.CreateTempSubdirectory($"rooftop-{Name}-shots-").FullName
        : Directory.CreateDirectory(keptShots).FullName;

    public void Step() => Window.Step();

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Window.Step();
    }

    /// <summary>Draws the next frame into "NAME.png" in the shots folder and returns its path; fails if it was not written.</summary>
    public string Shoot(string name)
    {
        var path = Path.Combine(ShotsFolder, name + ".png");
        Window.Renderer.CaptureNextFrame(path);
        Window.Step();
        Assert.True(Window.Renderer.LastCaptureSaved, $"{path} was not written");
        return path;
    }

    /// <summary>Closes the window and ends the runtime (the settings saved), keeping the data folder until the end.</summary>
    public void Close()
    {
        if (closed) return;
        closed = true;
        try
        {
            Window.Dispose();
        }
        finally
        {
            Runtime.Dispose();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Close();
        }
        finally
        {
            logSubscription.Dispose();
            Log.CloseFile();
            TestHost.ResetRunWideState();
            if (keptShots is null && shots is not null && Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
            if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
        }
    }
}
