/*
 * Runs the game in child processes and checks what each kill leaves on disk. Run is the parent:
 * for each round RunAndKill starts this same program with the play command, which ends up in Play,
 * collects its output lines and kills it. The last money figure printed is then compared by Check
 * with the stored one. The data directory and that figure carry over from round to round, and the
 * first failure ends the loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RooftopDrop.Proof;

/// <summary>
/// The built-in player killed with SIGKILL at random moments and started again on the same data directory: the
/// progress file must always be readable, and the stored money never below what the last finished attempt reported
/// (the player spends nothing in these runs, so money only grows).
/// </summary>
internal static partial class KillRestart
{
    private const double MinRunSeconds = 0.3;
    private const double MaxRunSeconds = 6.0;

    public static int Run(int kills, int seed, TextWriter output)
    {
        var random = new Random(seed);
        var dataDirectory = Directory.CreateTempSubdirectory("rooftop-kill-").FullName;
        var lastReported = 0;
        var attempts = 0;
        var failures = new List<string>();
        try
        {
            for (var run = 1; run <= kills && failures.Count == 0; run++)
            {
                // Each child gets its own seed, and a lifetime from 0.3 s up to just under 6 s: a
                // draw of 0.5 gives 0.3 + 0.5 * 5.7 = 3.15 s.
                var lines = RunAndKill(dataDirectory, seed + run, MinRunSeconds + random.NextDouble() * (MaxRunSeconds - MinRunSeconds));
                foreach (var line in lines)
                {
                    var match = MoneyPattern().Match(line);
                    if (!match.Success) continue;
                    attempts++;
                    // The last match wins. A child killed before it finishes an attempt prints no
                    // such line, so the figure from earlier rounds still stands as the lower
                    // bound.
                    lastReported = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
                }
                if (Check(dataDirectory, lastReported) is { } broken) failures.Add($"run {run}: {broken}");
            }
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        output.WriteLine($"kills {kills}, attempts finished in all {attempts}, money last reported {lastReported}");
        foreach (var f in failures) output.WriteLine($"FAILED: {f}");
        output.WriteLine(failures.Count == 0 ? "kill-restart: held" : "kill-restart: broken");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>The child: plays attempts without spending until it is killed, one line per attempt.</summary>
    public static int Play(List<string> args, int seed)
    {
        var at = args.IndexOf("--data-dir");
        if (at < 0 || at + 1 >= args.Count) return 2;
        // Because the directory is passed in, the session does not delete it, and the next child
        // finds the progress there.
        using var session = new GameSession(int.MaxValue, seed, Console.Out, args[at + 1]);
        session.Run.Player.Buys = false;
        session.Start();
        session.Play(long.MaxValue);
        Console.Error.WriteLine(session.Run.Failure);
        return session.Run.Failure is null ? 0 : 1;
    }

    private static List<string> RunAndKill(string dataDirectory, int seed, double seconds)
    {
        var start = ChildStart();
        foreach (var a in new[] { "play", "--data-dir", dataDirectory, "--seed", seed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var lines = new List<string>();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the game could not be started");
        // The handler runs on another thread, hence the lock on the list. Null data marks the end
        // of the stream and is not a line.
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        // Errors are read and dropped, since a redirected pipe that nobody empties can fill up and
        // block the child.
        child.BeginErrorReadLine();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        if (!child.HasExited) child.Kill(); // SIGKILL: nothing of the game's own shutdown runs
        // Without a timeout this also waits until the redirected output is read to its end, so
        // lines printed just before the kill are in the list.
        child.WaitForExit();
        lock (lines) return lines.ToList();
    }

    // This tool again: its own launcher where there is one, else the dll through dotnet.
    private static ProcessStartInfo ChildStart()
    {
        var dll = typeof(KillRestart).Assembly.Location;
        // A null extension strips ".dll", which gives the launcher's name outside Windows.
        var launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher);
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(dll);
        return start;
    }

    private static string? Check(string dataDirectory, int lastReported)
    {
        var kept = Directory.GetFiles(dataDirectory, "prefs.json.corrupt-*");
        if (kept.Length > 0) return $"the progress file was unreadable at a start and kept aside ({Path.GetFileName(kept[0])})";
        var file = Path.Combine(dataDirectory, "prefs.json");
        // A missing file is fine only while no money has been reported, as when a child dies
        // before its first save.
        if (!File.Exists(file)) return lastReported == 0 ? null : "the progress file is gone";
        Dictionary<string, int>? values;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            return $"the progress file cannot be read: {e.Message}";
        }
        var money = values?.GetValueOrDefault("Money") ?? 0;
        // More than reported passes, because an attempt may be stored before its line gets out:
        // with 120 reported, 150 holds and 119 fails.
        return money < lastReported ? $"stored money {money} is below the {lastReported} last reported" : null;
    }

    [GeneratedRegex(@"^attempt=\d+ .* money=(\d+)$")]
    private static partial Regex MoneyPattern();
}
