namespace Engine.Tests;

public class MeshTests
{
    public static TheoryData<string, Mesh, bool> Shapes() => new()
    {
        { "box", Mesh.Box(new Vector3(2, 3, 4)), false },
        { "box bottom", Mesh.Box(new Vector3(2, 3, 4), pivotAtBottom: true), true },
        { "cylinder", Mesh.Cylinder(1, 2, 12), false },
        { "cylinder bottom", Mesh.Cylinder(1, 2, 12, pivotAtBottom: true), true },
        { "cone bottom", Mesh.Cone(1, 2, 12, pivotAtBottom: true), true },
        { "sphere", Mesh.Sphere(1, 12, 8), false },
        { "sphere bottom", Mesh.Sphere(1, 12, 8, pivotAtBottom: true), true },
        { "torus", Mesh.Torus(1, 0.3f, 16, 8), false },
        { "plane", Mesh.Plane(4, 4), true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_clockwise_from_outside_and_pivots_where_asked(string what, Mesh mesh, bool pivotAtBottom)
    {
        mesh.Validate();
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.True(t.Length >= 3, what);
        for (var i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Summing the three corner normals gives one outward direction for smooth shapes as
            // well as flat ones. The comparison below is strict, so a triangle without area, whose
            // cross product is zero, fails too.
            var outward = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            // Our left-handed world draws clockwise faces as front faces.
            Assert.True(Vector3.Dot(face, outward) < 0, $"{what}: triangle {i / 3} faces inwards");
        }
        if (pivotAtBottom) Assert.Equal(0f, mesh.bounds.min.Y, 4);
        else Assert.Equal(0f, mesh.bounds.center.Y, 4);
    }

    [Fact]
    public void Renderer_bounds_are_in_world_space()
    {
        using var host = new PresentationHost();
        var go = new GameObject("Block");
        go.transform.position = new Vector3(10, 0, 5);
        go.transform.localScale = new Vector3(2, 4, 2);
        go.transform.rotation = Rotations.Euler(new Vector3(0, 90, 0));
        var r = MeshRenderer.Create(go, Mesh.Box(new Vector3(1, 1, 3), pivotAtBottom: true), new Material(Color.red));

        // The 1 x 1 x 3 box scales to 2 x 4 x 6, and the quarter turn swaps x and z: 6 x 4 x 2.
        // Its pivot is at the bottom, so the centre lies half the height, 2, above the position.
        var b = r.bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 2, 5), b.center) < 1e-4f, b.ToString());
        Assert.True(Vector3.Distance(new Vector3(6, 4, 2), b.size) < 1e-4f, b.ToString());
    }

    [Fact]
    public void Blend_shape_weights_run_from_0_to_100_and_bend_the_mesh()
    {
        using var host = new PresentationHost();
        var mesh = Mesh.Box(1f);
        // Each vertex moves by minus its own y, so full weight flattens the box to height 0 and
        // half weight leaves 0.5.
        mesh.AddBlendShape(new BlendShape("Squash", mesh.vertices.Select(p => new Vector3(0, -p.Y, 0)).ToArray()));
        var r = new GameObject("Soft").AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = mesh;

        r.SetBlendShapeWeight(0, 150f);
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.bounds.size.Y, 4);
        r.SetBlendShapeWeight(0, 50f);
        Assert.Equal(0.5f, r.bounds.size.Y, 4);
        r.SetBlendShapeWeight(0, -5f);
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
        Assert.Equal(1f, r.bounds.size.Y, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(1, 10f));
    }

    [Fact]
    public void Details_and_stand_ins_are_marked_in_whole_triangles_and_new_triangles_clear_them()
    {
        var mesh = Mesh.Box(1f);
        Assert.False(mesh.hasDetails);
        // A box has 12 triangles, 36 indices; with nothing marked, both starts lie at the end.
        Assert.Equal((36, 36), (mesh.detailStart, mesh.farStart));

        mesh.SetDetails(24, 30);
        Assert.True(mesh.hasDetails);
        Assert.Equal((24, 30), (mesh.detailStart, mesh.farStart));
        mesh.SetDetails(36, 36); // to the end: none
        Assert.False(mesh.hasDetails);

        // In turn: a negative start, a start inside a triangle, an end before its start, and an
        // end past the 36 indices.
        foreach (var (from, to) in new[] { (-3, 30), (25, 30), (30, 24), (24, 39) })
            Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetDetails(from, to));
        // Small details lie among the details, before the stand-ins.
        mesh.SetDetails(12, 24, 30);
        Assert.Equal((12, 24, 30), (mesh.detailStart, mesh.smallDetailStart, mesh.farStart));
        foreach (var (from, small, to) in new[] { (12, 6, 30), (12, 33, 30), (12, 25, 30) })
            Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetDetails(from, small, to));

        mesh.SetDetails(24, 30);
        // Only 30 indices are left, so both starts move to the new end.
        mesh.triangles = mesh.triangles[..30];
        Assert.Equal((30, 30, false), (mesh.detailStart, mesh.farStart, mesh.hasDetails));
        mesh.SetDetails(24, 24);
        mesh.SetData(mesh.vertices, mesh.normals, mesh.triangles);
        Assert.False(mesh.hasDetails);
    }
}
