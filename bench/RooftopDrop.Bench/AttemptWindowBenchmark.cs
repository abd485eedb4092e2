using System.Diagnostics;
using Engine;
using Haldmoor;
using RooftopDrop.Autoplay;

namespace RooftopDrop.Bench;

/// <summary>
/// Whole attempts played by the built-in player in a 540 x 960 window with no frame cap (run under xvfb-run -a),
/// at stored heights 9, 60, 200 and 1,000 (or those of --heights). Every frame is timed and sorted into the phase the
/// screen shows (the rise after a load by the game's state); per phase it prints the frame time's median, p99 and maximum (also as multiples of the empty frame
/// measured just before), the draw calls, the triangles submitted and the bytes allocated per frame. Per height it
/// prints the time to the first drawn frame, the frames over 33 ms in the first 10 s and the memory after the run.
/// With a plot path (--plot FILE) it also draws the frame times, one line per phase, into a PNG. With
/// ATTEMPT_WINDOW_TRACE=FILE every frame is also written to FILE as a line (height, frame, frames since the load, phase,
/// time, the game's state, the canvases shown, triangles, the packs' runs and their triangles, calls, bytes);
/// ATTEMPT_WINDOW_LOG=1 lets the game's log through to standard error.
/// </summary>
public sealed class AttemptWindowBenchmark : IBenchmark
{
    private const int AttemptsPerHeight = 3;
    private const int MaxFramesPerHeight = 40_000;
    private const double FirstSeconds = 10;

    /// <summary>The stored heights played, in order.</summary>
    public static int[] Heights { get; set; } = [9, 60, 200, 1_000];

    /// <summary>
    /// Step every frame by 1/60 s instead of the time that passed (--fixed-step): the attempts then play the same way
    /// whatever the frames cost, so two builds can be compared frame for frame.
    /// </summary>
    public static bool FixedStep { get; set; }

    /// <summary>Where the frame-time plot goes; null draws none.</summary>
    public static string? PlotPath { get; set; }

    public string Name => "attempt-window";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = Environment.GetEnvironmentVariable("ATTEMPT_WINDOW_LOG") == "1";
        var runs = new List<PhaseLog>();
        for (var i = 0; i < Heights.Length; i++)
        {
            var last = i == Heights.Length - 1;
            // The plot is drawn while the last window is open: raylib's font lives with the window.
            runs.Add(Play(Heights[i], output, last ? r => DrawPlot(runs.Append(r).ToList(), output) : null));
        }
    }

    private static PhaseLog Play(int height, TextWriter output, Action<PhaseLog>? whileOpen)
    {
        var sinceProcess = MachineFloor.SinceProcessStart();
        var opening = Stopwatch.GetTimestamp();
        using var game = new WindowGame(height, AttemptsPerHeight, new StringWriter());
        var (runtime, window, run) = (game.Runtime, game.Window, game.Run);
        var made = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        var floorStart = Stopwatch.GetTimestamp();
        var log = new PhaseLog(height, MachineFloor.Measure());
        // ATTEMPT_WINDOW_JOIN_TURNS=1: every other frame joins the packs' runs into the call budget instead of drawing
        // them by one call a pack, the same views under the same load each way; those frames are counted apart.
        var turns = Environment.GetEnvironmentVariable("ATTEMPT_WINDOW_JOIN_TURNS") == "1";
        var joined = new PhaseLog(height, log.Floor);
        var loads = -1;
        var sinceLoad = 0;
        var slowest = new List<(double Ms, Phase Phase, int SinceLoad, int Frame, string Gc)>();
        int[] startCounts = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var startPaused = GC.GetTotalPauseDuration();
        var longestPause = 0.0;
        var floorMs = Stopwatch.GetElapsedTime(floorStart).TotalMilliseconds;
        double? firstFrameMs = null;
        var early = new List<double>();

        window.Renderer.CountClippedTriangles = true;
        if (FixedStep) window.FixedDelta = 1f / 60f;
        var stages = StageLog.Enabled ? new StageLog() : null;
        if (stages is not null) runtime.Stages = new FrameStages();
        var begun = Stopwatch.GetTimestamp();
        runtime.Scenes.LoadNow(0);
        var loadMs = Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
        double? firstStepMs = null;
        using var trace = Environment.GetEnvironmentVariable("ATTEMPT_WINDOW_TRACE") is { } tracePath ? new StreamWriter(tracePath, append: true) : null;
        while (!run.Finished && window.FramesRun < MaxFramesPerHeight && !runtime.QuitRequested)
        {
            var joinTurn = turns && window.FramesRun % 2 == 1;
            window.Renderer.MultiDrawPacks = !joinTurn;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var (gen1Before, gen2Before, pausedBefore) = (GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
            var gen0Before = GC.CollectionCount(0);
            var start = Stopwatch.GetTimestamp();
            window.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The empty frames measured in between do not count towards the start.
            firstFrameMs ??= made + Stopwatch.GetElapsedTime(begun).TotalMilliseconds;
            firstStepMs ??= ms;
            if (Stopwatch.GetElapsedTime(begun).TotalSeconds <= FirstSeconds && ms > PhaseLog.MaxGoal) early.Add(ms);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A frame that loaded a scene is a load, whatever the screen shows after it.
            var loaded = runtime.Scenes.LoadCount != loads;
            loads = runtime.Scenes.LoadCount;
            sinceLoad = loaded ? 0 : sinceLoad + 1;
            var phase = loaded ? Phase.Load : PhaseOf(runtime);
            (joinTurn ? joined : log).Add(phase, ms, bytes, window.Renderer.DrawCalls, window.Renderer.UIDrawCalls, window.Renderer.MeshTriangles,
                window.Renderer.ClippedMeshTriangles);
            // The collector's pauses in the frame, by the oldest generation collected.
            var paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            longestPause = Math.Max(longestPause, paused);
            var gen = GC.CollectionCount(2) > gen2Before ? 2 : GC.CollectionCount(1) > gen1Before ? 1 : GC.CollectionCount(0) > gen0Before ? 0 : -1;
            if (ms > PhaseLog.MaxGoal && !loaded) slowest.Add((ms, phase, sinceLoad, window.FramesRun, gen < 0 ? "no collection" : $"gen{gen} collection, {paused:F1} ms paused"));
            trace?.WriteLine($"{height} {window.FramesRun} +{sinceLoad} {phase} {ms:F1} ms state={StateOf(runtime)} canvases={Canvases(runtime)} tris={window.Renderer.MeshTriangles} runs={window.Renderer.PackRuns} runtris={window.Renderer.PackRunTriangles} calls={window.Renderer.MeshDrawCalls} draws={window.Renderer.DrawCalls} bytes={bytes}");
            if (stages is not null && phase == Phase.Flight)
                stages.Add(ms, runtime.Stages!, ViewOf(window) with { Collected = gen }, window.FramesRun);
        }
        if (run.Failure is not null) output.WriteLine($"height {height}: the run failed: {run.Failure}");
        else if (run.Player.AttemptsFinished < AttemptsPerHeight)
            output.WriteLine($"height {height}: only {run.Player.AttemptsFinished} of {AttemptsPerHeight} attempts within {MaxFramesPerHeight} frames");
        log.Print(output, run.Player.AttemptsFinished);
        if (turns)
        {
            output.WriteLine("  the frames in between, their runs joined into the call budget:");
            joined.Print(output, run.Player.AttemptsFinished);
        }
        var first = firstFrameMs ?? double.NaN;
        output.WriteLine($"  first frame {first:F0} ms after the game was made ({sinceProcess + first:F0} ms after the process started; the {floorMs:F0} ms of empty frames left out): window and setup {made:F0} ms, load {loadMs:F0} ms, first frame {firstStepMs ?? double.NaN:F0} ms");
        output.WriteLine(early.Count == 0
            ? $"  frames over {PhaseLog.MaxGoal} ms in the first {FirstSeconds:F0} s: none"
            : $"  frames over {PhaseLog.MaxGoal} ms in the first {FirstSeconds:F0} s: {early.Count} ({string.Join(", ", early.Take(12).Select(m => m.ToString("F0")))} ms)");
        // Before the full collection the memory figure makes.
        output.WriteLine($"  collections in the run gen0/gen1/gen2: {GC.CollectionCount(0) - startCounts[0]}/{GC.CollectionCount(1) - startCounts[1]}/{GC.CollectionCount(2) - startCounts[2]}, " +
                         $"paused {(GC.GetTotalPauseDuration() - startPaused).TotalMilliseconds:F0} ms in all, at most {longestPause:F1} ms in a frame");
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        using (var self = Process.GetCurrentProcess())
            output.WriteLine($"  memory after the run: resident {self.WorkingSet64 / (1024.0 * 1024.0):F0} MiB (peak so far {self.PeakWorkingSet64 / (1024.0 * 1024.0):F0}), managed heap {managed:F0} MiB");
        // Where the slow frames fall: most come a frame or two after a load, when the new scene's objects start.
        foreach (var (ms, phase, after, frame, gc) in slowest.OrderByDescending(f => f.Ms).Take(8))
            output.WriteLine($"  over {PhaseLog.MaxGoal} ms: {ms:F1} ms, frame {frame}, {phase}, {after} frames after a load, {gc}");
        stages?.Print(output);
        whileOpen?.Invoke(log);
        return log;
    }

    // The camera's height over the ground (the city stands on y = 0) and how far it looks down.
    private static StageLog.View ViewOf(WindowHost window)
    {
        var cam = Camera.main;
        var up = cam?.transform.position.Y ?? 0f;
        var pitch = cam is null ? 0f : MathF.Asin(Math.Clamp(-cam.transform.forward.Y, -1f, 1f)) * 180f / MathF.PI;
        var r = window.Renderer;
        return new StageLog.View(up, pitch, r.MeshTriangles, r.PackRuns, r.StaticBatchBuiltVertices, r.StaticBatchesWaiting, r.DrawCalls);
    }

    // What the player sees decides the phase, the most specific screen first.
    internal static Phase PhaseOf(Runtime runtime)
    {
        if (Find(runtime, EndGamePopupScreen.CollectButtonName)) return Phase.Popup;
        if (Find(runtime, ReplayScreen.RootName)) return Phase.Replay;
        if (Find(runtime, FlightScreen.ScoresText)) return Phase.Flight;
        if (Find(runtime, ThrowScreen.RootName)) return Phase.Throw;
        if (Find(runtime, MenuScreen.InteractiveZone)) return Phase.Menu;
        // The rise has no screen of its own (the clapper shows over part of it only): the game's state tells it.
        if (GameOf(runtime)?.CurrentState is BootstrapState or ObservationState) return Phase.Rise;
        return Phase.Other;
    }

    private static Game? game;
    private static int gameLoad = -1;

    // The scene's game component, looked up once a load.
    private static Game? GameOf(Runtime runtime)
    {
        if (gameLoad == runtime.Scenes.LoadCount && game is not null && game.IsAlive()) return game;
        gameLoad = runtime.Scenes.LoadCount;
        return game = EngineObject.FindFirstObjectByType<Game>();
    }

    // For the trace: the game's state and the canvases shown, which tell what a frame of no known screen is.
    private static string StateOf(Runtime runtime) => GameOf(runtime)?.CurrentState?.GetType().Name ?? "-";

    private static string Canvases(Runtime runtime) =>
        string.Join("|", UISystem.Of(runtime).AllCanvases.Where(c => c.isActiveAndEnabled).Select(c => c.gameObject.name));

    // The player's own lookup: it searches the screens only, not the whole city.
    private static bool Find(Runtime runtime, string name) => ScreenLookup.FindActive(runtime, name) is not null;

    private static void DrawPlot(List<PhaseLog> runs, TextWriter output)
    {
        if (PlotPath is null) return;
        var saved = FramePlot.Save(PlotPath, runs);
        output.WriteLine(saved ? $"plot: {Path.GetFullPath(PlotPath)}" : $"plot: could not write {PlotPath}");
    }
}
