using System.Diagnostics;

/// <summary>The real game, killed at random moments while it plays and records attempts, never leaves a torn history line.</summary>
public sealed class HistoryKillTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "rooftop-history-kill-" + Guid.NewGuid().ToString("N"));

    public HistoryKillTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_game_killed_while_it_records_attempts_leaves_only_whole_lines()
    {
        var random = new Random(11);
        var printed = 0;
        for (var round = 0; round < 4; round++)
        {
            var errors = new System.Text.StringBuilder();
            using var game = StartGame(errors);
            var wanted = 1 + random.Next(3);
            for (var seen = 0; seen < wanted;)
            {
                var line = game.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the game stopped: " + errors);
                if (line.StartsWith("attempt=", StringComparison.Ordinal)) seen++;
            }
            printed += wanted;
            Thread.Sleep(random.Next(400));
            game.Kill();
            game.WaitForExit();
        }

        var (attempts, skipped) = RecordFiles.ReadHistory(Path.Combine(directory, RecordFiles.HistoryFileName));
        Assert.Equal(0, skipped);
        Assert.True(attempts.Count >= printed, $"{attempts.Count} attempts recorded, {printed} printed");
        // The built-in player buys items too: every line names the one it threw.
        Assert.All(attempts, a => Assert.False(string.IsNullOrEmpty(a.Item), $"no item in {a}"));
    }

    private Process StartGame(System.Text.StringBuilder errors)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "RooftopDrop.dll");
        var info = new ProcessStartInfo(ChildProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", dll, "--headless", "--autoplay", "1000", "--data-dir", directory }) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The game logs at length on standard error; drained so it never blocks on a full pipe.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        return process;
    }

}
