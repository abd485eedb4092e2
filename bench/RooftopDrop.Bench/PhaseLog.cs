namespace RooftopDrop.Bench;

/// <summary>Every frame of one height's attempts, by phase: time, bytes allocated and draw calls.</summary>
public sealed class PhaseLog
{
    public const double MedianGoal = 16.7;
    public const double P99Goal = 33;
    public const double MaxGoal = 50;
    public const int DrawCallGoal = 64;

    private readonly Dictionary<Phase, List<(double Ms, long Bytes, int Draws)>> frames = new();
    // Of the draw calls, those of the canvases (the rest are the 3D world's).
    private readonly Dictionary<Phase, List<double>> uiDraws = new();

    public PhaseLog(int height) => Height = height;

    public int Height { get; }

    public IEnumerable<Phase> Phases => Enum.GetValues<Phase>().Where(frames.ContainsKey);

    public IReadOnlyList<double> Times(Phase phase) => frames[phase].Select(f => f.Ms).ToList();

    public void Add(Phase phase, double ms, long bytes, int draws, int ui = 0)
    {
        if (!frames.TryGetValue(phase, out var list)) frames[phase] = list = new();
        list.Add((ms, bytes, draws));
        if (!uiDraws.TryGetValue(phase, out var u)) uiDraws[phase] = u = new();
        u.Add(ui);
    }

    public void Print(TextWriter output, int attempts)
    {
        output.WriteLine($"height {Height}, {attempts} attempts, {frames.Values.Sum(f => f.Count)} frames:");
        output.WriteLine("  phase    frames  median ms  p99 ms  max ms  draws med/max  bytes/frame med/mean/max");
        foreach (var phase in Phases)
        {
            var list = frames[phase];
            var ms = list.Select(f => f.Ms).ToArray();
            var draws = list.Select(f => (double)f.Draws).ToArray();
            var bytes = list.Select(f => (double)f.Bytes).ToArray();
            var median = Measure.Median(ms);
            var p99 = Measure.Percentile(ms, 99);
            var max = ms.Max();
            var missed = new List<string>();
            if (phase != Phase.Load)
            {
                if (median >= MedianGoal) missed.Add("median");
                if (p99 >= P99Goal) missed.Add("p99");
                if (max > MaxGoal) missed.Add("max");
            }
            if (draws.Max() > DrawCallGoal) missed.Add("draws");
            var verdict = missed.Count == 0 ? "" : $"  MISSED: {string.Join(", ", missed)}";
            output.WriteLine($"  {phase,-7} {list.Count,7} {median,10:F2} {p99,7:F2} {max,7:F2} {Measure.Median(draws),8:F0}/{draws.Max():F0}" +
                             $" {Measure.Median(bytes),12:F0}/{bytes.Average():F0}/{bytes.Max():F0}{verdict}");
        }
        output.WriteLine("  draws of the UI, median/max (the rest are the world's): " + string.Join(", ", Phases.Select(p =>
            $"{p} {Measure.Median(uiDraws[p].ToArray()):F0}/{uiDraws[p].Max():F0}")));
    }
}
