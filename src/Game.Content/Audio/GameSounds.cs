/// <summary>
/// The game's sounds, synthesized in code: each clip is made the first time a device asks for its
/// samples and then kept for the rest of the process. Noise comes from fixed seeds, so every run
/// sounds the same.
/// </summary>
public static class GameSounds
{
    public static readonly AudioClip Grab = Make("Grab", SynthGrab);
    public static readonly AudioClip Throw = Make("Throw", SynthThrow);
    /// <summary>Steady air rush; the game raises its volume and pitch with the item's speed.</summary>
    public static readonly AudioClip Wind = Make("Wind", SynthWind, loop: true);
    public static readonly AudioClip Hit = Make("Hit", SynthHit);
    public static readonly AudioClip Target = Make("Target", SynthTarget);
    public static readonly AudioClip Landing = Make("Landing", SynthLanding);
    /// <summary>Glass bursting over a metal crunch: an obstacle giving way.</summary>
    public static readonly AudioClip Break = Make("Break", SynthBreak);
    public static readonly AudioClip Explosion = Make("Explosion", SynthExplosion);
    /// <summary>A run of rising coin ticks and a final ring, as long as the popup takes to count.</summary>
    public static readonly AudioClip Coins = Make("Coins", SynthCoins);
    public static readonly AudioClip Click = Make("Click", SynthClick);
    public static readonly AudioClip Purchase = Make("Purchase", SynthPurchase);
    public static readonly AudioClip Locked = Make("Locked", SynthLocked);
    public static readonly AudioClip MenuMusic = Make("Menu Music", SynthMenuMusic, loop: true);

    /// <summary>The clips as the sound service takes them.</summary>
    public static readonly SoundSet Set = new()
    {
        Grab = Grab, Throw = Throw, Wind = Wind, Hit = Hit, Target = Target, Landing = Landing, Break = Break,
        Explosion = Explosion, Coins = Coins, Click = Click, Purchase = Purchase, Locked = Locked, MenuMusic = MenuMusic,
    };

    /// <summary>Every clip, for tests and for warming a device up.</summary>
    public static readonly AudioClip[] All = { Grab, Throw, Wind, Hit, Target, Landing, Break, Explosion, Coins, Click, Purchase, Locked, MenuMusic };

    public const float MusicBeat = 60f / 80f;
    public const int MusicBars = 4;

    private static AudioClip Make(string name, Func<AudioClip> synth, bool loop = false) =>
        new(name, WaveBuilder.DefaultSampleRate, loop, () => synth().Samples.ToArray());

    private static AudioClip SynthGrab() =>
        new WaveBuilder(0.12f, seed: 11)
            .Tone(0f, 0.1f, 420f, 760f, 0.8f, Waveform.Sine, Envelope.Percussive(0.004f, 0.035f))
            .Noise(0f, 0.03f, 0.25f, Envelope.Percussive(0.001f, 0.008f), 3000f, 1200f)
            .ToClip("Grab", 0.5f);

    private static AudioClip SynthThrow() =>
        new WaveBuilder(0.5f, seed: 12)
            .Noise(0f, 0.5f, 1f, new Envelope(0.12f, 0.12f, 0.2f), 350f, 3200f, 180f)
            .Noise(0.05f, 0.4f, 0.4f, new Envelope(0.1f, 0.1f, 0.2f), 2500f, 5000f, 1500f)
            .ToClip("Throw", 0.6f);

    // Made a little longer than it loops and folded over itself, so the rush has no seam.
    private static AudioClip SynthWind() =>
        new WaveBuilder(2.5f, seed: 13)
            .Noise(0f, 2.5f, 1f, Envelope.Pad(0f, 0f), 650f, 650f, 110f)
            .Noise(0f, 2.5f, 0.35f, Envelope.Pad(0f, 0f), 1800f, 1400f, 900f)
            .ToLoopClip("Wind", 0.5f, 0.7f);

    private static AudioClip SynthHit() =>
        new WaveBuilder(0.3f, seed: 14)
            .Tone(0f, 0.28f, 150f, 55f, 1f, Waveform.Sine, Envelope.Percussive(0.002f, 0.07f))
            .Noise(0f, 0.1f, 0.7f, Envelope.Percussive(0.001f, 0.025f), 2600f, 400f)
            .ToClip("Hit", 0.8f);

    private static AudioClip SynthTarget()
    {
        var w = new WaveBuilder(0.9f, seed: 15)
            .Tone(0f, 0.3f, 120f, 60f, 0.8f, Waveform.Sine, Envelope.Percussive(0.002f, 0.08f));
        // An arpeggio up a major chord, each note ringing on.
        float[] notes = { 1046.5f, 1318.5f, 1568f, 2093f };
        for (var i = 0; i < notes.Length; i++)
        {
            var start = 0.05f + i * 0.07f;
            w.Tone(start, 0.9f - start, notes[i], notes[i], 0.35f, Waveform.Sine, Envelope.Percussive(0.003f, 0.22f));
            w.Tone(start, 0.5f, notes[i] * 2f, notes[i] * 2f, 0.08f, Waveform.Triangle, Envelope.Percussive(0.003f, 0.08f));
        }
        return w.ToClip("Target", 0.7f);
    }

    private static AudioClip SynthLanding() =>
        new WaveBuilder(0.7f, seed: 16)
            .Tone(0f, 0.6f, 95f, 35f, 1f, Waveform.Sine, Envelope.Percussive(0.003f, 0.16f))
            .Noise(0f, 0.65f, 0.9f, Envelope.Percussive(0.002f, 0.14f), 5200f, 280f)
            .Noise(0.02f, 0.3f, 0.3f, Envelope.Percussive(0.002f, 0.05f), 7000f, 3000f, 2000f)
            .ToClip("Landing", 0.89f);

    private static AudioClip SynthBreak()
    {
        var w = new WaveBuilder(0.6f, seed: 17)
            .Noise(0f, 0.25f, 0.6f, Envelope.Percussive(0.001f, 0.05f), 9000f, 5000f, 2500f);
        // Metal: a few inharmonic partials, the clang of a panel.
        float[] partials = { 410f, 1090f, 1730f, 2650f };
        for (var i = 0; i < partials.Length; i++)
            w.Tone(0f, 0.55f, partials[i], partials[i] * 0.97f, 0.35f / (i + 1), Waveform.Triangle, Envelope.Percussive(0.002f, 0.16f - i * 0.02f));
        // Glass: shards pinging at their own fixed times and pitches.
        var shards = new NoiseSource(1717);
        for (var i = 0; i < 14; i++)
        {
            var at = 0.01f + (shards.Next() * 0.5f + 0.5f) * 0.32f;
            var f = 2600f + (shards.Next() * 0.5f + 0.5f) * 3800f;
            w.Tone(at, 0.12f, f, f, 0.18f, Waveform.Sine, Envelope.Percussive(0.001f, 0.03f));
        }
        return w.ToClip("Break", 0.75f);
    }

    private static AudioClip SynthExplosion()
    {
        var w = new WaveBuilder(1.6f, seed: 18)
            .Tone(0f, 0.9f, 70f, 28f, 1f, Waveform.Sine, Envelope.Percussive(0.004f, 0.28f))
            .Noise(0f, 1.55f, 1f, Envelope.Percussive(0.004f, 0.38f), 2200f, 140f)
            .Noise(0f, 0.4f, 0.4f, Envelope.Percussive(0.001f, 0.08f), 8000f, 2000f, 1200f);
        // Crackle after the blast: short clicks of debris.
        var crackle = new NoiseSource(1818);
        for (var i = 0; i < 20; i++)
        {
            var at = 0.15f + (crackle.Next() * 0.5f + 0.5f) * 1.1f;
            w.Noise(at, 0.02f, 0.25f, Envelope.Percussive(0.001f, 0.004f), 6000f, 3000f, 800f);
        }
        return w.ToClip("Explosion", 0.89f);
    }

    private static AudioClip SynthCoins()
    {
        var w = new WaveBuilder(1.9f, seed: 19);
        const int ticks = 12;
        for (var i = 0; i < ticks; i++)
        {
            var at = 0.2f + i * 0.09f;
            var f = 1600f * MathF.Pow(2f, i / 24f);
            w.Tone(at, 0.08f, f, f, 0.4f, Waveform.Square, Envelope.Percussive(0.001f, 0.015f));
            w.Tone(at, 0.08f, f * 1.5f, f * 1.5f, 0.25f, Waveform.Sine, Envelope.Percussive(0.001f, 0.02f));
        }
        var ring = 0.2f + ticks * 0.09f + 0.05f;
        w.Tone(ring, 1.9f - ring, 2093f, 2093f, 0.45f, Waveform.Sine, Envelope.Percussive(0.002f, 0.18f));
        w.Tone(ring, 1.9f - ring, 2637f, 2637f, 0.35f, Waveform.Sine, Envelope.Percussive(0.002f, 0.16f));
        return w.ToClip("Coins", 0.55f);
    }

    private static AudioClip SynthClick() =>
        new WaveBuilder(0.05f, seed: 20)
            .Tone(0f, 0.04f, 1250f, 900f, 0.8f, Waveform.Sine, Envelope.Percussive(0.001f, 0.008f))
            .Noise(0f, 0.015f, 0.4f, Envelope.Percussive(0.0005f, 0.003f), 6000f, 4000f, 1500f)
            .ToClip("Click", 0.45f);

    private static AudioClip SynthPurchase()
    {
        var w = new WaveBuilder(0.6f, seed: 21)
            .Noise(0f, 0.05f, 0.5f, Envelope.Percussive(0.001f, 0.01f), 7000f, 3000f, 1500f)
            .Tone(0.02f, 0.25f, 1318.5f, 1318.5f, 0.5f, Waveform.Square, Envelope.Percussive(0.002f, 0.05f))
            .Tone(0.1f, 0.5f, 1760f, 1760f, 0.5f, Waveform.Square, Envelope.Percussive(0.002f, 0.1f))
            .Tone(0.1f, 0.5f, 3520f, 3520f, 0.2f, Waveform.Sine, Envelope.Percussive(0.002f, 0.12f));
        return w.ToClip("Purchase", 0.6f);
    }

    private static AudioClip SynthLocked() =>
        new WaveBuilder(0.22f, seed: 22)
            .Tone(0f, 0.08f, 230f, 190f, 0.9f, Waveform.Triangle, Envelope.Percussive(0.002f, 0.03f))
            .Tone(0.1f, 0.1f, 200f, 160f, 0.9f, Waveform.Triangle, Envelope.Percussive(0.002f, 0.035f))
            .ToClip("Locked", 0.45f);

    /// <summary>
    /// Four calm bars at 80 beats a minute: soft pads over a plucked bass, a slow bell melody and a
    /// light echo. Tails ring over the end into the start, so it loops without a seam.
    /// </summary>
    private static AudioClip SynthMenuMusic()
    {
        const float beat = MusicBeat;
        const float bar = beat * 4f;
        var w = new WaveBuilder(bar * MusicBars, loop: true, seed: 23);
        // Cmaj7, Am7, Fmaj7, G6, as MIDI notes; the first is the bass.
        int[][] chords =
        {
            new[] { 36, 52, 55, 59, 64 },
            new[] { 33, 52, 55, 57, 60 },
            new[] { 29, 52, 57, 60, 64 },
            new[] { 31, 50, 55, 59, 64 },
        };
        // Melody per bar: (beat, MIDI note, beats held).
        (float at, int note, float hold)[][] melody =
        {
            new[] { (0f, 76, 1.5f), (1.5f, 79, 0.5f), (2f, 83, 2f) },
            new[] { (0.5f, 81, 1f), (1.5f, 79, 1f), (2.5f, 76, 1.5f) },
            new[] { (0f, 77, 1f), (1f, 76, 1f), (2f, 72, 2f) },
            new[] { (0.5f, 74, 1f), (1.5f, 79, 1.5f), (3f, 76, 1f) },
        };
        for (var b = 0; b < MusicBars; b++)
        {
            var start = b * bar;
            var chord = chords[b];
            var root = Hz(chord[0]);
            w.Tone(start, beat * 1.8f, root, root, 0.5f, Waveform.Sine, Envelope.Percussive(0.01f, 0.5f));
            w.Tone(start + beat * 2f, beat * 1.8f, root, root, 0.4f, Waveform.Sine, Envelope.Percussive(0.01f, 0.45f));
            for (var n = 1; n < chord.Length; n++)
            {
                var f = Hz(chord[n]);
                w.Tone(start, bar + 0.9f, f, f, 0.09f, Waveform.Triangle, new Envelope(0.7f, 0f, 1.1f));
            }
            foreach (var (at, note, hold) in melody[b])
            {
                var f = Hz(note);
                var length = hold * beat + 0.6f;
                w.Tone(start + at * beat, length, f, f, 0.22f, Waveform.Sine, Envelope.Percussive(0.005f, 0.45f));
                w.Tone(start + at * beat, length * 0.6f, f * 2f, f * 2f, 0.04f, Waveform.Sine, Envelope.Percussive(0.005f, 0.2f));
            }
        }
        return w.Echo(beat * 0.75f, 0.3f).ToClip("Menu Music", 0.5f);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
