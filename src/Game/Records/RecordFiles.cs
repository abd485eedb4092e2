using System.Text;
using System.Text.Json;

/// <summary>
/// Reading and writing the records' files. The bests are replaced whole (written aside, then moved over),
/// the history only ever grows by whole lines, and a line or file that cannot be read is skipped, never
/// a reason to lose the rest.
/// </summary>
public static class RecordFiles
{
    public const string BestsFileName = "bests.json";
    public const string HistoryFileName = "history.jsonl";
    /// <summary>Files past this are not read: the records are small, a huge file is not ours.</summary>
    public const long MaxBestsBytes = 64 * 1024;
    public const long MaxHistoryBytes = 64L * 1024 * 1024;

    private static readonly JsonSerializerOptions Json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, TypeInfoResolver = GameJsonContext.Default };
    private static readonly JsonSerializerOptions Line = new() { WriteIndented = false, TypeInfoResolver = GameJsonContext.Default };

    /// <summary>The stored bests; none (zeros) when the file is missing or cannot be read, with the reason.</summary>
    public static PersonalBests ReadBests(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return new PersonalBests();
        try
        {
            // Only a regular file of a bests file's size is read: a FIFO or a huge file is not ours.
            var bests = JsonSerializer.Deserialize<PersonalBests>(BoundedFile.ReadAll(path, MaxBestsBytes), Json);
            if (bests is null || bests.BestTotal < 0 || bests.MostHits < 0 || bests.HighestHeight < 0)
            {
                problem = $"{BestsFileName} holds no bests";
                return new PersonalBests();
            }
            return bests;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{BestsFileName} could not be read: {e.Message}";
            return new PersonalBests();
        }
    }

    /// <summary>Replaces the bests file whole: a kill at any moment leaves the old file or the new one.</summary>
    public static void WriteBests(string path, PersonalBests bests) =>
        AtomicFile.Replace(path, JsonSerializer.SerializeToUtf8Bytes(bests, Line));

    /// <summary>
    /// Adds one line to the history in a single write, so a kill leaves it whole or absent. A line cut short
    /// by a crash at the end is closed first, so it never swallows the new one.
    /// </summary>
    public static void AppendHistory(string path, AttemptRecord attempt)
    {
        var line = JsonSerializer.Serialize(attempt, Line) + "\n";
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        if (stream.Length > 0 && !EndsWithNewline(path, stream.Length)) line = "\n" + line;
        var bytes = Encoding.UTF8.GetBytes(line);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Every readable line of the history, oldest first, and how many lines were skipped.</summary>
    public static (List<AttemptRecord> Attempts, int Skipped) ReadHistory(string path)
    {
        var attempts = new List<AttemptRecord>();
        var skipped = 0;
        if (!File.Exists(path)) return (attempts, 0);
        try
        {
            var bytes = BoundedFile.ReadAll(path, MaxHistoryBytes);
            foreach (var text in Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                if (string.IsNullOrWhiteSpace(text)) continue;
                var attempt = TryParse(text);
                if (attempt is null) skipped++;
                else Keep(attempts, attempt);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            skipped++;
        }
        return (attempts, skipped);
    }

    /// <summary>
    /// A correction takes the place of the line it amends (the latest of that time); one whose line was lost
    /// stands for the attempt on its own.
    /// </summary>
    internal static void Keep(List<AttemptRecord> attempts, AttemptRecord attempt)
    {
        if (attempt.Amends)
        {
            attempt = attempt with { Amends = false };
            var earlier = attempts.FindLastIndex(a => a.Time == attempt.Time);
            if (earlier >= 0)
            {
                attempts[earlier] = attempt;
                return;
            }
        }
        attempts.Add(attempt);
    }

    private static AttemptRecord? TryParse(string text)
    {
        try
        {
            var attempt = JsonSerializer.Deserialize<AttemptRecord>(text, Json);
            return attempt is { Height: >= 0, Hits: >= 0, Reward: >= 0 } ? attempt : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool EndsWithNewline(string path, long length)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Seek(length - 1, SeekOrigin.Begin);
        return read.ReadByte() == '\n';
    }
}
