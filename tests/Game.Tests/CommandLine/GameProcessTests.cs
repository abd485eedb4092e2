/*
 * Runs the built game as child processes that share one temporary data folder, to check what
 * cannot be seen inside one process: the lock on the folder, signals and a hard kill. The nested
 * Game class starts a process, gathers its output on reader threads and offers waits that fail the
 * test after a minute. A test first waits for some reported attempts, so the game is known to be
 * running and saving, then disturbs it, waits for its end and reads the stored files. Each game
 * must be disposed before the data folder is deleted.
 */
using System.Diagnostics;
using System.Text.Json;
using RooftopDrop;

/// <summary>The game as real processes on one data folder: a second copy, signals, a kill.</summary>
public sealed class GameProcessTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string data = Directory.CreateTempSubdirectory("rooftop-process-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>The built executable beside the tests, its output gathered line by line.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Filled by the process's reader threads and read by the test, so both lists are touched
        /// only under their own lock.
        /// </summary>
        private readonly List<string> output = new(), errors = new();

        public Game(params string[] args)
        {
            var start = new ProcessStartInfo(ChildProcesses.DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RooftopDrop.dll"));
            foreach (var a in args) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            // A null Data marks the end of the stream and is not a line.
            process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
            // Both streams are read all the time. If one were left alone, its pipe could fill up
            // and block the game in the middle of a write.
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;
        /// <summary>
        /// Hands out a copy, so a caller can count lines while new ones arrive.
        /// </summary>
        public List<string> Output { get { lock (output) return output.ToList(); } }
        public string Errors { get { lock (errors) return string.Join("\n", errors); } }

        /// <summary>Waits (at most a minute) until <paramref name="attempts"/> attempts are reported.</summary>
        public void WaitForAttempts(int attempts)
        {
            var until = DateTime.UtcNow.AddMinutes(1);
            while (Output.Count(l => l.StartsWith("attempt=", StringComparison.Ordinal)) < attempts)
            {
                // A game that died would never report the missing attempts, so its exit code and
                // errors are shown at once instead of after the full minute.
                if (process.HasExited) Assert.Fail($"the game ended early ({process.ExitCode}): {Errors}");
                if (DateTime.UtcNow > until) Assert.Fail($"no {attempts} attempts within a minute: {Errors}");
                Thread.Sleep(50);
            }
        }

        public int WaitForExit()
        {
            // The wait with a time limit can return before the last lines have been handed over;
            // the second one, without a limit, also waits for the end of both streams.
            if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                process.Kill();
                Assert.Fail($"the game did not end within a minute: {Errors}");
            }
            process.WaitForExit(); // the output's last lines
            return process.ExitCode;
        }

        public void Signal(string name)
        {
            // Uses the system's kill command, because Process can only kill and not send a chosen
            // signal. This needs a Unix system.
            using var kill = Process.Start("kill", ["-s", name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
            kill.WaitForExit();
            Assert.Equal(0, kill.ExitCode);
        }

        public void KillHard() => process.Kill();

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }


    /// <summary>
    /// A million attempts will not end during a test, so the game stops only when the test stops
    /// it.
    /// </summary>
    private string[] Endless(int seed) => ["--headless", "--autoplay", "1000000", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data];

    /// <summary>
    /// Also a check of the file: one that is missing or cut short makes this throw.
    /// </summary>
    private Dictionary<string, int> Stored() =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, PreferenceStore.FileName)))!;

    [Fact]
    public void A_second_copy_on_the_same_data_folder_exits_1_and_touches_nothing_and_a_killed_one_leaves_no_lock()
    {
        using (var first = new Game(Endless(1)))
        {
            first.WaitForAttempts(2);
            var log = Path.Combine(data, GameSetup.LogFileName);

            using (var second = new Game("--headless", "--autoplay", "3", "--data-dir", data))
            {
                Assert.Equal(1, second.WaitForExit());
                // Compared as a whole, so any further line on the error stream fails the test.
                Assert.Equal($"RooftopDrop: {Program.AlreadyRunningMessage(data)}", second.Errors);
                Assert.Empty(second.Output);
            }
            Assert.DoesNotContain("already running", File.ReadAllText(log)); // it wrote not even its log
            // The first copy saved on: what it stored is its own, and only it wrote.
            first.WaitForAttempts(3);
            // The stored number is that of the attempt under way, counted from 1: three reported
            // attempts make it 4. It may be higher, as the game plays on while this reads.
            Assert.True(Stored()["Attempt Num"] >= 4);
            Assert.DoesNotContain(Directory.GetFiles(data), f => f.Contains(".corrupt-", StringComparison.Ordinal));

            first.KillHard(); // SIGKILL: the lock goes with the process
            // The next game may start only when this process is really gone, since its lock goes
            // with it.
            first.WaitForExit();
        }

        using var next = new Game("--headless", "--autoplay", "1", "--data-dir", data);
        Assert.Equal(0, next.WaitForExit());
        Assert.Single(next.Output, l => l.StartsWith("attempt=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_finishes_the_frame_saves_and_exits_0(string signal)
    {
        // Counted after the exit, because more attempts may finish between the signal and the end.
        int attempts;
        using (var game = new Game(Endless(2)))
        {
            game.WaitForAttempts(2);
            game.Signal(signal);

            Assert.Equal(0, game.WaitForExit());
            Assert.Contains($"RooftopDrop: SIG{signal} received; saving and stopping after this frame", game.Errors);
            attempts = game.Output.Count(l => l.StartsWith("attempt=", StringComparison.Ordinal));
        }

        // Saved on the way out: every finished attempt counted, nothing half-written left.
        Assert.True(Stored()["Attempt Num"] >= attempts + 1, $"stored attempt {Stored()["Attempt Num"]} after {attempts} attempts");
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
    }
}
