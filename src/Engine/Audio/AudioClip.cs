namespace Engine;

/// <summary>
/// A mono sound made of float samples in -1..1. Synthesized clips build their samples on first use,
/// so a run without an audio device never pays for the synthesis.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;

    /// <summary>A clip whose samples <paramref name="synthesize"/> makes the first time they are needed.</summary>
    public AudioClip(string name, int sampleRate, bool loop, Func<float[]> synthesize)
    {
        ArgumentNullException.ThrowIfNull(synthesize);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a clip needs a positive sample rate");
        Name = name;
        SampleRate = sampleRate;
        Loop = loop;
        samples = new Lazy<float[]>(() => Checked(name, synthesize()));
    }

    public AudioClip(string name, int sampleRate, bool loop, float[] samples) : this(name, sampleRate, loop, () => samples) { }

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>Meant to repeat end to start without a seam (music, wind).</summary>
    public bool Loop { get; }

    public ReadOnlySpan<float> Samples => samples.Value;
    public int SampleCount => samples.Value.Length;
    /// <summary>Seconds; synthesizes the clip if it was not yet.</summary>
    public float Length => samples.Value.Length / (float)SampleRate;
    public bool IsSynthesized => samples.IsValueCreated;

    public override string ToString() => Name;

    private static float[] Checked(string name, float[] made)
    {
        if (made is null || made.Length == 0) throw new InvalidOperationException($"the audio clip '{name}' has no samples");
        return made;
    }
}
