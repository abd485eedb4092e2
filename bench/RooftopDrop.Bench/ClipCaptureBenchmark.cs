using System.Diagnostics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// What a clip costs the frame: the game in a window (540 x 960, no cap) plays attempts with every replay saved,
/// and the renderer's time spent scaling and reading back grabs is taken over the replay's frames; then the
/// encoding's time (off the main thread) and the clip's size and frames. Run under xvfb-run -a.
/// </summary>
public sealed class ClipCaptureBenchmark : IBenchmark
{
    public string Name => "clip-capture";

    public void Run(TextWriter output)
    {
        // Without clips first, so both runs are measured warm.
        var plain = ReplayFrames(null, out _);
        var folder = Directory.CreateTempSubdirectory("rooftop-clips-").FullName;
        try
        {
            var recorded = ReplayFrames(folder, out var grabs);
            var clips = Directory.GetFiles(folder, "*.gif");
            var g = grabs.ToArray();
            output.WriteLine($"replay frames without clips: median {Measure.Median(plain):F2} ms, p99 {Measure.Percentile(plain, 99):F2} ms");
            output.WriteLine($"replay frames with clips:    median {Measure.Median(recorded):F2} ms, p99 {Measure.Percentile(recorded, 99):F2} ms");
            output.WriteLine($"frames with grab work: {g.Length}; grab and readback in such a frame: median {Measure.Median(g):F2} ms, p99 {Measure.Percentile(g, 99):F2} ms");
            foreach (var clip in clips) output.WriteLine($"{Path.GetFileName(clip)}: {new FileInfo(clip).Length / 1024.0:F0} KiB");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] ReplayFrames(string? clipsFolder, out List<double> grabs)
    {
        grabs = new List<double>();
        var frames = new List<double>();
        using var game = new WindowGame(height: 9, attempts: 3, TextWriter.Null);
        if (clipsFolder is not null) ClipRecorder.SaveEveryReplayTo(game.Runtime, clipsFolder);
        game.Runtime.Scenes.LoadNow(0);
        while (!game.Run.Finished && game.Window.FramesRun < 60 * 60 * 3)
        {
            var start = Stopwatch.GetTimestamp();
            game.Window.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (SceneManager.GetActiveScene().GetRootGameObjects().Any(r => r.name == "Replay Screen")) frames.Add(ms);
            if (game.Window.Renderer.GrabMilliseconds > 0) grabs.Add(game.Window.Renderer.GrabMilliseconds);
        }
        // The last clip's encoding may still be running.
        for (var i = 0; clipsFolder is not null && i < 600 && Directory.GetFiles(clipsFolder, "*.gif").Length < 3; i++) game.Window.Step();
        return frames.ToArray();
    }
}
