/*
 * Checks when StaticBatcher takes renderers into shared batches, when it sends them out, and how
 * it stores and reuses mesh arrays. A test changes renderers, calls Update once per pretended
 * frame with the world's renderer list, then reads BatchId, which is -1 for a renderer outside a
 * batch. The first Update that sees a renderer counts as a change, so loops up to and including
 * StillFramesToBatch give that one look plus the still frames needed. Tests of Spares, MeshData
 * and Part use those types directly, without a host.
 */
namespace Engine.Tests;

public class StaticBatcherTests
{
    [Fact]
    public void Settled_renderers_join_a_batch_and_leave_when_they_change()
    {
        using var host = new PresentationHost();
        var box = Mesh.Box(1f);
        var material = new Material(Color.gray);
        var still = MeshRenderer.Create(new GameObject("Still"), box, material);
        var moving = MeshRenderer.Create(new GameObject("Moving"), box, material);
        var see = MeshRenderer.Create(new GameObject("Glass"), box, new Material(Color.white.WithAlpha(0.5f)));
        var batcher = new StaticBatcher();
        var renderers = RenderWorld.Current.Renderers;

        // The first look counts as a change; then it must stay put for the set number of frames.
        for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++)
        {
            // Moved before each look, so it never gathers a still frame.
            moving.transform.position += Vector3.UnitX;
            batcher.Update(renderers);
        }
        Assert.True(still.BatchId >= 0);
        Assert.Equal(-1, moving.BatchId);
        Assert.Equal(-1, see.BatchId); // see-through materials are drawn on their own

        still.transform.position = new Vector3(0, 5, 0);
        batcher.Update(renderers);
        Assert.Equal(-1, still.BatchId);
        // Still was the only member, so its batch goes with it.
        Assert.Empty(batcher.Batches);

        for (var i = 0; i < StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        Assert.True(still.BatchId >= 0);
        Assert.True(moving.BatchId >= 0);
        material.color = Color.red; // a material change sends both back to be drawn alone
        batcher.Update(renderers);
        Assert.Equal((-1, -1), (still.BatchId, moving.BatchId));

        for (var i = 0; i < StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        still.enabled = false;
        batcher.Update(renderers);
        Assert.Equal(-1, still.BatchId);
        // With still switched off, the one entry left is moving, which rejoined after the colour
        // change.
        Assert.Single(batcher.Batches.Single().Pending); // joined, drawn on its own until the batch is built
    }

    [Fact]
    public void A_still_skinned_mesh_joins_a_batch_and_a_bend_sends_it_out_with_its_bent_mesh()
    {
        using var host = new PresentationHost();
        var mesh = Mesh.Box(1f);
        // The bend shifts every vertex down by 0.5 and leaves the transform alone, so only the
        // changed weight can send the renderer out.
        mesh.AddBlendShape(new BlendShape("Dent", Enumerable.Repeat(new Vector3(0f, -0.5f, 0f), mesh.vertexCount).ToArray()));
        var skinned = new GameObject("Roof").AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = mesh;
        skinned.sharedMaterial = new Material(Color.gray);
        var batcher = new StaticBatcher();
        var renderers = RenderWorld.Current.Renderers;

        for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        Assert.True(skinned.BatchId >= 0);

        skinned.SetBlendShapeWeight(0, 100f);
        batcher.Update(renderers);
        Assert.Equal(-1, skinned.BatchId);
        for (var i = 0; i < StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        Assert.True(skinned.BatchId >= 0);
        // The batch must hold the bent mesh the renderer draws, not the shared one it started
        // from.
        Assert.Same(skinned.DrawnMesh, batcher.Batches.Single().Pending.Single().DrawnMesh);
        Assert.NotSame(mesh, skinned.DrawnMesh);
    }

    [Fact]
    public void A_renderer_that_keeps_moving_now_and_then_waits_much_longer_before_it_joins_again()
    {
        using var host = new PresentationHost();
        var bird = MeshRenderer.Create(new GameObject("Bird"), Mesh.Box(1f), new Material(Color.gray));
        var batcher = new StaticBatcher();
        var renderers = RenderWorld.Current.Renderers;

        // Still frames it took to join after each hop.
        var waits = new List<int>();
        for (var hop = 0; hop < 4; hop++)
        {
            bird.transform.position += Vector3.UnitX;
            // This look sees the hop and is not counted below, so frames holds only the looks
            // after it.
            batcher.Update(renderers);
            var frames = 0;
            // The cap ends the loop if the bird never joins; the comparison of waits then fails.
            while (bird.BatchId < 0 && frames < 10_000) { batcher.Update(renderers); frames++; }
            waits.Add(frames);
        }
        // Once batched, the frame that evicts it already counts as its first still one.
        var restless = StaticBatcher.RestlessStillFrames - 1;
        // The first hop comes before the bird was ever batched, so it waits the full count. The
        // second hop is its first eviction and costs one less; from the second eviction on, the
        // restless count applies.
        Assert.Equal(new[] { StaticBatcher.StillFramesToBatch, StaticBatcher.StillFramesToBatch - 1, restless, restless }, waits);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(65)]
    [InlineData(1025)]
    [InlineData(30_000)]
    [InlineData(48 * 1024)]
    [InlineData(200_000)]
    public void A_built_mesh_s_arrays_are_at_most_an_eighth_too_long_and_given_back_they_serve_the_next_build(int items)
    {
        var spares = new StaticBatcher.Spares<int>(2);
        var array = spares.Rent(items);
        // A single item may get an array of up to 64, while 1025 items may get at most 1025 + 128
        // = 1153.
        Assert.InRange(array.Length, items, Math.Max(64, items + items / 8));
        spares.Return(array);
        Assert.Same(array, spares.Rent(items));
        // A slightly bigger one takes it too; a new one is made once none fits.
        spares.Return(array);
        // Asks for one more only if the array has room for it, since its length may be exactly
        // items. The array is then out again, so the next Rent must make a new one.
        Assert.Same(array, spares.Rent(Math.Min(array.Length, items + 1)));
        Assert.NotSame(array, spares.Rent(items));
    }

    [Fact]
    public void A_built_mesh_keeps_its_normals_in_short_steps_and_gives_back_axis_ones_exactly()
    {
        var d = 1f / MathF.Sqrt(3f);
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ, new(d, -d, d), Vectors.Normalized(new Vector3(0.001f, 1f, -0.3f)), new(0f, 0f, -1f)];
        var pos = normals.Select((_, i) => new Vector3(i, 2f * i, -i)).ToArray();
        var col = new byte[4 * normals.Length];
        var mesh = StaticBatcher.MeshData.Copy(new StaticBatcher.MeshArrays(), pos, normals, col, [0, 1, 2, 3, 4, 5], normals.Length, 6);

        var back = new Vector3[normals.Length];
        mesh.NormalsTo(back);
        Assert.Equal(pos, mesh.Pos.Take(normals.Length));
        for (var i = 0; i < normals.Length; i++)
        {
            Assert.InRange(Vector3.Distance(normals[i], back[i]), 0f, 1e-4f);
            // Of these unit vectors only those along an axis have components whose sizes add up to
            // exactly 1; the diagonal one gives about 1.73. The axis ones must come back equal,
            // not merely close.
            if (MathF.Abs(normals[i].X) + MathF.Abs(normals[i].Y) + MathF.Abs(normals[i].Z) == 1f) Assert.Equal(normals[i], back[i]);
        }
    }

    [Fact]
    public void Arrays_given_back_all_at_once_are_kept_past_the_few_of_a_size_until_the_next_trim()
    {
        var spares = new StaticBatcher.Spares<int>(2);
        var arrays = Enumerable.Range(0, 5).Select(_ => spares.Rent(1000)).ToList();
        Assert.Equal(5, spares.Made);
        // The pool is set to keep two of a size; all lets it keep the five, so the next five rents
        // make nothing new.
        foreach (var a in arrays) spares.Return(a, all: true);
        for (var i = 0; i < 5; i++) Assert.Contains(spares.Rent(1000), arrays);
        Assert.Equal(5, spares.Made);

        // Given back one by one, or trimmed, only the few of a size stay.
        foreach (var a in arrays) spares.Return(a);
        for (var i = 0; i < 5; i++) spares.Rent(1000);
        // Two of the five were kept, so three were made anew: 5 + 3 = 8.
        Assert.Equal(8, spares.Made);
        foreach (var a in arrays) spares.Return(a, all: true);
        spares.Trim();
        for (var i = 0; i < 5; i++) spares.Rent(1000);
        // Trim cut the five back to two, so again three are new: 8 + 3 = 11.
        Assert.Equal(11, spares.Made);
    }

    [Fact]
    public void A_pose_written_again_unchanged_keeps_the_renderer_in_its_batch()
    {
        using var host = new PresentationHost();
        var box = MeshRenderer.Create(new GameObject("Resting Body"), Mesh.Box(1f), new Material(Color.gray));
        box.transform.SetPositionAndRotation(new Vector3(3, 1, 2), Rotations.Euler(0f, 30f, 0f));
        var batcher = new StaticBatcher();
        for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++) batcher.Update(RenderWorld.Current.Renderers);
        var batch = box.BatchId;
        Assert.True(batch >= 0);

        // As a physics sync does for a body at rest, every step.
        for (var i = 0; i < 10; i++)
        {
            box.transform.SetPositionAndRotation(box.transform.position, box.transform.rotation);
            batcher.Update(RenderWorld.Current.Renderers);
        }
        Assert.Equal(batch, box.BatchId);

        // A shift of a thousandth is enough to count as movement.
        box.transform.position += new Vector3(0f, 0.001f, 0f);
        batcher.Update(RenderWorld.Current.Renderers);
        Assert.Equal(-1, box.BatchId);
    }

    [Theory]
    [InlineData(1f / 1024, 103)] // frames far faster than the physics steps: the time decides
    [InlineData(1f / 32, 4)]
    [InlineData(0.5f, 3)]        // slow frames: the time is up before the frames are
    public void With_a_clock_a_renderer_must_also_stay_still_for_a_tenth_of_a_second(float frameTime, int framesToJoin)
    {
        using var host = new PresentationHost();
        var box = MeshRenderer.Create(new GameObject("Box"), Mesh.Box(1f), new Material(Color.gray));
        var batcher = new StaticBatcher();
        var now = 0f;
        batcher.Update(RenderWorld.Current.Renderers, now); // the first look counts as a change
        var frames = 0;
        while (box.BatchId < 0 && frames < 10_000)
        {
            now += frameTime;
            batcher.Update(RenderWorld.Current.Renderers, now);
            frames++;
        }
        // Both the tenth of a second and three still frames must pass: 0.1 x 1024 = 102.4 gives
        // 103 frames, 0.1 x 32 = 3.2 gives 4, and at 0.5 s a frame the three frames decide.
        Assert.Equal(framesToJoin, frames);
    }

    [Fact]
    public void Batches_keep_to_one_ground_cell_and_the_ground_stays_out()
    {
        using var host = new PresentationHost();
        // A, B and Far share mesh and material, so only their places can split them.
        var box = Mesh.Box(1f);
        var material = new Material(Color.gray);
        MeshRenderer Place(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.position = at;
            return MeshRenderer.Create(go, box, material);
        }
        var a = Place("A", new Vector3(1, 0, 1));
        var b = Place("B", new Vector3(StaticBatcher.CellSize - 2, 0, 3)); // same cell as A
        var far = Place("Far", new Vector3(3 * StaticBatcher.CellSize, 0, 1));
        var ground = MeshRenderer.Create(new GameObject("Ground"), Mesh.Plane(4000f, 4000f), material);
        var batcher = new StaticBatcher();
        for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++) batcher.Update(RenderWorld.Current.Renderers);

        Assert.Equal(a.BatchId, b.BatchId);
        Assert.True(far.BatchId >= 0);
        Assert.NotEqual(a.BatchId, far.BatchId);
        Assert.Equal(-1, ground.BatchId); // drawn on its own, after the batches
        Assert.Equal(2, batcher.Batches.Count);
    }

    [Theory]
    [InlineData(0, 20f, true)]   // +x faces seen from +x
    [InlineData(0, 0f, false)]   // ... and from behind
    [InlineData(0, 9.5f, true)]  // close to the plane: drawn to be safe
    [InlineData(1, 0f, true)]    // -x faces seen from -x
    [InlineData(1, 20f, false)]
    [InlineData(-1, 0f, true)]   // faces any other way are always drawn
    public void A_part_facing_away_from_the_eye_is_skipped(int axis, float eyeX, bool drawn)
    {
        // The part's faces lie between x = 10 and 12. For +x faces an eye at 20 is past them all
        // and one at 0 behind them all; 9.5 is just short of 10 and still counts. For -x faces the
        // sides swap.
        var part = new StaticBatcher.Part(axis) { Bounds = Bounds.FromMinMax(new Vector3(10, 0, 0), new Vector3(12, 5, 5)) };
        Assert.Equal(drawn, part.MayFace(new Vector3(eyeX, 2, 2)));
    }
}
