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
    [InlineData(20f, 20f, -10f, 12, "6000+12012")]             // ... unless they are few: drawn through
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

    /// <summary>
    /// A pack's upward part holding four batches' shares in a row along x, 32 m each: the first and last in one chunk,
    /// the middle two in two 16 m chunks each; 1,000 indices a chunk, far more than a gap that is drawn through.
    /// </summary>
    private static StaticBatcher.Part[] PackParts()
    {
        var parts = Parts(0);
        foreach (var p in parts) p.Count = 0;
        var up = parts.Single(p => p.Axis == 2);
        up.Start = 0;
        var at = 0;
        for (var s = 0; s < 4; s++)
        {
            var first = up.Chunks.Count;
            var pieces = s is 1 or 2 ? 2 : 1;
            for (var c = 0; c < pieces; c++)
            {
                var x = s * 32 + c * 32f / pieces;
                up.Chunks.Add(new StaticBatcher.Chunk(at, 4000 / pieces, Bounds.FromMinMax(new Vector3(x, 0, 0), new Vector3(x + 32f / pieces, 1, 32))));
                at += 4000 / pieces;
            }
            up.Spans.Add(new StaticBatcher.Share(at - 4000, 4000, Bounds.FromMinMax(new Vector3(s * 32, 0, 0), new Vector3(s * 32 + 32, 1, 32)), first, up.Chunks.Count));
        }
        up.Count = at;
        up.Bounds = Bounds.FromMinMax(Vector3.Zero, new Vector3(128, 1, 32));
        return parts;
    }

    [Theory]
    [InlineData(-500f, 500f, 10f, 1000f, "0+16000")]         // all in view: the four batches in one run
    [InlineData(40f, 90f, 10f, 1000f, "4000+8000")]          // the middle two, each whole
    [InlineData(35f, 45f, 10f, 1000f, "4000+2000")]          // inside one batch: only its chunk in view
    [InlineData(-10f, 10f, 10f, 1000f, "0+4000")]            // a share alone in one chunk is drawn whole
    [InlineData(-500f, 500f, 10f, 15f, "0+4000")]            // the others past the reach of an eye over the first
    [InlineData(-500f, 500f, -10f, 1000f, "")]               // from below, the tops face away
    [InlineData(200f, 300f, 10f, 1000f, "")]                 // none in view
    public void A_pack_culls_each_batchs_share_as_the_batch_would_and_joins_what_is_in_view_across_batches(
        float fromX, float toX, float eyeY, float reach, string expected)
    {
        var parts = PackParts();
        var runs = new (int Start, int Count)[StaticBatcher.MaxRuns(parts)];
        var view = Frustum.From(Matrix4x4.CreateOrthographicOffCenter(fromX, toX, -100f, 100f, -1000f, 1000f));
        var n = StaticBatcher.Runs(parts, new Vector3(16f, eyeY, 16f), view, runs, reach: reach);
        Assert.Equal(expected, string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}")));
    }

    [Theory]
    [InlineData(5, "0:0+10 0:20+10 0:100+10 1:0+10 1:15+10")] // within the budget: as they are
    [InlineData(4, "0:0+10 0:20+10 0:100+10 1:0+25")]         // the smallest gap first, whichever mesh it is in
    [InlineData(3, "0:0+30 0:100+10 1:0+25")]                 // then the next (10 before 70)
    [InlineData(1, "0:0+110 1:0+25")]                         // never across two meshes
    public void Past_the_budget_runs_are_joined_across_their_smallest_gaps_and_never_across_meshes(int budget, string expected)
    {
        var runs = new (int Start, int Count)[] { (0, 10), (20, 10), (100, 10), (0, 10), (15, 10) };
        var meshOf = new[] { 0, 0, 0, 1, 1 };
        var n = StaticBatcher.JoinSmallestGaps(runs, meshOf, runs.Length, budget, new long[runs.Length]);
        Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, n).Select(i => $"{meshOf[i]}:{runs[i].Start}+{runs[i].Count}")));
    }

    /// <summary>
    /// One upward part of a single 8 m chunk along x in four pieces of 2 m, 300 indices each (more than a gap drawn
    /// through), as a batch holds it, or as a pack does: the batch's only share, 1,000 indices on in the pack, its
    /// pieces left in the batch's part.
    /// </summary>
    private static StaticBatcher.Part[] PiecedParts(bool inPack)
    {
        var parts = Parts(0);
        foreach (var p in parts) p.Count = 0;
        var up = parts.Single(p => p.Axis == 2);
        var box = Bounds.FromMinMax(Vector3.Zero, new Vector3(8, 1, 2));
        var pieces = inPack ? new List<StaticBatcher.Piece>() : up.Pieces;
        for (var i = 0; i < 4; i++)
            pieces.Add(new StaticBatcher.Piece(i * 300, new Vector3(i * 2, 0, 0), new Vector3(i * 2 + 2, 1, 2), box));
        var at = inPack ? 1000 : 0;
        (up.Start, up.Count, up.Bounds) = (at, 1200, box);
        up.Chunks.Add(new StaticBatcher.Chunk(at, 1200, box, 0, 4));
        if (inPack)
        {
            up.Spans.Add(new StaticBatcher.Share(at, 1200, box, 0, 1, pieces, at));
            up.SharedPieces = pieces.Count;
        }
        return parts;
    }

    [Theory]
    [InlineData(false, -50f, 50f, int.MaxValue, "0+1200")]  // wholly in view: the chunk whole
    [InlineData(false, 2.5f, 3.5f, int.MaxValue, "300+300")] // the view's edges cut it: the one piece in view
    [InlineData(false, 1f, 5f, int.MaxValue, "0+900")]      // three pieces next to each other: one run
    [InlineData(false, 2.5f, 3.5f, 3, "0+1200")]            // too few tests left for its pieces: whole
    [InlineData(true, -50f, 50f, int.MaxValue, "1000+1200")] // a pack's share of one chunk: the same
    [InlineData(true, 2.5f, 3.5f, int.MaxValue, "1300+300")]
    [InlineData(true, 6.5f, 7.5f, int.MaxValue, "1900+300")]
    [InlineData(true, 20f, 30f, int.MaxValue, "")]          // none in view
    public void A_chunk_the_views_edge_cuts_draws_only_its_pieces_in_view(bool inPack, float fromX, float toX, int tests, string expected)
    {
        var parts = PiecedParts(inPack);
        var runs = new (int Start, int Count)[StaticBatcher.MaxRuns(parts)];
        var view = Frustum.From(Matrix4x4.CreateOrthographicOffCenter(fromX, toX, -100f, 100f, -1000f, 1000f));
        var left = tests;
        var n = StaticBatcher.Runs(parts, new Vector3(4f, 10f, 1f), view, runs, ref left);
        Assert.Equal(expected, string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}")));
        // Only a cut chunk spends tests, one per piece, and none past what was left.
        Assert.Equal(expected is "300+300" or "0+900" or "1300+300" or "1900+300" ? tests - 4 : tests, left);
    }

    [Fact]
    public void A_pack_of_long_triangles_draws_only_those_in_view_and_within_reach_of_the_batches_it_holds()
    {
        var pack = new StaticBatcher.Pack((0, 0, 0), longOnes: true);
        var other = new StaticBatcher.Pack((1, 0, 0), longOnes: true);
        // Two batches of three long beams each (two triangles a beam) along x, 100 m long, 20 m apart along z; the second
        // batch 300 m away along z, and far from the first in the pack's indices.
        for (var k = 0; k < 2; k++)
        {
            var b = new StaticBatcher.Batch(k, (0, 0, k)) { LongPack = pack, PackLongStart = k * 200 };
            for (var i = 0; i < 6; i++)
            {
                var z = k * 300 + i / 2 * 20;
                b.LongTriangles.Add(new StaticBatcher.LongTriangle(i * 3, Bounds.FromMinMax(new Vector3(-50, 0, z), new Vector3(50, 1, z + 1))));
            }
            b.Bounds = Bounds.FromMinMax(new Vector3(-50, 0, k * 300), new Vector3(50, 1, k * 300 + 41));
            pack.Batches.Add(b);
        }
        // A batch that moved on to another pack is not drawn from this one.
        pack.Batches.Add(new StaticBatcher.Batch(2, (0, 0, 0)) { LongPack = other, PackLongStart = 36 });
        pack.Batches[2].LongTriangles.Add(new StaticBatcher.LongTriangle(0, Bounds.FromMinMax(new Vector3(-50, 0, 0), new Vector3(50, 1, 1))));
        pack.Batches[2].Bounds = pack.Batches[2].LongTriangles[0].Bounds;

        string Seen(float fromZ, float toZ, float reach)
        {
            // From above, a view that takes in z from fromZ to toZ.
            var view = Frustum.From(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateOrthographicOffCenter(-100f, 100f, fromZ, toZ, -1000f, 1000f));
            var runs = new (int Start, int Count)[StaticBatcher.MaxLongRuns(pack)];
            var n = StaticBatcher.LongRuns(pack, new Vector3(0, 50, 0), view, runs, reach: reach);
            return string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}"));
        }
        Assert.Equal(13, StaticBatcher.MaxLongRuns(pack));
        Assert.Equal("6+6", Seen(15f, 25f, 1000f));            // the middle beam of the first batch
        Assert.Equal("0+18 200+6", Seen(-5f, 305f, 1000f));    // the first batch, the first beam of the second
        Assert.Equal("0+18", Seen(-5f, 305f, 100f));           // the second batch past the reach
        Assert.Equal("0+18 200+18", Seen(-1000f, 1000f, 1000f));
        Assert.Equal("", Seen(100f, 200f, 1000f));
    }

    /// <summary>
    /// A pack's upward details and their stand-ins, as a build lays them: eight batches in a row along x, 32 m each,
    /// each one patch; the details 3,000 indices a batch, the stand-ins 600, lying inside the details' box.
    /// </summary>
    private static (StaticBatcher.Part Near, StaticBatcher.Part Far, StaticBatcher.Part[] Parts) DetailParts()
    {
        var near = StaticBatcher.PartFor(2 + StaticBatcher.DetailGroups);
        var far = StaticBatcher.PartFor(2 + 2 * StaticBatcher.DetailGroups);
        var at = 0;
        foreach (var (part, count, inset) in new[] { (near, 3000, 0f), (far, 600, 1f) })
        {
            part.Start = at;
            for (var s = 0; s < 8; s++)
            {
                var box = Bounds.FromMinMax(new Vector3(s * 32 + inset, 0, inset), new Vector3(s * 32 + 32 - inset, 4 - inset, 32 - inset));
                part.Chunks.Add(new StaticBatcher.Chunk(at, count, box));
                part.Spans.Add(new StaticBatcher.Share(at, count, box, s, s + 1));
                at += count;
            }
            part.Count = at - part.Start;
            part.Bounds = Bounds.FromMinMax(new Vector3(inset, 0, inset), new Vector3(256 - inset, 4 - inset, 32 - inset));
        }
        return (near, far, [near, far]);
    }

    [Theory]
    [InlineData(0f, 40f, "NNFFFFFF")]      // near the first batches: their details, the rest's stand-ins
    [InlineData(128f, 40f, "FFNNNNFF")]    // over the middle
    [InlineData(128f, 200f, "FFFFFFFF")]   // high above: all far
    [InlineData(-59.5f, 2f, "BFFFFFFF")]   // the first within the distance, its stand-ins' box just past it: both, the stand-ins hidden inside
    public void Each_patch_draws_its_details_within_the_detail_distance_and_their_stand_ins_past_it_and_never_neither(float x, float y, string expected)
    {
        var (near, far, parts) = DetailParts();
        var view = Frustum.From(Matrix4x4.CreateOrthographic(2000f, 2000f, -1000f, 1000f));
        var eye = new Vector3(x, y, 16f);
        var runs = new (int Start, int Count)[StaticBatcher.MaxRuns(parts)];
        var n = StaticBatcher.Runs(parts, eye, view, runs, detailReach: 60f);
        bool Drawn(StaticBatcher.Chunk c) => runs.Take(n).Any(r => r.Start <= c.Start && c.Start + c.Count <= r.Start + r.Count);
        var seen = string.Concat(Enumerable.Range(0, 8).Select(s => (Drawn(near.Chunks[s]), Drawn(far.Chunks[s])) switch
        {
            (true, false) => 'N',
            (false, true) => 'F',
            (true, true) => 'B',
            _ => '-',
        }));
        Assert.Equal(expected, seen);

        // With no detail distance the stand-ins are never drawn.
        n = StaticBatcher.Runs(parts, eye, view, runs);
        Assert.True(near.Chunks.All(Drawn) && !far.Chunks.Any(Drawn));
    }

    [Fact]
    public void Small_details_end_at_their_own_nearer_distance_and_never_past_the_detail_distance()
    {
        // Eight batches' small upward details in a row along x, 32 m each, one patch each.
        var small = StaticBatcher.PartFor(2 + StaticBatcher.SmallGroups);
        Assert.True(small.Small && small.NearOnly && !small.FarOnly);
        for (var s = 0; s < 8; s++)
        {
            var box = Bounds.FromMinMax(new Vector3(s * 32, 0, 0), new Vector3(s * 32 + 32, 4, 32));
            small.Chunks.Add(new StaticBatcher.Chunk(s * 300, 300, box));
            small.Spans.Add(new StaticBatcher.Share(s * 300, 300, box, s, s + 1));
        }
        (small.Start, small.Count, small.Bounds) = (0, 2400, Bounds.FromMinMax(Vector3.Zero, new Vector3(256, 4, 32)));
        var view = Frustum.From(Matrix4x4.CreateOrthographic(2000f, 2000f, -1000f, 1000f));
        var runs = new (int Start, int Count)[StaticBatcher.MaxRuns([small])];
        string Seen(float smallReach, float detailReach)
        {
            var n = StaticBatcher.Runs([small], new Vector3(0, 10, 16), view, runs, detailReach: detailReach, smallReach: smallReach);
            return string.Join(" ", runs.Take(n).Select(r => $"{r.Start}+{r.Count}"));
        }
        Assert.Equal("0+600", Seen(40f, 100f));               // the first two patches (6 and 33 m away), not those 65 m and farther
        Assert.Equal("0+600", Seen(float.PositiveInfinity, 40f)); // no nearer distance of their own: the detail distance's
        Assert.Equal("0+2400", Seen(float.PositiveInfinity, float.PositiveInfinity));
    }
}
