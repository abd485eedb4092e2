namespace Engine;

/// <summary>
/// The engine log: information and error lines to standard error and to a log file, behind one
/// global switch. Listeners (tests, the debug panel) see every line that is written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? file;
    private static readonly List<Action<LogLevel, string>> Listeners = new();

    /// <summary>When false nothing is written anywhere.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>When false information lines are dropped; errors still go out (the game mutes its chatter, not its faults).</summary>
    public static bool InfoEnabled { get; set; } = true;

    /// <summary>
    /// Every exception the engine catches and carries on after (routines, invokes, ticks, callbacks, tweens),
    /// raised whatever the switches say, so a host can treat one as fatal.
    /// </summary>
    public static event Action<string, Exception>? ExceptionCaught;

    /// <summary>Also write to standard error (off in tests to keep their output readable).</summary>
    public static bool ToStandardError { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error that ends the run: written even where the game has switched its log off.</summary>
    public static void Fatal(string message)
    {
        var enabled = Enabled;
        Enabled = true;
        try
        {
            Error(message);
        }
        finally
        {
            Enabled = enabled;
        }
    }

    /// <summary>Logs an exception that the engine swallowed to keep the frame going, and reports it to <see cref="ExceptionCaught"/>.</summary>
    public static void Exception(string context, Exception exception)
    {
        Error($"{context}: {exception}");
        ExceptionCaught?.Invoke(context, exception);
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || (level == LogLevel.Info && !InfoEnabled)) return;
        lock (Gate)
        {
            var line = $"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "info ")} {message}";
            if (ToStandardError) Console.Error.WriteLine(line);
            if (file is not null) WriteToFile(line);
            foreach (var l in Listeners) l(level, message);
        }
    }

    /// <summary>
    /// Opens (appending) the log file in <paramref name="directory"/>; a failure is not fatal, and is said
    /// on standard error unless <paramref name="quiet"/> (the caller reports the folder's problem itself).
    /// </summary>
    public static void OpenFile(string directory, string fileName, bool quiet = false)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                System.IO.Directory.CreateDirectory(directory);
                FilePath = Path.Combine(directory, fileName);
                file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                if (!quiet) Console.Error.WriteLine($"cannot open the log file in {directory}: {e.Message}");
            }
        }
    }

    // A full or vanished disk must not take the game down with its log: carry on without the file.
    private static void WriteToFile(string line)
    {
        try
        {
            file!.WriteLine(line);
        }
        catch (IOException e)
        {
            var path = FilePath;
            CloseFile();
            Console.Error.WriteLine($"the log file {path} could not be written ({e.Message}); logging to standard error only");
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // Lines still buffered for a file that cannot take them are lost either way.
            }
            file = null;
            FilePath = null;
        }
    }

    public static IDisposable Listen(Action<LogLevel, string> listener)
    {
        lock (Gate) Listeners.Add(listener);
        return new Subscription(listener);
    }

    private sealed class Subscription : IDisposable
    {
        private readonly Action<LogLevel, string> listener;
        public Subscription(Action<LogLevel, string> listener) { this.listener = listener; }
        public void Dispose() { lock (Gate) Listeners.Remove(listener); }
    }
}
