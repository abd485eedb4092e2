namespace Engine;

/// <summary>
/// A clip repeating until stopped (music, wind). Its own volume, pan and pitch may change every
/// frame; the audio system passes them on once a frame, multiplied by the sliders.
/// </summary>
public sealed class AudioLoop
{
    private float volume;
    private float fadeTarget;
    private float fadeRate;
    private bool stopAfterFade;

    internal AudioLoop(AudioSystem system, AudioClip clip, AudioChannel channel, float volume)
    {
        System = system;
        Clip = clip;
        Channel = channel;
        this.volume = Math.Clamp(volume, 0f, 1f);
        fadeTarget = this.volume;
    }

    internal AudioSystem System { get; }
    public AudioClip Clip { get; }
    public AudioChannel Channel { get; }
    public bool IsPlaying { get; internal set; }

    /// <summary>The loop's own loudness 0..1; setting it ends a fade.</summary>
    public float Volume
    {
        get => volume;
        set { volume = AudioSystem.Unit(value); fadeTarget = volume; fadeRate = 0f; stopAfterFade = false; }
    }

    /// <summary>-1 left .. 1 right.</summary>
    public float Pan { get; set; }
    public float Pitch { get; set; } = 1f;

    /// <summary>Glides the volume to <paramref name="target"/> over <paramref name="seconds"/> of real time.</summary>
    public void FadeTo(float target, float seconds)
    {
        target = AudioSystem.Unit(target);
        stopAfterFade = false;
        if (seconds <= 0f) { Volume = target; return; }
        fadeTarget = target;
        fadeRate = MathF.Abs(target - volume) / seconds;
    }

    /// <summary>Fades to silence, then stops.</summary>
    public void FadeOutAndStop(float seconds)
    {
        FadeTo(0f, seconds);
        stopAfterFade = true;
        if (seconds <= 0f) Stop();
    }

    public void Stop() => System.Stop(this);

    /// <summary>Advances a fade; true when the loop asks to stop.</summary>
    internal bool Advance(float realDelta)
    {
        if (fadeRate > 0f)
        {
            var step = fadeRate * realDelta;
            volume = MathF.Abs(fadeTarget - volume) <= step ? fadeTarget : volume + MathF.Sign(fadeTarget - volume) * step;
            if (volume == fadeTarget) fadeRate = 0f;
        }
        return stopAfterFade && fadeRate == 0f;
    }
}
