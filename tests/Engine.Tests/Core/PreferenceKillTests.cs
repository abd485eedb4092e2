/*
 * Starts a child process that saves preferences without pause, kills it at varying moments and
 * reads the file it left, eight times over. StartSaver launches this test assembly again with the
 * shared directory, and SaveForever is the loop the child runs. The child reports the number of a
 * save on standard output, which the parent uses both to time the kill and as the lowest save it
 * may find on disk.
 */
using System.Diagnostics;

namespace Engine.Tests;

/// <summary>A real process, killed while it saves preferences as fast as it can, must leave a file the next start can read.</summary>
public sealed class PreferenceKillTests : IDisposable
{
    private const int Keys = 300;
    private readonly string directory = Path.Combine(Path.GetTempPath(), "rooftop-kill-" + Guid.NewGuid().ToString("N"));

    public PreferenceKillTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>The child's loop: every save writes all keys with the same number, so any torn file shows.</summary>
    internal static void SaveForever(string dir)
    {
        var store = new PreferenceStore(dir);
        // Carries on from the stored number, so the numbers keep rising from one round to the
        // next.
        for (var n = store.GetInt("n", 0) + 1; ; n++)
        {
            for (var k = 0; k < Keys; k++) store.SetInt($"key {k}", n);
            store.SetInt("n", n);
            store.Save();
            // Printed only after Save has returned, so a reported number is one that must survive
            // the kill. The flush gets it to the parent at once.
            Console.Out.WriteLine(n);
            Console.Out.Flush();
        }
    }

    [Fact]
    public void A_process_killed_in_the_middle_of_a_save_leaves_the_previous_file_readable()
    {
        // The fixed seed repeats the same targets and spins, though the exact moment of the kill
        // still varies.
        var random = new Random(3);
        var lastSeen = 0;
        for (var round = 0; round < 8; round++)
        {
            using var child = StartSaver();
            // Waits for 5 to 24 further saves in each round.
            var target = lastSeen + 5 + random.Next(20);
            int reported;
            do
            {
                // A null line means that the child closed its output, so its error output is
                // passed on instead of waiting for ever.
                var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException($"the saver stopped: {child.StandardError.ReadToEnd()}");
                reported = int.Parse(line);
            } while (reported < target);
            Thread.SpinWait(random.Next(50_000)); // land somewhere inside the next save
            child.Kill();
            child.WaitForExit();

            var store = new PreferenceStore(directory);
            // A copy set aside would mean that the store found the file damaged.
            Assert.Empty(Directory.GetFiles(directory, "*.corrupt-*"));
            var n = store.GetInt("n", -1);
            // n may be above the reported number, because the child can finish more saves before
            // the kill takes effect.
            Assert.True(n >= reported, $"the file holds save {n}, older than the reported save {reported}");
            // All keys were set to the same number before the save, so a mix of two saves would
            // show as a differing value.
            for (var k = 0; k < Keys; k++) Assert.Equal(n, store.GetInt($"key {k}", -1));
            lastSeen = n;
        }
    }

    private Process StartSaver()
    {
        var self = typeof(PreferenceKillTests).Assembly.Location;
        var info = new ProcessStartInfo(ChildProcesses.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", self, "prefs-save-loop", directory }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

}
