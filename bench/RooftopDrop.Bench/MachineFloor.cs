using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace RooftopDrop.Bench;

/// <summary>
/// What the machine itself costs right now: the load average, and the time of an empty frame (clear and swap) in the
/// open window. The machine is shared, so window figures are printed beside these, and frame times also as multiples
/// of the empty frame, which moves with the load the same way.
/// </summary>
public readonly record struct MachineFloor(string LoadAverage, double EmptyFrameMs)
{
    private const int WarmupFrames = 20;
    private const int Frames = 120;

    /// <summary>Needs an open raylib window; leaves the frame rate uncapped.</summary>
    public static MachineFloor Measure()
    {
        Raylib.SetTargetFPS(0);
        var samples = RooftopDrop.Bench.Measure.Samples(WarmupFrames, Frames, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
        });
        return new MachineFloor(ReadLoadAverage(), RooftopDrop.Bench.Measure.Median(samples));
    }

    /// <summary>The 1, 5 and 15 minute load averages (Linux), else "unknown".</summary>
    public static string ReadLoadAverage()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length >= 3 ? $"{parts[0]} {parts[1]} {parts[2]}" : "unknown";
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>Milliseconds as a multiple of the empty frame.</summary>
    public double Times(double ms) => EmptyFrameMs > 0 ? ms / EmptyFrameMs : double.NaN;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"load average {LoadAverage} ({Environment.ProcessorCount} cores), empty frame (clear + swap) {EmptyFrameMs:F2} ms median");

    /// <summary>Milliseconds since this process started.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
