using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// With --stages: the flight's frames stage by stage (physics, updates, batch checks and builds, choosing, runs, the
/// GPU's share as submitted and at the swap) and the view each was drawn from, to find which frames are slow and why.
/// Prints the stages' medians over the flight, their means over its slow frames (past the p99 goal), the flight by the
/// camera's height above the ground, and the slowest frames one by one.
/// </summary>
public sealed class StageLog
{
    /// <summary>Whether the attempt benchmark times the stages (off by default: the marks cost a little).</summary>
    public static bool Enabled { get; set; }

    private const double SlowMs = PhaseLog.P99Goal;

    /// <summary>The view a frame was drawn from, what it drew, and the highest generation collected in it (-1: none).</summary>
    public readonly record struct View(float CameraUp, float Pitch, int Triangles, int PackRuns, int BuiltVertices, int Waiting, int Draws, int Collected = -1);

    private readonly List<(double Ms, double[] Stages, View View, int Frame)> flight = new();

    public void Add(double ms, FrameStages stages, View view, int frame) =>
        flight.Add((ms, stages.Milliseconds.ToArray(), view, frame));

    public void Print(TextWriter output)
    {
        if (flight.Count == 0) return;
        var names = Enum.GetNames<FrameStages.Stage>();
        var header = string.Join(" ", names.Select(n => $"{Short(n),7}"));
        output.WriteLine($"  flight stages (ms)          {header}    other");
        var medians = Enumerable.Range(0, names.Length).Select(s => Measure.Median(flight.Select(f => f.Stages[s]).ToArray())).ToArray();
        output.WriteLine($"    median of {flight.Count,5} frames   {Row(medians)}");
        var slow = flight.Where(f => f.Ms > SlowMs).ToList();
        if (slow.Count > 0)
        {
            var means = Enumerable.Range(0, names.Length).Select(s => slow.Average(f => f.Stages[s])).ToArray();
            output.WriteLine($"    mean of {slow.Count,5} slow ones  {Row(means)} {slow.Average(f => f.Ms - f.Stages.Sum()),8:F2}   ({slow.Average(f => f.Ms):F1} ms, {slow.Average(f => f.View.Triangles):F0} triangles)");
        }
        // The view decides most: by the camera's height above the ground.
        output.WriteLine("  flight by camera height: band      frames  median ms  p99 ms  triangles med/max  submit med  swap med  slow");
        foreach (var band in new[] { 0f, 25f, 50f, 100f, 150f, 200f, 300f, 400f, 600f })
        {
            var top = band switch { < 25f => 25f, < 50f => 50f, < 100f => 100f, < 150f => 150f, < 200f => 200f, < 300f => 300f, < 400f => 400f, < 600f => 600f, _ => float.PositiveInfinity };
            var here = flight.Where(f => f.View.CameraUp >= band && f.View.CameraUp < top).ToList();
            if (here.Count == 0) continue;
            var ms = here.Select(f => f.Ms).ToArray();
            var tris = here.Select(f => (double)f.View.Triangles).ToArray();
            output.WriteLine($"    {band,5:F0}-{top,-5:F0} m {here.Count,17} {Measure.Median(ms),10:F2} {Measure.Percentile(ms, 99),7:F2} {Measure.Median(tris),10:F0}/{tris.Max(),-8:F0}" +
                             $" {Measure.Median(here.Select(f => f.Stages[(int)FrameStages.Stage.Submit]).ToArray()),9:F2} {Measure.Median(here.Select(f => f.Stages[(int)FrameStages.Stage.Swap]).ToArray()),9:F2} {here.Count(f => f.Ms > SlowMs),5}");
        }
        var collected = slow.Count(f => f.View.Collected >= 1);
        output.WriteLine($"  slow flight frames with a generation-1 or -2 collection: {collected} of {slow.Count}; with any: {slow.Count(f => f.View.Collected >= 0)}");
        output.WriteLine($"  slowest flight frames:   ms  {header}  cam up  pitch  triangles  runs  built  waiting  draws  GC");
        foreach (var f in flight.OrderByDescending(f => f.Ms).Take(12))
            output.WriteLine($"    frame {f.Frame,6} {f.Ms,7:F1}  {Row(f.Stages)} {f.View.CameraUp,6:F0} m {f.View.Pitch,5:F0} {f.View.Triangles,10} {f.View.PackRuns,5} {f.View.BuiltVertices,6} {f.View.Waiting,8} {f.View.Draws,6}  {(f.View.Collected < 0 ? "-" : $"g{f.View.Collected}")}");
    }

    private static string Row(double[] values) => string.Join(" ", values.Select(v => $"{v,7:F2}"));

    private static string Short(string name) => name.Length <= 7 ? name : name[..7];
}
