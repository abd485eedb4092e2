/*
 * Plays one attempt per height and reports what memory it holds at up to three moments. Play steps
 * the window frame by frame, brackets each step with two GcWatch marks and adds the pair to the
 * flight's totals only when the phase after the step is Flight. Count forces full collections
 * before it reads the heap, walks the scene tree and then asks Batches and TrimmedResident for the
 * drawing side's arrays and the process's resident memory. Its collections and tree walk are slow,
 * so it runs at chosen moments and not on each frame.
 */
using System.Diagnostics;
using Engine;
using Haldmoor;

namespace RooftopDrop.Bench;

/// <summary>
/// What a stored height keeps alive, and what a flight leaves to the collector: one attempt per height (those of
/// --heights) in a 540 x 960 window, with the live managed heap, the scene's objects and components by type, the
/// streamed blocks, the pool, the physics bodies and the recorder's samples counted at the load, at the landing and
/// after the attempt, and the flight's collections per generation with their pauses. LIVE_MEMORY_WAIT=S holds each
/// count S seconds (the process id printed) so that a heap dump can be taken.
/// </summary>
public sealed class LiveMemoryBenchmark : IBenchmark
{
    public string Name => "live-memory";

    public void Run(TextWriter output)
    {
        Log.ToStandardError = false;
        foreach (var height in AttemptWindowBenchmark.Heights) Play(height, output);
    }

    private static void Play(int height, TextWriter output)
    {
        using var game = new WindowGame(height, 1, new StringWriter());
        var (runtime, window, run) = (game.Runtime, game.Window, game.Run);
        runtime.Scenes.LoadNow(0);
        output.WriteLine($"height {height}:");
        var frames = 0;
        var inFlight = false;
        var flight = new GcWatch();
        var counted = false;
        // The frame cap and the quit request end an attempt that never finishes; the last count
        // below is still printed then.
        while (!run.Finished && frames < 20_000 && !runtime.QuitRequested)
        {
            var before = GcWatch.Now();
            window.Step();
            frames++;
            if (frames == 60) Count(runtime, output, "60 frames after the load");
            var phase = AttemptWindowBenchmark.PhaseOf(runtime);
            // The phase is read after the step, so a frame belongs to the phase it ended in. Add
            // comes before NoteCollections because the latter prints the frame number that Add has
            // just raised.
            if (phase == Phase.Flight) { inFlight = true; flight.Add(before, GcWatch.Now()); flight.NoteCollections(); }
            else if (inFlight && !counted)
            {
                // Reached on the first frame outside Flight once a flight has been seen; the flag
                // keeps the landing report to one per attempt.
                counted = true;
                output.WriteLine($"  flight: {flight.Frames} frames, {flight.Describe()}");
                foreach (var line in flight.Collections) output.WriteLine("    " + line);
                Count(runtime, output, "at the landing");
            }
        }
        Count(runtime, output, "after the attempt");
    }

    private static void Count(Runtime runtime, TextWriter output, string when)
    {
        // The first collection finds unreachable objects with finalizers but must keep them until
        // those have run; the second can then free them. Without the pair, dead objects would
        // count as live.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        // The runtime lists generations 0 to 2 first, then the large object heap at index 3 and
        // the pinned object heap at index 4. Sizes are those left after the last full blocking
        // collection.
        var gens = string.Join(", ", Enumerable.Range(0, info.GenerationInfo.Length)
            .Select(g => $"{(g < 3 ? "gen" + g : g == 3 ? "LOH" : "POH")} {info.GenerationInfo[g].SizeAfterBytes / 1048576.0:F1}"));
        var scene = runtime.Scenes.Active;
        var objects = 0;
        var active = 0;
        var byType = new Dictionary<string, int>();
        var tracked = 0;
        var samples = 0L;
        // Recurses through children, inactive ones included, so objects covers the whole tree
        // under the active scene's roots while active counts only those whose parents are active
        // too.
        void Walk(Transform t)
        {
            objects++;
            if (t.gameObject.activeInHierarchy) active++;
            foreach (var c in t.gameObject.GetComponents<Component>())
            {
                var name = c.GetType().Name;
                byType[name] = byType.GetValueOrDefault(name) + 1;
                if (c is Trackable tr) { tracked++; samples += tr.GetTrackData().Count; }
            }
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i));
        }
        foreach (var root in scene.GetRootGameObjects()) Walk(root.transform);
        var builder = EngineObject.FindFirstObjectByType<BlocksBuilderService>();
        var pool = builder?.BlockPool;
        using var self = Process.GetCurrentProcess();
        // A missing builder or pool prints -1 for live and free blocks, which tells it apart from
        // a real count of zero. Resident memory is read here before TrimmedResident hands pages
        // back, so the two figures can be compared.
        output.WriteLine($"  {when}: managed {managed:F1} MiB ({gens}), resident {self.WorkingSet64 / 1048576.0:F0} MiB; " +
                         $"{objects:N0} objects ({active:N0} active), {PhysicsSystem.Of(runtime).BodyCount:N0} bodies, " +
                         $"live blocks {builder?.LiveBlocks ?? -1:N0}, pool free {pool?.FreeCount ?? -1:N0} (made {pool?.Made ?? 0:N0}, reused {pool?.Reused ?? 0:N0}), " +
                         $"trackables {tracked:N0} with {samples:N0} samples");
        output.WriteLine("    " + Batches(runtime));
        // The values in the string are evaluated left to right, so TrimmedResident has already set
        // trimMs when it is printed. Swapping them would show the time of the previous count.
        output.WriteLine($"    the collector's committed memory {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F0} MiB; " +
                         $"resident with the C allocator's free pages handed back {TrimmedResident():F0} MiB ({trimMs:F1} ms to hand them back)");
        output.WriteLine("    components: " + string.Join(", ", byType.OrderByDescending(p => p.Value).Take(16).Select(p => $"{p.Key} {p.Value:N0}")));
        // Unset, unreadable, zero or negative values mean no wait. The flush makes the process id
        // visible before the thread sleeps.
        if (int.TryParse(Environment.GetEnvironmentVariable("LIVE_MEMORY_WAIT"), out var wait) && wait > 0)
        {
            output.WriteLine($"    waiting {wait} s, process {Environment.ProcessId}");
            output.Flush();
            Thread.Sleep(wait * 1000);
        }
    }

    /// <summary>
    /// Written by TrimmedResident as a second result; stays 0 where malloc_trim can't be found.
    /// </summary>
    private static double trimMs;

    // glibc keeps freed pages for reuse; what is resident once they are handed back is what the process holds.
    private static unsafe double TrimmedResident()
    {
        // The function is looked up at run time, so a system without it skips the trim and reports
        // the plain working set.
        if (OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out var libc)
            && System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
        {
            var began = Stopwatch.GetTimestamp();
            ((delegate* unmanaged<nuint, int>)trim)(0);
            trimMs = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        }
        // A Process object caches its figures once read, so a new one is taken after the trim.
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    // The batcher is the drawing side's own; its meshes and spare arrays are read by reflection, for this count only.
    private static string Batches(Runtime runtime)
    {
        // The field names below are plain strings: renaming one of those fields still compiles and
        // fails here with a null reference at run time. Lookups without these flags find public
        // fields only.
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var renderer = runtime.GetOrAddSystem<RaylibRenderer>();
        var batcher = typeof(RaylibRenderer).GetField("batcher", Any)!.GetValue(renderer)!;
        var batches = (System.Collections.IList)batcher.GetType().GetField("batches", Any)!.GetValue(batcher)!;
        long vertices = 0, capacity = 0, indices = 0, members = 0;
        foreach (var b in batches)
            foreach (var name in new[] { "Mesh", "LongMesh" })
            {
                var m = b.GetType().GetField(name, Any)!.GetValue(b)!;
                vertices += (int)m.GetType().GetField("Vertices")!.GetValue(m)!;
                indices += (int)m.GetType().GetField("Indices")!.GetValue(m)!;
                capacity += ((Array)m.GetType().GetField("Pos")!.GetValue(m)!).Length;
                // Each batch has two meshes but one member list, so members are added on the first
                // mesh's pass only.
                members += name == "Mesh" ? ((System.Collections.IList)b.GetType().GetField("Members")!.GetValue(b)!).Count : 0;
            }
        var arrays = batcher.GetType().GetField("meshArrays", Any)!.GetValue(batcher)!;
        long spare = 0;
        foreach (var name in new[] { "Vectors", "Bytes", "Shorts" })
        {
            var spares = arrays.GetType().GetField(name)!.GetValue(arrays)!;
            var bySize = (System.Collections.IDictionary)spares.GetType().GetField("bySize", Any)!.GetValue(spares)!;
            // Bytes per array item, which turns lengths into bytes: 1,000 items are 12,000 bytes
            // in Vectors and 2,000 in Shorts.
            var item = name == "Vectors" ? 12 : name == "Bytes" ? 1 : 2;
            foreach (System.Collections.DictionaryEntry e in bySize)
                foreach (Array a in (System.Collections.IEnumerable)e.Value!) spare += (long)a.Length * item;
        }
        // Counts 22 bytes a vertex and 2 an index: 1,000,000 vertices with 1,500,000 indices make
        // 23.8 MiB. Used and held share the index term, so they differ only by the unused vertex
        // room.
        return $"batches {batches.Count:N0} of {members:N0} members: {vertices:N0} vertices ({capacity:N0} room), {indices:N0} indices, " +
               $"{(vertices * 22 + indices * 2) / 1048576.0:F1} MiB used, {(capacity * 22 + indices * 2) / 1048576.0:F1} MiB held; spare arrays {spare / 1048576.0:F1} MiB";
    }

    /// <summary>Collections and pauses over a set of frames, and the frames they fell in.</summary>
    private sealed class GcWatch
    {
        /// <summary>
        /// A snapshot of running totals for the whole process; only the difference between two
        /// marks says anything about a frame.
        /// </summary>
        public readonly record struct Mark(int Gen0, int Gen1, int Gen2, TimeSpan Paused, long Allocated, long Timestamp);

        /// <summary>
        /// A collection of a higher generation also raises the lower counts, so 5/2/1 means five
        /// collections in all, of which one was gen2 and one gen1.
        /// </summary>
        private int gen0, gen1, gen2;
        private double pausedMs, longest, longestFrame;
        private long allocated;
        private int longestGen;
        public int Frames { get; private set; }
        public readonly List<string> Collections = new();
        private long lastIndex = -1;

        /// <summary>Each collection since the last call, with its kind, pause and what it promoted.</summary>
        public void NoteCollections()
        {
            var seen = new List<GCMemoryInfo>();
            // The runtime keeps only the latest collection of each kind, so this needs calling
            // after each watched frame.
            foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
            {
                var i = GC.GetGCMemoryInfo(kind);
                if (i.Index > lastIndex) seen.Add(i);
            }
            // The first call only sets the starting index, so collections from before the flight,
            // such as those Count forces, aren't listed.
            if (lastIndex < 0) { lastIndex = seen.Count == 0 ? 0 : seen.Max(i => i.Index); return; }
            foreach (var i in seen.OrderBy(i => i.Index))
            {
                // A background collection can pause the program twice, so its pauses are summed.
                var pause = i.PauseDurations.ToArray().Sum(d => d.TotalMilliseconds);
                Collections.Add($"gc #{i.Index} gen{i.Generation}{(i.Concurrent ? " background" : "")}{(i.Compacted ? " compacting" : "")}: pause {pause:F1} ms, promoted {i.PromotedBytes / 1048576.0:F1} MiB, heap {i.HeapSizeBytes / 1048576.0:F0} MiB, committed {i.TotalCommittedBytes / 1048576.0:F0} MiB, fragmented {i.FragmentedBytes / 1048576.0:F0} MiB, frame {Frames}");
                lastIndex = Math.Max(lastIndex, i.Index);
            }
        }

        public static Mark Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration(), GC.GetTotalAllocatedBytes(), Stopwatch.GetTimestamp());

        public void Add(Mark a, Mark b)
        {
            Frames++;
            gen0 += b.Gen0 - a.Gen0;
            gen1 += b.Gen1 - a.Gen1;
            gen2 += b.Gen2 - a.Gen2;
            allocated += b.Allocated - a.Allocated;
            var p = (b.Paused - a.Paused).TotalMilliseconds;
            pausedMs += p;
            // A strict comparison keeps the earliest frame among equal pauses.
            if (p > longest)
            {
                longest = p;
                longestFrame = Stopwatch.GetElapsedTime(a.Timestamp, b.Timestamp).TotalMilliseconds;
                // Tested from gen2 down, because a gen2 collection raises the gen1 and gen0 counts
                // as well.
                longestGen = b.Gen2 > a.Gen2 ? 2 : b.Gen1 > a.Gen1 ? 1 : 0;
            }
        }

        /// <summary>
        /// The divisor is at least 1, so a watch with no frames prints zeros and doesn't divide by
        /// zero.
        /// </summary>
        public string Describe() =>
            $"collections gen0/gen1/gen2 {gen0}/{gen1}/{gen2}, paused {pausedMs:F0} ms in all, longest pause {longest:F1} ms (gen{longestGen}, its frame {longestFrame:F1} ms), " +
            $"allocated {allocated / 1048576.0:F1} MiB ({allocated / Math.Max(Frames, 1):N0} bytes a frame)";
    }
}
