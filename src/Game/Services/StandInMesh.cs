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
        var i = Corners([a, b, c, d], outward, color);
        Triangle(i, i + 1, i + 2, outward);
        Triangle(i, i + 2, i + 3, outward);
    }

    /// <summary>A flat triangle facing <paramref name="outward"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        var i = Corners([a, b, c], outward, color);
        Triangle(i, i + 1, i + 2, outward);
    }

    // Adds the corners of one flat face; returns the first one's index.
    private int Corners(ReadOnlySpan<Vector3> corners, Vector3 outward, Color color)
    {
        var first = Positions.Count;
        foreach (var p in corners)
        {
            Positions.Add(p);
            Normals.Add(outward);
            Colors.Add(color);
        }
        return first;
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
        /// <summary>The finest cell: samples lie half as far apart.</summary>
        public const float Cell = 1f;
        /// <summary>How far below what it stands for the stand-in lies: more than the depth buffer tells apart far off.</summary>
        public const float Inset = 0.15f;
        private const float Step = 0.5f;
        private const float HeightStep = 0.25f;
        // Joined quads stay short enough for the per-vertex fog (metres).
        private const float MaxQuad = 60f;
        // Steps lower than these (a kerb, a lawn) are left without a wall: seen from past the draw distance they are a
        // pixel's fraction, and only from along the ground. Walls lower than LowWall join whatever their colours.
        private const float FineLowestWall = 1f;
        private const float CoarseLowestWall = 2f;
        private const float LowWall = 2f;

        private readonly float half;
        private readonly int samples;
        private readonly float[] top;
        private readonly Color[] color;
        // Upright faces' colours summed by area, on squares of one step between the samples.
        private readonly int steps;
        private readonly Vector3[] side;
        private readonly float[] sideArea;

        public TopDown(float half)
        {
            if (!(half > 0f) || half > 4096f) throw new ArgumentOutOfRangeException(nameof(half), half, "between 0 and 4096");
            this.half = half;
            steps = (int)MathF.Ceiling(2f * half / Step);
            samples = steps + 1;
            top = new float[samples * samples];
            Array.Fill(top, float.NegativeInfinity);
            color = new Color[samples * samples];
            side = new Vector3[steps * steps];
            sideArea = new float[steps * steps];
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
            if (MathF.Abs(n.Y / twice) < 0.5f)
            {
                // An upright face: its colour is what the cell behind it shows on its sides.
                var flat = new Vector3(n.X, 0f, n.Z);
                var outward = flat.LengthSquared() > 0f ? Vector3.Normalize(flat) : Vector3.Zero;
                var at = (p0 + p1 + p2) / 3f - outward * (Step * 0.5f);
                var si = StepIndex(at.X);
                var sj = StepIndex(at.Z);
                if (si < 0 || sj < 0) return;
                var k = sj * steps + si;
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

        private int StepIndex(float v)
        {
            var i = (int)MathF.Floor((v + half) / Step);
            return i >= 0 && i < steps ? i : -1;
        }

        /// <summary>
        /// The stand-in in cells of <paramref name="cell"/> metres (a whole number of half metres, <see cref="Cell"/> the
        /// finest that keeps every sample), in the sampled frame. Cells nothing covers wholly are left out.
        /// </summary>
        public StandInMesh Build(float cell = Cell)
        {
            var per = (int)MathF.Round(cell / Step);
            if (per < 1 || MathF.Abs(per * Step - cell) > 1e-4f) throw new ArgumentOutOfRangeException(nameof(cell), cell, "a whole number of half metres");
            // Coarse cells are seen from far off: fewer shades and heights there join more of them.
            var grid = per <= 2 ? new Grid(this, per, 31, HeightStep, FineLowestWall) : new Grid(this, per, 15, 1f, CoarseLowestWall);
            var mesh = new StandInMesh();
            grid.Tops(mesh);
            grid.Sides(mesh);
            return mesh;
        }

        private sealed class Grid
        {
            private readonly TopDown s;
            private readonly int per;
            private readonly int cells;
            private readonly float size;
            private readonly int maxRun;
            private readonly float[] height;
            private readonly long[] key;
            private readonly Color[] top;
            private readonly float edge;
            private readonly int levels;
            private readonly float lowestWall;

            public Grid(TopDown sampler, int per, int levels, float heightStep, float lowestWall)
            {
                this.lowestWall = lowestWall;
                s = sampler;
                this.per = per;
                this.levels = levels;
                var shades = new Dictionary<long, int>();
                size = per * Step;
                cells = (int)MathF.Ceiling(2f * s.half / size);
                maxRun = Math.Max(1, (int)(MaxQuad / size));
                height = new float[cells * cells];
                key = new long[cells * cells];
                top = new Color[cells * cells];
                var lowest = float.PositiveInfinity;
                // Each cell: the lowest of the samples on it (edges and corners shared with its neighbours), stepped down.
                for (var cj = 0; cj < cells; cj++)
                for (var ci = 0; ci < cells; ci++)
                {
                    var h = float.PositiveInfinity;
                    for (var dj = 0; dj <= per; dj++)
                    for (var di = 0; di <= per; di++)
                        h = MathF.Min(h, s.top[Math.Min(cj * per + dj, s.samples - 1) * s.samples + Math.Min(ci * per + di, s.samples - 1)]);
                    var k = cj * cells + ci;
                    if (float.IsNegativeInfinity(h)) { height[k] = float.NaN; key[k] = long.MinValue; continue; }
                    var level = (int)MathF.Floor((h - Inset) / heightStep);
                    height[k] = level * heightStep;
                    lowest = MathF.Min(lowest, height[k]);
                    var c = per <= 2
                        ? Quantize(s.color[Math.Min(cj * per + per / 2, s.samples - 1) * s.samples + Math.Min(ci * per + per / 2, s.samples - 1)], levels)
                        : MostSeen(ci, cj, shades);
                    top[k] = c;
                    key[k] = ((long)level << 24) | Pack(c, levels);
                }
                edge = float.IsPositiveInfinity(lowest) ? 0f : lowest;
            }

            // The shade most of a coarse cell's samples show (a cell's middle may fall on a kerb or a tree).
            private Color MostSeen(int ci, int cj, Dictionary<long, int> shades)
            {
                shades.Clear();
                long best = 0;
                var most = 0;
                var bestColor = default(Color);
                for (var dj = 0; dj < per; dj++)
                for (var di = 0; di < per; di++)
                {
                    var k = Math.Min(cj * per + dj, s.samples - 1) * s.samples + Math.Min(ci * per + di, s.samples - 1);
                    if (float.IsNegativeInfinity(s.top[k])) continue;
                    var c = Quantize(s.color[k], levels);
                    var packed = Pack(c, levels);
                    var n = shades.TryGetValue(packed, out var seen) ? seen + 1 : 1;
                    shades[packed] = n;
                    if (n > most || (n == most && packed < best)) { most = n; best = packed; bestColor = c; }
                }
                return bestColor;
            }

            public void Tops(StandInMesh mesh)
            {
                var done = new bool[cells * cells];
                for (var cj = 0; cj < cells; cj++)
                for (var ci = 0; ci < cells; ci++)
                {
                    var k = cj * cells + ci;
                    if (done[k] || key[k] == long.MinValue) continue;
                    var w = 1;
                    while (ci + w < cells && w < maxRun && !done[k + w] && key[k + w] == key[k]) w++;
                    var d = 1;
                    while (cj + d < cells && d < maxRun)
                    {
                        var row = (cj + d) * cells + ci;
                        var same = true;
                        for (var x = 0; x < w && same; x++) same = !done[row + x] && key[row + x] == key[k];
                        if (!same) break;
                        d++;
                    }
                    for (var z = 0; z < d; z++)
                    for (var x = 0; x < w; x++) done[(cj + z) * cells + ci + x] = true;
                    float x0 = X(ci), x1 = X(ci + w), z0 = X(cj), z1 = X(cj + d), y = height[k];
                    mesh.Quad(new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Vector3.UnitY, top[k]);
                }
            }

            // Cell edges clamped to the sampled square, whose side need not be a whole number of cells.
            private float X(int c) => MathF.Min(-s.half + c * size, s.half);

            private float H(int ci, int cj) => Index(ci, cj) is var k && k >= 0 && !float.IsNaN(height[k]) ? height[k] : edge;

            private int Index(int ci, int cj) => ci < 0 || cj < 0 || ci >= cells || cj >= cells ? -1 : cj * cells + ci;

            private Color SideColor(int high, int low)
            {
                if (Side(high) is { } mine) return mine;
                if (low >= 0 && Side(low) is { } theirs) return theirs;
                return top[high];
            }

            private Color? Side(int cell)
            {
                int ci = cell % cells, cj = cell / cells;
                var sum = Vector3.Zero;
                var area = 0f;
                for (var dj = 0; dj < per; dj++)
                for (var di = 0; di < per; di++)
                {
                    int si = ci * per + di, sj = cj * per + dj;
                    if (si >= s.steps || sj >= s.steps) continue;
                    sum += s.side[sj * s.steps + si];
                    area += s.sideArea[sj * s.steps + si];
                }
                return area > 0f ? Quantize(new Color(sum.X / area, sum.Y / area, sum.Z / area), levels) : null;
            }

            // Walls where a cell stands above its neighbour (or the edge, taken at the lowest cell), joined along a line.
            public void Sides(StandInMesh mesh)
            {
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
                            if (ha > hb && Index(ai, aj) >= 0) { hi = ha; lo = hb; sign = -1; c = SideColor(Index(ai, aj), Index(bi, bj)); }
                            else if (hb > ha && Index(bi, bj) >= 0) { hi = hb; lo = ha; sign = 1; c = SideColor(Index(bi, bj), Index(ai, aj)); }
                        }
                        if (hi - lo < lowestWall) sign = 0;
                        var same = start >= 0 && sign == runSign && hi == runHi && lo == runLo && (c == runColor || hi - lo < LowWall) && along - start < maxRun;
                        if (same) continue;
                        if (start >= 0 && runSign != 0) Wall(mesh, dir, line, start, along, runHi, runLo, runSign, runColor);
                        start = along;
                        runHi = hi; runLo = lo; runSign = sign; runColor = c;
                    }
                }
            }

            private void Wall(StandInMesh mesh, int dir, int line, int from, int to, float hi, float lo, int sign, Color c)
            {
                var at = X(line);
                float a0 = X(from), a1 = X(to);
                // The wall faces away from the higher cell: towards -x / -z when the higher one lies after the line.
                if (dir == 0) mesh.Quad(new(at, lo, a0), new(at, lo, a1), new(at, hi, a1), new(at, hi, a0), new Vector3(-sign, 0f, 0f), c);
                else mesh.Quad(new(a0, lo, at), new(a1, lo, at), new(a1, hi, at), new(a0, hi, at), new Vector3(0f, 0f, -sign), c);
            }
        }

        private static Color Quantize(Color c, int levels)
        {
            float Q(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * levels) / levels;
            return new Color(Q(c.r), Q(c.g), Q(c.b));
        }

        private static long Pack(Color c, int levels) =>
            ((long)MathF.Round(c.r * levels) << 16) | ((long)MathF.Round(c.g * levels) << 8) | (long)MathF.Round(c.b * levels);
    }
}
