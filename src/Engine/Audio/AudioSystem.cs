using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's sound: one-shot clips and loops through a backend, with master, sound and music
/// volumes. Silent until a host gives it a device; a device that cannot be opened, or that fails
/// later, leaves the game silent with one log line instead of stopping it.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const float MinPitch = 0.5f;
    public const float MaxPitch = 2f;

    private IAudioBackend backend = new SilentAudioBackend();
    private readonly List<AudioLoop> loops = new();
    private readonly List<AudioLoop> stopping = new();
    private AudioLoop? music;
    private float master = 1f;
    private float sound = 1f;
    private float musicVolume = 1f;

    public static AudioSystem Of(Runtime runtime) => runtime.GetOrAddSystem<AudioSystem>();
    public static AudioSystem Current => Of(Runtime.Current);

    public IAudioBackend Backend => backend;
    /// <summary>Sounds are heard: a device is open and has not failed.</summary>
    public bool Audible => backend is not SilentAudioBackend;

    /// <summary>Scales everything, 0..1.</summary>
    public float MasterVolume { get => master; set { master = Unit(value); } }
    /// <summary>Scales the sound effects, 0..1.</summary>
    public float SoundVolume { get => sound; set { sound = Unit(value); } }
    /// <summary>Scales the music, 0..1.</summary>
    public float MusicVolume { get => musicVolume; set { musicVolume = Unit(value); } }

    public IReadOnlyList<AudioLoop> Loops => loops;
    public AudioLoop? Music => music;

    /// <summary>
    /// Plays through <paramref name="device"/> from now on. When it cannot open, the silent backend
    /// stays and one line says why; false then.
    /// </summary>
    public bool UseBackend(IAudioBackend device)
    {
        ArgumentNullException.ThrowIfNull(device);
        string problem;
        bool opened;
        try
        {
            opened = device.Open(out problem);
        }
        catch (Exception e)
        {
            opened = false;
            problem = e.Message;
        }
        if (!opened)
        {
            GoSilent($"No audio device ({device.Name}: {problem}); the game runs silent");
            return false;
        }
        backend.Close();
        backend = device;
        foreach (var loop in loops) Guard(() => backend.StartLoop(loop, Effective(loop), loop.Pan, ClampPitch(loop.Pitch)));
        return true;
    }

    /// <summary>Plays a clip once on the sound channel; pan -1 left .. 1 right, pitch a rate factor.</summary>
    public void Play(AudioClip clip, float volume = 1f, float pan = 0f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = master * sound * Unit(volume);
        if (v <= 0f) return;
        Guard(() => backend.Play(clip, v, ClampPan(pan), ClampPitch(pitch)));
    }

    /// <summary>Plays a clip once, panned by where a world point shows on screen.</summary>
    public void PlayAt(AudioClip clip, Vector3 world, float volume = 1f, float pitch = 1f) => Play(clip, volume, PanAt(world), pitch);

    /// <summary>-1 at the screen's left edge, 0 in the middle, 1 at the right edge; points beyond stay at the edge.</summary>
    public float PanFromScreenX(float screenX)
    {
        var width = RenderWorld.Of(Runtime).ScreenWidth;
        if (width <= 0 || !float.IsFinite(screenX)) return 0f;
        return Math.Clamp(screenX / width * 2f - 1f, -1f, 1f);
    }

    /// <summary>The pan of a world point seen by the main camera; centred without a camera or behind it.</summary>
    public float PanAt(Vector3 world)
    {
        var camera = Camera.main;
        if (camera is null) return 0f;
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z <= 0f ? 0f : PanFromScreenX(screen.X);
    }

    /// <summary>Starts a clip repeating; it plays until stopped, also across scene loads.</summary>
    public AudioLoop StartLoop(AudioClip clip, AudioChannel channel = AudioChannel.Sound, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var loop = new AudioLoop(this, clip, channel, volume) { IsPlaying = true };
        loops.Add(loop);
        Guard(() => backend.StartLoop(loop, Effective(loop), loop.Pan, ClampPitch(loop.Pitch)));
        return loop;
    }

    /// <summary>
    /// Makes <paramref name="clip"/> the music, fading it in; the same clip already playing only
    /// fades back to full. Another piece playing is faded out.
    /// </summary>
    public AudioLoop PlayMusic(AudioClip clip, float fadeSeconds = 1f)
    {
        if (music is { IsPlaying: true } current && current.Clip == clip)
        {
            current.FadeTo(1f, fadeSeconds);
            return current;
        }
        music?.FadeOutAndStop(fadeSeconds);
        music = StartLoop(clip, AudioChannel.Music, fadeSeconds > 0f ? 0f : 1f);
        music.FadeTo(1f, fadeSeconds);
        return music;
    }

    /// <summary>Fades the music out and stops it.</summary>
    public void StopMusic(float fadeSeconds = 1f)
    {
        music?.FadeOutAndStop(fadeSeconds);
        music = null;
    }

    internal void Stop(AudioLoop loop)
    {
        if (!loop.IsPlaying) return;
        loop.IsPlaying = false;
        loops.Remove(loop);
        if (music == loop) music = null;
        Guard(() => backend.StopLoop(loop));
    }

    /// <summary>After the frame's updates: fades advance and the loops take their new values.</summary>
    public override void EndFrame()
    {
        var dt = Runtime.Clock.UnscaledDelta;
        stopping.Clear();
        try
        {
            // Written out rather than through Guard: this runs every frame and must not allocate.
            for (var i = 0; i < loops.Count; i++)
            {
                var loop = loops[i];
                if (loop.Advance(dt)) stopping.Add(loop);
                else backend.UpdateLoop(loop, Effective(loop), ClampPan(loop.Pan), ClampPitch(loop.Pitch));
            }
            backend.Update();
        }
        catch (Exception e)
        {
            Fail(e);
        }
        foreach (var loop in stopping) Stop(loop);
    }

    public override void Shutdown()
    {
        foreach (var loop in loops.ToArray()) Stop(loop);
        backend.Close();
        backend = new SilentAudioBackend();
    }

    private float Effective(AudioLoop loop) => master * (loop.Channel == AudioChannel.Music ? musicVolume : sound) * loop.Volume;

    /// <summary>A backend that throws is dropped for silence: sound must never take the game down.</summary>
    private void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        var failed = backend;
        GoSilent($"Audio device failed ({failed.Name}: {e.Message}); the game runs silent");
        try { failed.Close(); } catch (Exception) { /* already broken; silence is the answer */ }
    }

    private void GoSilent(string why)
    {
        backend = new SilentAudioBackend();
        Log.Info(why);
    }

    internal static float Unit(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    private static float ClampPan(float pan) => float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
    private static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}
