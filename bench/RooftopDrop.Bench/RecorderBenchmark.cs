/*
 * Measures what recording costs in time and memory for different mixes of moving and resting
 * objects, and what playing the recording back costs. Each scenario builds its objects in a
 * headless host, makes a short recording to settle the heap, then records 1,200 frames under
 * measurement and ends with timed playback. A counting Trackable among the objects tells which
 * frames took a sample, and the sample time comes from comparing those frames with the rest.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Haldmoor;

namespace RooftopDrop.Bench;

/// <summary>
/// The replay recorder over a 20 s flight at 60 frames a second and the default rate (10 samples a second):
/// moving and resting <see cref="TrackableTransform"/>s, time per sample, bytes per stored sample, memory held.
/// </summary>
public sealed class RecorderBenchmark : IBenchmark
{
    private const float FrameDelta = 1f / 60f;
    private const int Frames = 20 * 60;

    public string Name => "recorder";

    public void Run(TextWriter output)
    {
        // Unmeasured round first, so the measured ones run jitted code, not the first tier.
        Scenario(TextWriter.Null, moving: 1_000, resting: 1_000);
        // The mixed case comes first, then each kind alone, so the cost of resting objects can be
        // told from that of moving ones.
        Scenario(output, moving: 1_000, resting: 10_000);
        Scenario(output, moving: 0, resting: 10_000);
        Scenario(output, moving: 1_000, resting: 0);
    }

    private static void Scenario(TextWriter output, int moving, int resting)
    {
        using var host = new HeadlessHost { Delta = FrameDelta };
        var runtime = host.Runtime;
        var movers = new Transform[moving];
        var all = new List<TrackableTransform>(moving + resting);
        // Assigned inside the Build callback below, so it must not be read before that call has
        // run.
        SampleCounter counter = null!;
        runtime.Build(() =>
        {
            for (var i = 0; i < moving; i++)
            {
                var track = new GameObject("mover").AddComponent<TrackableTransform>();
                movers[i] = track.transform;
                all.Add(track);
            }
            for (var i = 0; i < resting; i++)
            {
                var track = new GameObject("rest").AddComponent<TrackableTransform>();
                track.transform.SetPositionAndRotation(new Vector3(i % 100, 0, i / 100), Rotations.Euler(0, i % 360, 0));
                all.Add(track);
            }
            counter = new GameObject("counter").AddComponent<SampleCounter>();
            return 0;
        });
        host.Step(0f); // start everything
        var tracker = Tracker.Instance!;

        // A first short recording grows the engine's own lists; the measured one starts from a settled heap.
        // What it holds is what a fresh trackable's first samples cost.
        var firstBefore = GC.GetTotalMemory(forceFullCollection: true);
        tracker.Record();
        Move(movers, 0f);
        host.StepFrames(10);
        tracker.Stop();
        var firstHeld = GC.GetTotalMemory(forceFullCollection: true) - firstBefore;
        // Recording starts before the baselines are read, so what Record itself allocates stays
        // out of the measured figures.
        tracker.Record();

        // The forced collection leaves live objects as the baseline. Held memory is what survives
        // a collection at the end, while the allocated figure also counts garbage, but just from
        // this thread.
        var heldBefore = GC.GetTotalMemory(forceFullCollection: true);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var sampleFrames = new List<double>();
        var otherFrames = new List<double>();
        // Starts at 1 because the movers were already placed for time 0 before the short
        // recording.
        for (var f = 1; f <= Frames; f++)
        {
            // Done before the clock starts, so placing the movers is not part of the frame time,
            // though anything it allocates is counted.
            Move(movers, f * FrameDelta);
            var samplesBefore = counter.Samples;
            var start = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            (counter.Samples > samplesBefore ? sampleFrames : otherFrames).Add(ms);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // Read before Stop, so the figure describes the recording while it is still running.
        var held = GC.GetTotalMemory(forceFullCollection: true) - heldBefore;
        tracker.Stop();

        long stored = 0, movingStored = 0;
        for (var i = 0; i < all.Count; i++)
        {
            var n = all[i].GetTrackData().Count;
            stored += n;
            // Movers were added to the list first, so indexes below the moving count are theirs.
            if (i < moving) movingStored += n;
        }
        // The counter runs on through both recordings; subtracting the count noted in
        // PrepareForRecord leaves the samples of the second.
        var samples = counter.Samples - counter.SamplesBeforeLastRecord;
        // A sampling frame also does the ordinary work of a frame, so the median of the other
        // frames is taken off. With 0.5 ms against 0.1 ms a sample costs 0.4 ms, which over 11,000
        // trackables prints as 36.4 ns each.
        var sampleMs = Measure.Median(sampleFrames.ToArray()) - Measure.Median(otherFrames.ToArray());
        var trackables = moving + resting;

        output.WriteLine($"{moving} moving + {resting} resting, {Frames} frames, {samples} samples");
        output.WriteLine($"  time per sample        {sampleMs:F3} ms median ({sampleMs * 1e6 / trackables:F1} ns per trackable; " +
                         $"p95 sample frame {Measure.Percentile(sampleFrames.ToArray(), 95):F3} ms, other frame {Measure.Median(otherFrames.ToArray()):F4} ms)");
        output.WriteLine($"  entries stored         {stored:N0} ({movingStored:N0} moving, {stored - movingStored:N0} resting = {(resting == 0 ? 0 : (stored - movingStored) / (double)resting):F1} each)");
        output.WriteLine($"  bytes per stored entry {(stored == 0 ? 0 : held / (double)stored):F1} held, {(stored == 0 ? 0 : allocated / (double)stored):F1} allocated");
        output.WriteLine($"  memory held            {held / 1024.0 / 1024.0:F2} MiB after 20 s ({allocated / 1024.0 / 1024.0:F2} MiB allocated while recording)");
        output.WriteLine($"  first recording        {firstHeld / 1024.0 / 1024.0:F2} MiB held by its 2 samples each ({firstHeld / (double)trackables:F0} bytes per trackable)");

        // Playback of the last 2 s, as the replay does it: every trackable is placed each frame.
        tracker.CurrentTime = tracker.TotalTime - 2f;
        tracker.Play();
        // Sixty frames of 1/60 s add up to 1 s, less than the 2 s left before the end. There is no
        // warmup, so the first playback frame is among the samples.
        var playback = Measure.Samples(0, 60, host.Step);
        output.WriteLine($"  playback frame         {Measure.Median(playback):F3} ms median");
    }

    /// <summary>
    /// Puts each mover on a circle of radius 10, sinking 3 units a second, with neighbours 0.01
    /// radians apart. Mover 100 at time 2 has angle 3 and height -6. Position and rotation both
    /// change with time, so no mover rests during the measured frames.
    /// </summary>
    private static void Move(Transform[] movers, float time)
    {
        for (var i = 0; i < movers.Length; i++)
        {
            var angle = time + i * 0.01f;
            movers[i].SetPositionAndRotation(new Vector3(MathF.Cos(angle) * 10f, time * -3f, MathF.Sin(angle) * 10f), Rotations.Euler(0, angle * 57.3f, 0));
        }
    }

    /// <summary>Counts the recorder's samples so frames that sampled can be told from those that did not.</summary>
    private sealed class SampleCounter : Trackable
    {
        public int Samples;
        /// <summary>
        /// Set in PrepareForRecord, since Samples is never reset.
        /// </summary>
        public int SamplesBeforeLastRecord;
        public override void SetToIDLE() { }
        public override void PrepareForRecord() => SamplesBeforeLastRecord = Samples;
        public override void PrepareForPlayback() { }
        public override void RecordAt(float time) => Samples++;
        public override void PlaybackAt(float time) { }
        public override void Seek(float time) { }
    }
}
