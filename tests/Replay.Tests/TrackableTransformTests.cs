/*
 * Tests how TrackableTransform samples world poses and puts them back: on a lone object, under a
 * parent and together with a Rigidbody. Make and MakeBody build an object and run a zero-length
 * frame; a test then records by stepping the host and either calls PlaybackAt and Seek on the
 * component or drives it through the tracker. Frames last 0.1 s, which at the default recording
 * rate gives one sample per frame, so expected times can be counted in frames. xUnit builds a new
 * instance for each test case, so the host is fresh each time and Dispose ends it.
 */
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackableTransformTests : IDisposable
{
    private readonly RecorderHost r = new(delta: 0.1f);
    private static readonly Vector3 A = new(1, 2, 3), B = new(5, 2, -1);
    private static readonly Quaternion RotA = Quaternion.Identity, RotB = Rotations.Euler(0, 90, 0);

    public void Dispose() => r.Dispose();

    private TrackableTransform Make(Transform? parent = null)
    {
        var go = parent is null ? new GameObject("piece") : new GameObject("piece", parent);
        var track = go.AddComponent<TrackableTransform>();
        // A zero-length frame lets the new component start without moving the clock, so the first
        // recorded sample still falls at 0.1.
        r.Host.Step(0f);
        return track;
    }

    /// <summary>
    /// The clock is a sum of float frame deltas, so times are rounded to four decimals before they
    /// are compared exactly.
    /// </summary>
    private static float[] Times(Trackable t) => t.GetTrackData().Select(e => MathF.Round(e.time, 4)).ToArray();
    private static TrackableTransform.PosAndRot Sample(Trackable t, int i) => (TrackableTransform.PosAndRot)t.GetTrackData()[i].data!;

    private static void AssertPose(Transform t, Vector3 pos, Quaternion rot)
    {
        Assert.True(Vector3.Distance(pos, t.position) < 1e-4f, $"position {t.position}, expected {pos}");
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.99999 accepts a difference of
        // about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, t.rotation)) > 0.99999f, $"rotation {t.rotation}, expected {rot}");
    }

    [Fact]
    public void An_object_that_never_moves_ends_with_two_entries_the_second_at_the_last_sample()
    {
        var track = Make();
        track.transform.SetPositionAndRotation(A, RotB);
        r.Tracker.Record();
        // The sample at 0.1 creates the first entry and the one at 0.2 a second with the same
        // pose. The other eighteen only move the time of that second entry, up to 20 x 0.1 = 2.
        r.Host.StepFrames(20);

        Assert.Equal(new[] { 0.1f, 2f }, Times(track));
        Assert.Equal(track.transform.position, Sample(track, 1).pos);
        Assert.Equal(track.transform.rotation, Sample(track, 1).rot);
        Assert.Equal(A, Sample(track, 1).pos);
    }

    [Theory]
    // a change just past the threshold is a new sample; one just inside it stretches the last
    [InlineData(1.1e-5f, 0f, 3)]
    [InlineData(0.9e-5f, 0f, 2)]
    [InlineData(0f, 0.2f, 3)]   // about 0.2 degrees: dot below 0.999999
    [InlineData(0f, 0.05f, 2)]  // about 0.05 degrees: the same rotation
    public void Position_and_rotation_count_as_unchanged_only_within_the_thresholds(float move, float turnDegrees, int expectedEntries)
    {
        var track = Make();
        r.Tracker.Record();
        // Two still frames leave entries at 0.1 and 0.2. The third sample then either stretches
        // the second entry, which leaves two, or is appended as a third.
        r.Host.StepFrames(2);

        track.transform.SetPositionAndRotation(new Vector3(move, 0, 0), Rotations.Euler(0, turnDegrees, 0));
        r.Host.Step();

        Assert.Equal(expectedEntries, track.GetTrackData().Count);
    }

    /// <summary>Samples at 0.1 (A), 0.2 (B) and 0.3 (B).</summary>
    private TrackableTransform RecordAThenB()
    {
        var track = Make();
        track.transform.SetPositionAndRotation(A, RotA);
        r.Tracker.Record();
        r.Host.Step();
        track.transform.SetPositionAndRotation(B, RotB);
        // The first of these frames appends B at 0.2. The second finds B unchanged and moves that
        // entry to 0.3, so the track holds two entries and not three.
        r.Host.StepFrames(2);
        r.Tracker.Stop();
        return track;
    }

    [Fact]
    public void A_pose_held_at_the_end_stretches_and_playback_interpolates_between_samples()
    {
        var track = RecordAThenB();
        Assert.Equal(new[] { 0.1f, 0.3f }, Times(track));

        // The entries are A at 0.1 and B at 0.3, so 0.2 is halfway, which gives position (3, 2,
        // 1). The time at which B was first seen is no longer in the track.
        track.PlaybackAt(0.2f);

        AssertPose(track.transform, (A + B) / 2, Rotations.Lerp(RotA, RotB, 0.5f));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(-1f)]
    public void Playing_back_a_time_before_the_first_sample_shows_the_first_sample(float time)
    {
        var track = RecordAThenB();
        // Moves the object off both recorded positions, so the check passes only if playback
        // really writes the first sample.
        track.transform.SetPositionAndRotation(Vector3.Zero, RotB);

        track.PlaybackAt(time);

        AssertPose(track.transform, A, RotA);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(7f)]
    public void At_or_after_the_last_sample_playback_leaves_the_object_but_seek_puts_it_on_the_sample(float time)
    {
        var track = RecordAThenB();
        // A quarter of the way from 0.1 to 0.3, which puts the object at (2, 2, 2). That differs
        // from both samples, so a later write by PlaybackAt would show.
        track.PlaybackAt(0.15f);
        var held = track.transform.position;

        track.PlaybackAt(time);
        Assert.Equal(held, track.transform.position);

        // Unlike PlaybackAt, Seek applies the last sample when the time is at or past it. The
        // comparisons are exact because nothing is interpolated there.
        track.Seek(time);
        Assert.Equal(Sample(track, 1).pos, track.transform.position);
        Assert.Equal(Sample(track, 1).rot, track.transform.rotation);
        Assert.Equal(B, track.transform.position);
    }

    [Fact]
    public void Seek_with_an_empty_track_changes_nothing()
    {
        var track = Make();
        track.transform.position = A;

        track.Seek(1f);
        track.PlaybackAt(0f);

        Assert.Equal(A, track.transform.position);
    }

    [Fact]
    public void World_poses_are_recorded_and_restored_under_a_moving_parent()
    {
        var parent = new GameObject("carrier");
        parent.transform.SetPositionAndRotation(new Vector3(10, 0, 0), RotB);
        var track = Make(parent.transform);
        track.transform.localPosition = new Vector3(0, 0, 1);
        var recorded = track.transform.position;
        r.Tracker.Record();
        r.Host.StepFrames(3);
        r.Tracker.Stop();

        // Moving the parent drags the child along. Had the track kept local poses, the Seek below
        // would leave the child 14 units away from where it was recorded.
        parent.transform.position = new Vector3(-4, 0, 0);
        track.Seek(10f);

        AssertPose(track.transform, recorded, RotB);
    }

    [Fact]
    public void The_tracker_plays_a_recorded_flight_back_through_the_transform()
    {
        var track = Make();
        r.Tracker.Record();
        for (var i = 1; i <= 10; i++)
        {
            // The position is set before the frame runs, so the sample at i x 0.1 holds x = i.
            track.transform.position = new Vector3(i, 0, 0);
            r.Host.Step();
        }
        r.Tracker.Stop();
        Assert.Equal(new Vector3(10, 0, 0), track.transform.position); // stopping a recording leaves the live pose

        // Play continues from the clock it finds, so the start time has to be set first.
        r.Tracker.CurrentTime = 0.45f;
        r.Tracker.Play();
        r.Host.Step(); // clock 0.55: halfway between the samples at 0.5 (x 5) and 0.6 (x 6)

        AssertPose(track.transform, new Vector3(5.5f, 0, 0), Quaternion.Identity);
        // Two more frames bring the clock to 0.75, between x 7 and x 8.
        r.Host.StepFrames(2);
        AssertPose(track.transform, new Vector3(7.5f, 0, 0), Quaternion.Identity);
    }

    private (Rigidbody rb, TrackableTransform track) MakeBody(bool kinematic)
    {
        var go = new GameObject("body");
        go.transform.position = new Vector3(0, 10, 0);
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        var track = go.AddComponent<TrackableTransform>();
        // The component takes the body's flags when it starts in this frame. The kinematic flag
        // must therefore be set before it, and changes a test makes afterwards count as later
        // ones.
        r.Host.Step(0f);
        return (rb, track);
    }

    [Fact]
    public void A_falling_body_is_frozen_and_placed_by_playback_and_falls_again_afterwards()
    {
        var (rb, track) = MakeBody(kinematic: false);
        r.Tracker.Record();
        r.Host.StepFrames(10);
        r.Tracker.Stop();
        var landed = track.transform.position;
        Assert.True(landed.Y < 9f, $"the body should have fallen, is at {landed}");

        // Entry i was sampled at (i + 1) x 0.1, since the falling body changes its pose each frame
        // and no entry is stretched. Clock 0.6 is therefore entry 5.
        r.Tracker.CurrentTime = 0.5f;
        r.Tracker.Play();
        Assert.True(rb.isKinematic);
        Assert.False(rb.detectCollisions);
        r.Host.Step(); // clock 0.6: on the sample
        r.Tracker.Pause();
        r.Host.StepFrames(3); // frozen: gravity does not pull it off, the body follows the transform
        var sample = ((TrackableTransform.PosAndRot)track.GetTrackData()[5].data!).pos;
        Assert.Equal(sample, track.transform.position);
        Assert.True(Vector3.Distance(sample, rb.position) < 1e-4f, $"body at {rb.position}");

        r.Tracker.Stop(); // seeks to 0 first: back at the first sample, then live again
        Assert.False(rb.isKinematic);
        Assert.True(rb.detectCollisions);
        var start = track.transform.position;
        Assert.Equal(((TrackableTransform.PosAndRot)track.GetTrackData()[0].data!).pos, start);
        r.Host.Step();
        // At ordinary gravity, 0.1 s of fall from rest covers 0.1 or less, so 0.3 leaves room for
        // the physics step yet rules out a jump down to 8.3.
        var y = track.transform.position.Y;
        // Falls from where playback left it (not from where the frozen body last was, 8.3).
        Assert.True(y < start.Y && y > start.Y - 0.3f, $"fell from {start.Y} to {y}");
    }

    [Theory]
    // kinematic at start, freed later, SetPhysicalState called: expected kinematic flag after playback
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]  // changed without telling the recorder: the old flag comes back
    [InlineData(true, true, true, false)]
    [InlineData(false, false, false, false)]
    public void Outside_playback_the_body_gets_the_flags_it_had_at_start_or_at_the_last_SetPhysicalState(
        bool kinematicAtStart, bool freed, bool setPhysicalState, bool kinematicAfter)
    {
        // The flags are first taken inside MakeBody, so freeing the body on the next line changes
        // the body but not the remembered flag. Only the SetPhysicalState call after it replaces
        // that flag.
        var (rb, track) = MakeBody(kinematicAtStart);
        if (freed) rb.isKinematic = false;
        if (setPhysicalState) track.SetPhysicalState();

        r.Tracker.Record();
        r.Host.StepFrames(3);
        r.Tracker.Stop();
        // Playback forces the body kinematic, so the flag checked at the end is one that Stop has
        // put back and not one left untouched.
        r.Tracker.Play();
        r.Host.Step();
        r.Tracker.Stop();

        Assert.Equal(kinematicAfter, rb.isKinematic);
        Assert.True(rb.detectCollisions);
    }

    [Fact]
    public void Seeking_freezes_the_body_as_playback_does()
    {
        var (rb, _) = MakeBody(kinematic: false);
        rb.detectCollisions = false;
        var track = rb.GetComponent<TrackableTransform>()!;
        // Takes the flags while collisions are off. Switching them on again right after makes the
        // remembered value differ from the live one, so the last assertion can tell which of the
        // two Stop restores.
        track.SetPhysicalState();
        rb.detectCollisions = true;

        r.Tracker.Seek(0f);
        Assert.True(rb.isKinematic);

        r.Tracker.Stop();
        Assert.False(rb.isKinematic);
        Assert.False(rb.detectCollisions); // the flag taken by SetPhysicalState
    }

    [Fact]
    public void SetPhysicalState_without_a_body_does_nothing()
    {
        var track = Make();

        track.SetPhysicalState();
        // Entering and leaving playback also freezes and restores a body, so both steps have to
        // cope with there being none.
        r.Tracker.Play();
        r.Tracker.Stop();

        Assert.Null(track.GetComponent<Rigidbody>());
    }
}
