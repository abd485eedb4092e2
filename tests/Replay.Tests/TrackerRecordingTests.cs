/*
 * Tests the recording side of the tracker: when samples are taken, how trackables are cleared,
 * joined and removed, and what is logged. A countdown, remainingKeyframeTime, drives the sampling:
 * each frame subtracts its delta, and once the countdown has run out one sample is taken and the
 * rate is added back. Tests start a recording, step frames and compare the times a probe received.
 * Without other settings a frame lasts 0.03 s and the rate is 0.1 s, which puts samples at 0.03,
 * 0.12 and 0.21.
 */
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackerRecordingTests : IDisposable
{
    private readonly RecorderHost r = new();

    public void Dispose() => r.Dispose();

    [Theory]
    // frame delta, recording rate, frames, expected sample times
    [InlineData(0.03f, Tracker.FPS_10, 7, new[] { 0.03f, 0.12f, 0.21f })]
    [InlineData(0.1f, Tracker.FPS_10, 3, new[] { 0.1f, 0.2f, 0.3f })]
    // 0.033 is a little under two 60 Hz frames: the carried remainder makes every other gap one frame
    [InlineData(1f / 60f, Tracker.FPS_30, 6, new[] { 1f / 60f, 2f / 60f, 4f / 60f, 6f / 60f })]
    public void Samples_are_taken_in_the_first_frame_and_then_whenever_the_rate_has_passed(float delta, float rate, int frames, float[] expected)
    {
        var probe = r.AddProbe();
        r.Host.Delta = delta;
        // The countdown starts at 0, so the first frame samples. With 0.03 s frames it goes to
        // -0.03, is refilled to 0.07, and runs out again three frames later at -0.02, time 0.12.
        // The overshoot is carried, so the refill gives 0.08 and not 0.1. With 1/60 s frames and
        // 0.033 the same steps sample in frames 1, 2, 4 and 6.
        r.Tracker.Record(rate);

        r.Host.StepFrames(frames);

        Assert.Equal(expected.Length, probe.Recorded.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], probe.Recorded[i], 1e-5f);
        // The total covers each frame that was stepped, not just the time up to the last sample:
        // 0.21 here happens to be both, but 0.15 s of recording can end after a sample at 0.12.
        Assert.Equal(delta * frames, r.Tracker.TotalTime, 1e-5f);
        Assert.Equal(r.Tracker.TotalTime, r.Tracker.CurrentTime);
    }

    [Fact]
    public void A_long_first_frame_leaves_a_backlog_that_later_frames_work_off_one_sample_each()
    {
        var probe = r.AddProbe();
        r.Tracker.Record();
        // Frames are capped at 1/3 s, so the 0.35 s frame is made from scaled time.
        Time.timeScale = 2f;

        // Twice 0.175 is 0.35 s of game time. The countdown drops to -0.35 and gets 0.1 back once,
        // which leaves -0.25, so a frame takes one sample however many intervals it spans.
        r.Host.Step(0.175f);
        Assert.Single(probe.Recorded);
        Assert.Equal(0.35f, probe.Recorded[0], 1e-5f);
        Assert.Equal(-0.25f, r.Tracker.remainingKeyframeTime, 1e-5f);

        var perFrame = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var before = probe.Recorded.Count;
            r.Host.Step(0.01f); // 0.02 s of game time
            perFrame.Add(probe.Recorded.Count - before);
        }

        // -0.27, -0.19, -0.11, -0.03 each sample; then the clock is ahead again (+0.05).
        Assert.Equal(new[] { 1, 1, 1, 1, 0 }, perFrame);
        // Backlog samples carry the clock of the frame that takes them, not the times that were
        // missed.
        Assert.Equal(new[] { 0.37f, 0.39f, 0.41f, 0.43f }, probe.Recorded.Skip(1).Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void Starting_a_recording_clears_every_trackable_before_preparing_it_in_registration_order()
    {
        var shared = new List<string>();
        var a = r.AddProbe("a");
        var b = r.AddProbe("b");
        a.SharedCalls = b.SharedCalls = shared;
        // The leftover entry and the non-zero clocks make the reset visible; on a fresh tracker
        // the checks for empty and zero would pass without one.
        a.GetTrackData().Add(new Trackable.TrackDataEntry(9f, null));
        r.Tracker.TotalTime = 9f;
        r.Tracker.CurrentTime = 4f;

        r.Tracker.Record();

        // Each trackable is cleared and prepared before the next is touched, not in two passes
        // over the list.
        Assert.Equal(new[] { "a.ClearTrackData", "a.PrepareForRecord", "b.ClearTrackData", "b.PrepareForRecord" }, shared);
        Assert.Empty(a.GetTrackData());
        Assert.Equal((0f, 0f, 0f), (r.Tracker.CurrentTime, r.Tracker.TotalTime, r.Tracker.remainingKeyframeTime));

        r.Host.Step();
        Assert.Equal(new[] { "a.RecordAt", "b.RecordAt" }, shared.Skip(4));
    }

    [Fact]
    public void Record_while_recording_does_not_restart_and_Stop_keeps_the_recording()
    {
        var probe = r.AddProbe();
        r.Tracker.Record();
        r.Host.StepFrames(9);

        r.Tracker.Record();
        // The first two calls are the clearing and preparing done by the first Record, so they are
        // skipped.
        Assert.DoesNotContain("ClearTrackData", probe.Calls.Skip(2));
        Assert.Equal(0.27f, r.Tracker.TotalTime, 1e-5f);

        r.Tracker.Stop();

        Assert.Equal(Tracker.TrackerState.IDLE, r.Tracker.State);
        Assert.Equal(0.27f, r.Tracker.TotalTime, 1e-5f);
        Assert.Equal(0f, r.Tracker.CurrentTime);
        // The nine frames reach 0.27 and hold samples at 0.03, 0.12 and 0.21.
        Assert.Equal(3, probe.GetTrackData().Count);
        Assert.Empty(probe.Seeked); // stopping a recording does not seek
        Assert.Equal("SetToIDLE", probe.Calls[^1]);
        Assert.Equal(new[] { "RecordStarted", "RecordFinished" }, r.Events);
    }

    [Fact]
    public void A_trackable_joins_at_the_next_sample_and_leaves_when_disabled()
    {
        var early = r.AddProbe("early");
        r.Tracker.Record();
        r.Host.StepFrames(2); // sample at 0.03

        // Joins at 0.06, between two samples, and gets nothing for the one it missed.
        var late = r.AddProbe("late", start: false);
        r.Host.StepFrames(2); // sample at 0.12
        early.enabled = false;
        r.Host.StepFrames(3); // sample at 0.21

        Assert.Equal(new[] { 0.03f, 0.12f }, early.Recorded.Select(t => MathF.Round(t, 4)));
        Assert.Equal(new[] { 0.12f, 0.21f }, late.Recorded.Select(t => MathF.Round(t, 4)));
        Assert.Equal(new Trackable[] { late }, r.Tracker.trackables);
    }

    [Fact]
    public void Samples_see_what_late_updates_did_in_the_same_frame()
    {
        var track = new GameObject("moved late").AddComponent<TrackableTransform>();
        track.gameObject.AddComponent<LateMover>();
        r.Host.Step(0f);
        r.Tracker.Record();

        r.Host.Step();

        var sample = (TrackableTransform.PosAndRot)Assert.Single(track.GetTrackData()).data!;
        Assert.Equal(track.transform.position, sample.pos);
        // The mover writes the current frame number into x, so a sample taken before late updates
        // would carry an older number.
        Assert.Equal(Time.frameCount, sample.pos.X);
    }

    private sealed class LateMover : Behaviour
    {
        protected override void LateUpdate() => transform.position = new Vector3(Time.frameCount, 0, 0);
    }

    [Fact]
    public void Registering_twice_and_removing_a_stranger_are_ignored()
    {
        var a = r.AddProbe("a");
        var stranger = r.AddProbe("stranger");
        stranger.enabled = false;

        r.Tracker.AddTrackable(a);
        r.Tracker.RemoveTrackable(stranger);
        // Destroying the object removes it once. Had the second registration been stored, one
        // entry would remain and the list would not be empty.
        EngineObject.Destroy(a.gameObject);
        r.Host.Step();

        Assert.Empty(r.Tracker.trackables);
    }

    [Fact]
    public void Debug_mode_logs_each_sample_and_the_summary_when_the_recording_stops()
    {
        r.AddProbe("a");
        r.AddProbe("b");
        r.Tracker.DebugMode = true;
        r.Tracker.Record();
        // Five frames of 0.03 s make 0.15 and contain the samples at 0.03 and 0.12. There is one
        // line per sample and not per trackable, although two are registered.
        r.Host.StepFrames(5);
        r.Tracker.Stop();

        var info = r.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();
        Assert.Equal(new[] { "Recording (0.03)", "Recording (0.12)", "TOTAL TRACKABLES: 2\nTIME RECORDED: 0.15s \n" }, info);
    }

    [Fact]
    public void Without_debug_mode_nothing_is_logged()
    {
        r.AddProbe();
        r.Tracker.Record();
        r.Host.StepFrames(5);
        r.Tracker.Stop();

        // Checks lines of all levels, so the summary at Stop must also stay silent.
        Assert.Empty(r.Lines);
    }
}
