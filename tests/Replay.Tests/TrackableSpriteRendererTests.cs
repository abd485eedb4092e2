/*
 * Checks how a sprite renderer's changes are recorded, played back and undone. Each test builds
 * its objects in a fresh RecorderHost with 0.1 second frames, so sample times can be written down
 * by hand. Most tests record through the tracker and then look at the stored entries, at the
 * sprite on show, or at both. Make has to run before recording, as its step of zero length starts
 * the new components.
 */
using Haldmoor;

namespace Replay.Tests;

public sealed class TrackableSpriteRendererTests : IDisposable
{
    private readonly RecorderHost r = new(delta: 0.1f);
    private static readonly Sprite S0 = Dot("S0"), S1 = Dot("S1"), S2 = Dot("S2");

    public void Dispose() => r.Dispose();

    private static Sprite Dot(string name) => new(name, 1, 1, new byte[4]);

    private (SpriteRenderer sr, TrackableSpriteRenderer track, SpriteAnimator? animator) Make(bool withAnimator)
    {
        var go = new GameObject("icon");
        var sr = go.AddComponent<SpriteRenderer>();
        // Set before the components start, so S0 is the sprite that going back to idle is expected
        // to restore.
        sr.sprite = S0;
        SpriteAnimator? animator = null;
        if (withAnimator) animator = go.AddComponent<SpriteAnimator>();
        var track = go.AddComponent<TrackableSpriteRenderer>();
        r.Host.Step(0f);
        return (sr, track, animator);
    }

    /// <summary>
    /// Rounding removes the small error that builds up when 0.1 is added repeatedly, so the times
    /// can be compared exactly.
    /// </summary>
    private static float[] Times(Trackable t) => t.GetTrackData().Select(e => MathF.Round(e.time, 4)).ToArray();
    private static object?[] Sprites(Trackable t) => t.GetTrackData().Select(e => e.data).ToArray();

    [Fact]
    public void A_sprite_that_never_changes_keeps_two_entries_the_second_stretched_to_the_last_sample()
    {
        var (_, track, _) = Make(withAnimator: false);
        r.Tracker.Record();
        r.Host.StepFrames(6);

        // Six samples leave two entries: 0.1 is stored, 0.2 is stored as the second, and the
        // samples from 0.3 to 0.6 just move that second one along.
        Assert.Equal(new[] { 0.1f, 0.6f }, Times(track));
        Assert.Equal(new object?[] { S0, S0 }, Sprites(track));
    }

    [Fact]
    public void Changes_are_stored_and_playback_shows_the_sprite_of_the_next_sample()
    {
        var (sr, track, _) = Make(withAnimator: false);
        r.Tracker.Record();
        sr.sprite = S1;
        r.Host.Step(); // 0.1
        sr.sprite = S2;
        r.Host.StepFrames(2); // 0.2, 0.3
        r.Tracker.Stop();
        // The unchanged third sample stretches the second entry.
        Assert.Equal(new[] { 0.1f, 0.3f }, Times(track));
        Assert.Equal(new object?[] { S1, S2 }, Sprites(track));

        // Sprites cannot be blended, so a time between entries takes the later one: 0.15 lies
        // between 0.1 and 0.3 and gives S2, while 0.05 comes before the first entry and gives S1.
        track.PlaybackAt(0.15f);
        Assert.Same(S2, sr.sprite);
        track.PlaybackAt(0.05f);
        Assert.Same(S1, sr.sprite);

        track.PlaybackAt(0.3f); // at the last sample: nothing changes
        Assert.Same(S1, sr.sprite);
        // Unlike PlaybackAt, Seek does apply the last entry when the time has reached the end of
        // the track.
        track.Seek(0.3f);
        Assert.Same(S2, sr.sprite);
    }

    [Fact]
    public void Playback_switches_the_animator_off_and_idle_gives_it_back_with_the_first_sprite()
    {
        var (sr, track, animator) = Make(withAnimator: true);
        animator!.frames = new[] { S1, S2 };
        // Ten pictures a second against steps of 0.1 second is one picture a step, so five steps
        // are enough to record both sprites.
        animator.framesPerSecond = 10f;
        r.Tracker.Record();
        r.Host.StepFrames(5);
        r.Tracker.Stop();

        Assert.Contains(S1, Sprites(track));
        Assert.Contains(S2, Sprites(track));

        r.Tracker.Play();
        Assert.False(animator.enabled);

        // The first Stop ended the recording and this one ends the playback, which is what returns
        // the object to idle.
        r.Tracker.Stop();
        Assert.True(animator.enabled);
        Assert.Same(S0, sr.sprite);
    }

    [Fact]
    public void Seek_with_an_empty_track_changes_nothing()
    {
        var (sr, track, _) = Make(withAnimator: false);

        track.Seek(1f);
        track.PlaybackAt(1f);

        Assert.Same(S0, sr.sprite);
    }

    [Fact]
    public void Without_a_sprite_renderer_it_logs_once_and_takes_no_part()
    {
        var track = new GameObject("bare").AddComponent<TrackableSpriteRenderer>();
        r.Tracker.Record();
        // Several frames are run so that an error repeated at every sample would show up as more
        // than one line.
        r.Host.StepFrames(5);

        Assert.Equal(new[] { "TrackableSpriteRenderer needs a SpriteRenderer component!" }, r.Errors);
        Assert.False(track.enabled);
        Assert.DoesNotContain(track, r.Tracker.trackables);
        Assert.Empty(track.GetTrackData());
    }
}
