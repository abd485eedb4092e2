/// <summary>
/// Gathers generated shapes (boxes, cylinders, cones, spheres, tori), each placed, turned, scaled
/// and coloured, into one mesh with per-vertex colours. A whole facade or car is then one renderer,
/// which keeps the city's object count low and lets it batch.
/// </summary>
internal sealed class MeshSketch
{
    // Unit shapes, built once and reshaped by a matrix per part.
    private static readonly Mesh UnitBox = Mesh.Box(1f);
    private static readonly Mesh UnitCylinder = Mesh.Cylinder(1f, 1f, 8);
    private static readonly Mesh UnitCylinderFine = Mesh.Cylinder(1f, 1f, 20);
    private static readonly Mesh UnitCone = Mesh.Cone(1f, 1f, 12);
    private static readonly Mesh UnitSphere = Mesh.Sphere(1f, 8, 5);
    // Far stand-ins of the round shapes: every other corner of the shape (every other ring but the widest of the
    // sphere), so each lies inside its shape. Past the detail distance they are drawn instead, at about half the triangles.
    private static readonly Mesh CoarseCylinder = Mesh.Cylinder(1f, 1f, 4);
    private static readonly Mesh CoarseCylinderFine = Mesh.Cylinder(1f, 1f, 10);
    private static readonly Mesh CoarseCone = Mesh.Cone(1f, 1f, 6);
    private static readonly Mesh CoarseSphere = SphereOnRings(8, [0, 2, 3, 5], 5);
    private static readonly Mesh UnitPlane = Mesh.Plane(1f, 1f);
    // The plane faces up; a quarter turn about x makes it face +z, like a facade.
    private static readonly Quaternion FaceForward = Rotations.Euler(90f, 0f, 0f);

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    // Triangles of the parts drawn inside Details: they go after all the others, where the far city leaves them out.
    private readonly List<int> detailIndices = new();
    // The small details, left out nearer (after the other details).
    private readonly List<int> smallIndices = new();
    // The round shapes' simpler stand-ins, drawn instead of them far away (after the details).
    private readonly List<int> farIndices = new();
    private bool drawingDetails, drawingSmall;

    public int VertexCount => positions.Count;

    /// <summary>
    /// Parts too small to see from far away (lamps, wheels, flowers, kerb lines): the mesh keeps them as its details,
    /// which are not drawn past the scene's detail distance. What stays must still give the thing its shape and colour.
    /// </summary>
    public MeshSketch Details(Action<MeshSketch> draw)
    {
        var was = drawingDetails;
        drawingDetails = true;
        try { draw(this); }
        finally { drawingDetails = was; }
        return this;
    }

    /// <summary>Details so small (a flower, a valve) that they are left out already past the scene's small detail distance.</summary>
    public MeshSketch SmallDetails(Action<MeshSketch> draw)
    {
        var was = drawingSmall;
        drawingSmall = true;
        try { Details(draw); }
        finally { drawingSmall = was; }
        return this;
    }

    private List<int> Indices => drawingSmall ? smallIndices : drawingDetails ? detailIndices : indices;

    /// <summary>An axis-aligned box (before <paramref name="rotation"/>) centred on <paramref name="center"/>.</summary>
    public MeshSketch Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(UnitBox, size, rotation ?? Quaternion.Identity, center, color);

    /// <summary>
    /// A flat rectangle facing +z (before <paramref name="rotation"/>): four vertices where a box needs
    /// twenty-four, for details laid on a wall such as windows.
    /// </summary>
    public MeshSketch Panel(Vector3 center, float width, float height, Color color, Quaternion? rotation = null) =>
        Add(UnitPlane, new Vector3(width, 1f, height), (rotation ?? Quaternion.Identity) * FaceForward, center, color);

    /// <summary>A box given by its lower and upper corners.</summary>
    public MeshSketch Span(Vector3 min, Vector3 max, Color color) => Box((min + max) * 0.5f, max - min, color);

    /// <summary>An upright cylinder centred on <paramref name="center"/>; turn it with <paramref name="rotation"/>.</summary>
    public MeshSketch Cylinder(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, bool fine = false) =>
        Round(fine ? UnitCylinderFine : UnitCylinder, fine ? CoarseCylinderFine : CoarseCylinder, new Vector3(radius, height, radius), rotation ?? Quaternion.Identity, center, color);

    /// <summary>An upright cone, its point up, centred on <paramref name="center"/>.</summary>
    public MeshSketch Cone(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null) =>
        Round(UnitCone, CoarseCone, new Vector3(radius, height, radius), rotation ?? Quaternion.Identity, center, color);

    /// <summary>A sphere stretched to the three <paramref name="radii"/>; a <paramref name="coarse"/> one has three bands, not five, near too.</summary>
    public MeshSketch Ellipsoid(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null, bool coarse = false) =>
        coarse ? Add(CoarseSphere, radii, rotation ?? Quaternion.Identity, center, color)
        : Round(UnitSphere, CoarseSphere, radii, rotation ?? Quaternion.Identity, center, color);

    /// <summary>
    /// A box dressed on its sides (windows, frames, trim): near, the box and its dressing; past the detail distance,
    /// instead, plain sides just inside it, each a stack of bands in the colours the dressing gives that side row by row
    /// seen from straight out (sampled: a floor's windows make a band), and a plain top. The far facade keeps its colour
    /// and its floors' stripes without its triangles.
    /// </summary>
    public MeshSketch Dressed(Vector3 center, Vector3 size, Color wall, Action<MeshSketch> dressing)
    {
        // A dressed box that is itself a detail is left out far away: it needs no stand-in.
        if (drawingDetails)
        {
            Box(center, size, wall);
            dressing(this);
            return this;
        }
        var first = detailIndices.Count;
        Details(d =>
        {
            d.Box(center, size, wall);
            dressing(d);
        });
        // Inset across only: stacked blocks' stand-ins meet without a slit.
        var inner = size - new Vector3(2f * StandInInset, 0f, 2f * StandInInset);
        var foot = center.Y - size.Y * 0.5f;
        for (var side = 0; side < 4; side++)
        {
            // Side 0 faces +z, 1 +x, 2 -z, 3 -x.
            var turn = Rotations.Euler(0f, 90f * side, 0f);
            var outward = Vector3.Transform(Vector3.UnitZ, turn);
            var (width, half) = side % 2 == 0 ? (inner.X, inner.Z * 0.5f) : (inner.Z, inner.X * 0.5f);
            var rows = SeenRows(first, center, size, outward, wall);
            foreach (var (from, to, color) in Bands(rows))
            {
                var at = center + outward * half;
                at.Y = foot + size.Y * (from + to) / (2f * rows.Length);
                Add(UnitPlane, new Vector3(width, 1f, size.Y * (to - from) / rows.Length), turn * FaceForward, at, color, farIndices);
            }
        }
        Add(UnitPlane, new Vector3(inner.X, 1f, inner.Z), Quaternion.Identity, center + new Vector3(0f, size.Y * 0.5f, 0f), wall, farIndices);
        return this;
    }

    /// <summary>How far inside its box's sides a dressed box's stand-in lies: clear of their depth far away, a fifth of a pixel there.</summary>
    public const float StandInInset = 0.05f;

    /// <summary>Most bands a dressed side's stand-in is made of.</summary>
    private const int MostBands = 16;

    /// <summary>
    /// The mean colour of each row (bottom up, three a metre) of a box's side facing <paramref name="outward"/> as the
    /// detail triangles from index <paramref name="first"/> on show it from straight out: on a grid over the side, the
    /// outermost face turned that way.
    /// </summary>
    private Color[] SeenRows(int first, Vector3 center, Vector3 size, Vector3 outward, Color wall)
    {
        const int across = 16;
        var up = Math.Max(4, (int)MathF.Ceiling(size.Y * 3f));
        var alongX = MathF.Abs(outward.Z) > 0.5f;
        var width = alongX ? size.X : size.Z;
        var facing = new List<int>();
        for (var t = first; t + 2 < detailIndices.Count; t += 3)
        {
            int a = detailIndices[t], b = detailIndices[t + 1], c = detailIndices[t + 2];
            if (Vector3.Dot(normals[a], outward) >= 0.99f && Vector3.Dot(normals[b], outward) >= 0.99f && Vector3.Dot(normals[c], outward) >= 0.99f) facing.Add(t);
        }
        // Each facing triangle's box on the side (across, up): a point outside it is not covered, so a row tests only
        // the triangles its height crosses and a point only those its place across falls in. A tall wall has hundreds.
        var boxes = new (float MinAcross, float MaxAcross, float MinUp, float MaxUp)[facing.Count];
        for (var k = 0; k < facing.Count; k++)
        {
            var t = facing[k];
            Vector3 a = positions[detailIndices[t]], b = positions[detailIndices[t + 1]], c = positions[detailIndices[t + 2]];
            float Across(Vector3 q) => alongX ? q.X : q.Z;
            boxes[k] = (MathF.Min(Across(a), MathF.Min(Across(b), Across(c))), MathF.Max(Across(a), MathF.Max(Across(b), Across(c))),
                MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y)));
        }
        var inRow = new List<int>();
        var rows = new Color[up];
        for (var j = 0; j < up; j++)
        {
            var sum = Vector3.Zero;
            var rowY = center.Y + ((j + 0.5f) / up - 0.5f) * size.Y;
            inRow.Clear();
            for (var k = 0; k < facing.Count; k++)
                if (boxes[k].MinUp <= rowY && rowY <= boxes[k].MaxUp) inRow.Add(k);
            for (var i = 0; i < across; i++)
            {
                var u = (i + 0.5f) / across - 0.5f;
                var v = (j + 0.5f) / up - 0.5f;
                var p = center + new Vector3(0f, v * size.Y, 0f) + (alongX ? new Vector3(u * width, 0f, 0f) : new Vector3(0f, 0f, u * width));
                var pAcross = alongX ? p.X : p.Z;
                var best = float.NegativeInfinity;
                var color = wall;
                foreach (var k in inRow)
                {
                    if (pAcross < boxes[k].MinAcross || pAcross > boxes[k].MaxAcross) continue;
                    var t = facing[k];
                    int a = detailIndices[t], b = detailIndices[t + 1], c = detailIndices[t + 2];
                    var height = Vector3.Dot(positions[a], outward);
                    if (height <= best || !Covers(positions[a], positions[b], positions[c], p, outward)) continue;
                    best = height;
                    color = colors[a];
                }
                sum += new Vector3(color.r, color.g, color.b);
            }
            sum /= across;
            rows[j] = new Color(sum.X, sum.Y, sum.Z, 1f);
        }
        return rows;
    }

    /// <summary>Rows of nearly one colour joined into bands (first row, end row, mean colour), at most <see cref="MostBands"/>.</summary>
    private static List<(int From, int To, Color Color)> Bands(Color[] rows)
    {
        for (var close = 0.03f; ; close *= 2f)
        {
            var bands = new List<(int From, int To, Color Color)>();
            var from = 0;
            var sum = Vector3.Zero;
            for (var j = 0; j <= rows.Length; j++)
            {
                var mean = j > from ? sum / (j - from) : Vector3.Zero;
                var row = j < rows.Length ? new Vector3(rows[j].r, rows[j].g, rows[j].b) : Vector3.Zero;
                if (j > from && (j == rows.Length || MathF.Abs(row.X - mean.X) + MathF.Abs(row.Y - mean.Y) + MathF.Abs(row.Z - mean.Z) > close))
                {
                    bands.Add((from, j, new Color(mean.X, mean.Y, mean.Z, 1f)));
                    from = j;
                    sum = Vector3.Zero;
                }
                sum += row;
            }
            if (bands.Count <= MostBands) return bands;
        }
    }

    /// <summary>Whether the triangle, seen along <paramref name="outward"/>, covers point <paramref name="p"/>.</summary>
    private static bool Covers(Vector3 a, Vector3 b, Vector3 c, Vector3 p, Vector3 outward)
    {
        // Flattened onto the plane across the outward axis: x or z, and y.
        static Vector2 Flat(Vector3 q, Vector3 o) => MathF.Abs(o.Z) > 0.5f ? new Vector2(q.X, q.Y) : new Vector2(q.Z, q.Y);
        Vector2 fa = Flat(a, outward), fb = Flat(b, outward), fc = Flat(c, outward), fp = Flat(p, outward);
        static float Side(Vector2 x, Vector2 y, Vector2 z) => (y.X - x.X) * (z.Y - x.Y) - (y.Y - x.Y) * (z.X - x.X);
        float d1 = Side(fa, fb, fp), d2 = Side(fb, fc, fp), d3 = Side(fc, fa, fp);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>A round shape: near, the shape; past the detail distance its stand-in (a detail has none, it is left out).</summary>
    private MeshSketch Round(Mesh shape, Mesh standIn, Vector3 scale, Quaternion rotation, Vector3 center, Color color)
    {
        if (drawingDetails) return Add(shape, scale, rotation, center, color);
        drawingDetails = true;
        Add(shape, scale, rotation, center, color);
        drawingDetails = false;
        return Add(standIn, scale, rotation, center, color, farIndices);
    }

    /// <summary>A sphere through the given rings of a <paramref name="rings"/>-ring sphere of <paramref name="segments"/> (poles included).</summary>
    private static Mesh SphereOnRings(int segments, int[] keep, int rings)
    {
        var pos = new List<Vector3>();
        var tris = new List<int>();
        var row = segments + 1;
        foreach (var r in keep)
        {
            var phi = MathF.PI * r / rings;
            for (var k = 0; k <= segments; k++)
            {
                var theta = MathF.Tau * k / segments;
                pos.Add(new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta)));
            }
        }
        // Wound as the engine's own sphere: the side its triangles turn to its outside is the front.
        var outside = Winding(Mesh.Sphere(1f, 8, 5));
        for (var r = 0; r + 1 < keep.Length; r++)
        for (var k = 0; k < segments; k++)
        {
            int a = r * row + k, c = a + row;
            foreach (var (p, q, t) in new[] { (a, a + 1, c + 1), (a, c + 1, c) })
            {
                var n = Vector3.Cross(pos[q] - pos[p], pos[t] - pos[p]);
                if (n.LengthSquared() < 1e-12f) continue; // at a pole
                var sign = MathF.Sign(Vector3.Dot(n, pos[p] + pos[q] + pos[t]));
                tris.AddRange(sign == outside ? [p, q, t] : [p, t, q]);
            }
        }
        var mesh = new Mesh("Coarse Sphere");
        mesh.SetData(pos.ToArray(), pos.Select(Vector3.Normalize).ToArray(), tris.ToArray());
        return mesh;
    }

    /// <summary>Which way (+1, -1) a round mesh's triangles turn their cross product to its outside.</summary>
    private static int Winding(Mesh mesh)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (n.LengthSquared() > 1e-8f) return MathF.Sign(Vector3.Dot(n, v[t[i]] + v[t[i + 1]] + v[t[i + 2]]));
        }
        return 1;
    }

    /// <summary>A ring lying flat (hole along y) unless turned.</summary>
    public MeshSketch Torus(Vector3 center, float radius, float tube, Color color, Quaternion? rotation = null) =>
        Add(Mesh.Torus(radius, tube, 20, 6), Vector3.One, rotation ?? Quaternion.Identity, center, color);

    /// <summary>Another sketch's parts, turned and moved as one.</summary>
    public MeshSketch Include(MeshSketch other, Vector3 offset, Quaternion rotation)
    {
        var matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(offset);
        var first = positions.Count;
        for (var i = 0; i < other.positions.Count; i++)
        {
            positions.Add(Vector3.Transform(other.positions[i], matrix));
            normals.Add(Vector3.Normalize(Vector3.Transform(other.normals[i], rotation)));
            colors.Add(other.colors[i]);
        }
        foreach (var index in other.indices) Indices.Add(first + index);
        foreach (var index in other.detailIndices) (drawingSmall ? smallIndices : detailIndices).Add(first + index);
        foreach (var index in other.smallIndices) smallIndices.Add(first + index);
        if (!drawingDetails) foreach (var index in other.farIndices) farIndices.Add(first + index);
        return this;
    }

    private MeshSketch Add(Mesh shape, Vector3 scale, Quaternion rotation, Vector3 center, Color color, List<int>? into = null)
    {
        var matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center);
        // Normals go through the inverse transpose so stretched shapes still shade right.
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var first = positions.Count;
        var vs = shape.vertices;
        var ns = shape.normals;
        for (var i = 0; i < vs.Length; i++)
        {
            positions.Add(Vector3.Transform(vs[i], matrix));
            normals.Add(Vector3.Normalize(Vector3.TransformNormal(ns[i], normalMatrix)));
            colors.Add(color);
        }
        into ??= Indices;
        foreach (var index in shape.triangles) into.Add(first + index);
        return this;
    }

    public Mesh Build(string name)
    {
        if (positions.Count > ushort.MaxValue)
            throw new InvalidOperationException($"mesh '{name}' has {positions.Count} vertices; split it");
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), [.. indices, .. detailIndices, .. smallIndices, .. farIndices], colors.ToArray());
        var details = indices.Count + detailIndices.Count;
        mesh.SetDetails(indices.Count, details, details + smallIndices.Count);
        return mesh;
    }
}
