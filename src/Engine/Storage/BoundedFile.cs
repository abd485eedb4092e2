using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads a whole file only when it is a regular file no larger than a bound. A FIFO would hang the
/// read for ever, a link to a device could grow without end, and a huge file would be loaded whole:
/// each is refused before anything is read.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>The bound for the player's own small files (progress, settings, the ads SDK's settings).</summary>
    public const long SmallFileLimit = 1L << 20;

    /// <summary>
    /// The bytes of <paramref name="path"/>. Throws <see cref="FileNotFoundException"/> when there is none,
    /// <see cref="UnsuitableFileException"/> when it is no regular file or larger than <paramref name="maxBytes"/>,
    /// and another <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be opened.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new FileNotFoundException("no file name given", path);
        if (System.IO.Directory.Exists(path)) throw new UnsuitableFileException(path, UnsuitableFileException.Problem.NotRegular, "is a folder, not a file");
        using var handle = Open(path);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, length);
        return buffer;
    }

    private static UnsuitableFileException TooLarge(string path, long maxBytes) =>
        new(path, UnsuitableFileException.Problem.TooLarge, $"is larger than {Describe(maxBytes)}");

    private static string Describe(long bytes) => bytes % (1L << 20) == 0 ? $"{bytes >> 20} MiB" : $"{bytes} bytes";

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Opened without blocking, so a FIFO answers at once; its type is then read from the open file itself.
        var fd = OpenFile(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw ErrorFor(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            CheckRegular(handle, path);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static unsafe void CheckRegular(SafeFileHandle handle, string path)
    {
        // struct statx has the same layout on every Linux architecture; stx_mode is the 16 bits at byte 28.
        var buffer = stackalloc byte[256];
        if (StatX((int)handle.DangerousGetHandle(), "", EmptyPath, StatXType, buffer) != 0)
        {
            // A kernel older than statx: the length bound still holds, only a FIFO is not caught.
            return;
        }
        var mode = *(ushort*)(buffer + 28);
        if ((mode & FileTypeMask) != RegularFileType)
            throw new UnsuitableFileException(path, UnsuitableFileException.Problem.NotRegular, "is not a regular file");
    }

    private static Exception ErrorFor(string path, int errno)
    {
        var reason = Marshal.GetPInvokeErrorMessage(errno);
        return errno switch
        {
            NoEntry or NotADirectory => new FileNotFoundException($"{path}: {reason}", path),
            AccessDenied or NotPermitted => new UnauthorizedAccessException($"{path}: {reason}"),
            _ => new IOException($"{path}: {reason}"),
        };
    }

    private const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000, StatXType = 0x1;
    private const int FileTypeMask = 0xF000, RegularFileType = 0x8000;
    private const int NotPermitted = 1, NoEntry = 2, AccessDenied = 13, NotADirectory = 20;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatX(int directoryFd, string path, int flags, int mask, byte* result);
}

/// <summary>A file that is there but is no regular file, or too large to read.</summary>
public sealed class UnsuitableFileException : IOException
{
    public enum Problem { NotRegular, TooLarge }

    public UnsuitableFileException(string path, Problem kind, string what) : base($"{path} {what}")
    {
        Path = path;
        Kind = kind;
    }

    public string Path { get; }
    public Problem Kind { get; }
}
