namespace Engine;

/// <summary>
/// One game per data folder: an exclusive lock on a file in it, held for the whole run. Two copies saving
/// the same progress each write over the other's earnings; the lock makes the second one stop instead.
/// The operating system drops the lock when the process ends, however it ends, so none is ever stale.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = ".lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream) { this.stream = stream; }

    /// <summary>
    /// Takes the lock on <paramref name="directory"/>. Returns false only when another process holds it;
    /// a folder that cannot hold the lock file at all gives a null lock and true (the preference store
    /// reports such a folder itself, and nothing can be saved there to be lost).
    /// </summary>
    public static bool TryAcquire(string directory, out DataDirectoryLock? held)
    {
        ArgumentNullException.ThrowIfNull(directory);
        held = null;
        var path = Path.Combine(directory, FileName);
        try
        {
            System.IO.Directory.CreateDirectory(directory);
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; both end with the process.
            held = new DataDirectoryLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return true;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return true;
        }
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from flock; a sharing or lock violation (32, 33) on Windows.
    private static bool HeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33 && e is not FileNotFoundException and not DirectoryNotFoundException;

    public void Dispose() => stream.Dispose();
}
