/*
 * Checks where log lines go, how they look and what happens when the file fails, grows too large
 * or the log is off. The constructor replaces standard error with a string writer and has the
 * fixture supply a data directory, so both outputs can be read back. The settings of Log are
 * static, so Dispose has to restore them for later tests. Logged, from the fixture, gives the
 * level and bare message of the lines that passed the filters.
 */
namespace Engine.Tests;

public sealed class LogTests : RuntimeFixture
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real stream and not
    /// the replacement.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    private readonly StringWriter standardError = new();

    public LogTests() : base(withDataDirectory: true)
    {
        Console.SetError(standardError);
        Log.ToStandardError = true;
    }

    public override void Dispose()
    {
        // Standard error and the log settings belong to the process and outlive this instance. A
        // value left changed would affect tests that run later.
        Console.SetError(originalError);
        Log.ToStandardError = false;
        Log.Enabled = true;
        Log.InfoEnabled = true;
        Log.MaxFileBytes = 4L << 20;
        base.Dispose();
    }

    private string FileText()
    {
        // Shares write access, because the log may still hold the file open for writing.
        using var reader = new StreamReader(new FileStream(Log.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void Lines_go_to_standard_error_and_to_the_log_file_in_the_data_directory_with_their_level()
    {
        Assert.Equal(Path.Combine(DataDirectory, "engine.log"), Log.FilePath);

        Log.Info("city generated");
        Log.Error("target missing");

        foreach (var text in new[] { standardError.ToString(), FileText() })
        {
            // The level is padded to the width of ERROR, which is why two spaces follow info.
            Assert.Matches(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info  city generated$", text);
            Assert.Matches(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR target missing$", text);
        }
        Assert.Equal(new[] { (LogLevel.Info, "city generated"), (LogLevel.Error, "target missing") }, Logged);
    }

    [Fact]
    public void With_the_log_switched_off_nothing_is_written_anywhere()
    {
        Log.Enabled = false;
        Log.Info("hidden");
        Log.Error("hidden too");
        // Switched on again before the checks; the lines logged in between must be lost, not held
        // back and written now.
        Log.Enabled = true;

        Assert.DoesNotContain("hidden", standardError.ToString());
        Assert.DoesNotContain("hidden", FileText());
        Assert.Empty(Logged);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_dropped_and_logging_goes_on()
    {
        // Takes the place of the file opened by the fixture, so the first line logged is the first
        // write to fail.
        Log.OpenFile("/dev", "full"); // every write fails: no space left

        Log.Error("first");
        Log.Info("second");

        Assert.Null(Log.FilePath);
        var text = standardError.ToString();
        Assert.Contains("ERROR first", text);
        Assert.Contains("info  second", text);
        // The failure is reported once for two lines, since the file is given up after the first.
        // Both lines still reach standard error and the hook.
        Assert.Single(text.Split('\n'), l => l.Contains("/dev/full") && l.Contains("could not be written"));
        Assert.Equal(2, Logged.Count);
    }

    [Fact]
    public void With_information_lines_off_errors_are_still_written()
    {
        Log.InfoEnabled = false;
        Log.Info("chatter");
        Log.Error("fault");

        Assert.DoesNotContain("chatter", standardError.ToString());
        Assert.Contains("ERROR fault", FileText());
        // The level filter applies to the hook too, not just to the written output.
        Assert.Equal(new[] { (LogLevel.Error, "fault") }, Logged);
    }

    [Fact]
    public void A_swallowed_exception_reaches_the_hook_even_with_the_log_off()
    {
        var caught = new List<string>();
        void Hook(string context, Exception e) => caught.Add($"{context}|{e.Message}");
        // The event is static, so the handler is taken off in the finally block even when an
        // assertion or a frame throws.
        Log.ExceptionCaught += Hook;
        try
        {
            Log.Enabled = false;
            var owner = new GameObject("owner").AddComponent<RoutineOwner>();
            owner.StartRoutine(Broken());
            // The routine yields once before it throws, so the error comes up when a frame resumes
            // it.
            Host.StepFrames(2);
        }
        finally
        {
            Log.ExceptionCaught -= Hook;
        }

        Assert.Single(caught, c => c.Contains("'owner'") && c.EndsWith("|broken step"));
        Assert.Empty(Logged);

        static System.Collections.IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
    }

    private sealed class RoutineOwner : Behaviour { }

    [Fact]
    public void A_log_file_past_its_size_is_renamed_once_and_a_new_one_begun()
    {
        // A line here is 80 bytes: 30 for time and level, 49 for the text and 1 for the line end.
        // The limit is passed by the 13th line at 1040 bytes, which fits the range checked below,
        // and the last 9 of the 100 lines leave 720 bytes in the current file.
        Log.MaxFileBytes = 1000;
        for (var i = 0; i < 100; i++) Log.Info($"line {i:000} {new string('x', 40)}");

        var old = Log.FilePath + ".1";
        Assert.True(new FileInfo(Log.FilePath!).Length < 1000);
        Assert.InRange(new FileInfo(old).Length, 1000, 1100);
        Assert.Contains("line 099", FileText());
        // Several renames happened, yet one old file remains: a newer one replaces it.
        Assert.Equal([Log.FilePath, old], Directory.GetFiles(DataDirectory, "engine.log*").Order(StringComparer.Ordinal));

        // A file already past the size when the game starts is set aside at once.
        Log.CloseFile();
        // Written while the log has no file open, so this is what the next OpenFile finds.
        File.WriteAllText(Path.Combine(DataDirectory, "engine.log"), new string('y', 2000));
        Log.OpenFile(DataDirectory, "engine.log");
        // The 2000 bytes took the place of the earlier old file, and the current one starts empty.
        Assert.Equal(2000, new FileInfo(old).Length);
        Assert.Equal(0, new FileInfo(Log.FilePath!).Length);
    }

    [Fact]
    public void A_message_quoting_outside_text_cannot_forge_an_entry_or_drive_the_terminal()
    {
        Log.Error("bad key \"x\n2026-01-01 00:00:00.000 ERROR forged\u001b[2J\"");

        foreach (var text in new[] { standardError.ToString(), FileText() })
        {
            Assert.DoesNotContain('\u001b', text);
            Assert.DoesNotMatch(@"(?m)^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ERROR forged", text);
            Assert.Contains("ERROR bad key \"x\n    2026-01-01 00:00:00.000 ERROR forged\\u001b[2J\"", text);
        }
    }
}
