using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Replaces a file whole: the bytes go to a temporary file beside it, flushed to disk, which is then renamed
/// over the old one and the folder synced. A kill at any moment leaves the old file or the new one.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The temporary file a replace of <paramref name="path"/> writes; one left by a killed run is stale.</summary>
    public static string TemporaryOf(string path) => path + ".tmp";

    /// <summary>Removes the temporary file a run killed inside a replace of <paramref name="path"/> left; the real file is whole.</summary>
    public static void RemoveStaleTemporary(string path)
    {
        var temp = TemporaryOf(path);
        try
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"A temporary file left by an earlier run, {temp}, could not be removed: {e.Message}");
        }
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>; <paramref name="beforeRename"/> runs between the two steps (tests).</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var temp = TemporaryOf(path);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeRename?.Invoke();
        File.Move(temp, path, overwrite: true);
        // The rename lives in the folder: without syncing it a power cut can bring the old file back.
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Best effort: a file system that cannot sync a folder (some network ones) still keeps the renamed
    /// file, so a refusal here is no reason to call the write failed.
    /// </summary>
    private static void SyncDirectory(string directory)
    {
        if (OperatingSystem.IsWindows()) return; // a folder cannot be opened for syncing there
        try
        {
            // Read-only, which opens a folder on Linux and macOS alike.
            var fd = Open(directory, 0);
            if (fd < 0) return;
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library under another name: the write stands, only less sure to survive a power cut.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
