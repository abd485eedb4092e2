namespace Engine.Tests;

public class BatchRunsTests
{
    /// <summary>The seven facing parts of a batch in layout order, 3,000 indices each but the -x part, all over one box.</summary>
    private static StaticBatcher.Part[] Parts(int minusXIndices)
    {
        var parts = new StaticBatcher.Part[StaticBatcher.Layout.Length];
        var at = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            var axis = StaticBatcher.Layout[i] == 6 ? -1 : StaticBatcher.Layout[i];
            var count = axis == 1 ? minusXIndices : 3000;
            parts[i] = new StaticBatcher.Part(axis) { Start = at, Count = count, Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(10, 10, 10)) };
            at += count;
        }
        return parts;
    }

    [Theory]
    [InlineData(20f, 20f, 20f, 3000, "3000+12000")]            // above, on the +x +z side: one run
    [InlineData(-10f, 20f, -10f, 3000, "9000+12000")]          // the -x -z side: one run
    [InlineData(5f, 20f, 5f, 3000, "3000+18000")]              // straight above: every side, still one run
    [InlineData(20f, 20f, -10f, 3000, "6000+9000 18000+3000")] // +x and -z: the -x faces between are skipped
    [InlineData(20f, 20f, -10f, 600, "6000+12600")]            // ... unless they are few: drawn through
    [InlineData(20f, -5f, 20f, 3000, "0+9000 12000+3000")]     // from below: the bottoms, not the tops
    public void The_parts_that_may_face_the_eye_are_drawn_in_as_few_runs_as_can_be(float x, float y, float z, int minusX, string expected)
    {
        var runs = new (int Start, int Count)[StaticBatcher.Layout.Length];
        var view = Frustum.From(Matrix4x4.CreateOrthographic(1000f, 1000f, -1000f, 1000f));
        var n = StaticBatcher.Runs(Parts(minusX), new Vector3(x, y, z), view, runs);
        Assert.Equal(expected, string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}")));
    }

    [Fact]
    public void Without_culling_every_part_is_drawn_in_one_run_and_empty_parts_leave_no_gap()
    {
        var parts = Parts(0);
        var runs = new (int Start, int Count)[StaticBatcher.Layout.Length];
        Assert.Equal(1, StaticBatcher.Runs(parts, new Vector3(20f, 20f, -10f), null, runs));
        Assert.Equal((0, 18000), runs[0]);

        // Out of view: nothing at all.
        var elsewhere = Frustum.From(Matrix4x4.CreateTranslation(0f, 0f, -5000f) * Matrix4x4.CreateOrthographic(100f, 100f, -100f, 100f));
        Assert.Equal(0, StaticBatcher.Runs(parts, new Vector3(20f, 20f, 20f), elsewhere, runs));
    }
    [Fact]
    public void A_part_in_patches_draws_only_the_patches_in_view_joining_those_next_to_each_other()
    {
        // One upward part over a row of four 8 m patches along x, 3,000 indices each, and nothing else.
        var parts = Parts(0);
        foreach (var p in parts) p.Count = 0;
        var up = parts.Single(p => p.Axis == 2);
        (up.Start, up.Count, up.Bounds) = (0, 12000, Bounds.FromMinMax(Vector3.Zero, new Vector3(32, 1, 8)));
        for (var i = 0; i < 4; i++)
            up.Chunks.Add(new StaticBatcher.Chunk(i * 3000, 3000, Bounds.FromMinMax(new Vector3(i * 8, 0, 0), new Vector3(i * 8 + 8, 1, 8))));
        var runs = new (int Start, int Count)[StaticBatcher.MaxRuns(parts)];
        string Seen(float fromX, float toX)
        {
            // A view from above that takes in x from fromX to toX.
            var view = Frustum.From(Matrix4x4.CreateOrthographicOffCenter(fromX, toX, -100f, 100f, -1000f, 1000f));
            var n = StaticBatcher.Runs(parts, new Vector3(16f, 50f, 4f), view, runs);
            return string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}"));
        }
        Assert.Equal("3000+6000", Seen(9f, 23f));  // the two middle patches: one run
        Assert.Equal("0+3000", Seen(-5f, 4f));     // the first alone
        Assert.Equal("0+12000", Seen(-50f, 50f));  // all of them
        Assert.Equal("", Seen(100f, 120f));        // none

        // Without culling the part is one run, patches or not.
        Assert.Equal(1, StaticBatcher.Runs(parts, new Vector3(16f, 50f, 4f), null, runs));
    }
}
