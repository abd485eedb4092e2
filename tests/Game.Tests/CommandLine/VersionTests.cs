/*
 * Checks the version number, the options that print and leave, and the head line of the log.
 * RunProgram calls Program.Run in process with both console streams captured, and the tests
 * compare that text, the exit code and the files in a temporary data folder made for each test.
 */
using System.Runtime.InteropServices;
using RooftopDrop;

/// <summary>The build's version: one number for the solution, printed on request and at the head of every run's log.</summary>
public sealed class VersionTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("rooftop-version-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static (int Exit, string StdOut, string StdErr) RunProgram(params string[] args)
    {
        using var test = new TestHost();
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        try
        {
            // Tuple items are evaluated from left to right, so the run is over before the two
            // writers are read.
            return (Program.Run(args), stdout.ToString(), stderr.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void The_version_is_the_solutions_version_of_every_assembly_and_has_three_numbers()
    {
        // Accepts 1.2.3 and 1.2.3-beta.1, but not 1.2.
        Assert.Matches(@"^\d+\.\d+\.\d+([-+][0-9A-Za-z.-]+)?$", GameVersion.Version);
        // Set once for the solution: the engine and the game carry the same number as the executable.
        foreach (var assembly in new[] { typeof(Runtime).Assembly, typeof(UpgradesBalance).Assembly })
        {
            // An assembly version has a fourth number, which is left out here; StartsWith leaves
            // room for a suffix after the third.
            var version = assembly.GetName().Version!;
            Assert.StartsWith($"{version.Major}.{version.Minor}.{version.Build}", GameVersion.Version);
        }
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Version_and_help_print_to_standard_output_and_exit_0_without_starting_the_game(string option)
    {
        var (exit, stdout, stderr) = RunProgram(option, "--data-dir", data);

        Assert.Equal(0, exit);
        Assert.Equal(option == "--version" ? $"Rooftop Drop {GameVersion.Version}" : CommandLine.Usage, stdout.TrimEnd());
        Assert.Equal("", stderr);
        // The data folder is named on the command line yet stays empty, so not even a log was
        // begun.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Fact]
    public void The_usage_names_the_version_option() =>
        Assert.Contains("--version", CommandLine.Usage, StringComparison.Ordinal);

    [Fact]
    public void Every_run_begins_its_log_with_the_version_the_platform_and_the_data_folder()
    {
        var expected = $"Rooftop Drop {GameVersion.Version} on {RuntimeInformation.RuntimeIdentifier} (";
        // The second run uses the same folder, so it shows that the log is appended to: run 2 must
        // find two head lines.
        for (var run = 1; run <= 2; run++)
        {
            var (exit, _, _) = RunProgram("--headless", "--frames", "2", "--data-dir", data);
            Assert.Equal(0, exit);

            // The log file gains one head line per run, each before anything else that run wrote.
            var lines = File.ReadAllLines(Path.Combine(data, GameSetup.LogFileName));
            // Keeps each head line's index, so that the first can be shown to open the file.
            var heads = lines.Select((line, i) => (line, i)).Where(l => l.line.Contains(expected, StringComparison.Ordinal)).ToList();
            Assert.Equal(run, heads.Count);
            Assert.Equal(0, heads[0].i);
            // The last head is the one this run added.
            Assert.EndsWith($"), data folder {Path.GetFullPath(data)}", heads[^1].line);
        }
    }
}
