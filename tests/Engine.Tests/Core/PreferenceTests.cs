/*
 * Checks that integer preferences survive restarts, crashes, damaged files and places that cannot
 * be written. Tests use Prefs as the game does, and handle the file directly through PrefsFile and
 * OnDisk. To plant a file, they quit with Host.Dispose, write it, and call Restart so that the
 * store reads it at start. Restart quits normally, which saves pending changes, while
 * StartOverWithoutQuitting stands for a killed run. Read problems show up in Errors and
 * ReadNotice, write problems in Errors and SaveProblem.
 */
using System.Text.Json;

namespace Engine.Tests;

public sealed class PreferenceTests : RuntimeFixture
{
    public PreferenceTests() : base(withDataDirectory: true) { }

    private string PrefsFile => Path.Combine(DataDirectory, PreferenceStore.FileName);

    /// <summary>
    /// The serializer's defaults accept neither comments, trailing commas nor values that are not
    /// ints, so this also checks that the store writes plain JSON.
    /// </summary>
    private Dictionary<string, int> OnDisk() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsFile))!;

    [Fact]
    public void Ints_are_read_with_a_default_written_checked_and_erased_at_once()
    {
        Assert.Equal(9, Prefs.GetInt("Height", 9));
        // Asking with a default must not store that default.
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

        // Changed after the last frame, so only the save made on quitting can carry it over.
        Prefs.SetInt("Attempt Num", 4); // no frame ends: saved on quit
        Restart();
        Assert.Equal(250, Prefs.GetInt("Money"));
        Assert.Equal(4, Prefs.GetInt("Attempt Num"));

        // Erasing counts as a change: the file is rewritten as an empty object, not deleted, so
        // OnDisk can still read it.
        Prefs.DeleteAll();
        Host.Step();
        Restart();
        Assert.False(Prefs.HasKey("Money"));
        Assert.Empty(OnDisk());
    }

    /// <summary>
    /// The cases are JSON that is cut off, an empty file, valid JSON whose top level is not an
    /// object, and text that is no JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"Money\": 5")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\"Money\"")]
    [InlineData("\u0000\u0001\u00ff garbage")]
    public void A_corrupt_file_is_kept_aside_logged_and_the_store_starts_empty(string content)
    {
        // Quits first, so the running store cannot write over the file planted next.
        Host.Dispose();
        File.WriteAllText(PrefsFile, content);

        Restart();

        Assert.False(Prefs.HasKey("Money"));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // A single error names both the damaged file and the copy, so that the player can find the
        // old data.
        Assert.Single(Errors, e => e.Contains(PrefsFile) && e.Contains(aside));
        Assert.Equal(PreferenceStore.ResetNoticePrefix + aside, Runtime.Prefs.ReadNotice);

        Prefs.SetInt("Money", 7);
        // The store must be usable again straight away, with a new file under the usual name.
        Host.Step();
        Assert.Equal(7, OnDisk()["Money"]);
        Assert.Equal(content, File.ReadAllText(aside)); // never overwritten
    }

    [Fact]
    public void A_save_that_dies_before_the_rename_leaves_the_previous_file_and_its_temp_is_ignored()
    {
        Prefs.SetInt("Money", 100);
        Host.Step();
        // The hook throws just before the new file would replace the old one, which leaves the old
        // one with 100.
        Runtime.Prefs.BeforeReplace = () => throw new IOException("died here");
        Prefs.SetInt("Money", 200);
        // A direct call to Save passes the exception on, whereas a save at the end of a frame
        // turns it into a logged error.
        Assert.Throws<IOException>(() => Runtime.Prefs.Save());
        File.WriteAllText(PrefsFile + ".tmp", "{ \"Money\": 2"); // cut off mid-write instead

        // A normal quit would save again, so the run has to end without one for the file to stay
        // at 100.
        StartOverWithoutQuitting();

        Assert.Equal(100, Prefs.GetInt("Money"));
        Assert.Empty(Errors);
        Prefs.SetInt("Money", 300);
        Host.Step();
        Assert.Equal(300, OnDisk()["Money"]);
        // The next good save reuses or replaces the stale temporary file and leaves none behind.
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_file_is_said_once_at_start_the_game_goes_on_and_saving_resumes_when_it_goes()
    {
        Host.Dispose();
        // A folder of that name can be neither read nor replaced as a file.
        Directory.CreateDirectory(PrefsFile);
        Restart();

        Assert.Equal($"progress will not be saved: {PrefsFile} is a folder, not a file", Assert.Single(Errors));
        Assert.NotNull(Runtime.Prefs.SaveProblem);
        // Two changes lead to failed saves here. The values stay available in memory, and the
        // error from the start is not repeated.
        Prefs.SetInt("Money", 1);
        Host.StepFrames(3);
        Prefs.SetInt("Money", 2);
        Host.StepFrames(3);
        Assert.Equal(2, Prefs.GetInt("Money"));
        Assert.Single(Errors);

        Directory.Delete(PrefsFile);
        // A new change triggers the save that now succeeds, and success clears SaveProblem.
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
        // This change fails to save, and so does the next one with 3; the assertions below allow
        // one error for both.
        Prefs.SetInt("Money", 2);
        Host.StepFrames(2);
        Prefs.SetInt("Money", 3);
        Host.StepFrames(2);

        Assert.Contains("disk full", Runtime.Prefs.SaveProblem);
        Assert.Equal($"progress will not be saved: {Runtime.Prefs.SaveProblem}", Assert.Single(Errors));
        // A failed save leaves the last good file as it was.
        Assert.Equal(1, OnDisk()["Money"]);

        // With the hook gone the next change is written, so earlier failures do not switch saving
        // off for good.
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
        // Either the data directory itself is a file, or its parent is one, so that it cannot be
        // created. The two give different messages.
        var directory = kind == "file" ? blocker : Path.Combine(blocker, "RooftopDrop");
        try
        {
            // Uses a host of its own, because the directory has to be unusable from the very
            // start.
            using var test = new TestHost(new RuntimeOptions { DataDirectory = directory });
            var error = Assert.Single(test.Errors);
            Assert.StartsWith("progress will not be saved: ", error);
            Assert.Contains(directory, error);
            Assert.Contains(expected, error);

            Prefs.SetInt("Money", 5);
            test.StepFrames(3);
            Assert.Equal(5, Prefs.GetInt("Money"));
            test.Restart(); // the save on quit fails without a word; the next start says it again, once
            // The message comes once per start: one from the first run and one after the restart,
            // and none for the failed save between them.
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
        // Four old copies and the new one make five, so the two oldest have to go.
        string[] old = ["20240101-000000-000", "20240102-000000-000", "20240103-000000-000", "20240104-000000-000"];
        foreach (var stamp in old) File.WriteAllText($"{PrefsFile}.corrupt-{stamp}", stamp);
        File.WriteAllText(PrefsFile, "{ broken");

        Restart();

        // The stamps run from year to millisecond, so ordinal order is also order of age and the
        // new copy comes last.
        var kept = Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(PreferenceStore.CorruptCopiesKept, kept.Length);
        Assert.Equal(["20240103-000000-000", "20240104-000000-000"], kept[..2].Select(File.ReadAllText));
        Assert.Equal("{ broken", File.ReadAllText(kept[2])); // the one just moved aside
    }

    // One value that is no whole number (or none that fits an int) costs that key alone.
    [Theory]
    [InlineData("1e308")]
    [InlineData("5000.5")]
    [InlineData("2147483648")]
    [InlineData("\"12\"")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("[12]")]
    [InlineData("{ \"n\": 12 }")]
    public void A_value_that_cannot_be_read_falls_back_alone_and_the_file_is_kept_aside(string bad)
    {
        Host.Dispose();
        // The doubled braces stand for literal ones, and the bad value goes in as raw JSON. It
        // sits between two good keys, so both the one before and the one after it must survive.
        var content = $"{{\"Money\":5000,\"Height\":{bad},\"Height Level\":2}}";
        File.WriteAllText(PrefsFile, content);

        Restart();

        // Height comes back as the 9 passed by the caller, which shows that the key is missing and
        // not stored as 0.
        Assert.Equal((5000, 9, 2), (Prefs.GetInt("Money"), Prefs.GetInt("Height", 9), Prefs.GetInt("Height Level", 1)));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(Errors);
        Assert.StartsWith($"Preferences in {PrefsFile}: \"Height\" holds ", error);
        Assert.EndsWith($"it falls back to its default (the file is kept as {aside})", error);
        // The notice is set for a single bad value just as for a file lost altogether.
        Assert.Equal(PreferenceStore.ResetNoticePrefix + aside, Runtime.Prefs.ReadNotice);
        // What was read is on disk again at once, without the bad key.
        Host.Step();
        // No value was set by the test, yet the file no longer holds the bad key after one frame.
        Assert.Equal(new Dictionary<string, int> { ["Money"] = 5000, ["Height Level"] = 2 }, OnDisk());
    }

    [Fact]
    public void A_run_killed_before_its_first_save_after_a_partial_read_loses_nothing()
    {
        Host.Dispose();
        File.WriteAllText(PrefsFile, "{\"Money\":5000,\"Height\":\"x\"}");
        Restart();
        // Both starts after the first must still find Money, though no frame ever ended, and they
        // must not add a second copy.
        StartOverWithoutQuitting(); // killed before a frame ended: the good values were never written back
        StartOverWithoutQuitting();

        Assert.Equal(5000, Prefs.GetInt("Money"));
        Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_read_as_they_are_meant()
    {
        Host.Dispose();
        // The mark is part of the text, and the encoding adds none of its own, so the file starts
        // with exactly one.
        File.WriteAllText(PrefsFile, "\uFEFF{\n  // edited by hand\n  \"Money\": 5000, /* more */ \"Height\": 12,\n}\n", new System.Text.UTF8Encoding(false));

        Restart();

        Assert.Equal((5000, 12), (Prefs.GetInt("Money"), Prefs.GetInt("Height")));
        Assert.Empty(Errors);
        // Such a file counts as healthy: no notice, no error and no copy.
        Assert.Null(Runtime.Prefs.ReadNotice);
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.corrupt-*"));
    }

    [Fact]
    public void The_same_bad_file_again_makes_no_new_copy_so_the_one_with_the_real_progress_stays()
    {
        Host.Dispose();
        File.WriteAllText(PrefsFile, "{ \"Money\": 98765, \"Height\": \"x\" }"); // the real progress, one bad value
        Restart();
        Host.Dispose();
        // Remembers the copy that holds the real progress, to look for it after the bad starts
        // that follow.
        var real = Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
        string[] others = ["{ broken one", "{ broken two"];
        // Six bad starts with only two different contents. Together with the real copy that makes
        // three, the number kept. A copy per start would have pushed the real one out as the
        // oldest.
        foreach (var broken in others.Concat(others).Concat(others))
        {
            File.WriteAllText(PrefsFile, broken);
            Restart();
            Host.Dispose();
            // The file as a whole was unreadable and was moved away. Nothing changed during the
            // run, so quitting wrote no new one.
            Assert.False(File.Exists(PrefsFile));
        }

        var kept = KeptAsideCopies.Copies(PrefsFile);
        Assert.Equal(3, kept.Length);
        Assert.Contains(real, kept);
        // The copies come oldest first, so the two others appear in the order of their first
        // start.
        Assert.Equal(["{ broken one", "{ broken two"], kept.Where(k => k != real).Select(File.ReadAllText));
    }

    /// <summary>A file of another kind under the progress file's name: each is left exactly as it is.</summary>
    public static TheoryData<string> UnreadableFiles => new() { "fifo", "link to /dev/zero", "link loop" };

    [Theory, MemberData(nameof(UnreadableFiles))]
    public void A_file_that_cannot_be_read_is_left_alone_and_never_written_over(string kind)
    {
        Host.Dispose();
        switch (kind)
        {
            case "fifo": MakeFifo(PrefsFile); break;
            case "link to /dev/zero": File.CreateSymbolicLink(PrefsFile, "/dev/zero"); break;
            default:
                // The two links point at each other, so opening either never reaches a file.
                File.CreateSymbolicLink(PrefsFile, PrefsFile + ".other");
                File.CreateSymbolicLink(PrefsFile + ".other", PrefsFile);
                break;
        }
        // Taken from the name itself, to show afterwards that it was not replaced, moved or
        // written as a regular file.
        var before = Describe(PrefsFile);

        Restart(); // returns at once, where a FIFO used to hang the start for ever

        var error = Assert.Single(Errors);
        Assert.StartsWith($"progress will not be saved: {PrefsFile} cannot be read (", error);
        Assert.Equal(error, PreferenceStore.NotSavedPrefix + Runtime.Prefs.SaveProblem);
        // A pending change gives the store a reason to save, both in the frames and on quitting.
        // It must do neither and keep the value in memory.
        Prefs.SetInt("Money", 50);
        Host.StepFrames(3);
        Assert.Equal(50, Prefs.GetInt("Money"));
        Restart();
        Assert.Equal(before, Describe(PrefsFile));
        // Not even a copy is set aside, unlike with a regular file whose content is damaged.
        Assert.Empty(Directory.GetFiles(DataDirectory, "*.corrupt-*"));
        Assert.Equal([error, error], Errors);
    }

    [Fact]
    public void A_file_over_a_mebibyte_is_kept_aside_without_being_read_and_the_store_starts_empty()
    {
        Host.Dispose();
        // Sets the length without writing content, giving a file one byte over the limit.
        using (var big = File.Create(PrefsFile)) big.SetLength(PreferenceStore.MaxFileBytes + 1);

        Restart();

        Assert.False(File.Exists(PrefsFile));
        var aside = Assert.Single(Directory.GetFiles(DataDirectory, PreferenceStore.FileName + ".corrupt-*"));
        // The copy has its full length, so the file was set aside whole and not cut to the limit.
        Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(aside).Length);
        Assert.Contains("is larger than 1 MiB", Assert.Single(Errors));
        Assert.Equal(PreferenceStore.ResetNoticePrefix + aside, Runtime.Prefs.ReadNotice);
        // Only reading was refused. The name is free again, so saving works as usual.
        Assert.Null(Runtime.Prefs.SaveProblem);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_run_is_removed_at_start()
    {
        Prefs.SetInt("Money", 10);
        Host.Step();
        File.WriteAllText(PrefsFile + ".tmp", "{ \"Money\": 1");
        // The settings file has its own temporary file, and the start has to clear both away.
        File.WriteAllText(Path.Combine(DataDirectory, UserSettings.FileName + ".tmp"), "{");

        // Ends the run without a save, so the removal must come from the start and not from a save
        // that replaced the temporary file.
        StartOverWithoutQuitting();

        Assert.Empty(Directory.GetFiles(DataDirectory, "*.tmp"));
        Assert.Equal(10, Prefs.GetInt("Money"));
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        // Waits for the tool to end, so the pipe exists before the caller goes on, and a failure
        // shows in the exit code.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // The kind, size and link target of the name itself, as the file system has them.
    internal static string Describe(string path)
    {
        // stat does not follow links unless told to, so a link is described as a link, together
        // with its target, and a pipe is never opened.
        var info = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F %s %N", path]) { RedirectStandardOutput = true };
        using var stat = System.Diagnostics.Process.Start(info)!;
        // Reads to the end before waiting, since a child blocked on a full output pipe would never
        // exit.
        var text = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return text;
    }
}
