namespace Engine.Tests;

/// <summary>The batches in a real window (run under xvfb-run -a): what they draw, and when they are built.</summary>
public class BatchWindowTests
{
    private static readonly Vector3 Eye = new(0, 60, -70);

    // Blocks over four ground cells, a gap between them, the camera looking down on all of them.
    private static void BuildScene(List<GameObject> blocks)
    {
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
        PresentationHost.MainCamera(Eye, Rotations.Euler(new Vector3(40, 0, 0)));
        var box = Mesh.Box(1f, pivotAtBottom: true);
        var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)), new Material(new Color(0.3f, 0.4f, 0.9f)) };
        for (var x = -6; x < 6; x++)
        for (var z = 0; z < 10; z++)
        {
            var b = new GameObject($"Block {x},{z}");
            b.transform.position = new Vector3(x * 9 + 4, 0, z * 9 + 2);
            b.transform.localScale = new Vector3(4, 3 + (x * 7 + z * 3 + 77) % 11, 4);
            MeshRenderer.Create(b, box, materials[(x + z + 15) % 3]);
            blocks.Add(b);
        }
    }

    private static string Shot(WindowHost window, List<string> shots)
    {
        var path = Path.Combine(Path.GetTempPath(), $"rooftop-batch-{Guid.NewGuid():N}.png");
        shots.Add(path);
        window.Renderer.CaptureNextFrame(path);
        window.Step();
        Assert.True(File.Exists(path), "no screenshot was written");
        return path;
    }

    /// <summary>Steps until at least <paramref name="batches"/> batches stand built and none waits, then one frame more.</summary>
    private static void StepUntilBatched(WindowHost window, int batches)
    {
        var renderer = window.Renderer;
        for (var f = 0; f < 200 && (renderer.StaticBatchCount < batches || renderer.StaticBatchesWaiting > 0 || renderer.StaticBatchBuiltVertices > 0); f++) window.Step();
        window.Step();
    }

    /// <summary>The same frame drawn renderer by renderer: batching off, one frame to take effect, then the shot.</summary>
    private static string ShotOneByOne(WindowHost window, List<string> shots)
    {
        window.Renderer.StaticBatching = false;
        window.Step();
        return Shot(window, shots);
    }

    /// <summary>Share of sampled pixels that differ clearly between two pictures (not by a rounding).</summary>
    private static double Difference(string a, string b)
    {
        var x = Raylib_cs.Raylib.LoadImage(a);
        var y = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            var differ = 0;
            var n = 0;
            for (var j = 0; j < x.Height; j += 3)
            for (var i = 0; i < x.Width; i += 3)
            {
                var p = Raylib_cs.Raylib.GetImageColor(x, i, j);
                var q = Raylib_cs.Raylib.GetImageColor(y, i, j);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 48) differ++;
                n++;
            }
            return differ / (double)n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(x);
            Raylib_cs.Raylib.UnloadImage(y);
        }
    }

    [WindowFact]
    public void Batches_are_built_a_budget_at_a_time_and_whatever_waits_or_leaves_is_drawn_where_it_is()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ => BuildScene(blocks));
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        var shots = new List<string>();
        try
        {
            var naive = ShotOneByOne(window, shots);
            renderer.StaticBatching = true;
            renderer.StaticBatchBudget = 1; // one batch a frame

            var frames = 0;
            while (renderer.StaticBatchCount == 0 || renderer.StaticBatchBuiltVertices == 0)
            {
                window.Step();
                Assert.True(++frames < 200, "nothing was ever built");
            }
            Assert.True(renderer.StaticBatchCount >= 4, $"{renderer.StaticBatchCount} batches for four cells");
            Assert.Equal(renderer.StaticBatchCount - 1, renderer.StaticBatchesWaiting);
            var halfBuilt = Shot(window, shots); // one more built, the rest still waiting
            Assert.True(renderer.StaticBatchesWaiting > 0);
            while (renderer.StaticBatchesWaiting > 0) window.Step();
            var built = Shot(window, shots);
            Assert.True(renderer.MeshDrawCalls <= 2 * renderer.StaticBatchCount, $"{renderer.MeshDrawCalls} draw calls for {renderer.StaticBatchCount} batches");
            Assert.True(Difference(halfBuilt, naive) < 0.001, "a waiting member was not drawn as it stands");
            Assert.True(Difference(built, naive) < 0.001, "the built batches differ from the blocks drawn one by one");

            // Three members leave (two moved, one switched off): blanked in their batch, no batch built again.
            var rebuilds = renderer.StaticBatchRebuilds;
            blocks[52].transform.position += new Vector3(0, 12, 0);
            blocks[63].transform.position += new Vector3(3, 0, -4);
            blocks[68].SetActive(false);
            var moved = Shot(window, shots);
            Assert.Equal(rebuilds, renderer.StaticBatchRebuilds);
            Assert.Equal(2, renderer.MovingBatched); // the moved two, in the batch of moving things
            Assert.True(Difference(moved, ShotOneByOne(window, shots)) < 0.001, "a member that left still shows in its batch, or not where it went");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void Once_the_batches_stand_still_their_spare_arrays_are_let_go_and_later_builds_draw_as_before()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ => BuildScene(blocks));
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        var shots = new List<string>();
        try
        {
            StepUntilBatched(window, 4);
            // Most blocks go: their batches are built again smaller, and the old arrays wait for the next builds.
            foreach (var b in blocks.Where((_, i) => i % 4 != 0)) b.SetActive(false);
            StepUntilBatched(window, 4);
            Assert.True(renderer.StaticBatchSpareBytes > 0, "no arrays were given back by the smaller builds");
            var handBacks = NativeHeap.HandBacks;
            for (var f = 0; f < StaticBatcher.SparesKeptFrames && renderer.StaticBatchSpareBytes > 0; f++) window.Step();
            Assert.Equal(0, renderer.StaticBatchSpareBytes);
            // And the C allocator's free pages are handed back (on glibc).
            if (OperatingSystem.IsLinux()) Assert.True(NativeHeap.HandBacks > handBacks, "the free native pages were not handed back");

            // They come back: built anew with fresh arrays, drawn as the blocks one by one.
            foreach (var b in blocks) b.SetActive(true);
            StepUntilBatched(window, 4);
            var batched = Shot(window, shots);
            Assert.True(Difference(batched, ShotOneByOne(window, shots)) < 0.001, "the batches built after the spares went differ from the blocks drawn one by one");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void A_pack_cut_into_many_runs_draws_them_in_one_call_and_only_them_with_the_same_picture_as_runs_joined()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        // A field of small boxes seen from inside it, slanting: the view's edges and the far side cut every pack into
        // far more runs than a frame's calls.
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            PresentationHost.MainCamera(new Vector3(3, 6, 3), Rotations.Euler(new Vector3(20, 35, 0)));
            var box = Mesh.Box(1f, pivotAtBottom: true);
            var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)) };
            for (var x = -30; x < 30; x++)
            for (var z = -30; z < 30; z++)
            {
                var b = new GameObject($"Box {x},{z}");
                b.transform.position = new Vector3(x * 3 + 0.5f, 0, z * 3 + 0.5f);
                b.transform.localScale = new Vector3(1.2f, 1 + (x * 7 + z * 3 + 999) % 4, 1.2f);
                MeshRenderer.Create(b, box, materials[(x + z + 60) % 2]);
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        var shots = new List<string>();
        try
        {
            StepUntilBatched(window, 4);
            Assert.True(renderer.CanMultiDraw, "the context offers no glMultiDrawElements");
            var one = Shot(window, shots);
            var (runs, runTriangles, calls, triangles) = (renderer.PackRuns, renderer.PackRunTriangles, renderer.MeshDrawCalls, renderer.MeshTriangles);
            Assert.True(runs > RaylibRenderer.DrawCallGoal, $"only {runs} runs: the view does not cut the packs");
            Assert.True(calls < 8, $"{calls} calls for {runs} runs");

            renderer.MultiDrawPacks = false;
            var joined = Shot(window, shots);
            Assert.Equal(runs, renderer.PackRuns);
            Assert.True(renderer.MeshDrawCalls > calls, $"{renderer.MeshDrawCalls} calls joined against {calls}");
            // Joined into a frame's calls, the runs drew the hidden triangles between them as well.
            Assert.True(renderer.MeshTriangles - triangles > runTriangles / 10, $"{renderer.MeshTriangles} triangles joined against {triangles} in one call a pack");
            Assert.True(Difference(one, joined) < 0.001, "the runs drawn in one call differ from the runs joined");
            Assert.True(Difference(one, ShotOneByOne(window, shots)) < 0.001, "the runs drawn in one call differ from the boxes drawn one by one");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void The_next_scene_builds_its_batches_in_the_arrays_the_last_scene_s_batches_left()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ => BuildScene(blocks));
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        StepUntilBatched(window, 4);
        var made = renderer.StaticBatchArraysMade;
        var batches = renderer.StaticBatchCount;
        Assert.True(made >= 4 * batches, $"{made} arrays for {batches} batches");

        // The same city again, as a new attempt loads it: every batch is built anew, in the arrays the last ones had.
        for (var load = 0; load < 2; load++)
        {
            blocks.Clear();
            runtime.Scenes.LoadNow(0);
            StepUntilBatched(window, 4);
            Assert.Equal(batches, renderer.StaticBatchCount);
            Assert.Equal(made, renderer.StaticBatchArraysMade);
        }
    }

    [WindowTheory]
    [InlineData(0.0, true)] // no time left after the first batch: one a frame
    [InlineData(1e9, false)] // all the time there is: the vertex budget alone, which takes the few blocks at once
    public void A_frame_stops_building_once_its_time_budget_is_spent_yet_builds_one_batch_at_least(double milliseconds, bool oneAFrame)
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ => BuildScene(blocks));
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.StaticBatchTimeBudget = milliseconds;
        var frames = 0;
        while (renderer.StaticBatchCount == 0 || renderer.StaticBatchBuiltVertices == 0)
        {
            window.Step();
            Assert.True(++frames < 200, "nothing was ever built");
        }
        Assert.True(renderer.StaticBatchCount >= 4, $"{renderer.StaticBatchCount} batches for four cells");
        Assert.Equal(oneAFrame ? renderer.StaticBatchCount - 1 : 0, renderer.StaticBatchesWaiting);
        var building = 1;
        while (renderer.StaticBatchesWaiting > 0)
        {
            window.Step();
            building++;
            Assert.True(renderer.StaticBatchBuiltVertices > 0, "a frame with batches waiting built none");
        }
        Assert.Equal(oneAFrame ? renderer.StaticBatchCount : 1, building);
    }

    [WindowFact]
    public void A_waiting_member_destroyed_out_of_reach_before_its_batch_is_checked_is_not_built_in()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var far = new List<GameObject>();
        runtime.Scenes.Register(0, _ =>
        {
            PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
            var box = Mesh.Box(1f);
            var material = new Material(Color.gray);
            // Past the fog's end, each in its own cell: only a couple of them are checked a frame.
            for (var i = 0; i < 8; i++)
            {
                var b = new GameObject($"Far {i}");
                b.transform.position = new Vector3(2000f + i * 2f * StaticBatcher.CellSize, 0f, 0f);
                MeshRenderer.Create(b, box, material);
                far.Add(b);
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.StaticBatchBudget = 1; // one batch a frame: most wait, unchecked
        var frames = 0;
        while (renderer.StaticBatchCount < far.Count)
        {
            window.Step();
            Assert.True(++frames < 200, "the far boxes never joined");
        }
        Assert.True(renderer.StaticBatchesWaiting > 2);
        foreach (var b in far) EngineObject.Destroy(b);
        window.Step();
        // Every waiting batch is built (or dropped) without the destroyed members.
        while (renderer.StaticBatchesWaiting > 0)
        {
            window.Step();
            Assert.True(++frames < 400, "batches still waiting");
        }
        while (renderer.StaticBatchCount > 0)
        {
            window.Step();
            Assert.True(++frames < 400, "batches of destroyed members stay");
        }
    }

    [WindowTheory]
    [InlineData(false, 1)] // 40 boxes: one batch
    [InlineData(true, 2)]  // 40 spheres of 1,681 vertices: more than one batch holds
    public void Small_things_that_move_every_frame_are_drawn_in_one_call_per_full_batch(bool dense, int calls)
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var movers = new List<Transform>();
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            PresentationHost.MainCamera(new Vector3(0, 10, -40), Quaternion.Identity);
            var box = dense ? Mesh.Sphere(0.6f, 40, 40) : Mesh.Box(1f);
            var material = new Material(new Color(0.9f, 0.6f, 0.2f));
            for (var i = 0; i < 40; i++)
            {
                var go = new GameObject($"Bird {i}");
                go.transform.position = new Vector3(i % 8 * 3 - 12, 4 + i / 8 * 3, 0);
                go.transform.localScale = i % 2 == 0 ? Vector3.One : new Vector3(-1, 1, 1); // mirrored ones too
                MeshRenderer.Create(go, box, material);
                movers.Add(go.transform);
            }
        });
        runtime.Scenes.LoadNow(0);
        for (var f = 0; f < 10; f++)
        {
            foreach (var t in movers) t.rotation = Rotations.Euler(0f, f * 9f, f * 5f);
            window.Step();
        }
        Assert.Equal(40, window.Renderer.MovingBatched);
        Assert.Equal(calls, window.Renderer.MeshDrawCalls);
        Assert.Equal(0, window.Renderer.StaticBatchCount);
        var shots = new List<string>();
        try
        {
            var batched = Shot(window, shots);
            window.Renderer.StaticBatching = false;
            Assert.True(Difference(batched, Shot(window, shots)) < 0.001, "the moving batch draws something else than the boxes one by one");
            Assert.Equal(40, window.Renderer.MeshDrawCalls);
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void A_roof_under_the_camera_hides_the_batches_below_it_and_nothing_that_rises_through_it()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            // Just above a big roof, looking down and ahead, as from the top of a tower.
            PresentationHost.MainCamera(new Vector3(32, 74, 20), Rotations.Euler(new Vector3(60, 0, 0)));
            var roof = new GameObject("Roof");
            roof.transform.position = new Vector3(32, 70, 32);
            // Its top reaches behind the camera, past the near plane: only the part in front of it hides.
            MeshRenderer.Create(roof, Mesh.Box(new Vector3(44, 1, 44)), new Material(new Color(0.5f, 0.5f, 0.5f)));
            var box = Mesh.Box(1f, pivotAtBottom: true);
            var material = new Material(new Color(0.8f, 0.3f, 0.3f));
            for (var i = 0; i < 25; i++)
            {
                var b = new GameObject($"Block {i}");
                b.transform.position = new Vector3(12 + i % 5 * 9, 0, 12 + i / 5 * 9);
                b.transform.localScale = new Vector3(4, 6 + i % 4, 4);
                MeshRenderer.Create(b, box, material);
                blocks.Add(b);
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        StepUntilBatched(window, 2);
        // The roof's cell lies above the blocks' ones.
        var cells = blocks.Select(b => StaticBatcher.CellOf(b.GetComponent<MeshRenderer>()!.bounds.center)).Distinct().Count();
        Assert.Equal(cells + 1, renderer.StaticBatchCount);
        Assert.True(renderer.Occluders > 0, "the roof's top was not taken as an occluder");
        Assert.True(renderer.MeshDrawCalls <= 2, $"{renderer.MeshDrawCalls} draw calls: the blocks under the roof were drawn");

        // One block grows up through the roof: it must show.
        blocks[12].transform.localScale = new Vector3(4, 90, 4);
        var shots = new List<string>();
        try
        {
            var culled = Shot(window, shots);
            Assert.True(Difference(culled, ShotOneByOne(window, shots)) < 0.001, "occlusion hid something that shows");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void Many_small_batches_seen_from_high_up_draw_from_a_few_packs_and_show_what_they_would_alone()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var blocks = new List<GameObject>();
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            // High over a 192 m square of low blocks, four to a 32 m cell, as over a city's far streets.
            PresentationHost.MainCamera(new Vector3(96, 220, -90), Rotations.Euler(new Vector3(50, 0, 0)));
            var box = Mesh.Box(1f, pivotAtBottom: true);
            var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)), new Material(new Color(0.3f, 0.4f, 0.9f)) };
            for (var x = 0; x < 12; x++)
            for (var z = 0; z < 12; z++)
            {
                var b = new GameObject($"Block {x},{z}");
                b.transform.position = new Vector3(x * 16 + 8, 0, z * 16 + 8);
                b.transform.localScale = new Vector3(6, 3 + (x * 5 + z * 3) % 9, 6);
                MeshRenderer.Create(b, box, materials[(x + 2 * z) % 3]);
                blocks.Add(b);
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        StepUntilBatched(window, 36);
        var shots = new List<string>();
        try
        {
            var packed = Shot(window, shots);
            Assert.Equal(36, renderer.StaticBatchCount);
            // Two regions across each way, so four packs, each drawn in a run or two.
            Assert.True(renderer.MeshDrawCalls <= 8, $"{renderer.MeshDrawCalls} draw calls for {renderer.StaticBatchCount} batches");
            Assert.True(Difference(packed, ShotOneByOne(window, shots)) < 0.001, "the packs draw something else than the blocks one by one");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    /// <summary>
    /// A city of low blocks seen from high up and turned, so the view's edges cut its packs in more runs than a frame
    /// may spend calls on; the picture, the calls, the triangles sent and the runs they came from.
    /// </summary>
    private static (string Picture, int Calls, int Triangles, int RunTriangles, int Runs, bool CanMultiDraw) WideCityView(bool together, List<string> shots)
    {
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            PresentationHost.MainCamera(new Vector3(150, 160, -60), Rotations.Euler(new Vector3(45, 35, 0)));
            var box = Mesh.Box(1f, pivotAtBottom: true);
            var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)), new Material(new Color(0.3f, 0.4f, 0.9f)) };
            for (var x = 0; x < 40; x++)
            for (var z = 0; z < 40; z++)
            {
                var b = new GameObject($"Block {x},{z}");
                b.transform.position = new Vector3(x * 8 + 3, 0, z * 8 + 3);
                b.transform.localScale = new Vector3(3, 2 + (x * 5 + z * 3) % 7, 3);
                MeshRenderer.Create(b, box, materials[(x + 2 * z) % 3]);
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.MultiDrawPacks = together;
        // Together, the GPU is also set to work every few hundred triangles: the picture must not tell.
        renderer.FlushEveryTriangles = together ? 200 : 0;
        StepUntilBatched(window, 100);
        var picture = Shot(window, shots);
        return (picture, renderer.MeshDrawCalls, renderer.MeshTriangles, renderer.PackRunTriangles, renderer.PackRuns, renderer.CanMultiDraw);
    }

    [WindowFact]
    public void A_view_cut_in_more_runs_than_calls_draws_each_packs_runs_in_one_call_without_the_hidden_gaps_and_shows_the_same_flushed_along_the_way()
    {
        Log.ToStandardError = false;
        var shots = new List<string>();
        try
        {
            var joined = WideCityView(together: false, shots);
            Assert.True(joined.Runs > RaylibRenderer.DrawCallGoal, $"only {joined.Runs} runs: the view does not cut the packs finely enough to test");
            Assert.True(joined.Triangles > joined.RunTriangles, "joining the runs into the calls drew no gap");
            // A second window after the first: its context loads the driver's functions again.
            var together = WideCityView(together: true, shots);
            Assert.True(joined.CanMultiDraw && together.CanMultiDraw, "a window's context offers no glMultiDrawElements");
            Assert.Equal(joined.Runs, together.Runs);
            Assert.Equal(together.RunTriangles, together.Triangles);
            Assert.True(together.Calls < joined.Calls, $"{together.Calls} calls together, {joined.Calls} joined");
            Assert.True(Difference(together.Picture, joined.Picture) < 0.001, "the runs drawn together show something else than joined");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    [WindowFact]
    public void A_close_narrow_view_over_a_patch_sends_only_the_pieces_in_view_and_shows_what_the_renderers_would_alone()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        const int slabs = 16;
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            // Straight down from 10 m over a roof of slabs, as narrow as the popup's view: a few of them show.
            PresentationHost.MainCamera(new Vector3(3.3f, 20f, 4.6f), Rotations.Euler(new Vector3(90, 0, 0)), fov: 15f);
            var box = Mesh.Box(1f, pivotAtBottom: true);
            var materials = new[] { new Material(new Color(0.8f, 0.3f, 0.3f)), new Material(new Color(0.3f, 0.7f, 0.4f)) };
            // One 8 m patch of a cell: 4 x 4 slabs, 1.6 m wide, 2 m apart.
            for (var i = 0; i < slabs; i++)
            {
                var t = new GameObject($"Slab {i}");
                t.transform.position = new Vector3(i % 4 * 2 + 1f, 9.5f, i / 4 * 2 + 1f);
                t.transform.localScale = new Vector3(1.6f, 0.5f + i % 3 * 0.1f, 1.6f);
                MeshRenderer.Create(t, box, materials[(i + i / 4) % 2]);
            }
            // Beams longer than the per-vertex fog takes, one under the view and one well off it.
            foreach (var z in new[] { 4.5f, 30f })
            {
                var beam = new GameObject($"Beam {z}");
                beam.transform.position = new Vector3(20f, 8f, z);
                beam.transform.localScale = new Vector3(100f, 0.5f, 0.6f);
                MeshRenderer.Create(beam, box, new Material(new Color(0.9f, 0.8f, 0.3f)));
            }
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.CountClippedTriangles = true;
        StepUntilBatched(window, 1);
        Assert.Equal(1, renderer.StaticBatchCount);
        // Every slab's five faces that can face the eye lie in the one patch's chunks: drawn whole, they would be all of these.
        const int wholeChunks = slabs * 5 * 2;
        var counted = 0;
        while (renderer.ClippedMeshTriangles < 0 && counted++ < 2 * RaylibRenderer.ClipCountPeriod) window.Step();
        Assert.True(renderer.MeshTriangles < wholeChunks / 4, $"{renderer.MeshTriangles} triangles sent for a view of a few slabs");
        // Where the driver counts what leaves the clipper, at most twice that is sent.
        if (renderer.ClippedMeshTriangles >= 0)
            Assert.True(renderer.MeshTriangles <= 2 * renderer.ClippedMeshTriangles, $"{renderer.MeshTriangles} triangles sent, {renderer.ClippedMeshTriangles} in view");
        var shots = new List<string>();
        try
        {
            var pieced = Shot(window, shots);
            Assert.True(Difference(pieced, ShotOneByOne(window, shots)) < 0.001, "the pieces in view draw something else than the slabs one by one");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }

    /// <summary>A grey pillar with a red block in front of it as its detail: the far picture shows the pillar's grey there.</summary>
    private static Mesh PillarWithDetail()
    {
        var pillar = Mesh.Box(new Vector3(4, 12, 4), pivotAtBottom: true);
        var detail = Mesh.Box(new Vector3(3, 3, 1));
        var pos = pillar.vertices.Concat(detail.vertices.Select(v => v + new Vector3(0, 6, -2.5f))).ToArray();
        var nor = pillar.normals.Concat(detail.normals).ToArray();
        var col = pillar.vertices.Select(_ => new Color(0.5f, 0.5f, 0.5f)).Concat(detail.vertices.Select(_ => new Color(0.9f, 0.1f, 0.1f))).ToArray();
        var tris = pillar.triangles.Concat(detail.triangles.Select(i => i + pillar.vertexCount)).ToArray();
        var mesh = new Mesh("Pillar");
        mesh.SetData(pos, nor, tris, col);
        mesh.SetDetails(pillar.triangles.Length, tris.Length);
        return mesh;
    }

    [WindowFact]
    public void Past_the_detail_distance_a_mesh_is_drawn_without_its_details_batched_or_alone_and_within_it_whole()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        var world = RenderWorld.Of(runtime);
        runtime.Scenes.Register(0, _ =>
        {
            new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotations.Euler(new Vector3(50, -30, 0));
            PresentationHost.MainCamera(new Vector3(0, 8, -10), Quaternion.Identity);
            var mesh = PillarWithDetail();
            var material = new Material(Color.white);
            // One near, one past the distance, in cells of their own (so batches of their own, in one pack).
            foreach (var (x, z) in new[] { (-6f, 30f), (10f, 150f) })
                MeshRenderer.Create(new GameObject($"Pillar {z}"), mesh, material).transform.position = new Vector3(x, 0, z);
        });
        runtime.Scenes.LoadNow(0);
        world.Fog = false;
        world.DetailDistance = 80f;
        var cam = Camera.main!;
        var nearSpot = cam.WorldToScreenPoint(new Vector3(-6, 6, 27.4f));
        var farSpot = cam.WorldToScreenPoint(new Vector3(10, 6, 147.4f));
        StepUntilBatched(window, 2);
        var shots = new List<string>();
        bool Red(string shot, Vector3 spot)
        {
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, (int)spot.X, image.Height - 1 - (int)spot.Y);
                return c.R > 150 && c.G < 90 && c.B < 90;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        try
        {
            var batched = Shot(window, shots);
            Assert.Equal(2, window.Renderer.StaticBatchCount);
            Assert.True(Red(batched, nearSpot), "the near pillar lost its detail");
            Assert.False(Red(batched, farSpot), "the far pillar was drawn with its detail");

            var alone = ShotOneByOne(window, shots);
            Assert.True(Red(alone, nearSpot) && !Red(alone, farSpot), "drawn one by one, the pillars switch otherwise than in their batches");
            Assert.True(Difference(batched, alone) < 0.001, "the batches draw something else than the pillars one by one");

            // Without a detail distance the far one shows its detail too: the switch is the distance's.
            window.Renderer.StaticBatching = true;
            world.DetailDistance = float.PositiveInfinity;
            StepUntilBatched(window, 2);
            Assert.True(Red(Shot(window, shots), farSpot), "with no detail distance the far pillar still lost its detail");
        }
        finally
        {
            foreach (var s in shots) File.Delete(s);
        }
    }
}
