/*
 * Checks how the arguments become options and what a run does with them before and after the game
 * itself. The first tests call only the parser and look at the values or at the text of the
 * ArgumentException. The later ones run Program.Main in this process on a temporary data folder
 * and judge it by its exit code, its output and the files it leaves. Those that read the output
 * swap the process-wide console writers, so they must put them back in a finally block.
 */
using RooftopDrop;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "120", "--seed", "-7", "--data-dir", "/tmp/x" });
        Assert.Equal((true, 120, -7, "/tmp/x"), (c.Headless, c.Frames, c.Seed, c.DataDirectory));
        // A second command line is needed because --screenshot and --headless exclude each other.
        var w = CommandLine.Parse(new[] { "--screenshot", "shot.png", "--ads-sdk", "sdk.json" });
        Assert.Equal(("shot.png", false, "sdk.json"), (w.Screenshot, w.Headless, w.AdsSdkSettings));
    }

    /// <summary>
    /// A null value leaves the option last with nothing after it, while an empty string is passed
    /// as a real but empty argument. The two are refused in different ways.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0", "--frames")]
    [InlineData("--frames", "ten", "'ten'")]
    [InlineData("--seed", "", "--seed")]
    [InlineData("--bogus", "", "unknown option '--bogus'")]
    [InlineData("--data-dir", null, "--data-dir needs a value")]
    [InlineData("--ads-sdk", null, "--ads-sdk needs a value")]
    public void Bad_arguments_are_refused_with_a_message(string option, string? value, string expected)
    {
        var args = value is null ? new[] { option } : new[] { option, value };
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The separator may be a small or a capital x.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("540X960", 540, 960)]
    public void A_window_size_is_read_as_width_by_height(string text, int width, int height) =>
        Assert.Equal((width, height), CommandLine.Parse(new[] { "--size", text }).WindowSize);

    /// <summary>
    /// 100x720 has the right form and is refused for its width alone; the other three fail on a
    /// missing part, a negative number and a third part. The message shows an example in each case.
    /// </summary>
    [Theory]
    [InlineData("1280")]
    [InlineData("100x720")]
    [InlineData("-5x720")]
    [InlineData("1280x720x3")]
    public void A_bad_window_size_is_refused_with_the_form_it_takes(string text)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--size", text }));
        Assert.Contains("like 1280x720", e.Message);
    }

    [Fact]
    public void Size_needs_a_window() =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--headless", "--size", "800x600" }));

    [Fact]
    public void Screenshot_needs_a_window() =>
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--headless", "--screenshot", "a.png" }));

    [Fact]
    public void A_headless_run_writes_its_log_to_rooftop_drop_log_in_the_data_directory()
    {
        var dir = Directory.CreateTempSubdirectory("rooftop-cli-").FullName;
        try
        {
            Log.ToStandardError = false;
            // Two frames are enough for the run to open its log and end by itself with exit code
            // 0.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "2", "--data-dir", dir }));
            // Compares the whole list of .log files, so a second log under another name fails too.
            Assert.Equal(new[] { "rooftop-drop.log" }, Directory.GetFiles(dir, "*.log").Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_clips_folder_that_is_a_file_is_refused_before_any_attempt_and_a_new_one_is_made()
    {
        var dir = Directory.CreateTempSubdirectory("rooftop-clips-").FullName;
        var stderr = Console.Error;
        try
        {
            var file = Path.Combine(dir, "clips");
            File.WriteAllText(file, "mine");
            var printed = new StringWriter();
            Console.SetError(printed);
            // Exit code 2 is the one for a bad command line. The missing data folder below shows
            // that the check comes before the game sets up anything.
            Assert.Equal(2, Program.Main(new[] { "--headless", "--autoplay", "1", "--clips", file, "--data-dir", Path.Combine(dir, "data") }));
            Assert.Contains($"--clips {file}: is a file, not a folder", printed.ToString());
            // The user's file must keep its content: the refusal may not delete or overwrite it.
            Assert.Equal("mine", File.ReadAllText(file));
            Assert.False(Directory.Exists(Path.Combine(dir, "data")));

            // A folder that is not there yet is made at the start (the run itself then needs a display).
            var fresh = Path.Combine(dir, "new", "clips");
            // The exit code is left unchecked on purpose of the case: only the folder matters, and
            // its parent "new" is missing too, so both levels have to be made.
            Program.Main(new[] { "--headless", "--autoplay", "1", "--frames", "1", "--clips", fresh, "--data-dir", Path.Combine(dir, "data") });
            Assert.True(Directory.Exists(fresh));
        }
        finally
        {
            Console.SetError(stderr);
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Stats_prints_the_data_folders_records_and_takes_no_other_option_but_the_data_folder()
    {
        Assert.Throws<ArgumentException>(() => CommandLine.Parse(new[] { "--stats", "--headless" }));
        var dir = Directory.CreateTempSubdirectory("rooftop-stats-").FullName;
        var stdout = Console.Out;
        try
        {
            // Main gets nothing but the folder, so the figures it prints must have been written to
            // disk by this call.
            new PlayerRecords(dir).Record(new AttemptRecord { Height = 12, Hits = 3, Reward = 77, Item = "Donut" });
            var printed = new StringWriter();
            Console.SetOut(printed);
            Assert.Equal(0, Program.Main(new[] { "--stats", "--data-dir", dir }));
            // The line break in the expected text pins the end of the number: "attempts: 1" alone
            // would also match 10 or 12.
            Assert.Contains("attempts: 1\n", printed.ToString());
            Assert.Contains("best total: 77$\n", printed.ToString());
            Assert.Contains("most hits: 3\n", printed.ToString());

            // A file in place of the folder is said to be one, not shown as a player with no attempts.
            var file = Path.Combine(dir, "not-a-folder");
            File.WriteAllText(file, "");
            var errors = new StringWriter();
            var stderr = Console.Error;
            Console.SetError(errors);
            try
            {
                // Exit code 1, not 2: the command line is well formed and it is the folder that
                // cannot be used.
                Assert.Equal(1, Program.Main(new[] { "--stats", "--data-dir", file }));
            }
            finally
            {
                Console.SetError(stderr);
            }
            Assert.Contains("is a file, not a folder", errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Directory.Delete(dir, recursive: true);
        }
    }
}
