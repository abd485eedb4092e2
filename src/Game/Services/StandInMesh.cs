/// <summary>
/// Coarse meshes that stand in, past the scene's draw distance, for what lies there: the city's ground seen from above
/// (<see cref="TopDown"/>) and the lower floors of a tall building (<see cref="Boxes"/>). Each lies inside what it
/// stands for, so where both are drawn the real thing hides it.
/// </summary>
public sealed class StandInMesh
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int Triangles => Indices.Count / 3;

    /// <summary>Adds <paramref name="other"/> moved by <paramref name="offset"/>.</summary>
    public void Append(StandInMesh other, Vector3 offset)
    {
        var first = Positions.Count;
        foreach (var p in other.Positions) Positions.Add(p + offset);
        Normals.AddRange(other.Normals);
        Colors.AddRange(other.Colors);
        foreach (var i in other.Indices) Indices.Add(first + i);
    }

    /// <summary>A flat quad, its corners in order round it, facing <paramref name="outward"/>.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        var i = Positions.Count;
        Positions.Add(a);
        Positions.Add(b);
        Positions.Add(c);
        Positions.Add(d);
        for (var k = 0; k < 4; k++)
        {
            Normals.Add(outward);
            Colors.Add(color);
        }
        Triangle(i, i + 1, i + 2, outward);
        Triangle(i, i + 2, i + 3, outward);
    }

    // The engine's front faces turn the other way round their normal (see Mesh.Plane).
    private void Triangle(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(Positions.ToArray(), Normals.ToArray(), Indices.ToArray(), Colors.ToArray());
        return mesh;
    }

    /// <summary>
    /// The far look of a building block's walls: how far they stand from its pivot (the smallest distance of its root's
    /// upright faces, trim left out by weighing each by its area) and their colour, averaged over their area. Null when
    /// the root draws no upright face.
    /// </summary>
    public static (float Half, Color Color)? WallsOf(GameObject block)
    {
        var root = block.transform;
        var toLocal = root.worldToLocalMatrix;
        double r = 0, g = 0, b = 0, area = 0, reach = 0;
        foreach (var renderer in block.GetComponents<MeshRenderer>())
        {
            if (renderer.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || !renderer.enabled) continue;
            var model = renderer.transform.localToWorldMatrix * toLocal;
            var tint = renderer.sharedMaterial?.color ?? Color.white;
            ForEachFarTriangle(mesh, model, tint, (p0, p1, p2, color) =>
            {
                var n = Vector3.Cross(p1 - p0, p2 - p0);
                var twice = n.Length();
                if (twice < 1e-6f || MathF.Abs(n.Y) > 0.3f * twice) return;
                var flat = Vector3.Normalize(new Vector3(n.X, 0f, n.Z));
                var a = twice * 0.5f;
                var centre = (p0 + p1 + p2) / 3f;
                r += color.r * a; g += color.g * a; b += color.b * a;
                reach += MathF.Abs(Vector3.Dot(new Vector3(centre.X, 0f, centre.Z), flat)) * a;
                area += a;
            });
        }
        if (area <= 0) return null;
        return ((float)(reach / area), new Color((float)(r / area), (float)(g / area), (float)(b / area)));
    }

    /// <summary>Calls <paramref name="triangle"/> for each triangle the mesh draws far away (details left out, stand-ins in).</summary>
    public static void ForEachFarTriangle(Mesh mesh, Matrix4x4 model, Color tint, Action<Vector3, Vector3, Vector3, Color> triangle)
    {
        var idx = mesh.triangles;
        var pos = mesh.vertices;
        var col = mesh.colors;
        void Range(int from, int to)
        {
            for (var t = from; t + 2 < to; t += 3)
            {
                int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                var color = col is null || col.Length != pos.Length
                    ? tint
                    : new Color(
                        (col[a].r + col[b].r + col[c].r) / 3f * tint.r,
                        (col[a].g + col[b].g + col[c].g) / 3f * tint.g,
                        (col[a].b + col[b].b + col[c].b) / 3f * tint.b);
                triangle(Vector3.Transform(pos[a], model), Vector3.Transform(pos[b], model), Vector3.Transform(pos[c], model), color);
            }
        }
        Range(0, mesh.detailStart);
        Range(mesh.farStart, idx.Length);
    }

    /// <summary>
    /// Samples what a stretch of ground shows from straight above, on a square of side 2 x <paramref name="half"/> around
    /// its origin, and makes it into cells of 1 m: each as high as the lowest of what covers it (so it never reaches
    /// out of what it stands for), a little lower still, in the colour of its middle, equal neighbours joined.
    /// </summary>
    public sealed class TopDown
    {
        /// <summary>Cells are this wide; the samples lie twice as close.</summary>
        public const float Cell = 1f;
        /// <summary>How far below what it stands for the stand-in lies: more than the depth buffer tells apart far off.</summary>
        public const float Inset = 0.15f;
        private const float Step = Cell * 0.5f;
        private const float HeightStep = 0.25f;
        // Joined quads stay short enough for the per-vertex fog.
        private const int MaxRun = 60;

        private readonly float half;
        private readonly int samples;
        private readonly float[] top;
        private readonly Color[] color;
        private readonly int cells;
        private readonly Vector3[] side;
        private readonly float[] sideArea;

        public TopDown(float half)
        {
            if (!(half > 0f) || half > 4096f) throw new ArgumentOutOfRangeException(nameof(half), half, "between 0 and 4096");
            this.half = half;
            cells = (int)MathF.Ceiling(2f * half / Cell);
            samples = cells * 2 + 1;
            top = new float[samples * samples];
            Array.Fill(top, float.NegativeInfinity);
            color = new Color[samples * samples];
            side = new Vector3[cells * cells];
            sideArea = new float[cells * cells];
        }

        /// <summary>Adds the far triangles of every drawn solid mesh under <paramref name="root"/>, targets and moving bodies left out.</summary>
        public void AddHierarchy(GameObject root, Matrix4x4 worldToFrame)
        {
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                if (r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || !r.enabled || r.standIn) continue;
                var mat = r.sharedMaterial;
                if (mat is not null && mat.color.a < 1f) continue;
                // A target is left on in one block of many, and what moves does not stay where it was sampled.
                if (r.GetComponentInParent<Target>() is not null) continue;
                if (r.GetComponentInParent<Rigidbody>() is { isKinematic: false }) continue;
                Add(mesh, r.transform.localToWorldMatrix * worldToFrame, mat?.color ?? Color.white);
            }
        }

        public void Add(Mesh mesh, Matrix4x4 model, Color tint) => ForEachFarTriangle(mesh, model, tint, AddTriangle);

        private void AddTriangle(Vector3 p0, Vector3 p1, Vector3 p2, Color c)
        {
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            var twice = n.Length();
            if (twice < 1e-8f) return;
            var ny = n.Y / twice;
            if (MathF.Abs(ny) < 0.5f)
            {
                // An upright face: its colour is what the cell behind it shows on its sides.
                var flat = new Vector3(n.X, 0f, n.Z);
                var outward = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
                var at = (p0 + p1 + p2) / 3f - outward * (Cell * 0.5f);
                var ci = CellIndex(at.X);
                var cj = CellIndex(at.Z);
                if (ci < 0 || cj < 0) return;
                var k = cj * cells + ci;
                var a = twice * 0.5f;
                side[k] += new Vector3(c.r, c.g, c.b) * a;
                sideArea[k] += a;
                return;
            }
            // Whichever way it faces, the highest face over a spot is the one seen from above.
            var minX = MathF.Min(p0.X, MathF.Min(p1.X, p2.X));
            var maxX = MathF.Max(p0.X, MathF.Max(p1.X, p2.X));
            var minZ = MathF.Min(p0.Z, MathF.Min(p1.Z, p2.Z));
            var maxZ = MathF.Max(p0.Z, MathF.Max(p1.Z, p2.Z));
            var i0 = Math.Max(0, (int)MathF.Ceiling((minX + half) / Step - 1e-4f));
            var i1 = Math.Min(samples - 1, (int)MathF.Floor((maxX + half) / Step + 1e-4f));
            var j0 = Math.Max(0, (int)MathF.Ceiling((minZ + half) / Step - 1e-4f));
            var j1 = Math.Min(samples - 1, (int)MathF.Floor((maxZ + half) / Step + 1e-4f));
            if (i0 > i1 || j0 > j1) return;
            // Barycentric weights in the ground's plane.
            var d = (p1.Z - p2.Z) * (p0.X - p2.X) + (p2.X - p1.X) * (p0.Z - p2.Z);
            if (MathF.Abs(d) < 1e-9f) return;
            var inv = 1f / d;
            const float Edge = -1e-4f;
            for (var j = j0; j <= j1; j++)
            {
                var z = -half + j * Step;
                for (var i = i0; i <= i1; i++)
                {
                    var x = -half + i * Step;
                    var w0 = ((p1.Z - p2.Z) * (x - p2.X) + (p2.X - p1.X) * (z - p2.Z)) * inv;
                    var w1 = ((p2.Z - p0.Z) * (x - p2.X) + (p0.X - p2.X) * (z - p2.Z)) * inv;
                    var w2 = 1f - w0 - w1;
                    if (w0 < Edge || w1 < Edge || w2 < Edge) continue;
                    var y = w0 * p0.Y + w1 * p1.Y + w2 * p2.Y;
                    var k = j * samples + i;
                    if (y <= top[k]) continue;
                    top[k] = y;
                    color[k] = c;
                }
            }
        }

        private int CellIndex(float v)
        {
            var i = (int)MathF.Floor((v + half) / Cell);
            return i >= 0 && i < cells ? i : -1;
        }

        /// <summary>The stand-in, in the sampled frame. Cells nothing covers wholly are left out.</summary>
        public StandInMesh Build()
        {
            // Each cell: the lowest of its nine samples (edges and corners shared with its neighbours), stepped down.
            var height = new float[cells * cells];
            var key = new long[cells * cells];
            var cellColor = new Color[cells * cells];
            var lowest = float.PositiveInfinity;
            for (var cj = 0; cj < cells; cj++)
            for (var ci = 0; ci < cells; ci++)
            {
                var h = float.PositiveInfinity;
                for (var dj = 0; dj <= 2; dj++)
                for (var di = 0; di <= 2; di++)
                    h = MathF.Min(h, top[(cj * 2 + dj) * samples + ci * 2 + di]);
                var k = cj * cells + ci;
                if (float.IsNegativeInfinity(h)) { height[k] = float.NaN; key[k] = long.MinValue; continue; }
                var steps = (int)MathF.Floor((h - Inset) / HeightStep);
                height[k] = steps * HeightStep;
                lowest = MathF.Min(lowest, height[k]);
                var c = Quantize(color[(cj * 2 + 1) * samples + ci * 2 + 1]);
                cellColor[k] = c;
                key[k] = ((long)steps << 24) | Pack(c);
            }
            var mesh = new StandInMesh();
            Tops(mesh, height, key, cellColor);
            Sides(mesh, height, cellColor, float.IsPositiveInfinity(lowest) ? 0f : lowest);
            return mesh;
        }

        private void Tops(StandInMesh mesh, float[] height, long[] key, Color[] cellColor)
        {
            var done = new bool[cells * cells];
            for (var cj = 0; cj < cells; cj++)
            for (var ci = 0; ci < cells; ci++)
            {
                var k = cj * cells + ci;
                if (done[k] || key[k] == long.MinValue) continue;
                var w = 1;
                while (ci + w < cells && w < MaxRun && !done[k + w] && key[k + w] == key[k]) w++;
                var d = 1;
                while (cj + d < cells && d < MaxRun)
                {
                    var row = (cj + d) * cells + ci;
                    var same = true;
                    for (var x = 0; x < w && same; x++) same = !done[row + x] && key[row + x] == key[k];
                    if (!same) break;
                    d++;
                }
                for (var z = 0; z < d; z++)
                for (var x = 0; x < w; x++) done[(cj + z) * cells + ci + x] = true;
                float x0 = -half + ci * Cell, x1 = x0 + w * Cell, z0 = -half + cj * Cell, z1 = z0 + d * Cell, y = height[k];
                mesh.Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, cellColor[k]);
            }
        }

        private Color SideColor(int high, int low, Color[] cellColor)
        {
            if (sideArea[high] > 0f) return Quantize(ToColor(side[high] / sideArea[high]));
            if (low >= 0 && sideArea[low] > 0f) return Quantize(ToColor(side[low] / sideArea[low]));
            return cellColor[high];
        }

        private static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z);

        // Walls where a cell stands above its neighbour (or the edge, taken at the lowest cell), joined along a line.
        private void Sides(StandInMesh mesh, float[] height, Color[] cellColor, float edge)
        {
            float H(int ci, int cj) => ci < 0 || cj < 0 || ci >= cells || cj >= cells ? edge : float.IsNaN(height[cj * cells + ci]) ? edge : height[cj * cells + ci];
            // Across x: the wall between cell (ci - 1) and ci lies at x = ci; along z the runs join.
            for (var dir = 0; dir < 2; dir++)
            for (var line = 0; line <= cells; line++)
            {
                var start = -1;
                float runHi = 0, runLo = 0;
                var runSign = 0;
                var runColor = default(Color);
                for (var along = 0; along <= cells; along++)
                {
                    float hi = 0, lo = 0;
                    var sign = 0;
                    var c = default(Color);
                    if (along < cells)
                    {
                        // a: the cell before the line, b: the one after it.
                        int ai = dir == 0 ? line - 1 : along, aj = dir == 0 ? along : line - 1;
                        int bi = dir == 0 ? line : along, bj = dir == 0 ? along : line;
                        var ha = H(ai, aj);
                        var hb = H(bi, bj);
                        if (ha > hb) { hi = ha; lo = hb; sign = -1; c = SideColor(Index(ai, aj), Index(bi, bj), cellColor); }
                        else if (hb > ha) { hi = hb; lo = ha; sign = 1; c = SideColor(Index(bi, bj), Index(ai, aj), cellColor); }
                        if (sign != 0 && Index(sign < 0 ? ai : bi, sign < 0 ? aj : bj) < 0) sign = 0;
                    }
                    var same = start >= 0 && sign == runSign && hi == runHi && lo == runLo && Same(c, runColor) && along - start < MaxRun;
                    if (same) continue;
                    if (start >= 0 && runSign != 0) Wall(mesh, dir, line, start, along, runHi, runLo, runSign, runColor);
                    start = along;
                    runHi = hi; runLo = lo; runSign = sign; runColor = c;
                }
            }
        }

        private int Index(int ci, int cj) => ci < 0 || cj < 0 || ci >= cells || cj >= cells ? -1 : cj * cells + ci;

        private void Wall(StandInMesh mesh, int dir, int line, int from, int to, float hi, float lo, int sign, Color c)
        {
            var at = -half + line * Cell;
            float a0 = -half + from * Cell, a1 = -half + to * Cell;
            // The wall faces away from the higher cell: towards -x / -z when the higher one lies after the line.
            if (dir == 0)
            {
                var n = new Vector3(-sign, 0f, 0f);
                mesh.Quad(new(at, lo, a0), new(at, lo, a1), new(at, hi, a1), new(at, hi, a0), n, c);
            }
            else
            {
                var n = new Vector3(0f, 0f, -sign);
                mesh.Quad(new(a0, lo, at), new(a1, lo, at), new(a1, hi, at), new(a0, hi, at), n, c);
            }
        }

        private static Color Quantize(Color c)
        {
            static float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 63f) / 63f;
            return new Color(Q(c.r), Q(c.g), Q(c.b));
        }

        private static long Pack(Color c) =>
            ((long)MathF.Round(c.r * 63f) << 12) | ((long)MathF.Round(c.g * 63f) << 6) | (long)MathF.Round(c.b * 63f);

        private static bool Same(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b;
    }
}
