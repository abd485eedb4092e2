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

    /// <summary>
    /// Past this size the log file is renamed to <c>NAME.1</c> (replacing the older one) and a new one begun,
    /// so the log never holds more than about twice this on disk.
    /// </summary>
    public static long MaxFileBytes { get; set; } = 4L << 20;
    private static long fileBytes;

    /// <summary>
    /// <paramref name="text"/> from outside the game (a file, a server) made safe for one log line: in double quotes,
    /// control characters escaped so it cannot break the line or forge another, cut after <paramref name="max"/> characters.
    /// </summary>
    public static string Quote(string? text, int max = 200)
    {
        if (text is null) return "null";
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, max) + 8);
        sb.Append('"');
        for (var i = 0; i < text.Length && i < max; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append($"\\u{(int)c:x4}");
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        if (text.Length > max) sb.Append($" (cut, {text.Length} characters in all)");
        return sb.ToString();
    }

    /// <summary>
    /// A message as written out: whatever it quotes (a file name, a key, a server's words), a line break only ever
    /// starts an indented continuation, never what looks like an entry of its own, and other control characters
    /// (terminal escapes) are written as escapes.
    /// </summary>
    private static string OneEntry(string message)
    {
        var clean = true;
        foreach (var c in message) if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029')) { clean = false; break; }
        if (clean) return message;
        var sb = new System.Text.StringBuilder(message.Length + 16);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            if (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n') continue;
            if (c == '\n') sb.Append("\n    ");
            else if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029')) sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="text"/> from outside with its control characters (newlines, escape codes) written as escapes,
    /// so it stays on its one line and cannot forge another or drive the terminal.
    /// </summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var clean = true;
        foreach (var c in text) if (char.IsControl(c) || c is '\u2028' or '\u2029') { clean = false; break; }
        if (clean) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c) || c is '\u2028' or '\u2029') sb.Append($"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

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
            // The date too: the file outlives a day, and lines from different runs sit in it together.
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "info ")} {OneEntry(message)}";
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
                Open(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FilePath = null;
                if (!quiet) Console.Error.WriteLine($"cannot open the log file in {directory}: {e.Message}");
            }
        }
    }

    private static void Open(string path)
    {
        var info = new FileInfo(path);
        if (info.Exists && info.Length >= MaxFileBytes && info.LinkTarget is null) File.Move(path, path + ".1", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.CanSeek ? stream.Length : 0;
        file = new StreamWriter(stream) { AutoFlush = true };
    }

    // A full or vanished disk must not take the game down with its log: carry on without the file.
    private static void WriteToFile(string line)
    {
        try
        {
            file!.WriteLine(line);
            fileBytes += System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes >= MaxFileBytes)
            {
                file.Dispose();
                file = null;
                Open(FilePath!);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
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
