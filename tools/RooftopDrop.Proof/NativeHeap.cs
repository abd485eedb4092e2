using System.Runtime.InteropServices;

namespace RooftopDrop.Proof;

/// <summary>
/// The C allocator's side of a memory checkpoint. glibc keeps the pages of freed blocks for reuse, per thread
/// arena; the JIT's scratch memory for tiering up (on the runtime's background compiler thread) ends there,
/// and a batch of methods reaching their optimised tier can leave megabytes resident that nothing holds.
/// Handing those pages back before measuring counts what is allocated, as the compacting collection does for
/// the managed heap; a block that is never freed stays resident and still counts.
/// </summary>
internal static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> Trim = FindTrim();

    /// <summary>Whether free native pages can be handed back here (glibc only).</summary>
    public static bool CanReturnFreePages => Trim != null;

    public static void ReturnFreePages()
    {
        if (Trim != null) Trim(0);
    }

    private static delegate* unmanaged<nuint, int> FindTrim()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim) ? (delegate* unmanaged<nuint, int>)trim : null;
    }
}
