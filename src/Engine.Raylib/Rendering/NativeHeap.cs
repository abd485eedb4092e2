using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The C allocator's free pages. glibc keeps the pages of freed blocks for reuse; a flight down a tall tower uploads and
/// frees the packs' vertex copies and the driver's buffers by the megabyte, and tens of megabytes of such pages stayed
/// resident through the landing, the replay and the popup. Once the city stands still they are handed back.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> Trim = FindTrim();
    private static int running;

    /// <summary>Times the free pages were asked to be handed back (where the allocator can).</summary>
    public static int HandBacks { get; private set; }

    /// <summary>Hands the free pages back on a worker thread, so the frame never waits for the walk over the heap.</summary>
    public static void HandBackFreePages()
    {
        if (Trim == null || Interlocked.Exchange(ref running, 1) == 1) return;
        HandBacks++;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { Trim(0); }
            finally { Volatile.Write(ref running, 0); }
        }, null);
    }

    private static delegate* unmanaged<nuint, int> FindTrim()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }
}
