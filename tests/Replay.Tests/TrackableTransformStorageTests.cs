/*
 * Checks which entries a recorded transform keeps and what position comes back for a given time.
 * Objects are moved by hand before each 0.1 second step, so the expected entries follow from the
 * frame number. Samples that repeat the last pose move the last entry's time forward once there
 * are two entries, while changed ones are added. Reading back interpolates between neighbouring
 * entries, so the tests compare both the stored lists and the positions between them.
 */
using Haldmoor;

namespace Replay.Tests;

/// <summary>How a transform's samples are kept: long tracks, rests between moves, reuse after a new recording.</summary>
public sealed class TrackableTransformStorageTests : IDisposable
{
    private readonly RecorderHost r = new(delta: 0.1f);

    public void Dispose() => r.Dispose();

    private TrackableTransform Make()
    {
        var track = new GameObject("piece").AddComponent<TrackableTransform>();
        r.Host.Step(0f);
        return track;
    }

    private static Vector3 X(float x) => new(x, 0, 0);

    private static float[] Times(Trackable t) => t.GetTrackData().Select(e => MathF.Round(e.time, 4)).ToArray();
    private static float[] Xs(Trackable t) => t.GetTrackData().Select(e => ((TrackableTransform.PosAndRot)e.data!).pos.X).ToArray();
    /// <summary>
    /// Both ends are included, so Tenths(5, 23) gives the 19 times from 0.5 to 2.3. They are
    /// rounded just as in Times, which lets the two be compared exactly.
    /// </summary>
    private static float[] Tenths(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => MathF.Round(i * 0.1f, 4)).ToArray();

    private static void AssertAt(Transform t, float x)
    {
        Assert.True(MathF.Abs(t.position.X - x) < 1e-4f, $"at x {t.position.X}, expected {x}");
    }

    [Fact]
    public void A_moving_track_keeps_every_sample_exactly_as_it_grows()
    {
        var track = Make();
        var rotations = new List<Quaternion>();
        r.Tracker.Record();
        for (var f = 1; f <= 40; f++)
        {
            // The pose is set before the step, so the sample at f tenths of a second holds x = f.
            track.transform.SetPositionAndRotation(X(f), Rotations.Euler(0, f * 5, 0));
            // Read back from the transform, so the comparison uses the value it really holds and
            // not the one computed for it.
            rotations.Add(track.transform.rotation);
            r.Host.Step();
        }
        r.Tracker.Stop();

        Assert.Equal(Tenths(1, 40), Times(track));
        Assert.Equal(Enumerable.Range(1, 40).Select(f => (float)f), Xs(track));
        Assert.Equal(rotations, track.GetTrackData().Select(e => ((TrackableTransform.PosAndRot)e.data!).rot));

        // Halfway between the 16th and 17th samples, and between the last two.
        track.PlaybackAt(1.65f);
        AssertAt(track.transform, 16.5f);
        // The list starts at zero, so items 15 and 16 are the 16th and 17th samples. A dot product
        // close to 1 means nearly the same rotation.
        Assert.True(Quaternion.Dot(Rotations.Lerp(rotations[15], rotations[16], 0.5f), track.transform.rotation) > 0.99999f);
        track.PlaybackAt(3.95f);
        AssertAt(track.transform, 39.5f);
        // A time past the end gives the last pose; nothing is extrapolated.
        track.Seek(9f);
        Assert.Equal((X(40), rotations[39]), (track.transform.position, track.transform.rotation));
    }

    /// <summary>
    /// At x 0 for four samples (0.1 to 0.4), then one unit further each sample up to x 20 at 2.4, held there to 2.7.
    /// </summary>
    private TrackableTransform RecordRestMoveRest(Action<int, TrackableTransform>? afterFrame = null)
    {
        var track = Make();
        r.Tracker.Record();
        for (var f = 1; f <= 27; f++)
        {
            // Frames 1 to 4 give 0, frame 5 gives 1, frame 24 gives 20, and frames 25 to 27 are
            // held at 20.
            track.transform.position = X(Math.Clamp(f - 4, 0, 20));
            r.Host.Step();
            // Called after the step, so the track already contains this frame's sample.
            afterFrame?.Invoke(f, track);
        }
        r.Tracker.Stop();
        return track;
    }

    [Fact]
    public void A_track_that_rests_then_moves_keeps_the_stretched_rest_and_every_move()
    {
        // Read midway too: the entries already given are extended, and a stretched last one is updated.
        var midway = new Dictionary<int, float[]>();
        var track = RecordRestMoveRest((f, t) =>
        {
            if (f is 8 or 25) midway[f] = Times(t);
        });

        // Eight samples make six entries: the four at rest are kept as 0.1 and 0.4, and the four
        // moves follow one by one.
        Assert.Equal(new[] { 0.1f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f }, midway[8]);
        Assert.Equal(2.5f, midway[25][^1]);
        // The last move was stored at 2.4 and then carried to 2.7 by the three samples at rest, so
        // 2.4 is missing from the list. In all 2 + 19 + 1 = 22 entries remain of 27 samples.
        Assert.Equal(new[] { 0.1f, 0.4f }.Concat(Tenths(5, 23)).Append(2.7f), Times(track));
        Assert.Equal(new[] { 0f, 0f }.Concat(Enumerable.Range(1, 20).Select(x => (float)x)), Xs(track));
    }

    [Theory]
    [InlineData(0.05f, 0f)]   // before the first sample
    [InlineData(0.25f, 0f)]   // inside the rest
    [InlineData(0.45f, 0.5f)] // the rest's end to the first move
    [InlineData(1.05f, 6.5f)]
    [InlineData(2.5f, 19.5f)] // toward the stretched last sample
    [InlineData(2.7f, 20f)]
    [InlineData(5f, 20f)]
    public void Seeking_between_stored_samples_interpolates_them(float time, float expectedX)
    {
        var track = RecordRestMoveRest();
        // Moved to a place that was never recorded, so a seek that does nothing cannot pass. The
        // 2.5 case expects 19.5 because it lies halfway between the entries at 2.3 (x 19) and 2.7
        // (x 20).
        track.transform.position = X(-9);

        r.Tracker.Seek(time);

        AssertAt(track.transform, expectedX);
    }

    [Fact]
    public void A_new_recording_reuses_a_track_while_one_left_out_keeps_its_own()
    {
        var reused = Make();
        var kept = Make();
        r.Tracker.Record();
        for (var f = 1; f <= 20; f++)
        {
            reused.transform.position = X(f);
            kept.transform.position = X(-f);
            r.Host.Step();
        }
        // Done before Stop and the next Record, so the second recording does not touch this track.
        kept.enabled = false; // leaves the tracker, track and all
        r.Tracker.Stop();
        Assert.Equal(20, reused.GetTrackData().Count);

        r.Tracker.Record();
        for (var f = 1; f <= 3; f++)
        {
            reused.transform.position = X(100 + f);
            r.Host.Step();
        }
        r.Tracker.Stop();

        // The second recording starts its times again at 0.1, and none of the twenty older entries
        // may remain behind the three new ones.
        Assert.Equal(Tenths(1, 3), Times(reused));
        Assert.Equal(new[] { 101f, 102f, 103f }, Xs(reused));
        reused.PlaybackAt(0.25f);
        AssertAt(reused.transform, 102.5f);
        // Past the end the result must be the third new sample. A leftover from the longer first
        // recording would give another x.
        reused.Seek(9f);
        AssertAt(reused.transform, 103f);

        Assert.Equal(Tenths(1, 20), Times(kept));
        // Halfway between the samples at 1.5 (x -15) and 1.6 (x -16), which shows that the first
        // track can still be played after the other was reused.
        kept.PlaybackAt(1.55f);
        AssertAt(kept.transform, -15.5f);
    }

    [Fact]
    public void Samples_taken_outside_the_tracker_keep_their_own_times_among_the_tracker_ones()
    {
        var track = Make();
        r.Tracker.Record();
        r.Host.StepFrames(2);

        // Two entries exist by now, at 0.1 and 0.2, so the repeated pose moves the second to 0.25
        // and adds none.
        track.RecordAt(0.25f); // unmoved: stretches the sample of 0.2
        track.transform.position = X(1);
        r.Host.Step();
        track.transform.position = X(2);
        // Falls between the tracker's samples at 0.3 and 0.4. The pose has changed, so it becomes
        // an entry of its own and the times stay in rising order.
        track.RecordAt(0.32f);
        track.transform.position = X(3);
        r.Host.Step();

        Assert.Equal(new[] { 0.1f, 0.25f, 0.3f, 0.32f, 0.4f }, Times(track));
        Assert.Equal(new[] { 0f, 0f, 1f, 2f, 3f }, Xs(track));
        // Entries need not be evenly spaced: (0.36 - 0.32) / (0.4 - 0.32) is one half, so x lies
        // midway between 2 and 3.
        track.PlaybackAt(0.36f);
        AssertAt(track.transform, 2.5f);
    }
}
