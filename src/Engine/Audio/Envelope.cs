namespace Engine;

/// <summary>
/// Loudness over a note's life: a linear rise over <see cref="Attack"/> seconds, then either an
/// exponential fall with time constant <see cref="Decay"/> (percussive) or a hold (when Decay is 0),
/// and a linear fade over the last <see cref="Release"/> seconds so no note ends in a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Release)
{
    /// <summary>Shortest fade at either end, long enough to hide the step.</summary>
    public const float MinEdge = 0.002f;

    public static Envelope Percussive(float attack, float decay) => new(attack, decay, MinEdge * 4f);
    public static Envelope Pad(float attack, float release) => new(attack, 0f, release);

    /// <summary>The gain 0..1 at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float At(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        var attack = MathF.Max(Attack, MinEdge);
        var gain = t < attack ? t / attack : Decay > 0f ? MathF.Exp(-(t - attack) / Decay) : 1f;
        var release = MathF.Max(Release, MinEdge);
        var left = length - t;
        if (left < release) gain *= left / release;
        return gain;
    }
}
