using System.Diagnostics;
using System.Globalization;

namespace RooftopDrop.Proof;

/// <summary>
/// Many whole attempts in one run: no exception anywhere, nothing of an old scene left alive, and the managed
/// heap and resident memory flat between an early attempt and the last.
/// </summary>
internal static class Soak
{
    public const double MaxGrowth = 0.05;
    // Below this, the early checkpoint still sees pools and recorder arrays growing to their working size.
    public const int AttemptsToJudgeMemory = 100;

    public static int Run(int attempts, int seed, TextWriter output)
    {
        var checkpoint = attempts >= 100 ? 50 : Math.Max(1, attempts / 4);
        var clock = Stopwatch.StartNew();
        using var session = new GameSession(attempts + 1, seed, TextWriter.Null);
        var census = new SceneCensus();
        var sceneObjects = new List<int>();
        var leftAlive = 0;
        Checkpoint? early = null, late = null;
        // Purchases would grow the tower and the scene with it: memory is compared at equal content.
        session.Run.Player.Buys = false;
        session.Run.Player.AttemptFinished += _ => census.SceneEnding(session.Runtime);
        session.Start();
        var loads = session.Runtime.Scenes.LoadCount;
        var frames = session.Play(long.MaxValue, () =>
        {
            if (session.Runtime.Scenes.LoadCount == loads) return;
            loads = session.Runtime.Scenes.LoadCount;
            sceneObjects.Add(census.LastSceneObjects);
            leftAlive = Math.Max(leftAlive, census.StillAliveFromOlderScenes());
            var finished = session.Run.Player.AttemptsFinished;
            if (finished == checkpoint && early is null) early = Memory(session.Runtime);
            if (finished == attempts && late is null) late = Memory(session.Runtime);
        });

        var failures = new List<string>();
        if (session.Run.Failure is { } failure) failures.Add(failure);
        if (leftAlive > 0) failures.Add($"{leftAlive} objects of an unloaded scene were still alive");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attempts {session.Run.Player.AttemptsFinished - 1} in {frames} frames, {clock.Elapsed.TotalSeconds:0.0} s"));
        output.WriteLine($"objects of older scenes still alive after a reload: {leftAlive} at most");
        if (sceneObjects.Count > 0)
            output.WriteLine($"objects in an ending scene: {sceneObjects.Min()} to {sceneObjects.Max()} (the city is new each time)");
        if (early is { } e && late is { } l)
        {
            var heapGrowth = Growth(e.Heap, l.Heap);
            var rssGrowth = Growth(e.Resident, l.Resident);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"managed heap after attempt {checkpoint}: {Mib(e.Heap):0.0} MiB, after attempt {attempts}: {Mib(l.Heap):0.0} MiB ({heapGrowth:+0.0%;-0.0%})"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"resident memory after attempt {checkpoint}: {Mib(e.Resident):0.0} MiB, after attempt {attempts}: {Mib(l.Resident):0.0} MiB ({rssGrowth:+0.0%;-0.0%})"));
            output.WriteLine(NativeHeap.CanReturnFreePages
                ? string.Create(CultureInfo.InvariantCulture,
                    $"  before the C allocator handed back its free pages: {Mib(e.ResidentBeforeTrim):0.0} MiB and {Mib(l.ResidentBeforeTrim):0.0} MiB ({Growth(e.ResidentBeforeTrim, l.ResidentBeforeTrim):+0.0%;-0.0%})")
                : "  (the C allocator cannot be asked for its free pages here: they count as resident)");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"physics library's unmanaged buffers after attempt {checkpoint}: {e.PhysicsNative / 1024.0:0} KiB, after attempt {attempts}: {l.PhysicsNative / 1024.0:0} KiB"));
            if (attempts < AttemptsToJudgeMemory) output.WriteLine($"(memory is judged from {AttemptsToJudgeMemory} attempts on)");
            else
            {
                if (heapGrowth >= MaxGrowth) failures.Add($"the managed heap grew by {heapGrowth:0.0%}");
                if (rssGrowth >= MaxGrowth) failures.Add($"resident memory grew by {rssGrowth:0.0%}");
            }
        }
        else failures.Add("the run ended before both memory checkpoints");

        foreach (var f in failures) output.WriteLine($"FAILED: {f}");
        output.WriteLine(failures.Count == 0 ? "soak: held" : "soak: broken");
        return failures.Count == 0 ? 0 : 1;
    }

    // Both checkpoints after an aggressive, compacting collection and with the C allocator's free pages handed
    // back: what the game holds, not what the collector or malloc keep for reuse (the collector keeps freed
    // segments for a while, malloc the JIT's scratch memory of a late batch of tier-ups).
    private static Checkpoint Memory(Runtime runtime)
    {
        SceneCensus.Collect();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var kept = Resident();
        NativeHeap.ReturnFreePages();
        return new Checkpoint(heap, Resident(), kept, PhysicsSystem.Of(runtime).NativeBytes);
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    private readonly record struct Checkpoint(long Heap, long Resident, long ResidentBeforeTrim, long PhysicsNative);

    private static double Growth(long from, long to) => from == 0 ? 0 : (to - from) / (double)from;
    private static double Mib(long bytes) => bytes / (1024.0 * 1024.0);
}
