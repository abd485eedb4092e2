/// <summary>
/// Checks the sample data of the clips in GameSounds.All without playing them. Clips() makes one
/// theory case per name, and Clip() looks the name up again, failing if two clips share it.
/// One-shots must start and end on zero; loops skip that and have their seam checked instead, and
/// the music its length too.
/// </summary>
public sealed class GameSoundsTests
{
    public static TheoryData<string> Clips() => new(GameSounds.All.Select(c => c.Name));

    private static AudioClip Clip(string name) => GameSounds.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_heard_never_clips_and_lasts_what_its_moment_allows(string name)
    {
        var clip = Clip(name);
        var s = clip.Samples;
        var peak = 0f;
        foreach (var x in s)
        {
            Assert.True(float.IsFinite(x), $"{name} has a sample that is not a number");
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        Assert.InRange(peak, 0.3f, WaveBuilder.DefaultPeak + 1e-4f);
        Assert.Equal(WaveBuilder.DefaultSampleRate, clip.SampleRate);
        // Interface sounds stay short; the music is a loop of some bars, everything else under two seconds.
        var longest = name switch { "Click" or "Locked" => 0.25f, "Menu Music" => 20f, _ => 2f };
        Assert.InRange(clip.Length, 0.04f, longest);
        if (clip.Loop) return;
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
    }

    [Fact]
    public void Only_the_wind_and_the_music_loop_and_each_joins_its_end_to_its_start()
    {
        Assert.Equal(new[] { "Wind", "Menu Music" }, GameSounds.All.Where(c => c.Loop).Select(c => c.Name));
        foreach (var clip in GameSounds.All.Where(c => c.Loop))
        {
            var s = clip.Samples;
            var step = 0f;
            // The largest jump between neighbouring samples is the yardstick: the seam from last
            // to first may not exceed it.
            for (var i = 1; i < s.Length; i++) step = MathF.Max(step, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= step, $"{clip.Name} jumps at its loop point");
        }
    }

    [Fact]
    public void The_music_is_four_whole_bars_long_so_its_beat_carries_over_the_loop()
    {
        // A bar is four beats, so the length over four beats counts the bars.
        var bars = GameSounds.MenuMusic.Length / (GameSounds.MusicBeat * 4f);
        Assert.Equal(GameSounds.MusicBars, bars, 3);
    }
}
