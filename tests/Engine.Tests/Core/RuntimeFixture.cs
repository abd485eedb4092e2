namespace Engine.Tests;

/// <summary>
/// A fresh headless runtime per test, stepped with a fixed delta, with every log line captured.
/// Tests that need files get a private data directory that is removed afterwards.
/// </summary>
public abstract class RuntimeFixture : IDisposable
{
    private readonly TestHost test;

    protected RuntimeFixture(bool withDataDirectory = false, int? seed = null)
    {
        Probe.Journal.Clear();
        test = new TestHost(new RuntimeOptions { Seed = seed }, withDataDirectory, resourcesInDataDirectory: withDataDirectory);
    }

    protected HeadlessHost Host => test.Host;
    protected Runtime Runtime => Host.Runtime;
    protected string DataDirectory => test.DataDirectory;
    protected List<(LogLevel Level, string Message)> Logged => test.Logged;
    protected IEnumerable<string> Errors => test.Errors;

    /// <summary>Ends the current runtime (saving as on quit) and starts a new one on the same data directory.</summary>
    protected void Restart() => test.Restart();

    /// <summary>Starts a new runtime on the same data directory as if the old process had died: nothing is saved.</summary>
    protected void StartOverWithoutQuitting() => test.StartOverWithoutQuitting();

    protected static string NewTempDirectory() => Directory.CreateTempSubdirectory("rooftop-tests-").FullName;

    public virtual void Dispose()
    {
        test.Dispose();
        GC.SuppressFinalize(this);
    }
}
