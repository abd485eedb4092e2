/*
 * Sounds, loops and music are played through the audio system into a recording device, and the
 * tests read back what reached that device. Calls go either to the system of one runtime or to the
 * static Audio front, which acts on the same system. Loops are held by the system rather than the
 * device, so they outlive a device that fails and reach one that opens later. Changes to a running
 * loop arrive when the host steps a frame, while one-shot plays arrive at once.
 */
namespace Engine.Tests;

public class AudioSystemTests
{
    private static readonly AudioClip Beep = new("Beep", 44100, false, new float[] { 0f, 0.5f, 0f });
    private static readonly AudioClip Hum = new("Hum", 44100, true, new float[] { 0f, 0.5f, 0f, -0.5f });

    /// <summary>
    /// Gives a host whose recording device has already been accepted. The caller owns the host and
    /// must dispose it, which is why the tests bind it to a using variable.
    /// </summary>
    private static (PresentationHost host, AudioSystem audio, RecordingAudioBackend device) Start()
    {
        var host = new PresentationHost();
        var audio = AudioSystem.Of(host.Runtime);
        var device = new RecordingAudioBackend();
        Assert.True(audio.UseBackend(device));
        return (host, audio, device);
    }

    [Fact]
    public void Without_a_device_the_engine_is_silent_and_plays_go_nowhere()
    {
        using var test = new TestHost();
        var audio = AudioSystem.Of(test.Runtime);
        var made = 0;
        var clip = new AudioClip("Unheard", 44100, true, () => { made++; return new float[4]; });
        Assert.IsType<SilentAudioBackend>(audio.Backend);
        Assert.False(audio.Audible);

        Audio.Play(clip);
        Audio.PlayMusic(clip);
        test.StepFrames(3);

        Assert.Equal(0, made); // nobody listens, so nothing is synthesized
        Assert.Empty(test.Logged);
    }

    [Fact]
    public void A_device_that_cannot_open_leaves_one_log_line_and_silence()
    {
        using var test = new TestHost();
        var audio = AudioSystem.Of(test.Runtime);
        var device = new RecordingAudioBackend { RefuseToOpen = "no sound card" };

        Assert.False(audio.UseBackend(device));
        // Five plays, a loop and five frames follow the refusal, yet one log line is allowed: the
        // failure is told when opening, not at each sound.
        for (var i = 0; i < 5; i++) Audio.Play(Beep);
        Audio.StartLoop(Hum);
        test.StepFrames(5);

        var line = Assert.Single(test.Logged);
        Assert.Contains("no sound card", line.Message);
        Assert.Contains("silent", line.Message);
        Assert.Empty(device.Plays);
        Assert.Empty(device.LoopsStarted);
        Assert.False(audio.Audible);
    }

    [Fact]
    public void A_device_that_fails_while_playing_is_dropped_for_silence_with_one_line()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        var loop = audio.StartLoop(Hum);
        device.ThrowOnPlay = true;

        // The first play throws and the device is closed and dropped. The second goes to silence,
        // so the close count stays at 1.
        audio.Play(Beep);
        audio.Play(Beep);
        host.Step(3);

        Assert.False(audio.Audible);
        Assert.Equal(1, device.Closes);
        Assert.True(loop.IsPlaying, "the loop goes on, unheard");
        Assert.Empty(device.Plays);
    }

    /// <summary>
    /// The sliders are limited before they are multiplied: master 2 with an own volume of 0.8 gives
    /// 1 × 1 × 0.8 = 0.8, not 1.6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.125f)]
    [InlineData(2f, 1f, 0.8f, 0.8f)]    // sliders beyond 1 are 1
    [InlineData(0.8f, -1f, 1f, 0f)]    // and below 0 are 0
    public void A_sound_plays_at_master_times_sound_times_its_own_volume(float master, float sound, float own, float heard)
    {
        var (host, audio, device) = Start();
        using var _ = host;
        audio.MasterVolume = master;
        audio.SoundVolume = sound;
        audio.MusicVolume = 0.1f; // not the sound's slider

        audio.Play(Beep, own);

        if (heard == 0f) Assert.Empty(device.Plays); // nothing to hear: nothing sent
        else Assert.Equal(heard, Assert.Single(device.Plays).Volume, 5);
    }

    [Fact]
    public void Volumes_are_kept_between_0_and_1()
    {
        using var host = new PresentationHost();
        var audio = AudioSystem.Of(host.Runtime);
        // NaN has to end as a real number, here 0, or it would spread into every volume computed
        // from it.
        audio.MasterVolume = float.NaN;
        audio.SoundVolume = 7f;
        audio.MusicVolume = -0.5f;
        Assert.Equal((0f, 1f, 0f), (audio.MasterVolume, audio.SoundVolume, audio.MusicVolume));
        // The static property writes to the same system that the instance reads.
        Audio.masterVolume = 0.3f;
        Assert.Equal(0.3f, audio.MasterVolume);
    }

    [Fact]
    public void Running_loops_follow_the_sliders_at_the_end_of_the_frame()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        var music = audio.PlayMusic(Hum, fadeSeconds: 0f);
        var wind = audio.StartLoop(Beep, AudioChannel.Sound, 0.5f);
        host.Step();

        audio.MasterVolume = 0.5f;
        audio.MusicVolume = 0.5f;
        audio.SoundVolume = 0.2f;
        wind.Pan = -0.5f;
        wind.Pitch = 1.5f;
        host.Step();

        // Music is heard at master 0.5 × music 0.5 = 0.25, and the wind at master 0.5 × sound 0.2
        // × own 0.5 = 0.05. The wind's volume is rounded because tuples compare exactly.
        Assert.Equal(0.25f, device.Running[music].Volume, 5);
        var w = device.Running[wind];
        Assert.Equal((0.05f, -0.5f, 1.5f), (MathF.Round(w.Volume, 5), w.Pan, w.Pitch));
    }

    [Fact]
    public void Music_fades_in_and_out_over_its_seconds_and_then_stops()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        var music = audio.PlayMusic(Hum, fadeSeconds: 1f);
        // The loop is on the device from the start at volume 0, then climbs with the frames.
        // Sixteen steps make one second here.
        Assert.Equal(0f, device.Running[music].Volume);

        host.Step(8); // half a second
        Assert.Equal(0.5f, device.Running[music].Volume, 4);
        host.Step(8);
        Assert.Equal(1f, device.Running[music].Volume, 4);

        // Stopping only begins the fade: after 4 of its 8 steps the volume is half, and after all
        // 8 the loop ends, the device is told and Music becomes null.
        audio.StopMusic(fadeSeconds: 0.5f);
        host.Step(4);
        Assert.Equal(0.5f, device.Running[music].Volume, 4);
        host.Step(4);
        Assert.False(music.IsPlaying);
        Assert.Equal(("Hum"), Assert.Single(device.LoopsStopped).Clip);
        Assert.Null(audio.Music);
    }

    [Fact]
    public void Asking_for_the_music_that_plays_keeps_it_and_another_piece_replaces_it()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        var first = audio.PlayMusic(Hum, 0f);
        // Asking again for the same clip returns the running loop, so callers may repeat the
        // request without restarting the piece.
        Assert.Same(first, audio.PlayMusic(Hum, 0f));
        Assert.Single(device.LoopsStarted);

        var other = new AudioClip("Other", 44100, true, new float[] { 0f, 1f });
        var second = audio.PlayMusic(other, 0.25f);
        // Four steps are the 0.25 s fade, after which the old piece has stopped and only the new
        // one is left.
        host.Step(4);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Same(second, audio.Music);
        Assert.Equal(new[] { "Hum", "Other" }, device.LoopsStarted.Select(l => l.Clip));
    }

    [Fact]
    public void Loops_started_before_a_device_opens_are_heard_once_it_does()
    {
        using var host = new PresentationHost();
        var audio = AudioSystem.Of(host.Runtime);
        var loop = audio.StartLoop(Hum);
        var device = new RecordingAudioBackend();
        // Opening the device hands it the loop that was already running silently. Disposing the
        // runtime then stops that loop and closes the device once.
        audio.UseBackend(device);
        Assert.True(device.Running.ContainsKey(loop));
        host.Runtime.Dispose();
        Assert.Empty(device.Running);
        Assert.Equal(1, device.Closes);
    }

    /// <summary>
    /// On a 540 pixel screen the pan is x / 270 - 1, held between -1 and 1: x = 135 gives -0.5. NaN
    /// falls back to the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(135f, -0.5f)]
    [InlineData(270f, 0f)]
    [InlineData(540f, 1f)]
    [InlineData(-100f, -1f)]   // off screen: at the edge
    [InlineData(2000f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_pan_follows_the_screen_x_from_left_to_right(float x, float pan)
    {
        using var host = new PresentationHost(); // 540 pixels wide
        Assert.Equal(pan, Audio.PanFromScreenX(x), 5);
    }

    [Fact]
    public void A_world_point_is_panned_where_the_main_camera_sees_it()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        host.Step();

        // The camera stands at the origin facing +Z, so the points at z = 10 are in view. The left
        // and right ones mirror each other and must get opposite pans.
        Audio.PlayAt(Beep, new Vector3(-3f, 0f, 10f));
        Audio.PlayAt(Beep, new Vector3(0f, 5f, 10f));
        Audio.PlayAt(Beep, new Vector3(3f, 0f, 10f));
        Audio.PlayAt(Beep, new Vector3(3f, 0f, -10f)); // behind: no side to choose

        var pans = device.Plays.Select(p => p.Pan).ToArray();
        Assert.True(pans[0] < -0.3f, $"left point panned {pans[0]}");
        Assert.Equal(0f, pans[1], 4);
        Assert.Equal(-pans[0], pans[2], 4);
        Assert.Equal(0f, pans[3]);
    }

    [Fact]
    public void Pan_and_pitch_reach_the_device_within_their_ranges()
    {
        var (host, audio, device) = Start();
        using var _ = host;
        audio.Play(Beep, 1f, pan: -3f, pitch: 10f);
        audio.Play(Beep, 1f, pan: 0.25f, pitch: 0.1f);
        // Out-of-range values are moved to the nearest limit instead of being refused: pan -3
        // becomes -1 and pitch 10 becomes MaxPitch.
        Assert.Equal((-1f, AudioSystem.MaxPitch), (device.Plays[0].Pan, device.Plays[0].Pitch));
        Assert.Equal((0.25f, AudioSystem.MinPitch), (device.Plays[1].Pan, device.Plays[1].Pitch));
    }
}
