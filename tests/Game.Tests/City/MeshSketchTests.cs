/// <summary>What a far copy of a city mesh draws: its details left out, its round shapes and dressed facades as stand-ins.</summary>
public sealed class MeshSketchTests
{
    private static readonly Color Wall = new(0.8f, 0.8f, 0.8f);
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>The vertices the triangles from <paramref name="from"/> to <paramref name="to"/> (indices) use.</summary>
    private static Vector3[] Used(Mesh mesh, int from, int to) => mesh.triangles[from..to].Distinct().Select(i => mesh.vertices[i]).ToArray();

    private static Bounds Around(Vector3[] points) => Bounds.FromMinMax(points.Aggregate(Vector3.Min), points.Aggregate(Vector3.Max));

    private static bool Inside(Bounds inner, Bounds outer) =>
        Vector3.Min(inner.min - outer.min, outer.max - inner.max) is var m && m.X >= -1e-4f && m.Y >= -1e-4f && m.Z >= -1e-4f;

    /// <summary>The far copy: the triangles before the details and the stand-ins after them.</summary>
    private static int[] FarTriangles(Mesh mesh) => [.. mesh.triangles[..mesh.detailStart], .. mesh.triangles[mesh.farStart..]];

    /// <summary>Area and area-weighted mean colour of the far triangles whose face turns to <paramref name="side"/>.</summary>
    private static (float Area, Color Mean, int Bands) Side(Mesh mesh, Vector3 side)
    {
        var (area, sum, quads) = (0f, Vector3.Zero, 0);
        var t = mesh.triangles;
        for (var i = mesh.farStart; i < t.Length; i += 3)
        {
            if (Vector3.Dot(mesh.normals[t[i]], side) < 0.99f) continue;
            var a = Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]).Length() * 0.5f;
            var c = mesh.colors![t[i]];
            area += a;
            sum += a * new Vector3(c.r, c.g, c.b);
            quads++;
        }
        var mean = sum / area;
        return (area, new Color(mean.X, mean.Y, mean.Z), quads / 2);
    }

    [Fact]
    public void A_dressed_box_stands_in_far_away_as_plain_sides_inside_it_in_the_colours_their_rows_show()
    {
        var mesh = new MeshSketch()
            .Dressed(new Vector3(0, 2, 0), new Vector3(4, 4, 4), Wall, d =>
            {
                // The +z side half red (its lower half), the others bare; a small box on top is dressing too.
                d.Panel(new Vector3(0, 1, 2.02f), 4, 2, Red);
                d.Box(new Vector3(1, 4.1f, 1), new Vector3(0.2f, 0.2f, 0.2f), Red);
            })
            .Box(new Vector3(0, 4.05f, 0), new Vector3(3, 0.1f, 3), Wall) // the roof, near and far
            .Build("Dressed");

        Assert.Equal(36, mesh.detailStart);             // the roof alone comes first
        Assert.Equal(36 * 2 + 36 + 6, mesh.farStart);   // then the box, the panel and the small box, near only

        var near = Around(Used(mesh, 0, mesh.farStart));
        var standIn = Around(Used(mesh, mesh.farStart, mesh.triangles.Length));
        Assert.True(Inside(standIn, near), "the stand-in reaches out of the box");
        Assert.Equal(4f - 2f * MeshSketch.StandInInset, standIn.size.X, 4);
        Assert.Equal(4f, standIn.size.Y, 4);

        // Each side covered whole, in the colour it shows: the +z side in two bands (red below, the wall above), the rest
        // in one of the wall's; and a top.
        var sideArea = (4f - 2f * MeshSketch.StandInInset) * 4f;
        foreach (var (side, expected, bands) in new[] { (Vector3.UnitZ, new Color(0.9f, 0.4f, 0.4f), 2), (-Vector3.UnitZ, Wall, 1), (Vector3.UnitX, Wall, 1), (-Vector3.UnitX, Wall, 1) })
        {
            var (area, c, count) = Side(mesh, side);
            Assert.Equal(sideArea, area, 3);
            Assert.Equal(bands, count);
            Assert.True(Math.Abs(c.r - expected.r) < 0.02f && Math.Abs(c.g - expected.g) < 0.02f && Math.Abs(c.b - expected.b) < 0.02f,
                $"the stand-in's side {side} is {c}, not {expected}");
        }
        Assert.Equal(1, Side(mesh, Vector3.UnitY).Bands);
    }

    [Fact]
    public void A_round_shape_far_away_is_a_simpler_one_inside_it_and_a_detail_has_none()
    {
        var mesh = new MeshSketch()
            .Ellipsoid(new Vector3(0, 3, 0), new Vector3(1.6f, 1.5f, 1.6f), Wall)
            .Cylinder(new Vector3(4, 1, 0), 0.5f, 2f, Wall, fine: true)
            .Details(d => d.Cylinder(new Vector3(-4, 1, 0), 0.1f, 2f, Red))
            .SmallDetails(d => d.Ellipsoid(new Vector3(0, 0, -6), new Vector3(0.1f, 0.1f, 0.1f), Red, coarse: true))
            .Build("Round");

        // The small detail lies after the other details, before the stand-ins, and has none.
        Assert.Equal(mesh.farStart - 32 * 3, mesh.smallDetailStart); // a coarse sphere: eight corners round, three bands
        Assert.All(Used(mesh, mesh.smallDetailStart, mesh.farStart), v => Assert.True(v.Z < -5.8f));

        Assert.Equal(0, mesh.detailStart); // nothing is drawn the same near and far
        var nearTriangles = mesh.farStart / 3;
        var farTriangles = FarTriangles(mesh).Length / 3;
        Assert.True(farTriangles * 2 < nearTriangles, $"{farTriangles} triangles far for {nearTriangles} near");

        var near = Around(Used(mesh, 0, mesh.smallDetailStart));
        var far = Around(Used(mesh, mesh.farStart, mesh.triangles.Length));
        Assert.True(Inside(far, near), "a stand-in reaches out of what it stands for");
        // The detail (at x = -4) has no stand-in; the sphere's stand-in keeps its height and the cylinder's its ends.
        Assert.True(far.min.X > -1.7f, "the detail got a stand-in");
        Assert.Equal(1.5f, far.max.Y - 3f, 3);
        Assert.Equal(0f, far.min.Y, 3);

        // The stand-ins face out as every shape does.
        var t = mesh.triangles;
        for (var i = mesh.farStart; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(mesh.vertices[t[i + 1]] - mesh.vertices[t[i]], mesh.vertices[t[i + 2]] - mesh.vertices[t[i]]);
            var outward = mesh.normals[t[i]] + mesh.normals[t[i + 1]] + mesh.normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, outward) < 0, $"stand-in triangle {(i - mesh.farStart) / 3} faces inwards");
        }
    }
}
