using System.Diagnostics;
using System.Numerics;
using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// What a tall stored height costs: creating objects in a scene that already holds 1,000 or 10,000 of
/// them, one growth step of the real game's buildings at heights 1,000 and 10,000, and the start of the
/// game (scene build and bootstrap) at stored heights 9, 60 and 1,000. Per-item costs should not grow
/// with the scene.
/// </summary>
public sealed class TowerGrowthBenchmark : IBenchmark
{
    // Timed in rounds, the median round reported: a collection landing in one round does not skew the figure.
    private const int Rounds = 5;
    private const int PerRound = 300;
    private const int Probe = Rounds * PerRound;

    public string Name => "tower-growth";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        // One start height alone in a new process when asked (TOWER_START_HEIGHT): its resident size is then its own.
        if (int.TryParse(Environment.GetEnvironmentVariable("TOWER_START_HEIGHT"), out var only))
        {
            Start(output, only);
            return;
        }
        ObjectCreation(output);
        // A first pass only to have the growth code compiled at its best before the figures are taken.
        GrowthSteps(TextWriter.Null, 1_000);
        GrowthSteps(output, 1_000, 10_000);
        foreach (var height in new[] { 9, 60, 1_000 }) Start(output, height);
    }

    private static void ObjectCreation(TextWriter output)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);
        var mesh = Mesh.Box(Vector3.One, pivotAtBottom: true);
        var material = new Material(Color.white);
        var made = 0;
        // A block-like object: a root at the scene root with two drawn children, one with a collider.
        void MakeOne() => host.Runtime.Build(() =>
        {
            var root = new GameObject("Block");
            root.transform.position = new Vector3(made % 100, made / 100, 0f);
            MeshRenderer.Create(new GameObject("Body", root.transform), mesh, material);
            var side = new GameObject("Side", root.transform);
            MeshRenderer.Create(side, mesh, material);
            side.AddComponent<BoxCollider>();
            made++;
            return root;
        });

        var line = new List<string>();
        foreach (var existing in new[] { 1_000, 10_000 })
        {
            while (made < existing) MakeOne();
            host.Step();
            var us = TimeEach(MakeOne) * 1000.0;
            line.Add($"{us:F1} us per object with {existing:N0} in the scene");
            host.Step();
        }
        output.WriteLine($"object creation: {string.Join(", ", line)}");
    }

    private static void GrowthSteps(TextWriter output, params int[] heights)
    {
        using var host = HeadlessGame.Start(seed: 1, frames: 2);
        var builder = EngineObject.FindFirstObjectByType<BlocksBuilderService>()
            ?? throw new InvalidOperationException("the game scene has no building builder");
        var height = host.Runtime.Prefs.GetInt(PlayerDataService.HeightKey, 9);

        var line = new List<string>();
        foreach (var at in heights)
        {
            for (; height < at; height++) builder.Build(false);
            var ms = TimeEach(() => builder.Build(false));
            height += Probe;
            line.Add($"{ms:F3} ms per step at height {at:N0}");
        }
        output.WriteLine($"growth step (every building, obstacles included): {string.Join(", ", line)}; " +
                         $"{CountObjects(host.Runtime):N0} objects at the end");
    }

    private static void Start(TextWriter output, int height)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        host.Runtime.Prefs.SetInt(PlayerDataService.HeightKey, height);
        GameContent.Install(host.Runtime);
        var start = Stopwatch.StartNew();
        host.Runtime.Scenes.LoadNow(0);
        host.Step(); // Game starts: the bootstrap builds the level
        start.Stop();
        // A few frames more: whatever the level makes after its first frame is counted too.
        var first = Stopwatch.StartNew();
        host.StepFrames(Settle);
        first.Stop();
        var (managed, bodies) = LiveSize(host.Runtime);
        output.WriteLine($"start at stored height {height:N0}: {start.Elapsed.TotalMilliseconds:F0} ms to the built level, " +
                         $"{first.Elapsed.TotalMilliseconds:F0} ms for the next {Settle} frames; {CountObjects(host.Runtime):N0} objects, " +
                         $"{bodies:N0} rigid bodies, {managed / 1024.0 / 1024.0:F1} MiB managed heap live, " +
                         $"{Environment.WorkingSet / 1024.0 / 1024.0:F0} MiB resident");
    }

    private const int Settle = 30;

    /// <summary>Managed bytes still reachable after a full collection, and the rigid bodies in the scene.</summary>
    private static (long Managed, int Bodies) LiveSize(Runtime runtime)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        var bodies = runtime.Scenes.Active.GetRootGameObjects().Sum(r => r.GetComponentsInChildren<Rigidbody>(includeInactive: true).Length);
        return (managed, bodies);
    }

    /// <summary>Milliseconds per call: the median of <see cref="Rounds"/> rounds of <see cref="PerRound"/> calls.</summary>
    private static double TimeEach(Action step)
    {
        var rounds = Measure.Samples(warmup: 0, count: Rounds, () =>
        {
            for (var i = 0; i < PerRound; i++) step();
        });
        return Measure.Median(rounds) / PerRound;
    }

    private static int CountObjects(Runtime runtime)
    {
        var n = 0;
        void Add(Transform t)
        {
            n++;
            for (var i = 0; i < t.childCount; i++) Add(t.GetChild(i));
        }
        foreach (var root in runtime.Scenes.Active.GetRootGameObjects()) Add(root.transform);
        return n;
    }
}
