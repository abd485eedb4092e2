/*
 * Checks synthesized sound by measuring the samples themselves. A WaveBuilder collects tones and
 * noise, and ToClip or ToLoopClip turns them into a clip, whose peak, ends, silence and loop seam
 * are then examined. Envelopes are tested alone by their gain at given times, and clips made from
 * a function are tested for when that function runs.
 */
namespace Engine.Tests;

public class WaveBuilderTests
{
    /// <summary>
    /// Gives the largest absolute sample, or 0 for an empty span, and fails on NaN or infinity,
    /// which MathF.Max alone would not report clearly.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), "a sample is not a number");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        return peak;
    }

    /// <summary>
    /// Compares neighbours inside the span only. The jump from the last sample back to the first is
    /// left out, so the loop tests can measure the seam against it.
    /// </summary>
    private static float LargestStep(ReadOnlySpan<float> s)
    {
        var step = 0f;
        for (var i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
        return step;
    }

    [Theory]
    [InlineData(0.25f, 44100, 11025)]
    [InlineData(1.5f, 22050, 33075)]
    [InlineData(0.01f, 8000, 80)]
    public void A_clip_is_as_long_as_asked_at_its_sample_rate(float seconds, int rate, int samples)
    {
        var clip = new WaveBuilder(seconds, sampleRate: rate).Tone(0f, seconds, 440f, 440f, 1f, Waveform.Sine, Envelope.Pad(0.01f, 0.01f)).ToClip("t");
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Theory]
    [InlineData(Waveform.Sine, 0.89f)]
    [InlineData(Waveform.Square, 0.5f)]
    [InlineData(Waveform.Saw, 1f)]
    [InlineData(Waveform.Triangle, 3f)] // asked beyond full scale: kept at full scale
    public void Stacked_loud_layers_are_scaled_to_the_peak_and_never_clip(Waveform wave, float peak)
    {
        var w = new WaveBuilder(0.3f);
        // Six tones at full gain plus noise at gain 2 add up far beyond full scale, so the peak is
        // right only if the finished mix is scaled.
        for (var i = 0; i < 6; i++) w.Tone(0f, 0.3f, 200f + 50f * i, 300f, 1f, wave, Envelope.Percussive(0.001f, 0.2f));
        w.Noise(0f, 0.3f, 2f, Envelope.Percussive(0.001f, 0.1f), 8000f, 500f, 100f);
        var clip = w.ToClip("loud", peak);
        Assert.Equal(MathF.Min(peak, 1f), Peak(clip.Samples), 4);
    }

    [Fact]
    public void A_one_shot_starts_and_ends_at_rest()
    {
        // The 0.5 s tone is cut by a 0.2 s buffer and its envelope has no attack or release, so
        // the zero first and last samples cannot come from the envelope.
        var clip = new WaveBuilder(0.2f).Tone(0f, 0.5f, 300f, 300f, 1f, Waveform.Square, Envelope.Pad(0f, 0f)).ToClip("cut off");
        var s = clip.Samples;
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.False(clip.Loop);
    }

    [Fact]
    public void The_same_seed_makes_the_same_noise_and_another_seed_other_noise()
    {
        float[] Make(uint seed) => new WaveBuilder(0.1f, seed: seed).Noise(0f, 0.1f, 1f, Envelope.Pad(0.01f, 0.01f), 5000f, 500f, 50f).ToClip("n").Samples.ToArray();
        Assert.Equal(Make(7), Make(7));
        Assert.NotEqual(Make(7), Make(8));
    }

    [Fact]
    public void Noise_never_draws_from_the_engine_random_numbers()
    {
        using var test = new TestHost(new RuntimeOptions { Seed = 5 });
        var before = Rng.value;
        // The restart returns the generator to its seed. If the noise drew even one number, the
        // next value would differ from the first one taken.
        test.Restart();
        new WaveBuilder(0.05f, seed: 3).Noise(0f, 0.05f, 1f, Envelope.Pad(0f, 0f), 4000f, 4000f).ToClip("n");
        Assert.Equal(before, Rng.value);
    }

    [Fact]
    public void A_looping_buffer_carries_what_rings_past_its_end_to_its_start()
    {
        // A note started near the end keeps sounding at the start of the loop.
        var clip = new WaveBuilder(1f, loop: true).Tone(0.9f, 0.4f, 220f, 220f, 1f, Waveform.Sine, Envelope.Pad(0.005f, 0.05f)).ToClip("loop");
        // The note runs from 0.9 s to 1.3 s in a 1 s buffer, so its last 0.3 s must sound at the
        // start while 0.5 s to 0.8 s stays silent.
        var s = clip.Samples;
        Assert.True(clip.Loop);
        Assert.True(Peak(s[..(44100 / 10)]) > 0.5f, "the tail did not wrap to the start");
        Assert.True(Peak(s[(44100 / 2)..(44100 * 8 / 10)]) == 0f, "the middle should be silent");
        // Across the seam the wave moves no more than anywhere inside it.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s) * 1.01f);
    }

    [Fact]
    public void A_folded_loop_joins_its_end_to_its_start_without_a_step()
    {
        var built = new WaveBuilder(1.25f, seed: 4).Noise(0f, 1.25f, 1f, Envelope.Pad(0f, 0f), 800f, 800f, 100f);
        var clip = built.ToLoopClip("wind", 0.25f, 0.7f);
        var s = clip.Samples;
        Assert.True(clip.Loop);
        // The 0.25 s fade is folded into the 1.25 s buffer, leaving 1 s, or 44,100 samples.
        Assert.Equal(44100, s.Length);
        Assert.Equal(0.7f, Peak(s), 4);
        Assert.True(MathF.Abs(s[0] - s[^1]) <= LargestStep(s), "the loop seam jumps further than the noise ever does");
        Assert.Throws<ArgumentOutOfRangeException>(() => built.ToLoopClip("too long a fade", 0.7f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.01f, 1f)]      // top of the attack
    [InlineData(0.5f, 1f)]       // holding
    [InlineData(0.95f, 0.5f)]    // half-way down the release
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]       // after the note
    public void A_pad_envelope_rises_holds_and_falls(float t, float gain)
    {
        // The note lasts 1 s, so the release starts at 0.9 s: at 0.95 s the gain is (1 - 0.95) /
        // 0.1 = 0.5.
        Assert.Equal(gain, Envelope.Pad(0.01f, 0.1f).At(t, 1f), 3);
    }

    [Fact]
    public void A_percussive_envelope_falls_by_e_each_decay_time()
    {
        var e = Envelope.Percussive(0.01f, 0.1f);
        Assert.Equal(1f, e.At(0.01f, 1f), 3);
        Assert.Equal(MathF.Exp(-1f), e.At(0.11f, 1f), 3);
        Assert.Equal(MathF.Exp(-2f), e.At(0.21f, 1f), 3);
    }

    [Fact]
    public void A_clip_is_synthesized_only_when_its_samples_are_wanted()
    {
        var made = 0;
        var clip = new AudioClip("lazy", 44100, false, () => { made++; return new float[10]; });
        Assert.False(clip.IsSynthesized);
        Assert.Equal("lazy", clip.Name);
        Assert.Equal(0, made);
        // Asking for the count runs the function, and the later read of the samples reuses that
        // result. Reading the name did not need it.
        Assert.Equal(10, clip.SampleCount);
        _ = clip.Samples;
        Assert.Equal(1, made);
        // An empty result can only be noticed when the function runs, so the error comes with the
        // first use.
        Assert.Throws<InvalidOperationException>(() => new AudioClip("empty", 44100, false, () => []).SampleCount);
    }
}
