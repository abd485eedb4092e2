namespace Engine.Tests.Core;

/// <summary>
/// A fresh headless runtime per test, stepped with a fixed delta, with every log line captured.
/// Tests that need files get a private data directory that is removed afterwards.
/// </summary>
public abstract class RuntimeFixture : IDisposable
{
    private readonly IDisposable logSubscription;
    private string? dataDirectory;

    protected RuntimeFixture(bool withDataDirectory = false, int? seed = null)
    {
        Log.ToStandardError = false;
        Log.Enabled = true;
        Probe.Journal.Clear();
        logSubscription = Log.Listen((level, message) => Logged.Add((level, message)));
        if (withDataDirectory) dataDirectory = NewTempDirectory();
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, Seed = seed, ResourceDirectory = dataDirectory });
    }

    protected HeadlessHost Host { get; private set; }
    protected Runtime Runtime => Host.Runtime;
    protected string DataDirectory => dataDirectory ?? throw new InvalidOperationException("this fixture has no data directory");
    protected List<(LogLevel Level, string Message)> Logged { get; } = new();
    protected IEnumerable<string> Errors => Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>Ends the current runtime (saving as on quit) and starts a new one on the same data directory.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, ResourceDirectory = dataDirectory });
    }

    /// <summary>Starts a new runtime on the same data directory as if the old process had died: nothing is saved.</summary>
    protected void StartOverWithoutQuitting()
    {
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = dataDirectory, ResourceDirectory = dataDirectory });
    }

    protected static string NewTempDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rooftop-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        logSubscription.Dispose();
        Log.CloseFile();
        if (dataDirectory is not null && Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every callback it gets into one journal as "object.Callback" (Awake runs inside AddComponent, so the journal is shared).</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public bool RecordUpdates = true;

    protected void Note(string what) => Journal.Add($"{name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { if (RecordUpdates) Note("Update"); }
    protected internal override void LateUpdate() { if (RecordUpdates) Note("LateUpdate"); }
    protected internal override void FixedUpdate() { if (RecordUpdates) Note("FixedUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
