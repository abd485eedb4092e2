using System.Text.Json;

namespace Engine;

/// <summary>
/// Integer preferences in a JSON file. Values are visible at once; the file is written atomically
/// (temporary file, flushed to disk, renamed over the old one) after each frame that changed something
/// and on quit. A corrupt file is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly SortedDictionary<string, int> values = new(StringComparer.Ordinal);
    private bool dirty;
    // After a failed end-of-frame save: wait for the next change before trying again, and say so only once.
    private bool waitForChange;
    private bool failureReported;

    /// <summary>Test seam: runs after the temporary file is written and before it replaces the old one.</summary>
    internal Action? BeforeReplace;

    public PreferenceStore(string? directory)
    {
        Directory = directory;
        if (directory is not null) LoadFromDisk();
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
            if (failureReported) return;
            failureReported = true;
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}; they are kept in memory and saved again after the next change");
        }
    }

    public void Save()
    {
        if (FilePath is null || readOnlyBecauseUnmovable) { dirty = false; return; }
        System.IO.Directory.CreateDirectory(Directory!);
        var temp = FilePath + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(values, new JsonSerializerOptions { WriteIndented = true });
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(temp, FilePath, overwrite: true);
        dirty = false;
        failureReported = false;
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
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences in {file} could not be read ({e.Message}) nor moved aside ({moveError.Message}); starting empty in memory");
                readOnlyBecauseUnmovable = true;
            }
        }
    }

    // A bad file we could not move must not be overwritten: the player may want it back.
    private bool readOnlyBecauseUnmovable;
    internal bool WritesSuspended => readOnlyBecauseUnmovable;
}
