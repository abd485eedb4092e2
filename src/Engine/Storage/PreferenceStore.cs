using System.Runtime.InteropServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer preferences in a JSON file. Values are visible at once; the file is written atomically
/// (temporary file, flushed to disk, renamed over the old one, the folder synced) after each frame that
/// changed something and on quit. A corrupt file is moved aside (the newest three such copies are kept),
/// logged, and the store starts empty. Where the file cannot be written the game goes on in memory:
/// <see cref="SaveProblem"/> says why, and saving is tried again after each change.
/// </summary>
public sealed partial class PreferenceStore
{
    public const string FileName = "prefs.json";
    /// <summary>How many corrupt files moved aside are kept; older ones are removed.</summary>
    public const int CorruptCopiesKept = 3;
    public const string NotSavedPrefix = "progress will not be saved: ";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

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
        if (!dirty || FilePath is null || readOnlyBecauseUnmovable) return;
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
        if (FilePath is null || readOnlyBecauseUnmovable) { dirty = false; return; }
        System.IO.Directory.CreateDirectory(Directory!);
        var temp = FilePath + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(values, Indented);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
        // The rename lives in the folder: without syncing it a power cut can bring the old file back.
        SyncDirectory(Directory!);
        dirty = false;
        SaveProblem = null;
    }

    private void LoadFromDisk()
    {
        var file = FilePath!;
        if (!File.Exists(file)) return;
        try
        {
            var text = File.ReadAllText(file);
            var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in read) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            try
            {
                File.Move(file, aside);
                Log.Error($"Preferences in {file} could not be read ({e.Message}); kept aside as {aside}, starting empty");
                DropOldCorruptCopies(file);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                readOnlyBecauseUnmovable = true;
                ReportSaveProblem($"{file} could not be read ({e.Message}) nor moved aside ({moveError.Message}); it is left as it is and the game starts empty in memory");
            }
        }
    }

    // A file that keeps going bad must not fill the disk with copies: the newest few are enough to look at.
    private static void DropOldCorruptCopies(string file)
    {
        var copies = System.IO.Directory.GetFiles(Path.GetDirectoryName(file)!, Path.GetFileName(file) + ".corrupt-*");
        if (copies.Length <= CorruptCopiesKept) return;
        // The stamp in the name sorts as the time does.
        Array.Sort(copies, StringComparer.Ordinal);
        for (var i = 0; i < copies.Length - CorruptCopiesKept; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"An old copy of bad preferences, {copies[i]}, could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Best effort: a file system that cannot sync a folder (some network ones) still keeps the renamed
    /// file, so a refusal here is no reason to call the save failed.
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
            // A C library under another name: the save stands, only less sure to survive a power cut.
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    // A bad file we could not move must not be overwritten: the player may want it back.
    private bool readOnlyBecauseUnmovable;
    internal bool WritesSuspended => readOnlyBecauseUnmovable;
}
