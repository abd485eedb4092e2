/*
 * Tests the tracker's playback side: its states, the events they raise, the movement of the clock
 * and the calls that reach trackables. RecordFor makes a recording of known length and clears the
 * logs, so that a test sees only what playback adds. The probe notes each call and time it
 * receives, and the host collects events and errors. Frames last 0.1 s, so at speed 1 the clock
 * moves by 0.1 per frame.
 */
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackerPlaybackTests : IDisposable
{
    private readonly RecorderHost r = new(delta: 0.1f);
    private readonly ProbeTrackable probe;

    public TrackerPlaybackTests()
    {
        probe = r.AddProbe();
    }

    public void Dispose() => r.Dispose();

    /// <summary>Records <paramref name="seconds"/> in 0.1 s frames and stops, with the event list cleared.</summary>
    private void RecordFor(float seconds)
    {
        r.Tracker.Record();
        // Rounding comes before the cast because a cast alone drops the fraction, and a quotient
        // just under a whole number would lose a frame.
        r.Host.StepFrames((int)MathF.Round(seconds / 0.1f));
        r.Tracker.Stop();
        r.Events.Clear();
        probe.Calls.Clear();
    }

    [Theory]
    [InlineData("Record", "RecordStarted")]
    [InlineData("Record Record", "RecordStarted")]
    [InlineData("Record Stop", "RecordStarted RecordFinished")]
    [InlineData("Stop", "PlaybackStopped")]
    [InlineData("Play", "PlaybackStarted")]
    [InlineData("Play Play", "PlaybackStarted")]
    [InlineData("Play Pause", "PlaybackStarted PlaybackFinished")]
    [InlineData("Play Stop", "PlaybackStarted PlaybackStopped")]
    [InlineData("Play Pause Stop", "PlaybackStarted PlaybackFinished PlaybackStopped")]
    [InlineData("Seek Stop", "PlaybackStopped")]
    [InlineData("Record Play", "RecordStarted PlaybackStarted")]
    [InlineData("Pause Record", "RecordStarted")]
    public void Each_state_change_raises_its_events(string operations, string expected)
    {
        // The events are joined in the order they were raised, so the comparison covers order as
        // well as count.
        foreach (var op in operations.Split(' '))
        {
            switch (op)
            {
                case "Record": r.Tracker.Record(); break;
                case "Play": r.Tracker.Play(); break;
                case "Pause": r.Tracker.Pause(); break;
                case "Stop": r.Tracker.Stop(); break;
                case "Seek": r.Tracker.Seek(0f); break;
            }
        }

        Assert.Equal(expected, string.Join(' ', r.Events));
    }

    [Fact]
    public void Playback_advances_by_the_scaled_speed_and_pauses_at_the_end_once()
    {
        RecordFor(1f);

        r.Tracker.CurrentTime = 0.5f;
        // Speed 2 adds 0.2 per frame: 0.7, 0.9, then 1.1, which is cut to the total of 1. That
        // frame still plays the end pose and then pauses, so the fourth frame plays nothing.
        r.Tracker.Play(2f);
        Assert.Equal(new[] { "PrepareForPlayback" }, probe.Calls);
        r.Host.StepFrames(4);

        Assert.Equal(new[] { 0.7f, 0.9f, 1f }, probe.PlayedBack.Select(t => MathF.Round(t, 4)));
        Assert.True(r.Tracker.IsPaused());
        Assert.Equal(r.Tracker.TotalTime, r.Tracker.CurrentTime);
        Assert.Equal(new[] { "PlaybackStarted", "PlaybackFinished" }, r.Events);
    }

    [Fact]
    public void A_negative_speed_runs_the_clock_back_to_zero_and_stays_there_playing()
    {
        RecordFor(1f);

        r.Tracker.CurrentTime = 0.25f;
        // The clock goes 0.15, 0.05, then -0.05, which is raised to 0. Unlike reaching the end,
        // this does not pause, so time 0 is played again in each later frame.
        r.Tracker.Play(-1f);
        r.Host.StepFrames(5);

        Assert.Equal(new[] { 0.15f, 0.05f, 0f, 0f, 0f }, probe.PlayedBack.Select(t => MathF.Round(t, 4)));
        Assert.True(r.Tracker.IsPlaying());
    }

    [Theory]
    // recording length, expected first played-back time after one 0.1 s frame
    [InlineData(5f, 3.1f)]
    [InlineData(1.2f, 0f)]
    public void Replaying_the_last_two_seconds_after_a_recording(float recorded, float firstPlayed)
    {
        r.Tracker.Record();
        r.Host.StepFrames((int)MathF.Round(recorded / 0.1f));

        r.Tracker.Stop();
        // For the 1.2 s recording this is -0.8. The value is kept as it is, so one frame gives
        // -0.7, which playback raises to 0; had it been raised to 0 here, the first time played
        // would be 0.1.
        r.Tracker.CurrentTime = r.Tracker.TotalTime - 2f;
        r.Tracker.Play();
        r.Host.Step();

        Assert.Equal(firstPlayed, probe.PlayedBack[0], 1e-4f);
    }

    [Theory]
    [InlineData(-1f, -1f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(6f, 1f)] // past the end: the end
    public void Seek_sets_the_clock_with_the_end_as_the_only_bound(float requested, float expected)
    {
        RecordFor(1f);

        // Only the upper end is enforced: 6 becomes 1, but -1 stays -1 and is also what the
        // trackables receive.
        r.Tracker.Seek(requested);

        Assert.Equal(Tracker.TrackerState.SEEK, r.Tracker.State);
        Assert.Equal(expected, r.Tracker.CurrentTime, 1e-5f);
        Assert.Equal(new[] { expected }, probe.Seeked.Select(t => MathF.Round(t, 4)));
        // The clock holds while seeking.
        r.Host.StepFrames(3);
        Assert.Equal(expected, r.Tracker.CurrentTime, 1e-5f);
        Assert.Empty(probe.PlayedBack);
    }

    [Fact]
    public void Seeking_again_prepares_nothing_more_and_the_shortcuts_go_to_both_ends()
    {
        RecordFor(1f);

        // Only the step from idle into SEEK prepares the trackables. The next two calls find the
        // tracker already seeking and pass on just the new time.
        r.Tracker.Seek(0.3f);
        r.Tracker.SeekToEnd();
        r.Tracker.SeekToStart();

        Assert.Equal(new[] { "PrepareForPlayback", "Seek", "Seek", "Seek" }, probe.Calls);
        Assert.Equal(new[] { 0.3f, 1f, 0f }, probe.Seeked.Select(t => MathF.Round(t, 4)));
    }

    [Fact]
    public void Stop_during_playback_shows_time_zero_and_then_gives_the_scene_back()
    {
        RecordFor(1f);
        r.Tracker.Play();
        r.Host.StepFrames(3);

        // Stop goes through a seek to 0 before it reaches idle, so trackables show time zero first
        // and get SetToIDLE last. The recording's length survives, so it can be played again.
        r.Tracker.Stop();

        // Seeking from playback enters SEEK, which prepares again.
        Assert.Equal(new[] { "PrepareForPlayback", "PlaybackAt", "PlaybackAt", "PlaybackAt", "PrepareForPlayback", "Seek", "SetToIDLE" }, probe.Calls);
        Assert.Equal(new[] { 0f }, probe.Seeked);
        Assert.Equal(Tracker.TrackerState.IDLE, r.Tracker.State);
        Assert.Equal(0f, r.Tracker.CurrentTime);
        Assert.Equal(1f, r.Tracker.TotalTime, 1e-5f);
    }

    [Fact]
    public void An_unknown_state_is_logged_and_changes_nothing()
    {
        r.Tracker.Play();
        probe.Calls.Clear();
        r.Events.Clear();

        // SetState must refuse the value before it calls trackables, raises events or stores it,
        // which is why playback is still running afterwards.
        r.Tracker.SetState((Tracker.TrackerState)7);

        Assert.Equal(new[] { "Unknown Tracker State: 7" }, r.Errors);
        Assert.True(r.Tracker.IsPlaying());
        Assert.Empty(probe.Calls);
        Assert.Empty(r.Events);
    }

    [Fact]
    public void A_frame_in_an_unknown_state_is_logged_and_does_nothing()
    {
        // Writes the field directly, since SetState would reject the value and the per-frame
        // handling of an unknown state would not be reached.
        r.Tracker.currentState = (Tracker.TrackerState)9;

        r.Host.Step();

        Assert.Equal(new[] { "Unknown Tracker State: 9" }, r.Errors);
        Assert.Empty(probe.Calls);
        Assert.Equal(0f, r.Tracker.CurrentTime);
    }

    [Fact]
    public void A_trackable_may_switch_another_off_while_playing_back()
    {
        RecordFor(1f);
        // The order of registration is probe, second, killer. The victim is thus removed while the
        // tracker is passing the same frame to its trackables.
        var second = r.AddProbe("second");
        probe.Calls.Clear();
        var killer = new GameObject("killer").AddComponent<SwitchingTrackable>();
        killer.Victim = second;
        r.Host.Step(0f);

        r.Tracker.Play();
        // Disabling the victim takes it off the tracker's list in mid-pass. A plain foreach over a
        // List that changes would throw, and the probe must still be played exactly once.
        r.Host.Step();

        Assert.False(second.enabled);
        Assert.Equal(new Trackable[] { probe, killer }, r.Tracker.trackables);
        Assert.Single(probe.PlayedBack);
    }

    /// <summary>Switches its victim off from inside playback.</summary>
    private sealed class SwitchingTrackable : Trackable
    {
        public Trackable? Victim;
        public override void SetToIDLE() { }
        public override void PrepareForRecord() { }
        public override void PrepareForPlayback() { }
        public override void RecordAt(float time) { }
        /// <summary>
        /// Does nothing until a victim is set, and switching off one that is already off changes
        /// nothing further.
        /// </summary>
        public override void PlaybackAt(float time) { if (Victim is not null) Victim.enabled = false; }
        public override void Seek(float time) { }
    }
}
