using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The player's desktop settings (volumes, fullscreen, frame cap, vibration, the window's place), kept in
/// their own file beside the preferences so a reset of progress leaves them alone. Saved like the
/// preferences: atomically, after each frame that changed something and on quit. A file that cannot be
/// read is moved aside and the defaults are used; a value out of range falls back to its default.
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "settings.json";
    /// <summary>The frame caps offered; 0 is uncapped.</summary>
    public static readonly int[] FrameCaps = [30, 60, 0];
    public const float DefaultMasterVolume = 1f;
    public const float DefaultSoundVolume = 0.8f;
    public const float DefaultMusicVolume = 0.6f;
    public const int DefaultFrameCap = 60;
    public const int MinWindowSide = 160;

    private float master = DefaultMasterVolume, sound = DefaultSoundVolume, music = DefaultMusicVolume;
    private bool fullscreen, vibration = true;
    private int frameCap = DefaultFrameCap;
    private WindowPlacement? window;
    private bool dirty;
    private bool saveFailed;
    private bool writesSuspended;

    public UserSettings(string? directory)
    {
        Directory = directory;
        if (directory is not null) Load();
    }

    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);
    public bool IsDirty => dirty;

    /// <summary>Volumes from 0 to 1.</summary>
    public float MasterVolume { get => master; set => Set(ref master, Volume(value)); }
    public float SoundVolume { get => sound; set => Set(ref sound, Volume(value)); }
    public float MusicVolume { get => music; set => Set(ref music, Volume(value)); }
    /// <summary>Borderless fullscreen; the window host follows it every frame.</summary>
    public bool Fullscreen { get => fullscreen; set => Set(ref fullscreen, value); }
    /// <summary>Frames per second the window aims for: one of <see cref="FrameCaps"/>, 0 uncapped.</summary>
    public int FrameCap
    {
        get => frameCap;
        set
        {
            if (Array.IndexOf(FrameCaps, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "the frame cap is 30, 60 or 0 (uncapped)");
            Set(ref frameCap, value);
        }
    }
    /// <summary>Gamepad rumble (and the camera shake that stands in for it without a pad).</summary>
    public bool Vibration { get => vibration; set => Set(ref vibration, value); }
    /// <summary>Where the window was last, when it was a window; null until a window host has run.</summary>
    public WindowPlacement? Window
    {
        get => window;
        set
        {
            if (value is { } w && (w.Width < MinWindowSide || w.Height < MinWindowSide)) value = null;
            Set(ref window, value);
        }
    }

    /// <summary>The cap after <see cref="FrameCap"/> in the offered order, wrapping round.</summary>
    public static int NextFrameCap(int cap, int step = 1)
    {
        var i = Array.IndexOf(FrameCaps, cap);
        if (i < 0) return DefaultFrameCap;
        return FrameCaps[((i + step) % FrameCaps.Length + FrameCaps.Length) % FrameCaps.Length];
    }

    private static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
        saveFailed = false;
    }

    /// <summary>Writes the file if anything changed; a refusing disk is logged once and tried again after the next change.</summary>
    public void SaveIfDirty()
    {
        if (!dirty || saveFailed) return;
        if (FilePath is null || writesSuspended) { dirty = false; return; }
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveFailed = true;
            Log.Error($"Settings could not be saved to {FilePath}: {e.Message}; they are kept for this run");
        }
    }

    private void Save()
    {
        System.IO.Directory.CreateDirectory(Directory!);
        AtomicFile.Replace(FilePath!, JsonSerializer.SerializeToUtf8Bytes(ToFile(), Json));
        dirty = false;
    }

    private void Load()
    {
        var file = FilePath!;
        AtomicFile.RemoveStaleTemporary(file);
        if (System.IO.Directory.Exists(file)) return;
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAll(file, BoundedFile.SmallFileLimit);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not UnsuitableFileException { Kind: UnsuitableFileException.Problem.TooLarge })
        {
            // The player may want it back: never write over what we could not read.
            writesSuspended = true;
            Log.Error($"Settings in {file} cannot be read ({e.Message}); it is left as it is and the defaults are used for this run");
            return;
        }
        catch (UnsuitableFileException e)
        {
            MoveAside(file, e.Message);
            return;
        }
        try
        {
            var read = JsonSerializer.Deserialize<SettingsFile>(bytes, Json) ?? throw new JsonException("the file holds null");
            FromFile(read);
            dirty = false;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            MoveAside(file, e.Message);
        }
    }

    private void MoveAside(string file, string reason)
    {
        try
        {
            var aside = KeptAsideCopies.MoveAside(file);
            Log.Error($"Settings in {file} could not be read ({reason}); kept aside as {aside}, using the defaults");
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            // The player may want the file back: never write over what we could not move.
            writesSuspended = true;
            Log.Error($"Settings in {file} could not be read ({reason}) nor moved aside ({moveError.Message}); using the defaults for this run");
        }
    }

    private void FromFile(SettingsFile f)
    {
        if (f.MasterVolume is { } m) MasterVolume = m;
        if (f.SoundVolume is { } s) SoundVolume = s;
        if (f.MusicVolume is { } mu) MusicVolume = mu;
        if (f.Fullscreen is { } fs) Fullscreen = fs;
        if (f.FrameCap is { } cap && Array.IndexOf(FrameCaps, cap) >= 0) FrameCap = cap;
        if (f.Vibration is { } v) Vibration = v;
        if (f.Window is { } w) Window = w;
    }

    private SettingsFile ToFile() => new()
    {
        MasterVolume = master, SoundVolume = sound, MusicVolume = music,
        Fullscreen = fullscreen, FrameCap = frameCap, Vibration = vibration, Window = window,
    };

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // A hand-edited file with a comment or a trailing comma is still the player's file.
        ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        TypeInfoResolver = EngineJsonContext.Default,
    };

    /// <summary>The file's shape: every field optional, so an older or hand-edited file keeps what it does say.</summary>
    internal sealed class SettingsFile
    {
        public float? MasterVolume { get; set; }
        public float? SoundVolume { get; set; }
        public float? MusicVolume { get; set; }
        public bool? Fullscreen { get; set; }
        public int? FrameCap { get; set; }
        public bool? Vibration { get; set; }
        public WindowPlacement? Window { get; set; }
    }
}
