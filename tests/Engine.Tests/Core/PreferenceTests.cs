using System.Text.Json;

namespace Engine.Tests;

public sealed class PreferenceTests : RuntimeFixture
{
    public PreferenceTests() : base(withDataDirectory: true) { }

    private string PrefsFile => Path.Combine(DataDirectory, PreferenceStore.FileName);

    private Dictionary<string, int> OnDisk() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsFile))!;

    [Fact]
    public void Ints_are_read_with_a_default_written_checked_and_erased_at_once()
    {
        Assert.Equal(9, Prefs.GetInt("Height", 9));
        Assert.False(Prefs.HasKey("Height"));

        Prefs.SetInt("Height", 12);
        Prefs.SetInt("Money", -3);
        Assert.Equal(12, Prefs.GetInt("Height", 9));
        Assert.True(Prefs.HasKey("Money"));

        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("Height"));
        Assert.Equal(9, Prefs.GetInt("Height", 9));
        Assert.Equal(0, Prefs.GetInt("Money"));
    }

    [Fact]
    public void The_file_is_written_at_the_end_of_a_frame_that_changed_something_and_survives_a_restart()
    {
        Host.Step();
        Assert.False(File.Exists(PrefsFile)); // nothing changed, nothing written

        Prefs.SetInt("Money", 250);
        Assert.False(File.Exists(PrefsFile));
        Host.Step();
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 250 }, OnDisk());

        Prefs.SetInt("Attempt Num", 4); // no frame ends: saved on quit
        Restart();
        Assert.Equal(250, Prefs.GetInt("Money"));
        Assert.Equal(4, Prefs.GetInt("Attempt Num"));

        Prefs.DeleteAll();
        Host.Step();
        Restart();
        Assert.False(Prefs.HasKey("Money"));
        Assert.Empty(OnDisk());
    }

    [Theory]
    [InlineData("{ \"Money\": 5")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Money\": \"lots\" }")]
    [InlineData("{ \"Money\": 1.5 }")]
    [InlineData("null")]
    [InlineData("\u0000\u0001\u00ff garbage")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        Host.Dispose();
        File.WriteAllText(PrefsFile, content);

        Restart();

        Assert.False(Prefs.HasKey("Money"));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(Errors, e => e.Contains(PrefsFile) && e.Contains(aside));

        Prefs.SetInt("Money", 7);
        Host.Step();
        Assert.Equal(7, OnDisk()["Money"]);
        Assert.Equal(content, File.ReadAllText(aside)); // never overwritten
    }

    [Fact]
    public void A_save_that_dies_before_the_rename_leaves_the_previous_file_and_its_temp_is_ignored()
    {
        Prefs.SetInt("Money", 100);
        Host.Step();
        Runtime.Prefs.BeforeReplace = () => throw new IOException("died here");
        Prefs.SetInt("Money", 200);
        Assert.Throws<IOException>(() => Runtime.Prefs.Save());
        File.WriteAllText(PrefsFile + ".tmp", "{ \"Money\": 2"); // cut off mid-write instead

        StartOverWithoutQuitting();

        Assert.Equal(100, Prefs.GetInt("Money"));
        Assert.Empty(Errors);
        Prefs.SetInt("Money", 300);
        Host.Step();
        Assert.Equal(300, OnDisk()["Money"]);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_file_is_said_once_at_start_the_game_goes_on_and_saving_resumes_when_it_goes()
    {
        Host.Dispose();
        Directory.CreateDirectory(PrefsFile);
        Restart();

        Assert.Equal($"progress will not be saved: {PrefsFile} is a folder, not a file", Assert.Single(Errors));
        Assert.NotNull(Runtime.Prefs.SaveProblem);
        Prefs.SetInt("Money", 1);
        Host.StepFrames(3);
        Prefs.SetInt("Money", 2);
        Host.StepFrames(3);
        Assert.Equal(2, Prefs.GetInt("Money"));
        Assert.Single(Errors);

        Directory.Delete(PrefsFile);
        Prefs.SetInt("Money", 3);
        Host.Step();
        Assert.Equal(3, OnDisk()["Money"]);
        Assert.Null(Runtime.Prefs.SaveProblem);
    }

    [Fact]
    public void A_save_refused_mid_run_is_said_once_and_tried_again_after_the_next_change()
    {
        Prefs.SetInt("Money", 1);
        Host.Step();
        Runtime.Prefs.BeforeReplace = () => throw new IOException("disk full");
        Prefs.SetInt("Money", 2);
        Host.StepFrames(2);
        Prefs.SetInt("Money", 3);
        Host.StepFrames(2);

        Assert.Contains("disk full", Runtime.Prefs.SaveProblem);
        Assert.Equal($"progress will not be saved: {Runtime.Prefs.SaveProblem}", Assert.Single(Errors));
        Assert.Equal(1, OnDisk()["Money"]);

        Runtime.Prefs.BeforeReplace = null;
        Prefs.SetInt("Money", 4);
        Host.Step();
        Assert.Equal(4, OnDisk()["Money"]);
        Assert.Null(Runtime.Prefs.SaveProblem);
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("under a file", "cannot be created")]
    public void A_data_directory_that_cannot_hold_the_file_is_said_in_one_line_and_play_goes_on_in_memory(string kind, string expected)
    {
        var blocker = Path.Combine(NewTempDirectory(), "data");
        File.WriteAllText(blocker, "not a folder");
        var directory = kind == "file" ? blocker : Path.Combine(blocker, "RooftopDrop");
        try
        {
            using var test = new TestHost(new RuntimeOptions { DataDirectory = directory });
            var error = Assert.Single(test.Errors);
            Assert.StartsWith("progress will not be saved: ", error);
            Assert.Contains(directory, error);
            Assert.Contains(expected, error);

            Prefs.SetInt("Money", 5);
            test.StepFrames(3);
            Assert.Equal(5, Prefs.GetInt("Money"));
            test.Restart(); // the save on quit fails without a word; the next start says it again, once
            Assert.Equal([error, error], test.Errors);
            Assert.Equal("not a folder", File.ReadAllText(blocker));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(blocker)!, recursive: true);
        }
    }

    [Fact]
    public void Only_the_newest_three_corrupt_copies_are_kept()
    {
        Host.Dispose();
        string[] old = ["20240101-000000-000", "20240102-000000-000", "20240103-000000-000", "20240104-000000-000"];
        foreach (var stamp in old) File.WriteAllText($"{PrefsFile}.corrupt-{stamp}", stamp);
        File.WriteAllText(PrefsFile, "{ broken");

        Restart();

        var kept = Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(PreferenceStore.CorruptCopiesKept, kept.Length);
        Assert.Equal(["20240103-000000-000", "20240104-000000-000"], kept[..2].Select(File.ReadAllText));
        Assert.Equal("{ broken", File.ReadAllText(kept[2])); // the one just moved aside
    }
}
