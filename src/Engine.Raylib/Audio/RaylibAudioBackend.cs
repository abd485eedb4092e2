using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Sound through raylib's audio device. A one-shot clip becomes a sound with a few aliases, so
/// quick repeats overlap instead of cutting each other off; a loop is a stream fed from the clip
/// each frame, wrapping at its end, so it repeats without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Plays of one clip that may sound at once; a further play takes over the oldest.</summary>
    public const int VoicesPerClip = 4;
    /// <summary>Frames handed to a loop's stream at a time (about 93 ms at 44.1 kHz; two are queued).</summary>
    public const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, Voices> sounds = new();
    private readonly Dictionary<AudioLoop, LoopStream> streams = new();
    private readonly short[] chunk = new short[StreamFrames];
    private bool open;

    public string Name => "raylib";

    public bool Open(out string problem)
    {
        problem = "";
        if (open) return true;
        // raylib's and the sound libraries' own complaints about a missing device would add lines; ours says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietStandardError.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            problem = "the default output device could not be opened";
            return false;
        }
        open = true;
        return true;
    }

    public void Play(AudioClip clip, float volume, float pan, float pitch)
    {
        if (!open) return;
        if (!sounds.TryGetValue(clip, out var voices)) sounds[clip] = voices = Load(clip);
        var sound = voices.Next();
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPan(sound, RaylibPan(pan));
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void StartLoop(AudioLoop loop, float volume, float pan, float pitch)
    {
        if (!open || streams.ContainsKey(loop)) return;
        var clip = loop.Clip;
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        var ls = new LoopStream(stream, ToPcm(clip.Samples));
        streams[loop] = ls;
        Apply(stream, volume, pan, pitch);
        Feed(ls);
        Raylib.PlayAudioStream(stream);
    }

    public void UpdateLoop(AudioLoop loop, float volume, float pan, float pitch)
    {
        if (streams.TryGetValue(loop, out var ls)) Apply(ls.Stream, volume, pan, pitch);
    }

    public void StopLoop(AudioLoop loop)
    {
        if (!streams.Remove(loop, out var ls)) return;
        Raylib.StopAudioStream(ls.Stream);
        Raylib.UnloadAudioStream(ls.Stream);
    }

    public void Update()
    {
        foreach (var ls in streams.Values) Feed(ls);
    }

    public void Close()
    {
        if (!open) return;
        open = false;
        foreach (var ls in streams.Values)
        {
            Raylib.StopAudioStream(ls.Stream);
            Raylib.UnloadAudioStream(ls.Stream);
        }
        streams.Clear();
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    // raylib weighs the left channel by the pan value: 1 is hard left, 0.5 the middle, 0 hard right.
    private static float RaylibPan(float pan) => 0.5f - 0.5f * pan;

    private static void Apply(AudioStream stream, float volume, float pan, float pitch)
    {
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.SetAudioStreamPan(stream, RaylibPan(pan));
        Raylib.SetAudioStreamPitch(stream, pitch);
    }

    /// <summary>Fills every buffer the stream has finished with the clip's next frames, wrapping at its end.</summary>
    private void Feed(LoopStream ls)
    {
        var pcm = ls.Pcm;
        while (Raylib.IsAudioStreamProcessed(ls.Stream))
        {
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = pcm[ls.Cursor];
                if (++ls.Cursor == pcm.Length) ls.Cursor = 0;
            }
            fixed (short* p = chunk) Raylib.UpdateAudioStream(ls.Stream, p, chunk.Length);
        }
    }

    private static Voices Load(AudioClip clip)
    {
        var pcm = ToPcm(clip.Samples);
        Sound main;
        fixed (short* p = pcm)
        {
            // raylib converts the wave into a buffer of its own; ours is free again after the call. Mono: one sample a frame.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            main = Raylib.LoadSoundFromWave(wave);
        }
        var all = new Sound[VoicesPerClip];
        all[0] = main;
        for (var i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(main);
        return new Voices(all);
    }

    private static short[] ToPcm(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private sealed class Voices(Sound[] all)
    {
        private int next;

        public Sound Next()
        {
            // A free voice if there is one, else the one started longest ago.
            for (var i = 0; i < all.Length; i++)
            {
                var k = (next + i) % all.Length;
                if (Raylib.IsSoundPlaying(all[k])) continue;
                next = (k + 1) % all.Length;
                return all[k];
            }
            var oldest = all[next];
            next = (next + 1) % all.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = all.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(all[i]);
            Raylib.UnloadSound(all[0]);
        }
    }

    private sealed class LoopStream(AudioStream stream, short[] pcm)
    {
        public AudioStream Stream { get; } = stream;
        public short[] Pcm { get; } = pcm;
        public int Cursor;
    }
}
