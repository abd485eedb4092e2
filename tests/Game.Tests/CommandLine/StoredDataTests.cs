/*
 * Runs the program in process against prepared data folders and command lines, and checks the exit
 * code, the printed message and the files left behind. Cases maps a name to a setup step, the
 * expected results and a last look at the disk. Check looks the name up, lets Arrange write the
 * files and return the arguments, calls Program.Run through RunProgram and then compares. xUnit
 * builds a new instance for each case, so each has its own temporary root. The lock in held may be
 * taken by Arrange and is released by Check before Dispose deletes the root.
 */
using System.Diagnostics;
using System.Text.Json;
using RooftopDrop;

/// <summary>
/// The executable given hostile stored files, data folders and command lines: each case says how it exits, what it
/// says, and what of the player's is kept.
/// </summary>
public sealed class StoredDataTests : IDisposable
{
    /// <summary>
    /// The data folder is a child of this root, so screenshots and ads files can be put beside it
    /// without counting as stored data.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("rooftop-stored-").FullName;
    private string Data => Path.Combine(root, "data");
    private string PrefsFile => Path.Combine(Data, PreferenceStore.FileName);
    private string SettingsFile => Path.Combine(Data, UserSettings.FileName);

    /// <summary>
    /// Arrange writes straight into the data folder, so it has to exist before a case starts.
    /// </summary>
    public StoredDataTests() => Directory.CreateDirectory(Data);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Gives the exit code with the text from Console.Error and from the host's Errors joined, so a
    /// case need not know which of the two a message went to.
    /// </summary>
    private static (int Exit, string Said) RunProgram(string[] args)
    {
        using var test = new TestHost();
        var stderr = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally block puts the old writer
        // back even when the run throws.
        Console.SetError(stderr);
        try
        {
            var exit = Program.Run(args);
            // The text is put together before the finally block runs and before the host is
            // disposed.
            return (exit, stderr + string.Join("\n", test.Errors));
        }
        finally
        {
            Console.SetError(old);
        }
    }

    /// <summary>
    /// A run of five frames without a window on this case's data folder, with extra options put
    /// last: Headless("--ads-sdk", "/dev/zero") ends in those two arguments.
    /// </summary>
    private string[] Headless(params string[] more) => ["--headless", "--frames", "5", "--data-dir", Data, .. more];

    /// <summary>
    /// Reads prefs.json back after the run. A value that is not a whole number makes Deserialize
    /// throw, so a case that calls this also shows that the file on disk holds nothing but whole
    /// numbers.
    /// </summary>
    private Dictionary<string, int> Stored() => JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(PrefsFile), Tolerant)!;

    /// <summary>
    /// The case with a comment and a trailing comma keeps no copy aside, and its file must still be
    /// readable here if the run left the player's text as it was.
    /// </summary>
    private static readonly JsonSerializerOptions Tolerant = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private string[] Copies(string file) => KeptAsideCopies.Copies(file);

    /// <summary>
    /// Asks stat for the file type, "fifo" for a named pipe, because opening the pipe to look at it
    /// would block with no writer. It needs a stat that knows -c.
    /// </summary>
    private static string Kind(string path)
    {
        var info = new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true };
        using var stat = Process.Start(info)!;
        // The output is read to its end before the wait, so the child cannot stall on a full pipe.
        var kind = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return kind;
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        // The FIFO has to be there before the program starts, so the call waits for mkfifo to end.
        mkfifo.WaitForExit();
    }

    /// <summary>
    /// Arrange sets up the disk and returns the command line, Says is a substring of the output and
    /// not the whole of it, and Kept makes its own assertions after the run.
    /// </summary>
    private sealed record Case(Func<StoredDataTests, string[]> Arrange, int Exit, string Says, Action<StoredDataTests> Kept);

    /// <summary>
    /// 1e308 is valid JSON but no int can hold it. The two good values must survive in the new
    /// prefs.json, while the copy kept aside must equal this text exactly.
    /// </summary>
    private const string OneBadValue = "{\"Money\":5000,\"Height\":1e308,\"Height Level\":2}";

    // Each case: what is set up (and the command line), the exit code, a part of what is said, and what is kept.
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["prefs.json with one value out of range"] = new(t => { File.WriteAllText(t.PrefsFile, OneBadValue); return t.Headless(); },
            0, "\"Height\" holds \"1e308\", not a whole number",
            t => { Assert.Equal(5000, t.Stored()["Money"]); Assert.Equal(2, t.Stored()["Height Level"]); Assert.Equal(OneBadValue, File.ReadAllText(Assert.Single(t.Copies(t.PrefsFile)))); }),
        ["prefs.json with a money of text"] = new(t => { File.WriteAllText(t.PrefsFile, "{\"Money\":\"5000\",\"Height Level\":3}"); return t.Headless(); },
            0, "\"Money\" holds \"\\\"5000\\\"\"",
            t => { Assert.Equal(3, t.Stored()["Height Level"]); Assert.Single(t.Copies(t.PrefsFile)); }),
        ["prefs.json with a comment and a trailing comma"] = new(t => { File.WriteAllText(t.PrefsFile, "{ // mine\n\"Money\": 5000,\n}"); return t.Headless(); },
            0, "",
            t => { Assert.Equal(5000, t.Stored()["Money"]); Assert.Empty(t.Copies(t.PrefsFile)); }),
        ["prefs.json not JSON"] = new(t => { File.WriteAllText(t.PrefsFile, "Money=5000"); return t.Headless(); },
            0, "could not be read",
            t => Assert.Equal("Money=5000", File.ReadAllText(Assert.Single(t.Copies(t.PrefsFile))))),
        ["prefs.json broken the same way a fourth time"] = new(t =>
            {
                // The oldest copy is the one that differs and holds the large balance, so losing
                // it to repeats of one breakage would lose something of the player's.
                File.WriteAllText($"{t.PrefsFile}.corrupt-20240101-000000-000", "{\"Money\":98765,\"Height\":\"x\"}");
                foreach (var stamp in new[] { "20240102-000000-000", "20240103-000000-000" }) File.WriteAllText($"{t.PrefsFile}.corrupt-{stamp}", "{ broken");
                // The same text as the two newer copies. The list expected afterwards is still
                // these three, so the repeat neither adds a copy nor pushes out the one with
                // 98765.
                File.WriteAllText(t.PrefsFile, "{ broken");
                return t.Headless();
            },
            0, "could not be read",
            t => Assert.Equal(["{\"Money\":98765,\"Height\":\"x\"}", "{ broken", "{ broken"], t.Copies(t.PrefsFile).Select(File.ReadAllText))),
        ["prefs.json a FIFO"] = new(t => { MakeFifo(t.PrefsFile); return t.Headless(); },
            0, "progress will not be saved: ",
            t => { Assert.Equal("fifo", Kind(t.PrefsFile)); Assert.Empty(t.Copies(t.PrefsFile)); }),
        ["prefs.json a link to /dev/zero"] = new(t => { File.CreateSymbolicLink(t.PrefsFile, "/dev/zero"); return t.Headless(); },
            0, "is not a regular file",
            t => Assert.Equal("/dev/zero", new FileInfo(t.PrefsFile).LinkTarget)),
        ["prefs.json of 200 MB"] = new(t => { using (var f = File.Create(t.PrefsFile)) f.SetLength(200_000_000); return t.Headless(); },
            0, "is larger than 1 MiB",
            t => Assert.Equal(200_000_000, new FileInfo(Assert.Single(t.Copies(t.PrefsFile))).Length)),
        ["prefs.json.tmp left by a killed run"] = new(t => { File.WriteAllText(t.PrefsFile, "{\"Money\":40}"); File.WriteAllText(t.PrefsFile + ".tmp", "{\"Mon"); return t.Headless(); },
            0, "",
            t => { Assert.False(File.Exists(t.PrefsFile + ".tmp")); Assert.Equal(40, t.Stored()["Money"]); }),
        ["prefs.json with a negative balance"] = new(t => { File.WriteAllText(t.PrefsFile, "{\"Money\":-50}"); return t.Headless(); },
            0, "\"Money\" -50 -> 0",
            t => Assert.Equal(0, t.Stored()["Money"])),
        ["prefs.json with the attempt counter at its top"] = new(t => { File.WriteAllText(t.PrefsFile, $"{{\"Attempt Num\":{int.MaxValue}}}"); return ["--headless", "--autoplay", "1", "--data-dir", t.Data]; },
            0, "",
            t => Assert.Equal(int.MaxValue, t.Stored()["Attempt Num"])),
        ["settings.json a FIFO"] = new(t => { MakeFifo(t.SettingsFile); return t.Headless(); },
            0, "cannot be read",
            t => Assert.Equal("fifo", Kind(t.SettingsFile))),
        ["settings.json with six old copies"] = new(t =>
            {
                // The stamps run from 20240101 to 20240105, so "old 1" is the oldest. With the new
                // broken file there are six, and the three newest are expected to stay: "old 4",
                // "old 5" and "{ new".
                for (var i = 1; i <= 5; i++) File.WriteAllText($"{t.SettingsFile}.corrupt-2024010{i}-000000-000", $"old {i}");
                File.WriteAllText(t.SettingsFile, "{ new");
                return t.Headless();
            },
            0, "kept aside",
            t => Assert.Equal(["old 4", "old 5", "{ new"], t.Copies(t.SettingsFile).Select(File.ReadAllText))),
        ["settings.json with a window far larger than the screen, far off it (window)"] = new(t =>
            {
                File.WriteAllText(t.SettingsFile, "{\"Window\": {\"X\": 99999, \"Y\": 99999, \"Width\": 99999, \"Height\": 99999}}");
                // Without --headless the run opens a window, which is why the case's name ends in
                // the window suffix.
                return ["--frames", "3", "--screenshot", Path.Combine(t.root, "far.png"), "--data-dir", t.Data];
            },
            0, "",
            t =>
            {
                Assert.True(File.Exists(Path.Combine(t.root, "far.png")));
                // The run must have written the settings back, since the 99999 put there by
                // Arrange would fail both range checks below.
                var window = JsonDocument.Parse(File.ReadAllText(t.SettingsFile)).RootElement.GetProperty("Window");
                Assert.InRange(window.GetProperty("Width").GetInt32(), UserSettings.MinWindowSide, 16384);
                Assert.InRange(window.GetProperty("X").GetInt32(), 0, 16384);
            }),
        ["--autoplay with --screenshot (window)"] = new(t => ["--autoplay", "1", "--screenshot", Path.Combine(t.root, "bot.png"), "--data-dir", t.Data],
            0, "",
            t => Assert.True(new FileInfo(Path.Combine(t.root, "bot.png")).Length > 1000)),
        ["the data folder held by a running game (window)"] = new(t => { t.held = Hold(t.Data); return ["--frames", "3", "--screenshot", Path.Combine(t.root, "held.png"), "--data-dir", t.Data]; },
            1, "Rooftop Drop is already running with data folder ",
            t => { Assert.True(File.Exists(Path.Combine(t.root, "held.png"))); Assert.Empty(Directory.GetFiles(t.Data, "*.json")); }),
        ["the data folder held by a running game"] = new(t => { t.held = Hold(t.Data); File.WriteAllText(t.PrefsFile, "{\"Money\":7}"); return t.Headless(); },
            1, "Rooftop Drop is already running with data folder ",
            t => { Assert.Equal("{\"Money\":7}", File.ReadAllText(t.PrefsFile)); Assert.False(File.Exists(Path.Combine(t.Data, GameSetup.LogFileName))); }),
        ["--ads-sdk with an empty path"] = new(t => t.Headless("--ads-sdk", ""), 2, "--ads-sdk needs a path, not an empty one", _ => { }),
        ["--ads-sdk a folder"] = new(t => t.Headless("--ads-sdk", t.root), 2, "is a folder, not a file", _ => { }),
        ["--ads-sdk a FIFO"] = new(t => { var fifo = Path.Combine(t.root, "ads.json"); MakeFifo(fifo); return t.Headless("--ads-sdk", fifo); }, 2, "is not a regular file", _ => { }),
        ["--ads-sdk /dev/zero"] = new(t => t.Headless("--ads-sdk", "/dev/zero"), 2, "is not a regular file", _ => { }),
        ["--ads-sdk missing"] = new(t => t.Headless("--ads-sdk", Path.Combine(t.root, "none.json")), 2, "cannot be read", _ => { }),
        ["--frames with spaces"] = new(t => ["--headless", "--frames", " 5 ", "--data-dir", t.Data], 2, "--frames takes a whole number from 1 up, not ' 5 '", _ => { }),
    };

    /// <summary>
    /// A field and not a local of Arrange, so the lock stays held while Program.Run tries to take
    /// the same folder. It is null in cases that hold nothing.
    /// </summary>
    private DataDirectoryLock? held;

    private static DataDirectoryLock Hold(string directory)
    {
        // The folder is new, so this first lock must succeed; otherwise the case would not be
        // testing a folder in use.
        Assert.True(DataDirectoryLock.TryAcquire(directory, out var held));
        return held!;
    }

    /// <summary>
    /// The end of a case's name decides which theory runs it, so a new case that opens a window
    /// must end in this text.
    /// </summary>
    private const string InWindow = "(window)";
    /// <summary>
    /// The theories pass just the name, and Check finds the delegates in Cases by it.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys.Where(n => !n.EndsWith(InWindow, StringComparison.Ordinal)));
    // The cases that open the window run where there is a display, and are skipped with the reason elsewhere.
    public static TheoryData<string> WindowCaseNames => new(Cases.Keys.Where(n => n.EndsWith(InWindow, StringComparison.Ordinal)));

    [Theory, MemberData(nameof(CaseNames))]
    public void Each_hostile_file_folder_or_flag_ends_as_it_should_says_why_and_keeps_the_players_data(string name) => Check(name);

    [WindowTheory, MemberData(nameof(WindowCaseNames))]
    public void Each_hostile_file_or_flag_for_the_window_ends_as_it_should_says_why_and_keeps_the_players_data(string name) => Check(name);

    private void Check(string name)
    {
        var c = Cases[name];
        var args = c.Arrange(this);
        try
        {
            var (exit, said) = RunProgram(args);

            // The exit code is compared first and the failure message carries the whole output,
            // which usually tells why the run ended differently.
            Assert.True(c.Exit == exit, $"exit {exit}, not {c.Exit}: {said}");
            Assert.Contains(c.Says, said);
            // Stack trace lines of .NET begin this way, so a case fails if an exception dump
            // reaches the player in place of a plain message.
            Assert.DoesNotContain("   at ", said);
            // Exit code 2 goes with a refused command line, which must show the usage as well as
            // the reason.
            if (exit == 2) Assert.Contains(CommandLine.Usage, said);
            // Runs after the program has returned but while held is still locked.
            c.Kept(this);
        }
        finally
        {
            // xUnit calls Dispose after the test method, so the lock is gone by the time the
            // folder is deleted.
            held?.Dispose();
        }
    }
}
