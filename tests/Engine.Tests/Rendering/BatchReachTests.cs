namespace Engine.Tests;

public class BatchReachTests
{
    private static MeshRenderer Box(string name, Vector3 at, Material material)
    {
        var r = MeshRenderer.Create(new GameObject(name), Mesh.Box(1f), material);
        r.transform.position = at;
        return r;
    }

    // Enough frames, and game time, for every still renderer to join.
    private static float Settle(StaticBatcher batcher, RenderWorld world, Vector3 eye, float range, float time)
    {
        for (var i = 0; i <= StaticBatcher.StillFramesToBatch + 1; i++) batcher.Update(world, time += 1f, eye, range);
        return time;
    }

    [Fact]
    public void Batches_out_of_reach_are_checked_a_few_a_frame_and_one_in_reach_at_once()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        var material = new Material(Color.gray);
        // Four batches far from the eye (each in its own cell), one near it.
        var far = Enumerable.Range(0, 4).Select(i => Box($"Far {i}", new Vector3(1000f + i * 2f * StaticBatcher.CellSize, 0f, 0f), material)).ToArray();
        var near = Box("Near", new Vector3(5f, 0f, 0f), material);
        var batcher = new StaticBatcher();
        const float range = 100f;
        var time = Settle(batcher, world, Vector3.Zero, range, 0f);
        Assert.All(far.Append(near), r => Assert.True(r.BatchId >= 0));
        Assert.DoesNotContain(near, world.Loose);

        foreach (var r in far.Append(near)) r.transform.position += Vector3.UnitY;
        batcher.Update(world, time += 1f, Vector3.Zero, range);
        Assert.Equal(-1, near.BatchId); // in reach: seen the frame it moved
        Assert.Contains(near, world.Loose);
        Assert.Equal(StaticBatcher.FarChecksPerFrame, far.Count(r => r.BatchId < 0));
        // The rest are found in the next frame, without the eye coming near.
        var seen = far.Where(r => r.BatchId < 0).ToHashSet();
        batcher.Update(world, time += 1f, Vector3.Zero, range);
        seen.UnionWith(far.Where(r => r.BatchId < 0));
        Assert.Equal(far.Length, seen.Count);

        // An eye that comes near sees a change in that very frame.
        time = Settle(batcher, world, Vector3.Zero, range, time);
        far[3].transform.position += Vector3.UnitY;
        var beside = far[3].transform.position + new Vector3(0f, 0f, 10f);
        batcher.Update(world, time + 1f, beside, range);
        Assert.Equal(-1, far[3].BatchId);
    }

    [Fact]
    public void Batches_in_reach_but_out_of_view_are_checked_a_share_a_frame_and_one_in_view_at_once()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        var material = new Material(Color.gray);
        // The eye looks along +x: eight batches behind it (each in its own cell, all in reach), one in front of it.
        var behind = (from x in new[] { -40f, -72f } from z in new[] { -64f, -32f, 0f, 32f } select new Vector3(x, 0f, z))
            .Select((p, i) => Box($"Behind {i}", p, material)).ToArray();
        var ahead = Box("Ahead", new Vector3(5f, 0f, 0f), material);
        var batcher = new StaticBatcher();
        const float range = 100f;
        Frustum Looking(Vector3 towards) => Frustum.From(Matrix4x4.CreateLookAt(Vector3.Zero, towards, Vector3.UnitY)
            * Matrix4x4.CreatePerspectiveFieldOfView(1f, 1f, 0.3f, 1000f));
        var forward = Looking(Vector3.UnitX);
        var time = Settle(batcher, world, Vector3.Zero, range, 0f);
        Assert.All(behind.Append(ahead), r => Assert.True(r.BatchId >= 0));
        Assert.Equal(behind.Length + 1, batcher.Batches.Count);

        foreach (var r in behind.Append(ahead)) r.transform.position += Vector3.UnitY;
        batcher.Update(world, time += 1f, Vector3.Zero, range, forward);
        Assert.Equal(-1, ahead.BatchId); // in view: seen the frame it moved
        Assert.Equal(behind.Length / StaticBatcher.UnseenCheckFrames, behind.Count(r => r.BatchId < 0));
        // The rest in the next frames, in turn, the eye looking the same way (each found before it could join again).
        var seen = behind.Where(r => r.BatchId < 0).ToHashSet();
        for (var f = 1; f < StaticBatcher.UnseenCheckFrames; f++)
        {
            batcher.Update(world, time += 1f, Vector3.Zero, range, forward);
            seen.UnionWith(behind.Where(r => r.BatchId < 0));
        }
        Assert.Equal(behind.Length, seen.Count);

        // A batch that comes into view is checked in that very frame.
        time = Settle(batcher, world, Vector3.Zero, range, time);
        Assert.All(behind, r => Assert.True(r.BatchId >= 0));
        foreach (var r in behind) r.transform.position += Vector3.UnitY;
        batcher.Update(world, time + 1f, Vector3.Zero, range, Looking(-Vector3.UnitX));
        Assert.All(behind.Where(r => r.transform.position.X > -60f), r => Assert.Equal(-1, r.BatchId));
    }

    [Fact]
    public void A_switched_off_member_leaves_its_batch_but_not_for_the_loose_list_until_it_is_on_again()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        var box = Box("Box", Vector3.Zero, new Material(Color.gray));
        var batcher = new StaticBatcher();
        var time = Settle(batcher, world, Vector3.Zero, float.PositiveInfinity, 0f);
        Assert.True(box.BatchId >= 0);
        Assert.DoesNotContain(box, world.Loose);

        box.gameObject.SetActive(false);
        batcher.Update(world, time + 1f, Vector3.Zero, float.PositiveInfinity);
        Assert.Equal(-1, box.BatchId);
        Assert.DoesNotContain(box, world.Loose);
        box.gameObject.SetActive(true);
        Assert.Contains(box, world.Loose);
    }

    [Fact]
    public void A_member_switched_off_and_on_before_its_batch_is_checked_stays_a_member_and_is_not_loose_too()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        var box = Box("Box", Vector3.Zero, new Material(Color.gray));
        var batcher = new StaticBatcher();
        var time = Settle(batcher, world, Vector3.Zero, float.PositiveInfinity, 0f);
        var batch = box.BatchId;
        Assert.True(batch >= 0);

        box.gameObject.SetActive(false);
        box.gameObject.SetActive(true);
        Assert.DoesNotContain(box, world.Loose);
        batcher.Update(world, time + 1f, Vector3.Zero, float.PositiveInfinity);
        Assert.Equal(batch, box.BatchId);
        Assert.DoesNotContain(box, world.Loose);
    }

    [Fact]
    public void A_far_member_put_away_and_brought_back_elsewhere_leaves_its_batch_at_once_and_joins_again_as_a_new_one_would()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        // Far out of reach, where its batch is checked only in turn; three more batches far away take their turns too.
        var box = Box("Block", new Vector3(1000f, 0f, 0f), new Material(Color.gray));
        for (var i = 0; i < 3; i++) Box($"Other {i}", new Vector3(-1000f - i * 2f * StaticBatcher.CellSize, 0f, 0f), new Material(Color.gray));
        var batcher = new StaticBatcher();
        const float range = 100f;
        var time = Settle(batcher, world, Vector3.Zero, range, 0f);
        Assert.True(box.BatchId >= 0);

        // Put away and reused at another place, again and again, as the tower's blocks are: each time it leaves its
        // old batch in the frame it comes back (it is not drawn where it stood) and joins as soon as a new one would.
        var waits = new List<int>();
        for (var round = 0; round < 4; round++)
        {
            var rebuilds = batcher.Rebuilds;
            box.gameObject.SetActive(false);
            if (round % 2 == 1) batcher.Update(world, time += 1f, Vector3.Zero, range); // off for a frame, or not at all
            box.transform.position += new Vector3(0f, 0f, 3f * StaticBatcher.CellSize);
            box.gameObject.SetActive(true);
            batcher.Update(world, time += 1f, Vector3.Zero, range);
            Assert.Equal(-1, box.BatchId);
            Assert.Contains(box, world.Loose);
            var frames = 0;
            while (box.BatchId < 0 && frames < 10_000) { batcher.Update(world, time += 1f, Vector3.Zero, range); frames++; }
            waits.Add(frames);
            Assert.InRange(batcher.Rebuilds - rebuilds, 0, 2);
        }
        Assert.All(waits, w => Assert.InRange(w, 1, StaticBatcher.StillFramesToBatch));

        // Moving while on is what makes a renderer restless, as before.
        time = Settle(batcher, world, box.transform.position, range, time);
        for (var hop = 0; hop < 2; hop++)
        {
            box.transform.position += Vector3.UnitX;
            batcher.Update(world, time += 1f, box.transform.position, range);
            for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++) batcher.Update(world, time += 1f, box.transform.position, range);
        }
        Assert.Equal(-1, box.BatchId);
    }

    [Fact]
    public void Meshes_past_the_fogs_end_go_undrawn_only_where_the_fog_is_the_colour_the_frame_is_cleared_to()
    {
        using var host = new PresentationHost();
        var world = RenderWorld.Current;
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        world.Fog = true;
        world.FogStartDistance = 100f;
        world.FogEndDistance = 400f;
        world.FogColor = world.SkyColor;
        Assert.InRange(RaylibRenderer.Reach(world, cam), 400f, 402f);

        world.FogColor = new Color(1f, 0f, 0f);
        Assert.Equal(float.PositiveInfinity, RaylibRenderer.Reach(world, cam));
        world.FogColor = world.SkyColor;
        cam.backgroundColor = new Color(0f, 0f, 0f);
        Assert.Equal(float.PositiveInfinity, RaylibRenderer.Reach(world, cam));
        cam.backgroundColor = null;
        world.Fog = false;
        Assert.Equal(float.PositiveInfinity, RaylibRenderer.Reach(world, cam));
    }
}
