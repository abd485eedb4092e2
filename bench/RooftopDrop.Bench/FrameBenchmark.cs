using Engine;

namespace RooftopDrop.Bench;

/// <summary>The bare frame loop: 2,000 objects whose behaviours have an empty Update, stepped headless.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const int Objects = 2_000;
    private const int Frames = 2_000;

    public string Name => "core-frame";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        for (var i = 0; i < Objects; i++) new GameObject($"object {i}").AddComponent<EmptyUpdate>();
        host.StepFrames(2); // every Start done: from here on each frame is the same

        var samples = Measure.Samples(warmup: 300, count: Frames, host.Step);
        var bytes = Measure.AllocatedPerRun(Frames, host.Step);

        output.WriteLine($"objects with an empty Update: {Objects} ({host.Runtime.BehavioursWithUpdate} updated per frame)");
        output.WriteLine($"median frame: {Measure.Median(samples):F4} ms (p95 {Measure.Percentile(samples, 95):F4} ms, {Frames} frames)");
        output.WriteLine($"bytes allocated per steady frame: {bytes:F1} (goal: 0)");
    }

    private sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }
}
