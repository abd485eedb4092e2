/// <summary>
/// The view from high up: the fog lets the ground below show from any height and still hides the horizon, and the
/// city's coarse copy, which stands in for it past the draw distance, covers its square inside what it stands for.
/// </summary>
public sealed class FarViewTests
{
    /// <summary>How much of its colour a point at <paramref name="distance"/> loses to the level's fog seen from <paramref name="eye"/>.</summary>
    private static float Fogged(RenderWorld world, Vector3 eye, float distance)
    {
        var scale = world.FogScale(eye);
        return Math.Clamp((distance - world.FogStartDistance * scale) / ((world.FogEndDistance - world.FogStartDistance) * scale), 0f, 1f);
    }

    [Theory]
    [InlineData(40f)] // the roof at 9 floors
    [InlineData(220f)] // at 60
    [InlineData(700f)] // at 200
    [InlineData(3600f)] // at 1,000
    [InlineData(40000f)] // at 11,000
    public void From_every_height_the_ground_below_shows_through_haze_and_the_horizon_is_fogged(float height)
    {
        using var level = new GameTestHost(needObservation: false);
        level.Host.Step();
        var world = RenderWorld.Current;
        var eye = new Vector3(0f, height, 0f);

        Assert.InRange(Fogged(world, eye, height), 0f, 0.45f);
        // The ground 5 degrees below the level of the eye, and the ground's edge, lie in the fog.
        Assert.Equal(1f, Fogged(world, eye, height / MathF.Sin(5f * MathF.PI / 180f)));
        Assert.True(world.FogEndAt(eye) < LevelScene.GroundHalf, $"the fog ends {world.FogEndAt(eye):0} m off, past the ground's edge");
        Assert.True(world.FogEndAt(eye) < Camera.main!.farClipPlane, "the far plane cuts the view before the fog ends");
        // Low down the fog is as it always was.
        if (height <= LevelScene.FogHeight) Assert.Equal(420f, world.FogEndAt(eye));
        Assert.Empty(level.Errors);
    }

    [Fact]
    public void The_citys_copy_covers_its_square_once_in_fine_and_coarse_cells_and_stays_within_the_draw_budget()
    {
        using var level = new GameTestHost(needObservation: false);
        level.Host.Step();
        var city = SceneManager.GetActiveScene().GetRootGameObjects().Select(g => g.GetComponent<CityGeneratorService>()).Single(c => c is not null)!;
        Assert.NotEmpty(city.StandIns);
        Assert.All(city.StandIns, r => Assert.True(r.standIn));
        var triangles = new int[2];
        for (var level_ = 0; level_ < 2; level_++)
        {
            double top = 0;
            foreach (var levels in city.StandInMeshes)
            {
                var mesh = level_ == 0 ? levels.Fine : levels.Coarse;
                Assert.InRange(mesh.vertexCount, 1, 65535);
                triangles[level_] += mesh.triangles.Length / 3;
                var p = mesh.vertices;
                var n = mesh.normals;
                var t = mesh.triangles;
                for (var i = 0; i < t.Length; i += 3)
                {
                    if (n[t[i]].Y < 0.99f) continue;
                    var a = p[t[i]];
                    var b = p[t[i + 1]];
                    var c = p[t[i + 2]];
                    top += MathF.Abs(Vector3.Cross(b - a, c - a).Y) * 0.5;
                    // No cell stands outside the city's square.
                    Assert.All(new[] { a, b, c }, v => Assert.True(MathF.Abs(v.X) <= LevelScene.CityHalf + 0.01f && MathF.Abs(v.Z) <= LevelScene.CityHalf + 0.01f, $"{v}"));
                }
            }
            // Every square metre of the city seen once from above (no hole for the sky to show through, nothing twice),
            // and the targets' marks over it: a few dozen square metres each.
            var side = 2 * LevelScene.CityHalf;
            Assert.InRange(top, side * side - 0.5, side * side + 30 * 25);
        }
        // Each target the dressing left on in a block has its mark, a little above its foot.
        var targets = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.name.EndsWith(" Block"))
            .SelectMany(g => g.GetComponentsInChildren<Target>()).ToList();
        Assert.NotEmpty(targets);
        var copy = city.StandInMeshes.SelectMany(m => m.Fine.vertices).ToList();
        Assert.All(targets, t => Assert.Contains(copy, v =>
            MathF.Abs(v.X - t.transform.position.X) < 0.01f && MathF.Abs(v.Z - t.transform.position.Z) < 0.01f
            && v.Y > t.transform.position.Y && v.Y < t.transform.position.Y + 0.1f));
        Assert.InRange(triangles[0], 1, 20000);
        Assert.InRange(triangles[1], 1, triangles[0] / 2);
        Assert.InRange(city.StandIns.Count, 1, 9);

        // Far off the copy is drawn in its coarse cells, near in its fine ones.
        Camera.main!.transform.position = new Vector3(0f, CityGeneratorService.CoarseDistance + 100f, 0f);
        level.Host.Step();
        Assert.All(city.StandIns.Zip(city.StandInMeshes), p => Assert.Same(p.Second.Coarse, p.First.GetComponent<MeshFilter>()!.sharedMesh));
        Camera.main!.transform.position = new Vector3(0f, 300f, 0f);
        level.Host.Step();
        Assert.All(city.StandIns.Zip(city.StandInMeshes), p => Assert.Same(p.Second.Fine, p.First.GetComponent<MeshFilter>()!.sharedMesh));
    }

    [Fact]
    public void A_sampled_stretch_lies_inside_what_it_stands_for_and_leaves_out_what_is_thinner_than_a_cell()
    {
        using var test = new TestHost();
        var slab = MeshRenderer.Create(new GameObject("Slab"), Mesh.Box(new Vector3(20f, 0.2f, 20f), pivotAtBottom: true), new Material(new Color(0.5f, 0.5f, 0.5f)));
        var house = MeshRenderer.Create(new GameObject("House"), Mesh.Box(new Vector3(6f, 10f, 6f), pivotAtBottom: true), new Material(new Color(0.8f, 0.2f, 0.2f)));
        house.transform.position = new Vector3(4f, 0.2f, 4f);
        var pole = MeshRenderer.Create(new GameObject("Pole"), Mesh.Box(new Vector3(0.1f, 5f, 0.1f), pivotAtBottom: true), new Material(Color.white));
        pole.transform.position = new Vector3(-5f, 0.2f, -5f);
        var sampler = new StandInMesh.TopDown(10f);
        foreach (var r in new[] { slab, house, pole }) sampler.AddHierarchy(r.gameObject, Matrix4x4.Identity);
        var standIn = sampler.Build();

        var tops = 0f;
        for (var i = 0; i < standIn.Indices.Count; i += 3)
        {
            var a = standIn.Positions[standIn.Indices[i]];
            var b = standIn.Positions[standIn.Indices[i + 1]];
            var c = standIn.Positions[standIn.Indices[i + 2]];
            var color = standIn.Colors[standIn.Indices[i]];
            foreach (var v in new[] { a, b, c })
            {
                var onHouse = v.X is >= 1f and <= 7f && v.Z is >= 1f and <= 7f;
                // Inside: under the house's roof where the house stands, under the slab's top elsewhere; the pole leaves no trace.
                Assert.True(v.Y <= (onHouse ? 10.2f : 0.2f) - StandInMesh.TopDown.Inset + 1e-4f, $"{v} stands out");
                Assert.True(v.Y >= -1f, $"{v} sinks");
            }
            if (standIn.Normals[standIn.Indices[i]].Y > 0.99f)
            {
                tops += MathF.Abs(Vector3.Cross(b - a, c - a).Y) * 0.5f;
                var high = a.Y > 5f;
                Assert.Equal(high ? new Color(0.8f, 0.2f, 0.2f).r : 0.5f, color.r, 1);
            }
        }
        Assert.Equal(400f, tops, 2);
        // The house's roof and walls, what is left of the slab: a handful of joined quads, not a cell each.
        Assert.InRange(standIn.Triangles, 10, 40);
        Assert.Contains(standIn.Positions, v => v.Y > 9f);
    }
}
