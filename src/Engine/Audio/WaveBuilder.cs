namespace Engine;

/// <summary>
/// Builds a clip by adding notes and noise bursts into one mono buffer. A looping buffer wraps:
/// whatever rings past the end is added back at the start, so the loop has no seam.
/// </summary>
public sealed class WaveBuilder
{
    public const int DefaultSampleRate = 44100;
    /// <summary>Loudest sample a finished clip is scaled to by default, a little under full scale.</summary>
    public const float DefaultPeak = 0.89f;

    private readonly float[] buffer;
    private readonly NoiseSource noise;

    public WaveBuilder(float seconds, bool loop = false, uint seed = 1, int sampleRate = DefaultSampleRate)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clip must last longer than zero seconds");
        SampleRate = sampleRate;
        Loop = loop;
        buffer = new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];
        noise = new NoiseSource(seed);
    }

    public int SampleRate { get; }
    public bool Loop { get; }
    public float Seconds => buffer.Length / (float)SampleRate;

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds whose pitch glides
    /// (exponentially) from <paramref name="from"/> to <paramref name="to"/> Hz.
    /// </summary>
    public WaveBuilder Tone(float start, float length, float from, float to, float amplitude, Waveform wave, Envelope envelope)
    {
        var phase = 0.0;
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var ratio = to / from;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var f = ratio == 1f ? from : from * MathF.Pow(ratio, t / length);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            Add(first + i, Shape(wave, (float)phase) * amplitude * envelope.At(t, length));
        }
        return this;
    }

    /// <summary>
    /// A noise burst through a two-pole low-pass whose corner glides from <paramref name="lowFrom"/>
    /// to <paramref name="lowTo"/> Hz, then a high-pass at <paramref name="high"/> Hz (0 for none).
    /// </summary>
    public WaveBuilder Noise(float start, float length, float amplitude, Envelope envelope, float lowFrom, float lowTo, float high = 0f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        float pole = 0f, low = 0f, slow = 0f;
        var highCoefficient = high > 0f ? Coefficient(high) : 0f;
        var lowCoefficient = Coefficient(lowFrom);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var a = lowFrom == lowTo ? lowCoefficient : Coefficient(lowFrom * MathF.Pow(lowTo / lowFrom, t / length));
            // Two poles: one alone lets too much hiss through for air and rumble.
            pole += a * (noise.Next() - pole);
            low += a * (pole - low);
            slow += highCoefficient * (low - slow);
            var x = high > 0f ? low - slow : low;
            Add(first + i, x * amplitude * envelope.At(t, length));
        }
        return this;
    }

    /// <summary>A repeating echo of everything added so far (a looping buffer echoes across its seam).</summary>
    public WaveBuilder Echo(float delay, float feedback)
    {
        var d = Math.Max(1, (int)(delay * SampleRate));
        var copy = (float[])buffer.Clone();
        var n = buffer.Length;
        // Each pass adds the previous pass, delayed once more and quieter, until it no longer matters.
        var gain = feedback;
        for (var pass = 1; gain > 0.01f && pass < 16; pass++, gain *= feedback)
            for (var i = 0; i < n; i++)
            {
                var j = i + d * pass;
                if (j >= n && !Loop) break;
                buffer[j % n] += copy[i] * gain;
            }
        return this;
    }

    /// <summary>
    /// The finished clip, scaled so its loudest sample is <paramref name="peak"/>; a one-shot also
    /// fades in and out over a couple of milliseconds so it starts and ends at rest.
    /// </summary>
    public AudioClip ToClip(string name, float peak = DefaultPeak)
    {
        var samples = (float[])buffer.Clone();
        if (!Loop)
        {
            var edge = Math.Min(samples.Length / 2, (int)(Envelope.MinEdge * SampleRate));
            for (var i = 0; i < edge; i++)
            {
                var g = i / (float)edge;
                samples[i] *= g;
                samples[samples.Length - 1 - i] *= g;
            }
        }
        return new AudioClip(name, SampleRate, Loop, Scaled(samples, peak));
    }

    /// <summary>
    /// A loop from a one-shot buffer made <paramref name="crossfade"/> seconds longer than the loop:
    /// the extra tail is faded into the start (equal power, as for noise), so the end runs on into
    /// the start without a seam.
    /// </summary>
    public AudioClip ToLoopClip(string name, float crossfade, float peak = DefaultPeak)
    {
        if (Loop) throw new InvalidOperationException("a wrapping buffer loops already; use ToClip");
        var fade = (int)(crossfade * SampleRate);
        if (fade <= 0 || fade * 2 > buffer.Length) throw new ArgumentOutOfRangeException(nameof(crossfade), crossfade, "the crossfade must be shorter than half the buffer");
        var length = buffer.Length - fade;
        var folded = new float[length];
        Array.Copy(buffer, folded, length);
        for (var i = 0; i < fade; i++)
        {
            var x = i / (float)fade * MathF.PI * 0.5f;
            folded[i] = buffer[i] * MathF.Sin(x) + buffer[length + i] * MathF.Cos(x);
        }
        return new AudioClip(name, SampleRate, true, Scaled(folded, peak));
    }

    private static float[] Scaled(float[] samples, float peak)
    {
        var loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest > 0f)
        {
            var scale = Math.Clamp(peak, 0f, 1f) / loudest;
            for (var i = 0; i < samples.Length; i++) samples[i] *= scale;
        }
        return samples;
    }

    private void Add(int index, float value)
    {
        if (index < 0) return;
        if (index >= buffer.Length)
        {
            if (!Loop) return;
            index %= buffer.Length;
        }
        buffer[index] += value;
    }

    private float Coefficient(float hz) => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(hz, 1f, SampleRate * 0.45f) / SampleRate);

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        _ => 2f * phase - 1f,
    };
}
