/*
 * Checks RandomGenerator at the edges of its ranges and then over real seeded sequences. The edge
 * tests pass the constructor a function from the exclusive upper limit of a draw to the draw
 * itself, so they can force the lowest, highest or next-to-highest value without a seed. The last
 * test goes through a running host and the static Rng instead.
 */
namespace Engine.Tests;

public sealed class RandomTests
{
    private const uint Top = 1u << 24; // the generator's value has 2^24 steps over [0, 1]

    /// <summary>A source stuck at its lowest or highest draw, whatever range it is asked for.</summary>
    private static RandomGenerator Stuck(bool high) => new(max => high ? max - 1 : 0u);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-29.183247f, 88.77245f)] // b - a rounds up: a + (b - a) lands above b
    [InlineData(58.756725f, -38.55435f)] // reversed bounds
    [InlineData(5f, 5f)]
    public void Float_ranges_include_both_ends_exactly(float a, float b)
    {
        Assert.Equal(a, Stuck(high: false).Range(a, b));
        Assert.Equal(b, Stuck(high: true).Range(a, b));

        // One draw below the top must not overshoot through rounding either; Min and Max are
        // needed because one row gives its bounds reversed.
        var nearTop = new RandomGenerator(max => max - 2).Range(a, b);
        Assert.InRange(nearTop, MathF.Min(a, b), MathF.Max(a, b));
    }

    [Fact]
    public void Value_reaches_0_and_1()
    {
        Assert.Equal(0f, Stuck(high: false).Value);
        Assert.Equal(1f, Stuck(high: true).Value);
        // The top draw maps to 1, so the draw before it is one step of 1/2^24 lower, which a float
        // holds exactly.
        Assert.Equal(1f - 1f / Top, new RandomGenerator(max => max - 2).Value);
    }

    /// <summary>
    /// The highest draw is span - 1: for -5 to -2 the span is 3, so draw 2 gives -3. The last row
    /// has a span of 2^32 - 1, which fits a uint but would overflow an int.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 9)]
    [InlineData(-5, -2, -5, -3)]
    [InlineData(3, 4, 3, 3)]
    [InlineData(7, 7, 7, 7)]      // empty range gives its start
    [InlineData(7, 2, 7, 7)]
    [InlineData(int.MinValue, int.MaxValue, int.MinValue, int.MaxValue - 1)]
    public void Int_ranges_exclude_the_upper_end(int a, int b, int lowest, int highest)
    {
        Assert.Equal(lowest, Stuck(high: false).Range(a, b));
        Assert.Equal(highest, Stuck(high: true).Range(a, b));
    }

    [Fact]
    public void A_seed_fixes_the_sequence_and_draws_stay_in_range()
    {
        // Adds a float draw and an int draw, so both kinds of range must repeat for the sequences
        // to match.
        static float[] Draws(RandomGenerator g) => Enumerable.Range(0, 50).Select(_ => g.Range(-3f, 3f) + g.Range(0, 100)).ToArray();

        var seeded = new RandomGenerator(42);
        var first = Draws(seeded);
        Assert.Equal(first, Draws(new RandomGenerator(42)));
        Assert.NotEqual(first, Draws(new RandomGenerator(43)));
        seeded.InitState(42);
        Assert.Equal(first, Draws(seeded));

        var g = new RandomGenerator(7);
        for (var i = 0; i < 20_000; i++)
        {
            Assert.InRange(g.Value, 0f, 1f);
            Assert.InRange(g.Range(-2.5f, 9f), -2.5f, 9f);
            Assert.InRange(g.Range(-3, 4), -3, 3);
            Assert.True(g.InsideUnitSphere().LengthSquared() <= 1f);
        }
    }

    [Fact]
    public void The_runtime_generator_follows_its_seed_and_guids_do_not()
    {
        Log.ToStandardError = false;
        (float[] Values, Guid Guid) Run()
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = 5 });
            // ToArray forces the draws while this host is still alive; a lazy sequence would run
            // after its disposal.
            return (Enumerable.Range(0, 10).Select(_ => Rng.value).ToArray(), Rng.NewGuid());
        }
        var (first, second) = (Run(), Run());
        Assert.Equal(first.Values, second.Values);
        Assert.NotEqual(first.Guid, second.Guid);
    }
}
