using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using Engine;
using Haldmoor;
using RooftopDrop.Autoplay;

namespace RooftopDrop.Bench;

/// <summary>
/// Where the frames right after a scene load go: plays the window attempts as attempt-window does and, for
/// the first frames after each load and for any slow frame, prints the time of each engine system's hook and
/// of the lifecycle work between the hooks (starts and updates, routines, late updates, destruction and the
/// load), with the JIT's compile time and the collections of that frame and the time they paused it; and before
/// the first frame, the time of the window and setup and of the first scene's build. LOAD_PROFILE_FRAMES=N profiles the
/// first N frames after each load (4 unless set).
/// </summary>
public sealed class LoadProfileBenchmark : IBenchmark
{
    private const int AttemptsPerHeight = 2;
    private static readonly int FramesAfterLoad = int.TryParse(Environment.GetEnvironmentVariable("LOAD_PROFILE_FRAMES"), out var n) ? n : 4;
    private const double SlowMs = PhaseLog.MaxGoal;
    private static readonly int[] Heights = [9, 60];

    public string Name => "load-profile";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = Environment.GetEnvironmentVariable("LOAD_PROFILE_LOG") == "1";
        // One height per process when asked (LOAD_PROFILE_HEIGHT): the first frames of a process are the ones of interest.
        var only = Environment.GetEnvironmentVariable("LOAD_PROFILE_HEIGHT");
        var heights = only is not null && int.TryParse(only, System.Globalization.CultureInfo.InvariantCulture, out var one) ? [one] : Heights;
        foreach (var h in heights) Play(h, output);
    }

    private static void Play(int height, TextWriter output)
    {
        // The start before the first frame: the window and the game's setup, then the first scene's build.
        var start = Stopwatch.GetTimestamp();
        var jit = JitInfo.GetCompilationTime(currentThread: true);
        using var game = new WindowGame(height, AttemptsPerHeight, TextWriter.Null);
        var (runtime, window, run) = (game.Runtime, game.Window, game.Run);
        var probes = new Probes(runtime);
        output.WriteLine($"height {height}");
        output.WriteLine($"  window and setup: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms (jit {(JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:F0})");
        start = Stopwatch.GetTimestamp();
        jit = JitInfo.GetCompilationTime(currentThread: true);
        runtime.Scenes.LoadNow(0);
        output.WriteLine($"  load: {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F0} ms (jit {(JitInfo.GetCompilationTime(currentThread: true) - jit).TotalMilliseconds:F0})");
        var loads = runtime.Scenes.LoadCount;
        var sinceLoad = 0;
        while (!run.Finished && window.FramesRun < 20_000)
        {
            probes.Wrap();
            var gc0 = GC.CollectionCount(0); var gc1 = GC.CollectionCount(1); var gc2 = GC.CollectionCount(2);
            var steps = PhysicsSystem.Of(runtime).StepCount;
            var paused = GC.GetTotalPauseDuration();
            probes.BeginFrame();
            window.Step();
            var ms = probes.EndFrame();
            var loaded = runtime.Scenes.LoadCount != loads;
            loads = runtime.Scenes.LoadCount;
            sinceLoad = loaded ? 0 : sinceLoad + 1;
            if (sinceLoad <= FramesAfterLoad || ms > SlowMs)
                output.WriteLine($"  frame {window.FramesRun} +{sinceLoad}{(loaded ? " LOAD" : "")}: {ms:F1} ms, steps {PhysicsSystem.Of(runtime).StepCount - steps} active {PhysicsSystem.Of(runtime).ActiveBodyCount}/{PhysicsSystem.Of(runtime).BodyCount}, gc {GC.CollectionCount(0) - gc0}/{GC.CollectionCount(1) - gc1}/{GC.CollectionCount(2) - gc2} (paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1}), {probes.Describe()}");
        }
    }

    /// <summary>A probe system between every two systems: each hook's stamps give each system's share.</summary>
    private sealed class Probes
    {
        private static readonly string[] Hooks = ["begin", "fixed", "afterUpdate", "afterRoutines", "afterAll", "end", "draw"];
        private static readonly string[] Gaps = ["frameStart", "fixedUpdates", "startsAndUpdates", "routines", "lateUpdates", "destroyAndLoad", "prefs"];
        private readonly Runtime runtime;
        private readonly List<EngineSystem> list;
        private readonly Dictionary<string, double> ms = new();
        private readonly Dictionary<string, double> jit = new();
        private long last;
        private TimeSpan lastJit;
        private long frameStart;
        private int wrappedCount = -1;

        public Probes(Runtime runtime)
        {
            this.runtime = runtime;
            list = (List<EngineSystem>)typeof(Runtime).GetField("systems", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(runtime)!;
        }

        // Systems that joined since the last frame get a probe of their own.
        public void Wrap()
        {
            if (list.Count == wrappedCount) return;
            var real = list.Where(s => s is not Probe).ToList();
            list.Clear();
            list.Add(new Probe(this, "-"));
            foreach (var s in real)
            {
                list.Add(s);
                list.Add(new Probe(this, s.GetType().Name));
            }
            wrappedCount = list.Count;
        }

        public void BeginFrame()
        {
            ms.Clear(); jit.Clear();
            frameStart = last = Stopwatch.GetTimestamp();
            lastJit = JitInfo.GetCompilationTime(currentThread: true);
        }

        public double EndFrame() => Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;

        public void Stamp(int hook, string after)
        {
            var now = Stopwatch.GetTimestamp();
            var j = JitInfo.GetCompilationTime(currentThread: true);
            var key = after == "-" ? Gaps[hook] : $"{after}.{Hooks[hook]}";
            var t = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            ms[key] = ms.GetValueOrDefault(key) + t;
            jit[key] = jit.GetValueOrDefault(key) + (j - lastJit).TotalMilliseconds;
            last = Stopwatch.GetTimestamp();
            lastJit = j;
        }

        public string Describe() => string.Join(", ", ms.Where(p => p.Value >= 1.0).OrderByDescending(p => p.Value)
            .Select(p => $"{p.Key} {p.Value:F1}" + (jit[p.Key] >= 0.5 ? $" (jit {jit[p.Key]:F1})" : "")));
    }

    private sealed class Probe(Probes owner, string after) : EngineSystem
    {
        public override void BeginFrame() => owner.Stamp(0, after);
        public override void FixedStep(float dt) => owner.Stamp(1, after);
        public override void AfterUpdate() => owner.Stamp(2, after);
        public override void AfterRoutines() => owner.Stamp(3, after);
        public override void AfterAllUpdates() => owner.Stamp(4, after);
        public override void EndFrame() => owner.Stamp(5, after);
        public override void Draw() => owner.Stamp(6, after);
    }
}
