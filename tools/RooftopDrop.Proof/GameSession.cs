/*
 * Builds the log, the headless host, the game content and the autoplay run, in that order, on one
 * data directory. A caller then uses Start to load scene 0, Play to step frames, and Run to read
 * the outcome. Dispose deletes the directory only if the session made it, so one passed in
 * outlives the session.
 */
using RooftopDrop.Autoplay;

namespace RooftopDrop.Proof;

/// <summary>The real game on a headless runtime, played by the built-in player on a data directory.</summary>
internal sealed class GameSession : IDisposable
{
    private readonly bool ownsDataDirectory;

    public GameSession(int attempts, int seed, TextWriter lines, string? dataDirectory = null)
    {
        ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("rooftop-proof-").FullName;
        Log.ToStandardError = false;
        Log.OpenFile(DataDirectory, "rooftop-drop.log");
        Host = new HeadlessHost(new RuntimeOptions { DataDirectory = DataDirectory, Seed = seed });
        GameContent.Install(Host.Runtime);
        Run = new AutoplayRun(Host.Runtime, attempts, seed, lines);
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public AutoplayRun Run { get; }

    public void Start() => Runtime.Scenes.LoadNow(0);

    /// <summary>Steps until the run is finished or failed, or <paramref name="maxFrames"/> have passed.</summary>
    public int Play(long maxFrames, Action? eachFrame = null)
    {
        var frames = 0;
        while (frames < maxFrames && !Run.Finished)
        {
            Host.Step();
            frames++;
            eachFrame?.Invoke();
        }
        return frames;
    }

    public void Dispose()
    {
        // The run goes before the host it was built on. The log file lies in the data directory,
        // so it is closed before that directory is deleted.
        Run.Dispose();
        Host.Dispose();
        Log.CloseFile();
        if (ownsDataDirectory) Directory.Delete(DataDirectory, recursive: true);
    }
}
