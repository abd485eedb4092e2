using System.Numerics;
using Engine;
using Haldmoor;

namespace RooftopDrop.Bench;

/// <summary>
/// A flight frame of the real level with real debris: the thrown item bursts into the city and the breakable
/// obstacles nearest to it break (through their own contact handler) until 300 pieces fly, every piece
/// recorded. Median and p99 CPU time of the frames while the pieces fall and settle, and the bytes per frame.
/// </summary>
public sealed class DebrisFlightBenchmark : IBenchmark
{
    private const int Pieces = 300;

    public string Name => "flight-frame-debris";

    public void Run(TextWriter output)
    {
        var recorded = Burst(record: true, output);
        // The same burst unrecorded: what the recorder keeps apart from what the frame itself allocates.
        var unrecorded = Burst(record: false, TextWriter.Null);
        output.WriteLine($"bytes allocated per frame over those 5 s without recording: {unrecorded:F0} " +
                         $"(the recorder's kept samples: {recorded - unrecorded:F0} a frame)");
    }

    private static double Burst(bool record, TextWriter output)
    {
        using var host = HeadlessGame.Start(seed: 2, frames: 5);

        var item = (PhysicalObject)PhysicalObject.instance;
        item.SetKinematic(false);
        if (record) Tracker.Instance!.Record();
        host.StepFrames(10);

        var obstacles = SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<DestroyableObstacle>())
            .OrderBy(o => Vector3.DistanceSquared(o.transform.position, item.transform.position))
            .ToList();
        var itemCollider = item.GetComponent<Collider>()!;
        var flying = 0;
        var broken = 0;
        foreach (var obstacle in obstacles)
        {
            if (flying >= Pieces) break;
            item.transform.position = obstacle.transform.position + new Vector3(0f, 1f, 0f);
            item.moveRb.velocity = new Vector3(0f, -25f, 0f);
            ((ITriggerEnterListener)obstacle).OnTriggerEnter(itemCollider);
            flying += obstacle.childrenRbs.Length;
            broken++;
        }
        item.Destroy(true);
        var pieces = obstacles.Take(broken).SelectMany(o => o.childrenRbs).ToList();

        const int count = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = Measure.Samples(warmup: 0, count, host.Step);
        // Less the sample array itself.
        var flightBytes = (GC.GetAllocatedBytesForCurrentThread() - before - (count * sizeof(double) + 24)) / (double)count;
        output.WriteLine($"flight frame with {flying} real debris pieces of {broken} broken obstacles, {(record ? "recorded" : "not recorded")}, first 5 s after the burst: " +
                         $"median {Measure.Median(frames):F3} ms, p99 {Measure.Percentile(frames, 99):F3} ms (budget: under 1 ms median, 3 ms p99)");
        output.WriteLine($"bytes allocated per frame over those 5 s: {flightBytes:F0} (recorder samples included)");
        var moving = pieces.Count(p => p.velocity.Length() > 0.1f);
        var below = pieces.Count(p => p.transform.position.Y < -1f);
        output.WriteLine($"after 5 s: {moving} pieces still moving, {below} below the street");
        var allocated = Measure.AllocatedPerRun(120, host.Step);
        output.WriteLine($"bytes allocated per frame after that, the debris at rest: {allocated:F0}");
        return flightBytes;
    }
}
