using System.Numerics;
using Engine;
using Haldmoor;

namespace RooftopDrop.Bench;

/// <summary>
/// A flight frame of the real level, headless: the city standing, 300 dynamic bodies tumbling through
/// it with recorded transforms, and the recorder recording. Median and p99 CPU time per frame.
/// </summary>
public sealed class FlightFrameBenchmark : IBenchmark
{
    private const int Bodies = 300;

    public string Name => "flight-frame";

    public void Run(TextWriter output)
    {
        using var host = HeadlessGame.Start(seed: 2, frames: 5);

        var rng = new Random(4);
        for (var i = 0; i < Bodies; i++)
        {
            var go = new GameObject($"Debris {i}");
            go.transform.position = new Vector3(rng.NextSingle() * 200f - 100f, 20f + rng.NextSingle() * 150f, rng.NextSingle() * 200f - 60f);
            go.AddComponent<BoxCollider>().size = new Vector3(0.6f + rng.NextSingle());
            var rb = go.AddComponent<Rigidbody>();
            rb.velocity = new Vector3(rng.NextSingle() * 6f - 3f, 0f, rng.NextSingle() * 6f - 3f);
            go.AddComponent<TrackableTransform>();
        }
        host.Step();
        Tracker.Instance!.Record();

        var frames = Measure.Samples(warmup: 60, count: 600, host.Step);
        output.WriteLine($"flight frame, {Bodies} moving recorded bodies in the level: median {Measure.Median(frames):F3} ms, " +
                         $"p99 {Measure.Percentile(frames, 99):F3} ms (budget: under 4 ms median)");
        var allocated = Measure.AllocatedPerRun(120, host.Step);
        output.WriteLine($"bytes allocated per flight frame: {allocated:F0} (recorder samples included)");
    }
}
