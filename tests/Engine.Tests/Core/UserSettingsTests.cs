/*
 * Checks that user settings are saved, restored and repaired independently of the preferences.
 * Each test works in a data directory, writes or changes the settings file, and uses Restart to
 * make the runtime read it again. A file with unusable content is moved aside under a ".corrupt-"
 * name, while single bad values are replaced one by one and a file that cannot be opened for
 * reading stays where it is.
 */
namespace Engine.Tests;

public sealed class UserSettingsTests : RuntimeFixture
{
    public UserSettingsTests() : base(withDataDirectory: true) { }

    private string SettingsFile => Path.Combine(DataDirectory, UserSettings.FileName);
    /// <summary>
    /// Read through Runtime on each access, so no test holds on to a settings object across a
    /// Restart.
    /// </summary>
    private UserSettings Settings => Runtime.Settings;

    [Fact]
    public void Every_setting_survives_a_restart_in_its_own_file_beside_the_preferences()
    {
        Host.Step();
        Assert.False(File.Exists(SettingsFile)); // the defaults are not written until something changes
        Assert.Equal((1f, 0.8f, 0.6f, false, 60, true, (WindowPlacement?)null),
            (Settings.MasterVolume, Settings.SoundVolume, Settings.MusicVolume, Settings.Fullscreen, Settings.FrameCap, Settings.Vibration, Settings.Window));

        Settings.MasterVolume = 0.25f;
        Settings.SoundVolume = 0f;
        Settings.MusicVolume = 1f;
        Settings.Fullscreen = true;
        Settings.FrameCap = 0;
        Settings.Vibration = false;
        // Ending a frame with changed settings is what writes the file.
        Host.Step();
        Assert.True(File.Exists(SettingsFile));
        Settings.Window = new WindowPlacement(40, 60, 1280, 720); // no frame ends: saved on quit
        Runtime.Prefs.SetInt("Money", 5);
        Restart();

        Assert.Equal((0.25f, 0f, 1f, true, 0, false, (WindowPlacement?)new WindowPlacement(40, 60, 1280, 720)),
            (Settings.MasterVolume, Settings.SoundVolume, Settings.MusicVolume, Settings.Fullscreen, Settings.FrameCap, Settings.Vibration, Settings.Window));
        Assert.Equal(5, Runtime.Prefs.GetInt("Money"));
        Assert.False(Settings.IsDirty);
        Assert.DoesNotContain(Directory.GetFiles(DataDirectory), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three cases are broken syntax, valid JSON that holds no object, and a value of the wrong
    /// type. Each spoils the whole file, unlike a number that is merely out of range.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"MasterVolume\": \"loud\"}")]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(SettingsFile, content);
        Restart();

        Assert.Equal((1f, false, 60), (Settings.MasterVolume, Settings.Fullscreen, Settings.FrameCap));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, UserSettings.FileName + ".corrupt-*"));
        // The copy keeps the unreadable text exactly, so nothing the player had is lost.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(SettingsFile));
        Assert.Contains(Errors, e => e.Contains("kept aside", StringComparison.Ordinal));

        Settings.MusicVolume = 0.5f; // the game goes on saving to a fresh file
        Restart();
        Assert.Equal(0.5f, Settings.MusicVolume);
    }

    [Fact]
    public void Values_out_of_range_fall_back_and_a_partial_file_keeps_what_it_says()
    {
        File.WriteAllText(SettingsFile, "{\"MasterVolume\": 7, \"SoundVolume\": -1, \"FrameCap\": 144, \"Vibration\": false, \"Window\": {\"X\": 0, \"Y\": 0, \"Width\": 3, \"Height\": 3}}");
        Restart();

        // Each value is judged alone: -1 becomes the nearest limit 0 and not the default 0.8, 144
        // becomes the default 60, the 3 by 3 window is dropped, and the missing music volume keeps
        // its default 0.6. The valid Vibration value is kept.
        Assert.Equal((1f, 0f, 0.6f, 60, false, (WindowPlacement?)null),
            (Settings.MasterVolume, Settings.SoundVolume, Settings.MusicVolume, Settings.FrameCap, Settings.Vibration, Settings.Window));
        // Bad values alone do not make the file corrupt.
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.corrupt-*"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings.FrameCap = 45);
        Settings.SoundVolume = float.NaN;
        Assert.Equal(0f, Settings.SoundVolume);
    }

    [Fact]
    public void Erasing_the_preferences_leaves_the_settings()
    {
        Settings.MasterVolume = 0.3f;
        Runtime.Prefs.SetInt("Money", 900);
        // Both stores are written before the erase, so DeleteAll faces saved data and not just
        // values in memory.
        Host.Step();
        Runtime.Prefs.DeleteAll();
        Host.Step();
        Restart();
        Assert.Equal(0.3f, Settings.MasterVolume);
        Assert.False(Runtime.Prefs.HasKey("Money"));
    }

    /// <summary>
    /// The order is 30, 60, 0 and round again, with 0 for uncapped. Stepping back from 30 wraps to
    /// 0, and 45, which is not in the cycle, moves up to 60.
    /// </summary>
    [Theory]
    [InlineData(30, 1, 60)]
    [InlineData(60, 1, 0)]
    [InlineData(0, 1, 30)]
    [InlineData(30, -1, 0)]
    [InlineData(45, 1, 60)]
    public void Frame_caps_cycle_30_60_uncapped(int from, int step, int expected) =>
        Assert.Equal(expected, UserSettings.NextFrameCap(from, step));

    [Fact]
    public void Kept_aside_copies_of_the_settings_are_pruned_to_the_newest_three_distinct_ones()
    {
        foreach (var stamp in new[] { "20240101-000000-000", "20240102-000000-000", "20240103-000000-000", "20240104-000000-000", "20240105-000000-000" })
            File.WriteAllText($"{SettingsFile}.corrupt-{stamp}", stamp);
        File.WriteAllText(SettingsFile, "{ broken");
        Restart();
        // Same content as the copy just made, so it must not take a second of the three places.
        File.WriteAllText(SettingsFile, "{ broken");
        Restart();

        var kept = KeptAsideCopies.Copies(SettingsFile);
        // Two dated copies and one broken one remain. Counting the repeated content twice would
        // have pushed out the copy of 4 January.
        Assert.Equal(["20240104-000000-000", "20240105-000000-000", "{ broken"], kept.Select(File.ReadAllText));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_left_alone_and_the_defaults_are_used()
    {
        PreferenceTests.MakeFifo(SettingsFile);
        Restart();

        Assert.Contains(Errors, e => e.StartsWith($"Settings in {SettingsFile} cannot be read (", StringComparison.Ordinal));
        Settings.MusicVolume = 0.1f;
        Restart();
        // The path is still a fifo, so saving did not replace it. The 0.1 set above is therefore
        // lost and the default comes back.
        Assert.StartsWith("fifo", PreferenceTests.Describe(SettingsFile));
        Assert.Equal(UserSettings.DefaultMusicVolume, Settings.MusicVolume);
    }
}
