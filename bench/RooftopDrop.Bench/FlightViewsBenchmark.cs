using System.Diagnostics;
using Engine;
using Haldmoor;
using RooftopDrop.Autoplay;

namespace RooftopDrop.Bench;

/// <summary>
/// The flight's views with and without the far city's details, side by side: one attempt by the built-in player per
/// stored height (60 and 200, or those of --heights) in a 540 x 960 window (FLIGHT_VIEW_SIZE=WxH for another), run
/// under xvfb-run -a. Every 40th flight frame the game's time stands still and the same view is drawn a few times
/// with the scene's detail distances and a few times with every detail, alternating and each first in turn (the
/// first after a change ran slower), so the load weighs on both alike: per view it prints the camera's height, the
/// triangles, the median frame time of each, the draw calls, the packs' runs and their triangles before they were
/// joined, and how much of the picture differs. With ROOFTOP_SHOTS set to a folder it keeps both pictures of every view there.
/// With FLIGHT_VIEW_TOGGLE=ranges the two ways are instead the packs' runs joined into the frame's calls (first) and
/// drawn together, a pack's runs in one call (second), with the scene's detail distances both times; with
/// FLIGHT_VIEW_TOGGLE=flush the packs' triangles handed to the GPU at the frame's end only (first) and along the way
/// (second).
/// </summary>
public sealed class FlightViewsBenchmark : IBenchmark
{
    private const int Every = 40;
    private const int Repeats = 5;

    public string Name => "flight-views";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        var (width, height) = (540, 960);
        if (Environment.GetEnvironmentVariable("FLIGHT_VIEW_SIZE") is { } size && size.Split('x') is [var w, var h]
            && int.TryParse(w, out var pw) && int.TryParse(h, out var ph)) (width, height) = (pw, ph);
        var shots = Environment.GetEnvironmentVariable("ROOFTOP_SHOTS");
        var toggle = Environment.GetEnvironmentVariable("FLIGHT_VIEW_TOGGLE");
        var heights = AttemptWindowBenchmark.Heights.SequenceEqual([9, 60, 200, 1_000]) ? [60, 200] : AttemptWindowBenchmark.Heights;
        foreach (var stored in heights) Play(stored, width, height, shots, toggle, output);
    }

    private static void Play(int stored, int width, int height, string? shots, string? toggle, TextWriter output)
    {
        using var game = new WindowGame(stored, 1, new StringWriter(), width, height);
        var (runtime, window, run) = (game.Runtime, game.Window, game.Run);
        runtime.Scenes.LoadNow(0);
        var world = RenderWorld.Of(runtime);
        var temp = Path.Combine(Path.GetTempPath(), $"rooftop-views-{Guid.NewGuid():N}");
        Directory.CreateDirectory(temp);
        output.WriteLine($"stored height {stored}, {width} x {height}, details to {world.DetailDistance:F0} m, small ones to {world.SmallDetailDistance:F0} m:");
        output.WriteLine(toggle switch
        {
            "ranges" => "  frame  camera up  triangles (runs joined / drawn together)  median ms (joined / together)  pixels that differ",
            "flush" => "  frame  camera up  triangles (flushed at the end / along the way)  median ms (end / along)  pixels that differ",
            _ => "  frame  camera up  triangles (far details dropped / all)  median ms (dropped / all)  pixels that differ",
        });
        var flushEvery = window.Renderer.FlushEveryTriangles;

        // The second way of each pair: every detail near, or the packs' runs drawn together.
        void Second(bool on, float distance, float small)
        {
            if (toggle == "ranges") window.Renderer.MultiDrawPacks = on;
            else if (toggle == "flush") window.Renderer.FlushEveryTriangles = on ? flushEvery : 0;
            else (world.DetailDistance, world.SmallDetailDistance) = on ? (float.PositiveInfinity, float.PositiveInfinity) : (distance, small);
        }
        var flightFrames = 0;
        var sums = new double[4];
        var views = 0;
        try
        {
            while (!run.Finished && window.FramesRun < 20_000 && !runtime.QuitRequested)
            {
                window.Step();
                if (ScreenLookup.FindActive(runtime, FlightScreen.ScoresText) is null || ++flightFrames % Every != 0) continue;
                var scale = Time.timeScale;
                Time.timeScale = 0f;
                var (distance, small) = (world.DetailDistance, world.SmallDetailDistance);
                var up = Camera.main?.transform.position.Y ?? 0f;
                window.Step();
                var ms = (Dropped: new List<double>(), All: new List<double>());
                var tris = (Dropped: 0, All: 0);
                var calls = (Dropped: "", All: "");
                var bare = new List<double>();
                for (var k = 0; k < Repeats; k++)
                {
                    // The same frame with the camera's far plane at its near one: what it costs without the world's triangles.
                    var cam = Camera.main!;
                    var far = cam.farClipPlane;
                    cam.farClipPlane = cam.nearClipPlane * 1.01f;
                    window.Step();
                    var bareStart = Stopwatch.GetTimestamp();
                    window.Step();
                    bare.Add(Stopwatch.GetElapsedTime(bareStart).TotalMilliseconds);
                    cam.farClipPlane = far;
                    foreach (var all in (k % 2 == 0 ? new[] { false, true } : new[] { true, false }))
                    {
                        Second(all, distance, small);
                        window.Step(); // the batches settle what they draw
                        var start = Stopwatch.GetTimestamp();
                        window.Step();
                        (all ? ms.All : ms.Dropped).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                        if (all) tris.All = window.Renderer.MeshTriangles; else tris.Dropped = window.Renderer.MeshTriangles;
                        var c = $"{window.Renderer.DrawCalls}/{window.Renderer.PackRuns}/{window.Renderer.PackRunTriangles / 1000}k";
                        if (all) calls.All = c; else calls.Dropped = c;
                    }
                }
                var pictures = new List<string>();
                foreach (var all in new[] { false, true })
                {
                    Second(all, distance, small);
                    window.Step();
                    var path = Path.Combine(shots ?? temp, $"flight-{stored}-{width}x{height}-{flightFrames:D5}-{(all ? "all" : "dropped")}.png");
                    window.Renderer.CaptureNextFrame(path);
                    window.Step();
                    pictures.Add(path);
                }
                (world.DetailDistance, world.SmallDetailDistance) = (distance, small);
                window.Renderer.MultiDrawPacks = true;
                window.Renderer.FlushEveryTriangles = flushEvery;
                Time.timeScale = scale;
                var (share, mean, most) = Differ(pictures[0], pictures[1]);
                var (md, ma) = (Measure.Median(ms.Dropped.ToArray()), Measure.Median(ms.All.ToArray()));
                output.WriteLine($"  {flightFrames,5} {up,8:F0} m  {tris.Dropped,12:N0} / {tris.All,-12:N0}            {md,6:F1} / {ma,-6:F1} (nothing drawn {Measure.Median(bare.ToArray()),4:F1})  calls/runs {calls.Dropped} / {calls.All}  {share * 100,5:F2} % (mean {mean:F2} a channel, most {most} in all)");
                sums[0] += tris.Dropped; sums[1] += tris.All; sums[2] += md; sums[3] += ma;
                views++;
            }
            if (views > 0)
                output.WriteLine($"  mean of {views} views: triangles {sums[0] / views:N0} / {sums[1] / views:N0}, frame {sums[2] / views:F1} / {sums[3] / views:F1} ms");
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>Share of pixels whose colour differs clearly (over 48 in all), the mean difference a channel, the largest in all.</summary>
    private static (double Share, double Mean, int Most) Differ(string a, string b)
    {
        var x = Raylib_cs.Raylib.LoadImage(a);
        var y = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            long differ = 0, n = 0, sum = 0;
            var most = 0;
            for (var j = 0; j < x.Height; j++)
            for (var i = 0; i < x.Width; i++)
            {
                var p = Raylib_cs.Raylib.GetImageColor(x, i, j);
                var q = Raylib_cs.Raylib.GetImageColor(y, i, j);
                var d = Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                if (d > 48) differ++;
                most = Math.Max(most, d);
                sum += d;
                n++;
            }
            return (differ / (double)n, sum / (3.0 * n), most);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(x);
            Raylib_cs.Raylib.UnloadImage(y);
        }
    }
}
