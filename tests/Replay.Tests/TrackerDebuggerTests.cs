/*
 * Tests the recorder's control panel by calling its button methods and stepping frames, then
 * reading its labels, buttons and slider beside the tracker's own state. State changes reach the
 * panel at once, while the clock labels and slider follow in its per-frame update. That update
 * runs before the tracker steps, so a displayed time is one 0.05 s frame behind. The single probe
 * gives the recorder something to record and accounts for the trackable count in the summary text.
 */
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackerDebuggerTests : IDisposable
{
    private readonly RecorderHost host = new(delta: 0.05f);
    private readonly TrackerDebugger panel;

    public TrackerDebuggerTests()
    {
        panel = TrackerDebuggerTemplate.Build();
        host.AddProbe();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reads the button's own active flag and not that of its parents, so a button can count as
    /// shown while the whole panel is hidden.
    /// </summary>
    private static bool Shown(Button b) => b.gameObject.activeSelf;

    [Fact]
    public void It_starts_hidden_with_only_record_usable_and_F1_shows_and_hides_it()
    {
        Assert.False(panel.panel!.activeSelf);
        Assert.False(Shown(panel.pauseButton));
        Assert.False(Shown(panel.stopButton));
        Assert.False(panel.playButton.interactable);
        Assert.False(panel.SeekSlider.interactable);
        Assert.True(panel.recordButton.interactable);

        // The toggle reacts to the key going down. The frame after the release must leave the
        // panel open, and a second press closes it.
        host.Input.PressKey(Key.F1);
        host.Host.Step();
        Assert.True(panel.panel.activeSelf);
        host.Input.ReleaseKey(Key.F1);
        host.Host.Step();
        Assert.True(panel.panel.activeSelf);
        host.Input.PressKey(Key.F1);
        host.Host.Step();
        Assert.False(panel.panel.activeSelf);
    }

    [Theory]
    [InlineData(1.239f, 1.23f, "1.23")]
    [InlineData(-0.5f, -0.5f, "-0.50")]
    [InlineData(0.999f, 0.99f, "0.99")]
    public void The_play_speed_is_cut_to_two_decimals(float value, float speed, string shown)
    {
        // The digits are cut and not rounded: 1.239 gives 1.23 and 0.999 gives 0.99, where
        // rounding would give 1.24 and 1.00. A negative speed keeps its sign.
        panel.SetPlaySpeed(value);
        Assert.Equal(speed, panel.playbackSpeed);
        Assert.Equal(speed, host.Tracker.PlaybackSpeed);
        Assert.Equal(shown, panel.currentSpeed.text);
    }

    [Fact]
    public void A_recording_and_its_playback_show_the_buttons_that_make_sense()
    {
        panel.Record();
        Assert.Equal("RECORDING", panel.trackerStatus.text);
        Assert.False(Shown(panel.recordButton));
        Assert.True(Shown(panel.stopButton) && panel.stopButton.interactable);
        Assert.True(Shown(panel.playButton) && !panel.playButton.interactable);
        host.Host.StepFrames(20);
        // The panel reads the clock in its update, before the recorder steps at the end of the frame.
        Assert.Equal("0.95", panel.finalSeekTime.text);
        // During a recording the end time grows but the slider rests at 0.
        Assert.Equal(0f, panel.SeekSlider.value);

        panel.Stop();
        // The finished recording seeks to its start, but the stop writes the status last.
        Assert.Equal(Tracker.TrackerState.SEEK, host.Tracker.State);
        Assert.Equal(0f, host.Tracker.CurrentTime);
        Assert.Equal("IDLE", panel.trackerStatus.text);
        // The summary takes the full 20 x 0.05 = 1.00 s from the recorder, not the 0.95 still on
        // the label.
        Assert.Equal("TOTAL TRACKABLES: 1\nTIME RECORDED: 1.00s \n", panel.lastRecordInfo.text);
        Assert.True(panel.playButton.interactable && panel.recordButton.interactable && panel.SeekSlider.interactable);
        Assert.False(Shown(panel.stopButton) || Shown(panel.pauseButton));

        panel.Play();
        Assert.Equal("REPLAYING", panel.trackerStatus.text);
        Assert.True(Shown(panel.pauseButton) && Shown(panel.stopButton));
        Assert.False(Shown(panel.playButton) || Shown(panel.recordButton));
        host.Host.StepFrames(10);
        Assert.Equal("0.45", panel.currentSeekTime.text);
        // The recording is 1 s long, so the slider's share of the total and the time in seconds
        // are the same number.
        Assert.Equal(0.45f, panel.SeekSlider.value, 3);

        // Moving the slider while it plays does nothing.
        panel.SeekSlider.value = 0.9f;
        Assert.Equal(Tracker.TrackerState.PLAYBACK, host.Tracker.State);

        panel.Pause();
        Assert.Equal("PAUSED", panel.trackerStatus.text);
        Assert.True(Shown(panel.playButton) && Shown(panel.stopButton));
        Assert.False(Shown(panel.pauseButton) || Shown(panel.recordButton));

        panel.Seek(0.25f);
        Assert.Equal("SEEKING", panel.trackerStatus.text);
        Assert.Equal(0.25f, host.Tracker.CurrentTime, 4);
        Assert.Equal("0.25", panel.currentSeekTime.text);

        // Stopping from a seek does reach IDLE, and the time label is reset to a bare "0" instead
        // of the two-decimal form used while the clock is followed.
        panel.Stop();
        Assert.Equal(Tracker.TrackerState.IDLE, host.Tracker.State);
        Assert.Equal("0", panel.currentSeekTime.text);
        Assert.Equal(0f, panel.SeekSlider.value);
        Assert.True(panel.SeekSlider.interactable);
    }

    [Fact]
    public void A_recording_of_no_length_plays_back_with_the_slider_at_0_never_NaN()
    {
        panel.Record();
        // No frame runs between Record and Stop, so the total stays 0 and dividing the clock by it
        // would be 0/0, which is NaN for floats.
        panel.Stop();
        Assert.Equal(0f, host.Tracker.TotalTime);
        // Puts the slider off 0 without raising its change event, so the 0 found later must have
        // been written by the panel's update.
        panel.SeekSlider.SetValueWithoutNotify(0.5f);

        panel.Play();
        host.Host.Step();

        Assert.Equal(0f, panel.SeekSlider.value);
        Assert.Equal("0.00", panel.currentSeekTime.text);
    }

    [Fact]
    public void A_disabled_panel_no_longer_follows_the_tracker()
    {
        panel.enabled = false;
        host.Tracker.Record();
        // The record button would be hidden had the panel heard the event.
        Assert.True(Shown(panel.recordButton));
        panel.enabled = true;
        // Enabling the panel connects it again, so this Stop reaches it although it missed the
        // Record before.
        host.Tracker.Stop();
        Assert.True(panel.SeekSlider.interactable);
    }
}
