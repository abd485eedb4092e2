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
    public void A_save_that_fails_is_logged_once_and_the_game_goes_on()
    {
        Host.Dispose();
        Directory.CreateDirectory(PrefsFile); // something in the way of the file
        Restart();

        Prefs.SetInt("Money", 1);
        Host.StepFrames(3);
        Prefs.SetInt("Money", 2);
        Host.StepFrames(3);

        Assert.Equal(2, Prefs.GetInt("Money"));
        Assert.Single(Errors, e => e.Contains("could not be saved") && e.Contains(PrefsFile));

        Directory.Delete(PrefsFile);
        Prefs.SetInt("Money", 3);
        Host.Step();
        Assert.Equal(3, OnDisk()["Money"]);
    }
}
