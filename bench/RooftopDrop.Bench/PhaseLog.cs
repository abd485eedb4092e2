/*
 * Collects the cost of each frame of one height's attempts under the phase it belongs to, then
 * prints one table row per phase. Add fills two per-phase dictionaries as frames come; Print reads
 * them back, taking medians and percentiles from Measure and multiples of the empty frame from the
 * MachineFloor given at construction. Nothing is cleared, so Print covers all frames added up to
 * that call.
 */
namespace RooftopDrop.Bench;

/// <summary>Every frame of one height's attempts, by phase: time, bytes allocated, draw calls and triangles.</summary>
public sealed class PhaseLog
{
    /// <summary>
    /// A median or p99 equal to its goal counts as missed, while max and draw calls must exceed
    /// theirs: a median of exactly 8 ms misses, a max of exactly 33 ms passes.
    /// </summary>
    public const double MedianGoal = 8;
    public const double P99Goal = 16.7;
    public const double MaxGoal = 33;
    public const int DrawCallGoal = 32;

    private readonly Dictionary<Phase, List<(double Ms, long Bytes, int Draws, int UIDraws, int Triangles)>> frames = new();
    // Of the frames whose clipped triangles were counted: triangles submitted over those that left the clipper.
    private readonly Dictionary<Phase, List<double>> submittedPerClipped = new();

    public PhaseLog(int height, MachineFloor floor)
    {
        Height = height;
        Floor = floor;
    }

    public int Height { get; }
    /// <summary>The machine's load and empty frame when this height ran.</summary>
    public MachineFloor Floor { get; }

    public IEnumerable<Phase> Phases => Enum.GetValues<Phase>().Where(frames.ContainsKey);

    /// <summary>
    /// Throws for a phase that has no frame yet, so take the phase from Phases.
    /// </summary>
    public IReadOnlyList<double> Times(Phase phase) => frames[phase].Select(f => f.Ms).ToList();

    /// <summary>One frame; <paramref name="uiDraws"/> are the canvases' share of <paramref name="draws"/>.</summary>
    /// <summary><paramref name="clipped"/>: the triangles that left the clipper, negative when not counted.</summary>
    public void Add(Phase phase, double ms, long bytes, int draws, int uiDraws = 0, int triangles = 0, long clipped = -1)
    {
        // A list is made together with its first frame, so no stored list is empty; Max and
        // Average in Print would throw on an empty one.
        if (!frames.TryGetValue(phase, out var list)) frames[phase] = list = new();
        list.Add((ms, bytes, draws, uiDraws, triangles));
        // Frames without a clipped count or without triangles add no ratio, which also keeps the
        // division below from a zero divisor. 3000 submitted over 1200 clipped stores 2.5.
        if (clipped <= 0 || triangles == 0) return;
        if (!submittedPerClipped.TryGetValue(phase, out var ratios)) submittedPerClipped[phase] = ratios = new();
        ratios.Add(triangles / (double)clipped);
    }

    public void Print(TextWriter output, int attempts)
    {
        output.WriteLine($"height {Height}, {attempts} attempts, {frames.Values.Sum(f => f.Count)} frames; {Floor}:");
        output.WriteLine("  phase    frames  median ms  p99 ms  max ms  x empty frame med/p99/max  draws med/max  ui med/max  triangles med/max  submitted/clipped med/max  bytes/frame med/mean/max");
        foreach (var phase in Phases)
        {
            var list = frames[phase];
            var ms = list.Select(f => f.Ms).ToArray();
            var draws = list.Select(f => (double)f.Draws).ToArray();
            var bytes = list.Select(f => (double)f.Bytes).ToArray();
            var ui = list.Select(f => (double)f.UIDraws).ToArray();
            var tris = list.Select(f => (double)f.Triangles).ToArray();
            var median = Measure.Median(ms);
            var p99 = Measure.Percentile(ms, 99);
            var max = ms.Max();
            var missed = new List<string>();
            // Load frames are exempt from the time goals, but not from the draw call goal below.
            // With fewer than 100 frames p99 is the largest sample, so a single 20 ms frame then
            // misses p99 while max passes.
            if (phase != Phase.Load)
            {
                if (median >= MedianGoal) missed.Add("median");
                if (p99 >= P99Goal) missed.Add("p99");
                if (max > MaxGoal) missed.Add("max");
            }
            if (draws.Max() > DrawCallGoal) missed.Add("draws");
            var verdict = missed.Count == 0 ? "" : $"  MISSED: {string.Join(", ", missed)}";
            var multiples = $"{Floor.Times(median):F1}/{Floor.Times(p99):F1}/{Floor.Times(max):F1}";
            var clip = submittedPerClipped.TryGetValue(phase, out var r) ? $"{Measure.Median(r.ToArray()):F1}/{r.Max():F1}" : "-";
            output.WriteLine($"  {phase,-7} {list.Count,7} {median,10:F2} {p99,7:F2} {max,7:F2} {multiples,27} {Measure.Median(draws),8:F0}/{draws.Max():F0} {Measure.Median(ui),7:F0}/{ui.Max():F0}" +
                             $" {Measure.Median(tris),11:F0}/{tris.Max():F0} {clip,19} {Measure.Median(bytes),12:F0}/{bytes.Average():F0}/{bytes.Max():F0}{verdict}");
        }
    }
}
