using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer preferences in a JSON file. Values are visible at once; the file is written atomically
/// (temporary file, flushed to disk, renamed over the old one, the folder synced) after each frame that
/// changed something and on quit. The file is read key by key: a value that is no whole number falls back to its
/// default alone (the file is copied aside); a file that is not JSON at all starts the store empty (it is moved aside).
/// The newest three distinct copies are kept, and each case is logged. A file that cannot be read at all is left alone and
/// never written over. Where the file cannot be written the game goes on in memory:
/// <see cref="SaveProblem"/> says why, and saving is tried again after each change.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>How many distinct corrupt files moved aside are kept; older ones are removed.</summary>
    public const int CorruptCopiesKept = KeptAsideCopies.Kept;
    public const string NotSavedPrefix = "progress will not be saved: ";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, TypeInfoResolver = EngineJsonContext.Default };

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;
    // After a failed end-of-frame save: wait for the next change before trying again.
    private bool waitForChange;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace;

    public PreferenceStore(string? directory) : this(directory, directory is null ? null : CheckDirectory(directory)) { }

    /// <summary>With the result of <see cref="CheckDirectory"/> already in hand (the runtime checks once for the log too).</summary>
    internal PreferenceStore(string? directory, string? directoryProblem)
    {
        Directory = directory;
        if (directory is null) return;
        LoadFromDisk();
        if (directoryProblem is not null && SaveProblem is null) ReportSaveProblem(directoryProblem);
    }

    /// <summary>Why changes are not reaching the disk (the folder is a file, the file a folder, the disk refused); null while they are.</summary>
    public string? SaveProblem { get; private set; }

    private void ReportSaveProblem(string problem)
    {
        SaveProblem = problem;
        Log.Error(NotSavedPrefix + problem);
    }

    /// <summary>
    /// Whether preferences can be kept in <paramref name="directory"/>: it is (or can be made) a folder,
    /// a file can be written in it, and the preference file's name is not taken by a folder. Returns the
    /// problem in words, or null.
    /// </summary>
    public static string? CheckDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        if (File.Exists(directory)) return $"the data directory {directory} is a file, not a folder";
        try
        {
            System.IO.Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data directory {directory} cannot be created ({e.Message})";
        }
        var file = Path.Combine(directory, FileName);
        if (System.IO.Directory.Exists(file)) return $"{file} is a folder, not a file";
        var probe = Path.Combine(directory, $".{FileName}.probe-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data directory {directory} cannot be written ({e.Message})";
        }
        return null;
    }

    /// <summary>Where the file lives; null keeps everything in memory.</summary>
    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);
    public bool IsDirty => dirty;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        MarkChanged();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        MarkChanged();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) MarkChanged();
    }

    private void MarkChanged()
    {
        dirty = true;
        waitForChange = false;
    }

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public void SaveIfDirty()
    {
        if (!dirty || FilePath is null || writesSuspended) return;
        Save();
    }

    /// <summary>
    /// The save at the end of a frame. A disk that refuses the file must not stop the game: the values stay
    /// in memory, the error is logged, and the save is tried again after the next change and on quit.
    /// </summary>
    internal void SaveAtEndOfFrame()
    {
        if (!dirty || waitForChange) return;
        try
        {
            SaveIfDirty();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            waitForChange = true;
            // Said once: at start if the folder was already unusable, else at the first failure.
            if (SaveProblem is not null) return;
            ReportSaveProblem($"{FilePath} could not be written ({e.Message}); kept in memory and saved again after the next change");
        }
    }

    public void Save()
    {
        if (FilePath is null || writesSuspended) { dirty = false; return; }
        System.IO.Directory.CreateDirectory(Directory!);
        AtomicFile.Replace(FilePath, JsonSerializer.SerializeToUtf8Bytes(values, Indented), BeforeReplace);
        dirty = false;
        SaveProblem = null;
    }

    /// <summary>The largest progress file read; a larger one is kept aside unread.</summary>
    public const long MaxFileBytes = BoundedFile.SmallFileLimit;
    public const string ResetNoticePrefix = "some saved progress could not be read and was reset; a copy is kept in ";

    /// <summary>
    /// For the player, after a start that could not read all of the stored progress: what was reset and where the
    /// copy of the file is (the window shows it for a few seconds); null after a clean start.
    /// </summary>
    public string? ReadNotice { get; private set; }

    private static readonly JsonDocumentOptions Tolerant = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private void LoadFromDisk()
    {
        var file = FilePath!;
        // A run killed inside a save leaves its half-written temporary file behind; the real file is whole.
        AtomicFile.RemoveStaleTemporary(file);
        // A folder in its place is the data directory's problem, said by its check.
        if (System.IO.Directory.Exists(file)) return;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(file, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (UnsuitableFileException e) when (e.Kind == UnsuitableFileException.Problem.TooLarge)
        {
            ResetAll(file, e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: whatever is in it may be the player's, so it is never written over.
            writesSuspended = true;
            ReportSaveProblem($"{file} cannot be read ({e.Message}); it is left as it is and the game plays on in memory");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes.AsMemory(Utf8Bom(bytes) ? 3 : 0), Tolerant);
        }
        catch (JsonException e)
        {
            ResetAll(file, e.Message);
            return;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                ResetAll(file, $"it holds {Kind(document.RootElement)}, not an object of keys");
                return;
            }
            var bad = new List<string>();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var v))
                {
                    values[property.Name] = v;
                    continue;
                }
                // A later good value of the same key stands; only the keys with no good value are reset.
                bad.Add(property.Name);
            }
            bad.RemoveAll(values.ContainsKey);
            if (bad.Count == 0) return;
            string aside;
            try
            {
                // Copied, not moved: until the next save replaces it, the file itself still holds the good values.
                aside = KeptAsideCopies.CopyAside(file);
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                writesSuspended = true;
                ReportSaveProblem($"{file} holds values that cannot be read and could not be copied aside ({copyError.Message}); it is left as it is and the game plays on in memory");
                return;
            }
            foreach (var key in bad.Distinct(StringComparer.Ordinal))
            {
                var raw = document.RootElement.GetProperty(key);
                Log.Error($"Preferences in {file}: {Log.Quote(key)} holds {Log.Quote(raw.GetRawText(), 40)}, not a whole number from {int.MinValue} to {int.MaxValue}; it falls back to its default (the file is kept as {aside})");
            }
            // The values that were read are written back at once; the copy keeps the whole file.
            dirty = true;
            ReadNotice = ResetNoticePrefix + aside;
        }
    }

    private static bool Utf8Bom(byte[] b) => b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF;

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    /// <summary>Not JSON at all (or too large to read): every key starts at its default.</summary>
    private void ResetAll(string file, string reason)
    {
        values.Clear();
        try
        {
            var aside = KeptAsideCopies.MoveAside(file);
            Log.Error($"Preferences in {file} could not be read ({reason}); kept aside as {aside}, starting empty");
            ReadNotice = ResetNoticePrefix + aside;
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            writesSuspended = true;
            ReportSaveProblem($"{file} could not be read ({reason}) nor moved aside ({moveError.Message}); it is left as it is and the game starts empty in memory");
        }
    }

    // A file we could not read, or could not keep a copy of, must not be overwritten: the player may want it back.
    private bool writesSuspended;
    internal bool WritesSuspended => writesSuspended;
}
