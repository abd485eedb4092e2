using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.RaylibBackend;

namespace Engine;

/// <summary>
/// Merges mesh renderers that have stood still for a few frames into large world-space meshes with
/// per-vertex colours, so a city of thousands of boxes is a handful of draw calls. A member that
/// moves, changes mesh or material, or switches off leaves its batch at once (its triangles are
/// blanked in place); the batch is built again later, within a per-frame budget, to take in new
/// members or to drop the blanked triangles once they are many. Batches are kept on the CPU and drawn from
/// <see cref="Pack"/>s, one mesh for the neighbouring batches of a region.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Frames a renderer must stay unchanged before it is merged.</summary>
    public const int StillFramesToBatch = 3;
    /// <summary>Frames a renderer that keeps moving out of its batch must stay still to join again (10 s at 60 fps).</summary>
    public const int RestlessStillFrames = 600;
    /// <summary>Game time a renderer must stay unchanged before it is merged, and one that keeps leaving.</summary>
    public const float StillSeconds = 0.1f;
    public const float RestlessStillSeconds = 10f;
    /// <summary>
    /// Vertices a batch takes in. Its mesh is drawn by 16-bit indices, and a vertex shared by faces
    /// that look different ways is stored once per way, so this leaves room below 65,536.
    /// </summary>
    internal const int MaxVertices = 48 * 1024;
    /// <summary>
    /// Meshes up to this size still gain from merging: in a batch their back-turned faces are
    /// skipped and their triangles are fogged by the cheap program part by part.
    /// </summary>
    private const int MaxMemberVertices = 8192;
    /// <summary>
    /// Vertices built per frame: after a scene load the whole city settles in the same frame, and
    /// building it at once would stall that frame. At least one batch is built every frame.
    /// </summary>
    internal const int BuildBudget = 64 * 1024;
    /// <summary>
    /// Milliseconds of building a frame may take: the vertex budget alone let the frames just after a load build for
    /// 30-90 ms (the cost of a vertex varies with the machine and with what is still compiled cold). At least one batch
    /// is built every frame.
    /// </summary>
    internal const double BuildTimeBudget = 5;
    /// <summary>A batch is built again once this share of its triangles is blanked (members that left).</summary>
    private const float CompactShare = 0.25f;
    // Members are grouped by the cell they stand in, so a batch covers one patch of the city: what lies
    // outside the view or behind a roof is culled, and near batches draw before far ones. Cells are
    // stacked too, so the floors of a tall tower under its roof are not in the roof's batch. Patches of
    // 64 m sent a falling item's camera four to sixteen times the triangles that showed; at 32 m a few
    // more draws are far cheaper than the triangles. A tower's floors change little from one to the next,
    // so cells are twice as tall as wide (fewer batches up a tower).
    internal const float CellSize = 32f;
    internal const float CellHeight = 64f;
    /// <summary>
    /// Wider than this (the ground) draws on its own after the batches: merged, its bounds would cover
    /// every batch and its pixels would be shaded before the buildings standing on them.
    /// </summary>
    internal const float MaxMemberExtent = 128f;

    /// <summary>
    /// Facing packs in the order their triangles lie in a batch's index buffer: below, then around the
    /// sides, the upward and odd faces in the middle. Seen from above, the packs that can face the eye
    /// are then one run or two (one side of x, one of z, the middle), so a batch costs one or two calls.
    /// </summary>
    internal static readonly int[] Layout = { 3, 4, 0, 2, 6, 1, 5 };
    /// <summary>Group of the triangles with an edge longer than <see cref="LitShader.MaxFoggedEdge"/>: fogged per pixel, in their own mesh.</summary>
    internal const int LongGroup = 7;
    /// <summary>
    /// The members' near-only details (<see cref="Mesh.detailStart"/>) go into groups of their own, this plus their
    /// facing, and their far-only stand-ins (<see cref="Mesh.farStart"/>) into groups twice this plus their facing: a
    /// frame draws, patch by patch, the details within the detail distance and the stand-ins past it. A stand-in lies
    /// inside what it stands for, so a gap joined across either draws no more than what shows.
    /// </summary>
    internal const int DetailGroups = 8;
    /// <summary>Groups of small details: this plus their facing, left out already past the small detail distance.</summary>
    internal const int SmallGroups = 3 * DetailGroups;
    private const int Groups = 4 * DetailGroups - 1;
    /// <summary>
    /// The groups of a batch's or a pack's parts, in the order their triangles lie: the small details and the details by
    /// facing, then each facing followed by its stand-ins. A view of the far city then leaves the details out in one
    /// piece and draws each facing with its stand-ins in one run; a near one draws the details and the facings next to
    /// them, over the stand-ins' small gaps (they lie inside what they stand for). A layout with the stand-ins in a
    /// piece of their own at the end drew 10-15 % more from 200 m up and no less near the ground.
    /// </summary>
    internal static readonly int[] PartGroups =
        [.. Layout.Select(g => g + SmallGroups), .. Layout.Select(g => g + DetailGroups), .. Layout.SelectMany(g => new[] { g, g + 2 * DetailGroups })];

    /// <summary>The part drawing group <paramref name="group"/>: its facing axis, and whether it holds details or stand-ins.</summary>
    internal static Part PartFor(int group) =>
        new(group % DetailGroups == 6 ? -1 : group % DetailGroups)
        {
            NearOnly = group / DetailGroups is 1 or 3, FarOnly = group / DetailGroups == 2, Small = group >= SmallGroups,
        };

    internal sealed class Batch
    {
        public readonly int Id;
        public readonly (int X, int Y, int Z) Cell;
        /// <summary>Members drawn in the batch's meshes.</summary>
        public readonly List<Renderer> Members = new();
        /// <summary>Members waiting for the next build; until then they are drawn on their own.</summary>
        public readonly List<Renderer> Pending = new();
        /// <summary>Vertices of members and pending members.</summary>
        public int Vertices;
        public bool Dirty = true;
        /// <summary>
        /// The built mesh, kept on the CPU: it is drawn as part of its <see cref="Pack"/>'s mesh. Triangles of the
        /// normal packs lie one part per facing and kind (details, stand-ins), in <see cref="PartGroups"/> order.
        /// </summary>
        public MeshData Mesh = MeshData.Empty;
        public readonly Part[] Parts = new Part[PartGroups.Length];
        /// <summary>The long triangles, drawn with the per-pixel fog program.</summary>
        public MeshData LongMesh = MeshData.Empty;
        /// <summary>Each long triangle's indices in <see cref="LongMesh"/> and the box around it: a view takes in few of them.</summary>
        public readonly List<LongTriangle> LongTriangles = new();
        /// <summary>The packs whose meshes hold this batch's, and where in them: each part's first index, the long triangles' first index.</summary>
        public Pack? Pack, LongPack;
        public readonly int[] PackPartStart = new int[PartGroups.Length];
        public int PackLongStart;
        /// <summary>Where this batch's vertices start in its packs' meshes: its indices there are its own plus these.</summary>
        public int PackVertexBase, PackLongVertexBase;
        public Bounds Bounds;
        /// <summary>Around the cell and every member that joined since the last build (kept, not shrunk, as members leave).</summary>
        public Bounds PendingBox;
        public int BuildCount;
        public int Triangles;
        public int BlankTriangles;
        /// <summary>Where each member's triangles lie in the index buffers: start and count per group.</summary>
        internal readonly Dictionary<Renderer, int[]> Ranges = new(ReferenceEqualityComparer.Instance);

        /// <summary>Big axis-true rectangles among the members' faces (a roof, a wall) that hide what lies behind them.</summary>
        public readonly List<Occluder> Occluders = new();

        public Batch(int id, (int X, int Y, int Z) cell)
        {
            Id = id;
            Cell = cell;
            PendingBox = CellBox(cell);
            for (var i = 0; i < PartGroups.Length; i++) Parts[i] = PartFor(PartGroups[i]);
        }

        public bool Built => Mesh.Vertices > 0 || LongMesh.Vertices > 0;
    }

    /// <summary>
    /// World-space vertices (RGBA bytes for colours, normals in 16-bit steps) and 16-bit indices. A streamed tower keeps
    /// hundreds of batches built; their normals in three shorts take half the room of floats, and a step of 1/32767 is
    /// far below what the lighting shows.
    /// </summary>
    internal sealed class MeshData
    {
        public static readonly MeshData Empty = new(Array.Empty<Vector3>(), Array.Empty<short>(), Array.Empty<byte>(), Array.Empty<ushort>());
        /// <summary>The arrays; a rented one is longer than <see cref="Vertices"/> (3 shorts, 4 bytes a vertex) and <see cref="Indices"/>.</summary>
        public readonly Vector3[] Pos;
        public readonly short[] Nor;
        public readonly byte[] Col;
        public readonly ushort[] Idx;
        public readonly int Vertices, Indices;
        private bool rented;

        private MeshData(Vector3[] pos, short[] nor, byte[] col, ushort[] idx) : this(pos, nor, col, idx, pos.Length, idx.Length, false) { }

        private MeshData(Vector3[] pos, short[] nor, byte[] col, ushort[] idx, int vertices, int indices, bool rented)
        {
            Pos = pos; Nor = nor; Col = col; Idx = idx;
            Vertices = vertices;
            Indices = indices;
            this.rented = rented;
        }

        public static MeshData Copy(MeshArrays arrays, Vector3[] pos, Vector3[] nor, byte[] col, int[] idx, int vertices, int indices)
        {
            if (vertices == 0 || indices == 0) return Empty;
            var ix = arrays.Shorts.Rent(indices);
            for (var k = 0; k < indices; k++) ix[k] = (ushort)idx[k];
            var p = arrays.Vectors.Rent(vertices);
            var n = arrays.Normals.Rent(3 * vertices);
            var c = arrays.Bytes.Rent(4 * vertices);
            pos.AsSpan(0, vertices).CopyTo(p);
            for (var k = 0; k < vertices; k++)
            {
                var v = nor[k];
                n[3 * k] = Step(v.X); n[3 * k + 1] = Step(v.Y); n[3 * k + 2] = Step(v.Z);
            }
            col.AsSpan(0, 4 * vertices).CopyTo(c);
            return new MeshData(p, n, c, ix, vertices, indices, rented: true);
        }

        private static short Step(float x) => (short)MathF.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);

        /// <summary>The normals of the vertices, unpacked into <paramref name="to"/>.</summary>
        public void NormalsTo(Span<Vector3> to)
        {
            const float Unit = 1f / short.MaxValue;
            for (var k = 0; k < Vertices; k++) to[k] = new Vector3(Nor[3 * k] * Unit, Nor[3 * k + 1] * Unit, Nor[3 * k + 2] * Unit);
        }

        /// <summary>
        /// Gives rented arrays back; the mesh is not read again (its batch holds another, or none). With
        /// <paramref name="all"/> they are kept beyond the few of a size (the whole city going at a scene change).
        /// </summary>
        public void Release(MeshArrays arrays, bool all = false)
        {
            if (!rented) return;
            rented = false;
            arrays.Vectors.Return(Pos, all);
            arrays.Normals.Return(Nor, all);
            arrays.Bytes.Return(Col, all);
            arrays.Shorts.Return(Idx, all);
        }

        /// <summary>Turns a range of indices into empty triangles.</summary>
        public void Blank(int start, int count)
        {
            if (count <= 0 || start >= Indices) return;
            Idx.AsSpan(start, count).Fill(Idx[start]);
        }
    }

    /// <summary>
    /// The arrays of built meshes given back, kept for the next builds. A streamed city builds its batches again and
    /// again as blocks come and go, and each build's arrays, fresh, would be large objects (hundreds of KB) whose
    /// collections stall a frame. Sizes go by eighths of a power of two, so a mesh holds at most an eighth more than it
    /// needs; a few of each size are kept.
    /// </summary>
    internal sealed class MeshArrays
    {
        public readonly Spares<Vector3> Vectors = new(2);
        public readonly Spares<short> Normals = new(2);
        public readonly Spares<byte> Bytes = new(2);
        public readonly Spares<ushort> Shorts = new(2);

        /// <summary>Arrays made new so far (not taken from those given back).</summary>
        public int Made => Vectors.Made + Normals.Made + Bytes.Made + Shorts.Made;

        /// <summary>Back to the few of each size: what the last scene left and this one did not take again goes.</summary>
        public void Trim()
        {
            Vectors.Trim();
            Normals.Trim();
            Bytes.Trim();
            Shorts.Trim();
        }
    }

    internal sealed class Spares<T>(int perSize)
    {
        private readonly Dictionary<int, Stack<T[]>> bySize = new();

        /// <summary>The size an array for <paramref name="n"/> items is made in.</summary>
        internal static int SizeFor(int n)
        {
            if (n <= 64) return 64;
            var step = Math.Max(1, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)n + 1) / 16);
            return (n + step - 1) / step * step;
        }

        /// <summary>Arrays made new so far.</summary>
        public int Made { get; private set; }

        public T[] Rent(int n)
        {
            var size = SizeFor(n);
            // The next size up fits too: more of what was given back is taken again.
            if (bySize.TryGetValue(size, out var stack) && stack.TryPop(out var kept)) return kept;
            if (bySize.TryGetValue(SizeFor(size + 1), out stack) && stack.TryPop(out kept)) return kept;
            Made++;
            return new T[size];
        }

        /// <summary>Keeps <paramref name="array"/> for a later rent: a few of a size, or with <paramref name="all"/> every one.</summary>
        public void Return(T[] array, bool all = false)
        {
            if (array.Length == 0) return;
            if (!bySize.TryGetValue(array.Length, out var stack)) bySize[array.Length] = stack = new Stack<T[]>();
            if (all || stack.Count < perSize) stack.Push(array);
        }

        /// <summary>Lets go of all but the few of each size.</summary>
        public void Trim()
        {
            foreach (var stack in bySize.Values)
                while (stack.Count > perSize) stack.Pop();
        }

        public void Clear() => bySize.Clear();

        public long HeldBytes(int itemSize)
        {
            var n = 0L;
            foreach (var stack in bySize.Values)
                foreach (var a in stack) n += (long)a.Length * itemSize;
            return n;
        }
    }

    /// <summary>
    /// Neighbouring batches drawn from one mesh: a view over the city from high up takes in a hundred small batches,
    /// one draw call or more each. The pack's triangles lie by facing, then batch by batch, then patch by patch,
    /// so it is culled as finely as its batches would be, and what is in view of several batches joins into one run.
    /// </summary>
    internal sealed class Pack : IDisposable
    {
        public readonly (int X, int Y, int Z) Region;
        /// <summary>A pack of the batches' long triangles (in <see cref="LongGpu"/>), else of their normal ones (in <see cref="Gpu"/>).</summary>
        public readonly bool Long;
        public readonly List<Batch> Batches = new();
        public bool Dirty = true;
        public readonly GpuMesh Gpu = new();
        public readonly GpuMesh LongGpu = new();
        public readonly Part[] Parts = new Part[PartGroups.Length];
        public Bounds Bounds;
        public int BuildCount;

        public Pack((int X, int Y, int Z) region, bool longOnes)
        {
            Region = region;
            Long = longOnes;
            for (var i = 0; i < PartGroups.Length; i++) Parts[i] = PartFor(PartGroups[i]);
        }

        public int Vertices { get { var n = 0; foreach (var b in Batches) n += (Long ? b.LongMesh : b.Mesh).Vertices; return n; } }
        public bool Ready => Gpu.Ready || LongGpu.Ready;

        public void Dispose()
        {
            Gpu.Dispose();
            LongGpu.Dispose();
        }
    }

    /// <summary>
    /// The triangles of a batch that face one way (<see cref="Axis"/> 0..5: +x, -x, +y, -y, +z, -z;
    /// -1 for any other way): a range of the batch's index buffer. Seen from behind they would all be
    /// culled after the software rasteriser had transformed every vertex, so the range is skipped up front.
    /// </summary>
    internal sealed class Part
    {
        public readonly int Axis;
        /// <summary>Whether the part holds details, left out of what lies farther than the detail distance.</summary>
        public bool NearOnly { get; init; }
        /// <summary>Whether the part holds the details' stand-ins, drawn only for what lies farther than the detail distance.</summary>
        public bool FarOnly { get; init; }
        /// <summary>Whether the part holds small details, drawn only within the small detail distance.</summary>
        public bool Small { get; init; }
        public Bounds Bounds;
        /// <summary>First index and number of indices in the batch's index buffer.</summary>
        public int Start, Count;
        /// <summary>
        /// The part's triangles patch by patch of the cell (<see cref="ChunkSize"/> wide), in order, so that the part
        /// is culled in pieces; none means the part is one piece.
        /// </summary>
        public readonly List<Chunk> Chunks = new();
        /// <summary>
        /// In a pack's part, one span per batch: the batch's part, whose chunks are <see cref="Share.FirstChunk"/> up to
        /// <see cref="Share.EndChunk"/>; none in a batch's own part.
        /// </summary>
        public readonly List<Share> Spans = new();
        /// <summary>
        /// A batch's part's triangles in small pieces (see <see cref="PieceSize"/>), chunk by chunk: <see cref="Chunk.FirstPiece"/>
        /// on. A pack's part refers to its batches' (<see cref="Share.Pieces"/>).
        /// </summary>
        public readonly List<Piece> Pieces = new();
        /// <summary>In a pack's part, how many pieces its batches' shares hold.</summary>
        public int SharedPieces;
        public Part(int axis) { Axis = axis; }

        // Faces closer than this to the eye's plane are drawn anyway (normals are axis-true only to a hair).
        private const float Margin = 1f;

        /// <summary>Whether some triangle of the part may face <paramref name="eye"/>.</summary>
        public bool MayFace(Vector3 eye) => MayFace(Axis, Bounds, eye);

        /// <summary>Whether some triangle facing way <paramref name="axis"/> inside <paramref name="bounds"/> may face <paramref name="eye"/>.</summary>
        public static bool MayFace(int axis, Bounds bounds, Vector3 eye)
        {
            var min = bounds.min;
            var max = bounds.max;
            return axis switch
            {
                0 => eye.X > min.X - Margin,
                1 => eye.X < max.X + Margin,
                2 => eye.Y > min.Y - Margin,
                3 => eye.Y < max.Y + Margin,
                4 => eye.Z > min.Z - Margin,
                5 => eye.Z < max.Z + Margin,
                _ => true,
            };
        }
    }

    /// <summary>
    /// A run of a part's indices over one patch of its cell, and the box around its triangles; its pieces in the part's
    /// list are <see cref="FirstPiece"/> up to <see cref="EndPiece"/> (none: the chunk is one piece).
    /// </summary>
    internal readonly record struct Chunk(int Start, int Count, Bounds Bounds, int FirstPiece = 0, int EndPiece = 0);

    /// <summary>
    /// A run of a chunk's indices whose triangles lie within <see cref="PieceSize"/>: where it starts (it ends where the
    /// next one starts, the last where its chunk ends) and the box around its triangles in 255ths of its chunk's box,
    /// rounded outwards. Kept small: a city holds hundreds of thousands.
    /// </summary>
    internal readonly struct Piece
    {
        public readonly int Start;
        private readonly byte x0, y0, z0, x1, y1, z1;

        public Piece(int start, Vector3 min, Vector3 max, Bounds chunk)
        {
            Start = start;
            var scale = new Vector3(255f) / Vector3.Max(chunk.size, new Vector3(1e-6f));
            var lo = Vector3.Clamp((min - chunk.min) * scale, Vector3.Zero, new Vector3(255f));
            var hi = Vector3.Clamp((max - chunk.min) * scale, Vector3.Zero, new Vector3(255f));
            (x0, y0, z0) = ((byte)MathF.Floor(lo.X), (byte)MathF.Floor(lo.Y), (byte)MathF.Floor(lo.Z));
            (x1, y1, z1) = ((byte)MathF.Ceiling(hi.X), (byte)MathF.Ceiling(hi.Y), (byte)MathF.Ceiling(hi.Z));
        }

        /// <summary>The box around the piece's triangles, given its chunk's.</summary>
        public Bounds BoundsIn(Bounds chunk)
        {
            var step = chunk.size / 255f;
            var min = chunk.min;
            return Bounds.FromMinMax(min + new Vector3(x0, y0, z0) * step, min + new Vector3(x1, y1, z1) * step);
        }
    }

    /// <summary>A long triangle's first index in its batch's long mesh, and the box around it.</summary>
    internal readonly record struct LongTriangle(int Start, Bounds Bounds);

    /// <summary>
    /// Most a piece spans along any axis. A chunk the view's edge cuts is drawn piece by piece: a close, narrow view (the
    /// replay's, the popup's) takes in a few metres of a roof, and the patch of 8 m around them would send four to eight
    /// times the triangles that show.
    /// </summary>
    internal const float PieceSize = 2f;

    /// <summary>
    /// One batch's share of a pack's part: its indices and bounds, and its chunks in the part's list. The chunks' pieces
    /// stay in the batch's part (<see cref="Pieces"/>, none: the pack's own), <see cref="Shift"/> indices before the pack's.
    /// </summary>
    internal readonly record struct Share(int Start, int Count, Bounds Bounds, int FirstChunk, int EndChunk, List<Piece>? Pieces = null, int Shift = 0);

    /// <summary>Side of the patches a part is culled in.</summary>
    internal const float ChunkSize = 8f;

    /// <summary>
    /// Gaps of hidden triangles up to this many indices are drawn through: a call costs more than culling them. Bigger
    /// gaps are joined only when a frame's calls run short (<see cref="JoinSmallestGaps"/>). Small: a close view shows a
    /// few hundred triangles, and the calls it leaves are better spent skipping what it does not show.
    /// </summary>
    internal const int MergeGap = 24;

    /// <summary>
    /// Joins runs across the smallest gaps until at most <paramref name="budget"/> are left, never two of different
    /// meshes (<paramref name="meshOf"/>, runs of one mesh next to each other and in order); returns how many are left.
    /// A view over much of the city cuts its packs into many runs; the calls are spent where the gaps are biggest.
    /// </summary>
    internal static int JoinSmallestGaps(Span<(int Start, int Count)> runs, Span<int> meshOf, int n, int budget, Span<long> scratch)
    {
        if (n <= budget) return n;
        var gaps = 0;
        for (var i = 0; i + 1 < n; i++)
            if (meshOf[i] == meshOf[i + 1]) scratch[gaps++] = (long)(runs[i + 1].Start - runs[i].Start - runs[i].Count) << 32 | (uint)i;
        var join = Math.Min(gaps, n - budget);
        if (join <= 0) return n;
        var keys = scratch[..gaps];
        keys.Sort();
        // Marked by making the run's count negative: joined into the run after it.
        for (var k = 0; k < join; k++)
        {
            var i = (int)(keys[k] & 0xffffffff);
            runs[i].Count = -runs[i].Count - 1;
        }
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var start = runs[i].Start;
            var mesh = meshOf[i];
            while (runs[i].Count < 0) i++;
            runs[m] = (start, runs[i].Start + runs[i].Count - start);
            meshOf[m] = mesh;
            m++;
        }
        return m;
    }

    /// <summary>
    /// The index runs to draw for <paramref name="parts"/> (in layout order) seen from <paramref name="eye"/>:
    /// parts that face away or lie outside <paramref name="view"/> are left out, details past
    /// <paramref name="detailReach"/> (small ones past <paramref name="smallReach"/>) and their stand-ins within it too,
    /// and runs a small gap apart are joined. Returns how many runs it wrote.
    /// </summary>
    internal static int Runs(Part[] parts, Vector3 eye, Frustum? view, Span<(int Start, int Count)> runs, OcclusionSet? occlusion = null,
        float reach = float.PositiveInfinity, float detailReach = float.PositiveInfinity, float smallReach = float.PositiveInfinity)
    {
        var pieceTests = int.MaxValue;
        return Runs(parts, eye, view, runs, ref pieceTests, occlusion, reach, detailReach, smallReach);
    }

    /// <summary>
    /// As above, testing at most <paramref name="pieceTests"/> pieces (what is left is written back): past that, chunks
    /// the view's edge cuts are drawn whole. A wide view is cut by the view's edges in hundreds of chunks, each of
    /// which is a small share of what it draws; the packs are walked nearest first, where the pieces pay most.
    /// </summary>
    internal static int Runs(Part[] parts, Vector3 eye, Frustum? view, Span<(int Start, int Count)> runs, ref int pieceTests,
        OcclusionSet? occlusion = null, float reach = float.PositiveInfinity, float detailReach = float.PositiveInfinity,
        float smallReach = float.PositiveInfinity)
    {
        var tests = pieceTests;
        var n = 0;
        int start = -1, end = -1;
        void Add(int from, int count, Span<(int Start, int Count)> into)
        {
            if (start >= 0 && from - end <= MergeGap) { end = from + count; return; }
            if (start >= 0) into[n++] = (start, end - start);
            start = from;
            end = from + count;
        }
        // A chunk the view's edge cuts: only its pieces in view (a chunk wholly in view is drawn whole).
        void AddChunk(int axis, Chunk c, List<Piece> pieces, int shift, Span<(int Start, int Count)> into)
        {
            var f = view!.Value;
            if (c.EndPiece - c.FirstPiece <= 1 || tests < c.EndPiece - c.FirstPiece || f.Contains(c.Bounds)) { Add(c.Start, c.Count, into); return; }
            tests -= c.EndPiece - c.FirstPiece;
            for (var i = c.FirstPiece; i < c.EndPiece; i++)
            {
                var p = pieces[i];
                var box = p.BoundsIn(c.Bounds);
                if (!Part.MayFace(axis, box, eye) || !f.Visible(box)) continue;
                var pieceEnd = i + 1 < c.EndPiece ? pieces[i + 1].Start : c.Start - shift + c.Count;
                Add(p.Start + shift, pieceEnd - p.Start, into);
            }
        }
        foreach (var part in parts)
        {
            if (part.Count == 0) continue;
            // Details are drawn within the detail distance, their stand-ins past it: patch by patch, and a stand-in's
            // patch lies inside its detail's, so one of the two is drawn wherever the switch falls.
            var near = part.NearOnly;
            var far = part.FarOnly;
            // Small details have no stand-ins: they simply end nearer.
            var limit = part.Small ? MathF.Min(smallReach, detailReach) : detailReach;
            if (near && Distance(part.Bounds, eye) > limit) continue;
            if (far && Farthest(part.Bounds, eye) <= limit) continue;
            if (view is { } f && (!part.MayFace(eye) || !f.Visible(part.Bounds))) continue;
            if (occlusion is not null && occlusion.Hides(part.Bounds)) continue;
            if (view is null) { Add(part.Start, part.Count, runs); continue; }
            if (part.Spans.Count == 0)
            {
                if (part.Chunks.Count <= 1)
                {
                    if (far && Distance(part.Bounds, eye) <= limit) continue;
                    if (part.Chunks.Count == 1) AddChunk(part.Axis, part.Chunks[0], part.Pieces, 0, runs);
                    else Add(part.Start, part.Count, runs);
                    continue;
                }
                foreach (var c in part.Chunks)
                {
                    if (!view.Value.Visible(c.Bounds) || (occlusion is not null && occlusion.Hides(c.Bounds))) continue;
                    if (near ? Distance(c.Bounds, eye) > limit : far && Distance(c.Bounds, eye) <= limit) continue;
                    AddChunk(part.Axis, c, part.Pieces, 0, runs);
                }
                continue;
            }
            // A pack's part: each batch's share is culled as the batch's own part would be.
            foreach (var sp in part.Spans)
            {
                if (!Part.MayFace(part.Axis, sp.Bounds, eye) || !view.Value.Visible(sp.Bounds) || Distance(sp.Bounds, eye) > reach) continue;
                if (near ? Distance(sp.Bounds, eye) > limit : far && Farthest(sp.Bounds, eye) <= limit) continue;
                if (occlusion is not null && occlusion.Hides(sp.Bounds)) continue;
                var pieces = sp.Pieces ?? part.Pieces;
                if (sp.EndChunk - sp.FirstChunk <= 1)
                {
                    if (far && Distance(sp.Bounds, eye) <= limit) continue;
                    if (sp.EndChunk - sp.FirstChunk == 1) AddChunk(part.Axis, part.Chunks[sp.FirstChunk], pieces, sp.Shift, runs);
                    else Add(sp.Start, sp.Count, runs);
                    continue;
                }
                for (var k = sp.FirstChunk; k < sp.EndChunk; k++)
                {
                    // A patch's faces may all look away though the batch's face the eye (the eye between them).
                    var c = part.Chunks[k];
                    if (!Part.MayFace(part.Axis, c.Bounds, eye) || !view.Value.Visible(c.Bounds) || Distance(c.Bounds, eye) > reach) continue;
                    if (near ? Distance(c.Bounds, eye) > limit : far && Distance(c.Bounds, eye) <= limit) continue;
                    if (occlusion is not null && occlusion.Hides(c.Bounds)) continue;
                    AddChunk(part.Axis, c, pieces, sp.Shift, runs);
                }
            }
        }
        if (start >= 0) runs[n++] = (start, end - start);
        pieceTests = tests;
        return n;
    }

    /// <summary>
    /// The index runs to draw of a pack of long triangles: the triangles in <paramref name="view"/>, within
    /// <paramref name="reach"/> and not hidden, runs a small gap apart joined. Returns how many runs it wrote; at most
    /// <see cref="MaxLongRuns"/> of them.
    /// </summary>
    internal static int LongRuns(Pack g, Vector3 eye, Frustum view, Span<(int Start, int Count)> runs, OcclusionSet? occlusion = null,
        float reach = float.PositiveInfinity)
    {
        var n = 0;
        foreach (var b in g.Batches)
        {
            if (!ReferenceEquals(b.LongPack, g) || !view.Visible(b.Bounds) || Distance(b.Bounds, eye) > reach) continue;
            foreach (var t in b.LongTriangles)
            {
                if (!view.Visible(t.Bounds) || Distance(t.Bounds, eye) > reach || (occlusion is not null && occlusion.Hides(t.Bounds))) continue;
                var from = b.PackLongStart + t.Start;
                if (n > 0 && from - (runs[n - 1].Start + runs[n - 1].Count) <= MergeGap) runs[n - 1].Count = from + 3 - runs[n - 1].Start;
                else runs[n++] = (from, 3);
            }
        }
        return n;
    }

    /// <summary>The most runs <see cref="LongRuns"/> can write for a pack.</summary>
    internal static int MaxLongRuns(Pack g)
    {
        var most = 0;
        foreach (var b in g.Batches) most += b.LongTriangles.Count;
        return most;
    }

    /// <summary>The most runs <c>Runs</c> can write for these parts.</summary>
    internal static int MaxRuns(Part[] parts)
    {
        var most = 0;
        foreach (var part in parts) most += Math.Max(1, part.Chunks.Count + part.Pieces.Count + part.SharedPieces);
        return most;
    }

    private readonly List<Batch> batches = new();
    private readonly List<Batch> buildOrder = new();
    private readonly List<Pack> packs = new();
    private int nextId;

    public IReadOnlyList<Batch> Batches => batches;
    /// <summary>The meshes the batches are drawn from.</summary>
    public IReadOnlyList<Pack> Packs => packs;
    /// <summary>Pack meshes built so far.</summary>
    public int PackBuilds { get; private set; }
    /// <summary>Batch builds so far.</summary>
    public int Rebuilds { get; private set; }
    /// <summary>Vertices built in the last <see cref="Rebuild"/>, with those of the packs it sent to be copied again.</summary>
    public int LastBuiltVertices { get; private set; }
    /// <summary>Batches that wait to be built (new members, or many blanked triangles).</summary>
    public int DirtyCount { get; private set; }
    /// <summary>Vertices a frame may build; a frame builds at least one batch.</summary>
    public int Budget { get; set; } = BuildBudget;
    /// <summary>Milliseconds a frame may spend building; a frame builds at least one batch.</summary>
    public double TimeBudget { get; set; } = BuildTimeBudget;
    /// <summary>Where a benchmark times the frame's stages; null times nothing.</summary>
    public FrameStages? Stages { get; set; }

    /// <summary>Tracks changes, evicts changed members, adds settled ones; call once per frame before drawing.</summary>
    /// <remarks>Given the game time, a renderer must also stay still for <see cref="StillSeconds"/>: many frames
    /// can pass between two physics steps when the frame rate is high.</remarks>
    public void Update(IndexedList<Renderer> renderers, float? now = null) =>
        Update(renderers, null, null, now, Vector3.Zero, float.PositiveInfinity);

    /// <summary>
    /// As above for a world that keeps its loose renderers: only those are walked for joiners, and only the members
    /// of batches within <paramref name="range"/> of <paramref name="eye"/> and in <paramref name="view"/> are checked
    /// every frame (what lies farther or out of view is not drawn), those in reach but out of view a share a frame in
    /// turn, the farther ones a few batches a frame. So a frame costs what can be seen, not the city.
    /// </summary>
    public void Update(RenderWorld world, float now, Vector3 eye, float range, Frustum? view = null)
    {
        TakeSwitchedOff(world.OffMembers);
        Update(world.Loose, world.Loose, world.Renderers, now, eye, range, view);
    }

    // Batches with a member switched off since the last frame: checked now, however far, so that a member switched on
    // again elsewhere (a reused block) leaves its old batch at once instead of being drawn where it stood.
    private readonly HashSet<int> offBatches = new();

    private void TakeSwitchedOff(List<Renderer> off)
    {
        offBatches.Clear();
        foreach (var r in off)
            if (r.BatchId >= 0) offBatches.Add(r.BatchId);
        off.Clear();
    }

    /// <summary>Batches beyond the range whose members are checked each frame, in turn.</summary>
    internal const int FarChecksPerFrame = 2;
    /// <summary>
    /// Of the batches in reach but out of view, every this many frames each is checked: looking down from high up, most
    /// of the reach lies out of view, and checking all its members every frame cost a tenth of the frame. A member that
    /// moves from there into view shows a few frames late at the view's edge.
    /// </summary>
    internal const int UnseenCheckFrames = 4;
    private int farCursor, updates;
    private float lastTime;
    private IndexedList<Renderer>? loose;
    private IndexedList<Renderer>? registered;
    private readonly List<Renderer> joining = new();
    private readonly List<Batch> farOnes = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Update(IndexedList<Renderer> candidates, IndexedList<Renderer>? looseList, IndexedList<Renderer>? all, float? now, Vector3 eye, float range,
        Frustum? view = null)
    {
        loose = looseList;
        registered = all;
        var time = now ?? 0f;
        lastTime = time;
        farOnes.Clear();
        updates++;
        foreach (var b in batches)
        {
            // Out of reach nothing of a batch is drawn, so its members can wait for their turn.
            var box = b.Built ? b.Bounds : b.PendingBox;
            if (offBatches.Contains(b.Id)) Check(b, time);
            else if (!float.IsPositiveInfinity(range) && Distance(box, eye) > range) farOnes.Add(b);
            // Out of view likewise, but for a member waiting for the build, drawn on its own: its box is the pending one.
            // Each in its frame of the turn, by its id: batches that come and go do not push the others' turns.
            else if (view is { } f && !f.Visible(box) && !(b.Pending.Count > 0 && f.Visible(b.PendingBox)))
            {
                if ((b.Id + updates) % UnseenCheckFrames == 0) Check(b, time);
            }
            else Check(b, time);
        }
        for (var k = 0; k < Math.Min(FarChecksPerFrame, farOnes.Count); k++) Check(farOnes[(farCursor + k) % farOnes.Count], time);
        farCursor = farOnes.Count == 0 ? 0 : (farCursor + FarChecksPerFrame) % farOnes.Count;
        Stages?.Mark(FrameStages.Stage.BatchCheck);
        joining.Clear();
        foreach (var r in candidates)
        {
            if (r is not (MeshRenderer or SkinnedMeshRenderer) || r.BatchId >= 0) continue;
            var mr = r;
            if (Changed(mr)) { mr.StillFrames = 0; mr.ChangedAt = time; continue; }
            if (++mr.StillFrames < StillFramesNeeded(mr.Evictions)) continue;
            if (now is not null && time - mr.ChangedAt < StillSecondsNeeded(mr.Evictions)) continue;
            var mesh = mr.DrawnMesh;
            var mat = mr.sharedMaterial;
            if (mesh is null || mesh.vertexCount == 0 || mesh.vertexCount > MaxMemberVertices || mat is null || mat.unlit || mat.color.a < 1f) continue;
            if (mr.standIn || Wide(mr.bounds)) continue;
            joining.Add(mr);
        }
        // Joined after the walk: joining takes a renderer off the loose list being walked.
        foreach (var r in joining)
        {
            var bounds = r.bounds;
            Join(r, r.DrawnMesh!.vertexCount, CellOf(bounds.center), bounds);
            loose?.Remove(r);
        }
        joining.Clear();
        batches.RemoveAll(emptied ??= Emptied);
        DirtyCount = 0;
        foreach (var b in batches) if (b.Dirty) DirtyCount++;
    }

    // Kept: a method group made into a predicate each frame would allocate.
    private Predicate<Batch>? emptied;

    private bool Emptied(Batch b)
    {
        if (b.Members.Count > 0 || b.Pending.Count > 0) return false;
        ReleaseMeshes(b);
        LeavePack(b);
        return true;
    }

    private void Check(Batch b, float time)
    {
        // Off and on again where it stood: it stays, and a later move while on counts as restless again.
        var cameOff = offBatches.Count > 0 && offBatches.Contains(b.Id);
        for (var i = b.Members.Count - 1; i >= 0; i--)
        {
            var r = b.Members[i];
            if (!Gone(r)) { if (cameOff) r.SwitchedOff = false; continue; }
            r.ChangedAt = time;
            Evict(b, i);
        }
        for (var i = b.Pending.Count - 1; i >= 0; i--)
        {
            var r = b.Pending[i];
            if (!Gone(r)) { if (cameOff) r.SwitchedOff = false; continue; }
            r.ChangedAt = time;
            Leave(b, b.Pending, i);
            b.Dirty = true;
        }
    }

    /// <summary>How far <paramref name="p"/> is from the farthest corner of the box.</summary>
    internal static float Farthest(Bounds box, Vector3 p) => Vector3.Max(Vector3.Abs(box.min - p), Vector3.Abs(box.max - p)).Length();

    /// <summary>How far <paramref name="p"/> is from the nearest point of the box (0 inside it).</summary>
    internal static float Distance(Bounds box, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(box.min - p, p - box.max), Vector3.Zero);
        return d.Length();
    }

    private static bool Gone(Renderer r) => r.IsDestroyed || !r.isActiveAndEnabled || Changed(r);

    /// <summary>
    /// Frames a renderer must stay still before it joins: one that has left twice moves now and then (a bird
    /// hopping, a helicopter hovering) and must stand much longer, or each pause costs two rebuilt batches.
    /// </summary>
    public static int StillFramesNeeded(int evictions) => evictions <= 1 ? StillFramesToBatch : RestlessStillFrames;

    public static float StillSecondsNeeded(int evictions) => evictions <= 1 ? StillSeconds : RestlessStillSeconds;

    private static bool Changed(Renderer r)
    {
        var mesh = r.DrawnMesh;
        var mat = r.sharedMaterial;
        var tv = r.transform.Version;
        var mv = mesh?.Version ?? -2;
        var cv = mat is null ? -2 : mat.Version ^ mat.GetHashCode();
        // A physics sync rewrites a resting body's pose every step: only a pose that differs is a move.
        var moved = false;
        if (tv != r.SeenTransformVersion)
        {
            var m = r.transform.localToWorldMatrix;
            moved = m != r.SeenMatrix || r.SeenTransformVersion < 0;
            r.SeenMatrix = m;
        }
        var changed = moved || mv != r.SeenMeshVersion || cv != r.SeenMaterialVersion || !ReferenceEquals(mesh, r.SeenMesh) || !ReferenceEquals(mat, r.SeenMaterial);
        r.SeenTransformVersion = tv;
        r.SeenMeshVersion = mv;
        r.SeenMaterialVersion = cv;
        r.SeenMesh = mesh;
        r.SeenMaterial = mat;
        return changed;
    }

    /// <summary>A member leaves: its triangles are blanked where they lie, so the batch need not be built again now.</summary>
    private void Evict(Batch b, int index)
    {
        var r = b.Members[index];
        if (b.Ranges.Remove(r, out var ranges))
        {
            // A pack that is to be built again takes the blanked triangles from the batch.
            var pack = b.Pack is { Dirty: false } pk ? pk : null;
            var longPack = b.LongPack is { Dirty: false } lp ? lp : null;
            for (var g = 0; g < Groups; g++)
            {
                var count = ranges[2 * g + 1];
                if (count == 0) continue;
                var start = ranges[2 * g];
                if (g == LongGroup)
                {
                    b.LongMesh.Blank(start, count);
                    if (start < b.LongMesh.Indices) longPack?.LongGpu.Blank(b.PackLongStart + start, count, (ushort)(b.LongMesh.Idx[start] + b.PackLongVertexBase));
                }
                else
                {
                    b.Mesh.Blank(start, count);
                    var pi = Array.IndexOf(PartGroups, g);
                    if (start < b.Mesh.Indices) pack?.Gpu.Blank(b.PackPartStart[pi] + start - b.Parts[pi].Start, count, (ushort)(b.Mesh.Idx[start] + b.PackVertexBase));
                }
                b.BlankTriangles += count / 3;
            }
            spareRanges.Push(ranges);
        }
        for (var i = b.Occluders.Count - 1; i >= 0; i--)
            if (ReferenceEquals(b.Occluders[i].Owner, r)) b.Occluders.RemoveAt(i);
        Leave(b, b.Members, index);
        if (b.BlankTriangles > b.Triangles * CompactShare) b.Dirty = true;
    }

    private void Leave(Batch b, List<Renderer> list, int index)
    {
        var r = list[index];
        r.BatchId = -1;
        r.BatchPending = false;
        r.StillFrames = 0;
        // Restless is what moves or changes while on: one switched off (a block put away, reused later elsewhere) comes
        // back as a new renderer would.
        if (!r.SwitchedOff && !r.IsDestroyed && r.isActiveAndEnabled) r.Evictions++;
        r.SwitchedOff = false;
        list.RemoveAt(index);
        b.Vertices -= r.SeenMesh?.vertexCount ?? 0;
        BackToLoose(r);
    }

    // Only a renderer still drawn goes back: a switched-off one is off the world's lists until it is on again.
    private void BackToLoose(Renderer r)
    {
        if (loose is not null && registered is not null && registered.Contains(r)) loose.Add(r);
    }

    /// <summary>Whether a footprint is too wide to batch (see <see cref="MaxMemberExtent"/>).</summary>
    internal static bool Wide(Bounds b) => MathF.Max(b.extents.X, b.extents.Z) * 2f > MaxMemberExtent;

    internal static (int X, int Y, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellHeight), (int)MathF.Floor(p.Z / CellSize));

    private void Join(Renderer r, int vertices, (int X, int Y, int Z) cell, Bounds bounds)
    {
        Batch? target = null;
        foreach (var b in batches)
            if (b.Cell == cell && b.Vertices + vertices <= MaxVertices) { target = b; break; }
        if (target is null) batches.Add(target = new Batch(nextId++, cell));
        target.Pending.Add(r);
        target.PendingBox.Encapsulate(bounds);
        target.Vertices += vertices;
        target.Dirty = true;
        r.BatchId = target.Id;
        r.BatchPending = true;
    }

    // A lambda over the eye here would cost a closure every frame, even with nothing to rebuild.
    private readonly PatchThenNearest nearestFirst = new();

    /// <summary>
    /// Members patch by patch of the cell (so each patch's triangles lie together and cull as one), the patches in
    /// an order that keeps neighbours close (so the patches in view make few runs), nearest to the eye first within.
    /// </summary>
    private sealed class PatchThenNearest : IComparer<Renderer>
    {
        public Vector3 Eye;
        public Vector3 Origin;

        public int Compare(Renderer? x, Renderer? y)
        {
            var px = x!.transform.position;
            var py = y!.transform.position;
            var byPatch = PatchKey(px, Origin).CompareTo(PatchKey(py, Origin));
            return byPatch != 0 ? byPatch : Vector3.DistanceSquared(px, Eye).CompareTo(Vector3.DistanceSquared(py, Eye));
        }
    }

    /// <summary>The patch of <see cref="ChunkSize"/> a point is in, counted from the cell's corner, bits interleaved.</summary>
    internal static int PatchKey(Vector3 p, Vector3 origin)
    {
        var d = (p - origin) / ChunkSize;
        int x = Math.Clamp((int)MathF.Floor(d.X), 0, 15), y = Math.Clamp((int)MathF.Floor(d.Y), 0, 15), z = Math.Clamp((int)MathF.Floor(d.Z), 0, 15);
        var key = 0;
        for (var bit = 0; bit < 4; bit++)
            key |= ((x >> bit) & 1) << (3 * bit) | ((z >> bit) & 1) << (3 * bit + 1) | ((y >> bit) & 1) << (3 * bit + 2);
        return key;
    }

    /// <summary>
    /// Builds batches that changed, within <see cref="Budget"/> vertices: those in view first (when a
    /// <paramref name="view"/> is given), nearest to <paramref name="eye"/> first; inside a batch the
    /// nearest members come first (less overdraw).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rebuild(Vector3 eye, Frustum? view = null)
    {
        LastBuiltVertices = 0;
        buildOrder.Clear();
        foreach (var b in batches) if (b.Dirty) buildOrder.Add(b);
        if (buildOrder.Count == 0)
        {
            // A city standing still (the landing, the replay, the popup) builds nothing: what was kept for the next
            // builds is let go, since a flight down a tall tower leaves megabytes of it.
            if (++framesWithoutBuild == SparesKeptFrames) LetSparesGo();
            BuildPacks();
            return;
        }
        framesWithoutBuild = 0;
        // Insertion sort by (out of view, distance): a few dozen batches at most.
        for (var i = 1; i < buildOrder.Count; i++)
        {
            var b = buildOrder[i];
            var key = BuildKey(b, eye, view);
            var j = i - 1;
            while (j >= 0 && BuildKey(buildOrder[j], eye, view) > key) { buildOrder[j + 1] = buildOrder[j]; j--; }
            buildOrder[j + 1] = b;
        }
        var began = Stopwatch.GetTimestamp();
        foreach (var b in buildOrder)
        {
            // A batch built sends its pack to be copied again, once a frame: that is part of the frame's work too.
            var cost = b.Vertices + (b.Pack is { Dirty: false } p ? p.Vertices : 0);
            if (LastBuiltVertices > 0 && (LastBuiltVertices + cost > Budget || PastTimeBudget(began, cost))) break;
            Build(b, eye);
            LastBuiltVertices += cost;
            DirtyCount--;
        }
        Stages?.Mark(FrameStages.Stage.BatchBuild);
        BuildPacks();
    }

    /// <summary>Whether building <paramref name="cost"/> more vertices, at this frame's pace so far, would pass the time budget.</summary>
    private bool PastTimeBudget(long began, int cost)
    {
        var spent = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        return spent + spent * cost / LastBuiltVertices >= TimeBudget;
    }

    private static float BuildKey(Batch b, Vector3 eye, Frustum? view)
    {
        var box = b.Built ? b.Bounds : b.PendingBox;
        var d = Vector3.DistanceSquared(box.center, eye);
        return view is { } f && !f.Visible(box) ? d + 1e12f : d;
    }

    private static Bounds CellBox((int X, int Y, int Z) cell) =>
        new(new Vector3((cell.X + 0.5f) * CellSize, (cell.Y + 0.5f) * CellHeight, (cell.Z + 0.5f) * CellSize), new Vector3(CellSize, CellHeight, CellSize));

    // Scratch for builds, grown as needed and kept: world vertices of the members, then the output.
    private Vector3[] worldPos = new Vector3[1024], worldNor = new Vector3[1024];
    private uint[] worldCol = new uint[1024];
    private int[] tris = new int[3072];
    private byte[] groupOf = new byte[1024];
    private int[] stamp = new int[1024];
    private int stampValue;
    private Vector3[] outPos = new Vector3[1024], outNor = new Vector3[1024];
    private byte[] outCol = new byte[4096];
    private int[] outIdx = new int[3072];
    private Vector3[] longPos = new Vector3[64], longNor = new Vector3[64];
    private byte[] longCol = new byte[256];
    private int[] longIdx = new int[192];
    // Each member's ranges (see Batch.Ranges), kept from build to build: a streamed city builds its batches again
    // and again, and these would be thousands of small objects that outlive the frame.
    private readonly Stack<int[]> spareRanges = new();
    private readonly MeshArrays meshArrays = new();
    /// <summary>Arrays of built meshes made new so far, not taken from those of earlier builds.</summary>
    public int ArraysMade => meshArrays.Made;
    private int[][] memberRanges = new int[64][];
    /// <summary>Frames in a row without a batch build after which the spare arrays are let go.</summary>
    internal const int SparesKeptFrames = 120;
    private int framesWithoutBuild;

    /// <summary>Bytes of the spare mesh arrays kept for the next builds.</summary>
    internal long SpareBytes => meshArrays.Bytes.HeldBytes(1) + meshArrays.Shorts.HeldBytes(2) + meshArrays.Normals.HeldBytes(2) + meshArrays.Vectors.HeldBytes(12);

    private void LetSparesGo()
    {
        meshArrays.Vectors.Clear();
        meshArrays.Normals.Clear();
        meshArrays.Bytes.Clear();
        meshArrays.Shorts.Clear();
        spareRanges.Clear();
        // The builds' native copies and the driver's old buffers left free pages behind too.
        NativeHeap.HandBackFreePages();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Build(Batch b, Vector3 eye)
    {
        // A far batch's members are checked only now and then: one destroyed or changed since must not be built in.
        Check(b, lastTime);
        b.Dirty = false;
        b.Members.AddRange(b.Pending);
        foreach (var r in b.Pending) r.BatchPending = false;
        b.Pending.Clear();
        b.PendingBox = CellBox(b.Cell);
        nearestFirst.Eye = eye;
        nearestFirst.Origin = new Vector3(b.Cell.X * CellSize, b.Cell.Y * CellHeight, b.Cell.Z * CellSize);
        b.Members.Sort(nearestFirst);
        Rebuilds++;
        b.BuildCount++;
        foreach (var kept in b.Ranges.Values) spareRanges.Push(kept);
        b.Ranges.Clear();

        // The members in world space, and the facing group of each of their triangles.
        var vertexTotal = 0;
        var indexTotal = 0;
        foreach (var r in b.Members) { vertexTotal += r.DrawnMesh!.vertexCount; indexTotal += r.DrawnMesh!.triangles.Length; }
        b.Vertices = vertexTotal;
        Grow(ref worldPos, vertexTotal); Grow(ref worldNor, vertexTotal); Grow(ref worldCol, vertexTotal); Grow(ref stamp, vertexTotal); Grow(ref remap, vertexTotal);
        Grow(ref tris, indexTotal); Grow(ref groupOf, indexTotal / 3); Grow(ref memberOf, indexTotal / 3);
        var at = 0;
        var triAt = 0;
        var memberIndex = 0;
        var bounds = new Bounds();
        var first = true;
        foreach (var r in b.Members)
        {
            var mesh = r.DrawnMesh!;
            var m = r.transform.localToWorldMatrix;
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            var c = r.sharedMaterial!.color;
            var mc = mesh.colors;
            var vs = mesh.vertices;
            var ns = mesh.normals;
            for (var i = 0; i < vs.Length; i++)
            {
                worldPos[at + i] = Vector3.Transform(vs[i], m);
                worldNor[at + i] = Vectors.Normalized(Vector3.TransformNormal(i < ns.Length ? ns[i] : Vector3.UnitY, normalMatrix));
                worldCol[at + i] = PackColor(mc is null ? c : c * mc[i]);
            }
            var tr = mesh.triangles;
            int detailStart = mesh.detailStart, smallStart = mesh.smallDetailStart, farStart = mesh.farStart;
            // A mirrored member (negative scale) turns its faces inside out: swap the winding back.
            var mirrored = m.GetDeterminant() < 0f;
            for (var i = 0; i + 2 < tr.Length; i += 3)
            {
                int p = tr[i] + at, q = tr[mirrored ? i + 2 : i + 1] + at, s = tr[mirrored ? i + 1 : i + 2] + at;
                var t = triAt + i / 3;
                tris[3 * t] = p; tris[3 * t + 1] = q; tris[3 * t + 2] = s;
                memberOf[t] = memberIndex;
                groupOf[t] = (byte)(Long(worldPos[p], worldPos[q], worldPos[s]) ? LongGroup
                    : FacingOf(worldNor[p], worldNor[q], worldNor[s])
                      + (i < detailStart ? 0 : i < smallStart ? DetailGroups : i < farStart ? SmallGroups : 2 * DetailGroups));
            }
            var wb = r.bounds;
            if (first) { bounds = wb; first = false; } else bounds.Encapsulate(wb);
            at += vs.Length;
            triAt += tr.Length / 3;
            memberIndex++;
        }
        b.Bounds = bounds;
        FindOccluders(b);

        // Triangles sorted by group in layout order, keeping member order within a group (a counting
        // sort), so each member's triangles of a group lie together.
        var triCount = triAt;
        Grow(ref sorted, triCount);
        Span<int> cursor = stackalloc int[Groups];
        Span<int> counts = stackalloc int[Groups];
        counts.Clear();
        for (var t = 0; t < triCount; t++) counts[groupOf[t]]++;
        var next = 0;
        foreach (var g in PartGroups) { cursor[g] = next; next += counts[g]; }
        cursor[LongGroup] = next;
        for (var t = 0; t < triCount; t++) sorted[cursor[groupOf[t]]++] = t;

        var vertexOut = 0;
        var indexOut = 0;
        var longVertices = 0;
        var longIndices = 0;
        foreach (var part in b.Parts) { part.Start = 0; part.Count = 0; part.Bounds = new Bounds(); part.Chunks.Clear(); part.Pieces.Clear(); }
        b.LongTriangles.Clear();
        chunkPieces.Clear();
        Grow(ref memberRanges, b.Members.Count);
        var ranges = memberRanges;
        for (var i = 0; i < b.Members.Count; i++)
        {
            var r = spareRanges.TryPop(out var spare) ? spare : new int[2 * Groups];
            Array.Clear(r);
            b.Ranges[b.Members[i]] = ranges[i] = r;
        }
        Grow(ref patchOf, b.Members.Count);
        for (var i = 0; i < b.Members.Count; i++) patchOf[i] = PatchKey(b.Members[i].transform.position, nearestFirst.Origin);
        int curGroup = -1, curMember = -1, token = 0;
        Part? curPart = null;
        var partFirst = true;
        var chunkStart = 0;
        var chunkBounds = new Bounds();
        var chunkFirst = true;
        var chunkFirstPiece = 0;
        var pieceStart = 0;
        Vector3 pieceMin = default, pieceMax = default;
        void ClosePiece(int at)
        {
            if (curPart is not null && at > pieceStart) chunkPieces.Add((pieceStart, pieceMin, pieceMax));
            pieceStart = at;
        }
        void CloseChunk(int at)
        {
            ClosePiece(at);
            if (curPart is not null && at > chunkStart)
            {
                // A chunk of one piece keeps none: it is culled whole anyway. The pieces' boxes are kept within the chunk's.
                if (chunkPieces.Count > 1)
                    foreach (var (start, min, max) in chunkPieces) curPart.Pieces.Add(new Piece(start, min, max, chunkBounds));
                curPart.Chunks.Add(new Chunk(chunkStart, at - chunkStart, chunkBounds, chunkFirstPiece, curPart.Pieces.Count));
            }
            chunkPieces.Clear();
            chunkStart = at;
            chunkFirst = true;
            chunkFirstPiece = curPart?.Pieces.Count ?? 0;
        }
        for (var k = 0; k < triCount; k++)
        {
            var t = sorted[k];
            var g = groupOf[t];
            var mi = memberOf[t];
            var isLong = g == LongGroup;
            if (g != curGroup || mi != curMember)
            {
                if (curMember >= 0) ranges[curMember][2 * curGroup + 1] = (curGroup == LongGroup ? longIndices : indexOut) - ranges[curMember][2 * curGroup];
                if (g != curGroup)
                {
                    CloseChunk(indexOut);
                    if (curPart is not null) curPart.Count = indexOut - curPart.Start;
                    curPart = isLong ? null : b.Parts[Array.IndexOf(PartGroups, (int)g)];
                    if (curPart is not null) curPart.Start = indexOut;
                    partFirst = true;
                    chunkFirstPiece = 0;
                }
                else if (patchOf[mi] != patchOf[curMember]) CloseChunk(indexOut);
                curGroup = g;
                curMember = mi;
                ranges[mi][2 * g] = isLong ? longIndices : indexOut;
                token = ++stampValue;
            }
            if (isLong)
            {
                Vector3 a = worldPos[tris[3 * t]], bv = worldPos[tris[3 * t + 1]], cv = worldPos[tris[3 * t + 2]];
                b.LongTriangles.Add(new LongTriangle(longIndices, Bounds.FromMinMax(Vector3.Min(a, Vector3.Min(bv, cv)), Vector3.Max(a, Vector3.Max(bv, cv)))));
            }
            else
            {
                Vector3 a = worldPos[tris[3 * t]], bv = worldPos[tris[3 * t + 1]], cv = worldPos[tris[3 * t + 2]];
                var lo = Vector3.Min(a, Vector3.Min(bv, cv));
                var hi = Vector3.Max(a, Vector3.Max(bv, cv));
                if (indexOut > pieceStart)
                {
                    var span = Vector3.Max(pieceMax, hi) - Vector3.Min(pieceMin, lo);
                    if (MathF.Max(span.X, MathF.Max(span.Y, span.Z)) > PieceSize) ClosePiece(indexOut);
                }
                if (indexOut == pieceStart) { pieceMin = lo; pieceMax = hi; }
                else { pieceMin = Vector3.Min(pieceMin, lo); pieceMax = Vector3.Max(pieceMax, hi); }
            }
            for (var e = 0; e < 3; e++)
            {
                var v = tris[3 * t + e];
                if (isLong)
                {
                    if (stamp[v] != token)
                    {
                        stamp[v] = token;
                        Grow(ref longPos, longVertices + 1); Grow(ref longNor, longVertices + 1); Grow(ref longCol, 4 * (longVertices + 1));
                        remap[v] = longVertices;
                        Emit(longPos, longNor, longCol, longVertices++, v);
                    }
                    Grow(ref longIdx, longIndices + 1);
                    longIdx[longIndices++] = remap[v];
                }
                else
                {
                    if (stamp[v] != token)
                    {
                        stamp[v] = token;
                        Grow(ref outPos, vertexOut + 1); Grow(ref outNor, vertexOut + 1); Grow(ref outCol, 4 * (vertexOut + 1));
                        remap[v] = vertexOut;
                        Emit(outPos, outNor, outCol, vertexOut++, v);
                        if (partFirst) { curPart!.Bounds = new Bounds(worldPos[v], Vector3.Zero); partFirst = false; }
                        else curPart!.Bounds.Encapsulate(worldPos[v]);
                        if (chunkFirst) { chunkBounds = new Bounds(worldPos[v], Vector3.Zero); chunkFirst = false; }
                        else chunkBounds.Encapsulate(worldPos[v]);
                    }
                    Grow(ref outIdx, indexOut + 1);
                    outIdx[indexOut++] = remap[v];
                }
            }
        }
        if (curMember >= 0) ranges[curMember][2 * curGroup + 1] = (curGroup == LongGroup ? longIndices : indexOut) - ranges[curMember][2 * curGroup];
        CloseChunk(indexOut);
        if (curPart is not null) curPart.Count = indexOut - curPart.Start;
        if (vertexOut > ushort.MaxValue || longVertices > ushort.MaxValue)
        {
            // Too many vertices shared by faces of different ways: half the members go to a batch of their own.
            Split(b);
            return;
        }
        b.Triangles = (indexOut + longIndices) / 3;
        b.BlankTriangles = 0;
        ReleaseMeshes(b);
        b.Mesh = MeshData.Copy(meshArrays, outPos, outNor, outCol, outIdx, vertexOut, indexOut);
        b.LongMesh = MeshData.Copy(meshArrays, longPos, longNor, longCol, longIdx, longVertices, longIndices);
        JoinPack(b);
        foreach (var r in b.Members) r.BatchPending = false;
    }

    /// <summary>
    /// Cells a pack's region spans across (256 m) and up (256 m): as many batches as a 16-bit mesh holds, yet close
    /// enough together that a pack seen from above is one run or two. The long triangles are few: their packs span more.
    /// </summary>
    internal const int RegionCells = 8;
    internal const int LongRegionCells = 32;
    /// <summary>A pack's mesh is drawn by 16-bit indices too.</summary>
    internal const int MaxPackVertices = ushort.MaxValue;

    /// <summary>
    /// The region of packs a cell belongs to, <paramref name="cells"/> cells across and half as many up (cells are twice
    /// as tall as wide). Regions are centred on the world's
    /// origin across, where a scene puts what it centres on, so a tower standing there is not cut into four.
    /// </summary>
    internal static (int X, int Y, int Z) RegionOf((int X, int Y, int Z) cell, int cells = RegionCells) =>
        (FloorDiv(cell.X + cells / 2, cells), FloorDiv(cell.Y, cells / 2), FloorDiv(cell.Z + cells / 2, cells));

    private static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);

    /// <summary>A freshly built batch goes on in its packs if it still fits there, else into ones of its region with room.</summary>
    private void JoinPack(Batch b)
    {
        b.Pack = Place(b, b.Pack, b.Mesh.Vertices, longOnes: false);
        b.LongPack = Place(b, b.LongPack, b.LongMesh.Vertices, longOnes: true);
    }

    private Pack? Place(Batch b, Pack? current, int vertices, bool longOnes)
    {
        if (current is not null)
        {
            current.Dirty = true;
            if (vertices > 0 && current.Vertices <= MaxPackVertices) return current;
            Leave(current, b);
        }
        if (vertices == 0) return null;
        var region = RegionOf(b.Cell, longOnes ? LongRegionCells : RegionCells);
        Pack? target = null;
        foreach (var g in packs)
            if (g.Long == longOnes && g.Region == region && g.Vertices + vertices <= MaxPackVertices) { target = g; break; }
        if (target is null) packs.Add(target = new Pack(region, longOnes));
        target.Batches.Add(b);
        target.Dirty = true;
        return target;
    }

    private void LeavePack(Batch b)
    {
        if (b.Pack is { } p) Leave(p, b);
        if (b.LongPack is { } lp) Leave(lp, b);
        b.Pack = b.LongPack = null;
    }

    private void Leave(Pack g, Batch b)
    {
        g.Batches.Remove(b);
        g.Dirty = true;
        if (g.Batches.Count > 0) return;
        g.Dispose();
        packs.Remove(g);
    }

    private void BuildPacks()
    {
        foreach (var g in packs) if (g.Dirty) BuildPack(g);
    }

    // Scratch for pack builds, grown as needed and kept.
    private Vector3[] packPos = new Vector3[1024], packNor = new Vector3[1024];
    private byte[] packCol = new byte[4096];
    private int[] packIdx = new int[3072];

    /// <summary>Copies the pack's batches into its meshes: part by part, batch by batch within a part.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildPack(Pack g)
    {
        g.Dirty = false;
        g.BuildCount++;
        PackBuilds++;
        // Neighbours next to each other, so what is in view of a few of them makes one run.
        for (var i = 1; i < g.Batches.Count; i++)
        {
            var b = g.Batches[i];
            var j = i - 1;
            while (j >= 0 && CellKey(g.Batches[j].Cell) > CellKey(b.Cell)) { g.Batches[j + 1] = g.Batches[j]; j--; }
            g.Batches[j + 1] = b;
        }
        var first = true;
        foreach (var b in g.Batches)
        {
            if (!b.Built) continue;
            if (first) { g.Bounds = b.Bounds; first = false; } else g.Bounds.Encapsulate(b.Bounds);
        }

        if (g.Long) { BuildLongPack(g); return; }
        // Vertices batch after batch, indices part by part.
        var vertices = Concat(g, longOnes: false, out _);
        var at = 0;
        for (var pi = 0; pi < PartGroups.Length; pi++)
        {
            var gp = g.Parts[pi];
            gp.Start = at;
            gp.Chunks.Clear();
            gp.Spans.Clear();
            gp.SharedPieces = 0;
            var partFirst = true;
            var vertexBase = 0;
            foreach (var b in g.Batches)
            {
                var bp = b.Parts[pi];
                b.PackPartStart[pi] = at;
                var baseHere = vertexBase;
                b.PackVertexBase = baseHere;
                vertexBase += b.Mesh.Vertices;
                if (bp.Count == 0 || b.Mesh.Vertices == 0) continue;
                var idx = b.Mesh.Idx;
                for (var k = 0; k < bp.Count; k++) packIdx[at + k] = idx[bp.Start + k] + baseHere;
                var firstChunk = gp.Chunks.Count;
                if (bp.Chunks.Count == 0) gp.Chunks.Add(new Chunk(at, bp.Count, bp.Bounds));
                else foreach (var c in bp.Chunks) gp.Chunks.Add(c with { Start = c.Start - bp.Start + at });
                gp.Spans.Add(new Share(at, bp.Count, bp.Bounds, firstChunk, gp.Chunks.Count, bp.Pieces, at - bp.Start));
                gp.SharedPieces += bp.Pieces.Count;
                if (partFirst) { gp.Bounds = bp.Bounds; partFirst = false; } else gp.Bounds.Encapsulate(bp.Bounds);
                at += bp.Count;
            }
            gp.Count = at - gp.Start;
        }
        g.Gpu.Upload(packPos, packNor, packIdx.AsSpan(0, at), packCol, vertices, g.BuildCount, LitShader.MaxFoggedEdge);
        // The batches keep the indices; a blank is written from theirs.
        g.Gpu.DropCopies();
    }

    /// <summary>The long triangles: batch after batch.</summary>
    private void BuildLongPack(Pack g)
    {
        var longVertices = Concat(g, longOnes: true, out var longIndices);
        var at = 0;
        var longBase = 0;
        foreach (var b in g.Batches)
        {
            b.PackLongStart = at;
            b.PackLongVertexBase = longBase;
            var idx = b.LongMesh.Idx;
            var count = b.LongMesh.Indices;
            for (var k = 0; k < count; k++) packIdx[at + k] = idx[k] + longBase;
            at += count;
            longBase += b.LongMesh.Vertices;
        }
        g.LongGpu.Upload(packPos, packNor, packIdx.AsSpan(0, longIndices), packCol, longVertices, g.BuildCount);
        g.LongGpu.DropCopies();
    }

    /// <summary>The vertices of the pack's batches (normal or long ones) into the scratch, one after the other.</summary>
    private int Concat(Pack g, bool longOnes, out int indices)
    {
        var vertices = 0;
        indices = 0;
        foreach (var b in g.Batches)
        {
            var m = longOnes ? b.LongMesh : b.Mesh;
            vertices += m.Vertices;
            indices += m.Indices;
        }
        Grow(ref packPos, vertices); Grow(ref packNor, vertices); Grow(ref packCol, 4 * vertices); Grow(ref packIdx, indices);
        var at = 0;
        foreach (var b in g.Batches)
        {
            var m = longOnes ? b.LongMesh : b.Mesh;
            m.Pos.AsSpan(0, m.Vertices).CopyTo(packPos.AsSpan(at));
            m.NormalsTo(packNor.AsSpan(at));
            m.Col.AsSpan(0, 4 * m.Vertices).CopyTo(packCol.AsSpan(4 * at));
            at += m.Vertices;
        }
        return vertices;
    }

    /// <summary>A cell's place in an order that keeps neighbours close (bits of x, z and y interleaved).</summary>
    private static long CellKey((int X, int Y, int Z) c)
    {
        long key = 0;
        uint x = (uint)(c.X + 1024), y = (uint)(c.Y + 1024), z = (uint)(c.Z + 1024);
        for (var bit = 0; bit < 11; bit++)
            key |= (long)((x >> bit) & 1) << (3 * bit) | (long)((z >> bit) & 1) << (3 * bit + 1) | (long)((y >> bit) & 1) << (3 * bit + 2);
        return key;
    }

    private int[] remap = new int[1024];
    // The pieces of the chunk being built, until its box is known.
    private readonly List<(int Start, Vector3 Min, Vector3 Max)> chunkPieces = new();
    private int[] patchOf = new int[64];
    private int[] sorted = new int[1024];
    private int[] memberOf = new int[1024];

    /// <summary>Faces at least this big (square metres) are kept as occluders.</summary>
    internal const float MinOccluderArea = 30f;

    /// <summary>
    /// Quads among the members' axis-true faces (two triangles in a row that fill their rectangle, as a
    /// box's faces are made) big enough to hide something.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindOccluders(Batch b)
    {
        b.Occluders.Clear();
        var triAt = 0;
        foreach (var r in b.Members)
        {
            var count = r.DrawnMesh!.triangles.Length / 3;
            for (var t = triAt; t + 1 < triAt + count; t++)
            {
                var g = groupOf[t];
                // A stand-in's face hides what its box would: the one or the other is drawn, and it lies inside the box.
                var axis = g >= 2 * DetailGroups ? g - 2 * DetailGroups : g;
                if (axis >= 6 || groupOf[t + 1] != g) continue;
                if (Occluder.FromQuad(r, axis, worldPos, tris, t) is { } o) { b.Occluders.Add(o); t++; }
            }
            triAt += count;
        }
    }

    private void Emit(Vector3[] pos, Vector3[] nor, byte[] col, int to, int from)
    {
        pos[to] = worldPos[from];
        nor[to] = worldNor[from];
        var c = worldCol[from];
        col[4 * to] = (byte)c; col[4 * to + 1] = (byte)(c >> 8); col[4 * to + 2] = (byte)(c >> 16); col[4 * to + 3] = 255;
    }

    private void Split(Batch b)
    {
        var moved = new Batch(nextId++, b.Cell);
        var half = b.Members.Count / 2;
        for (var i = b.Members.Count - 1; i >= half; i--)
        {
            var r = b.Members[i];
            b.Members.RemoveAt(i);
            var v = r.DrawnMesh!.vertexCount;
            b.Vertices -= v;
            moved.Vertices += v;
            moved.Pending.Add(r);
            moved.PendingBox.Encapsulate(r.bounds);
            r.BatchId = moved.Id;
            r.BatchPending = true;
        }
        // The rest waits for its own build too, drawn on its own until then.
        b.Pending.AddRange(b.Members);
        b.PendingBox.Encapsulate(b.Bounds);
        foreach (var r in b.Members) r.BatchPending = true;
        b.Members.Clear();
        b.Ranges.Clear();
        b.Occluders.Clear();
        ReleaseMeshes(b);
        LeavePack(b);
        b.Dirty = true;
        batches.Add(moved);
    }

    /// <summary>The batch's meshes give their arrays back and are empty.</summary>
    private void ReleaseMeshes(Batch b)
    {
        b.Mesh.Release(meshArrays);
        b.LongMesh.Release(meshArrays);
        b.Mesh = b.LongMesh = MeshData.Empty;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    private static uint PackColor(Color c) => (uint)B(c.r) | (uint)B(c.g) << 8 | (uint)B(c.b) << 16;

    private static bool Long(Vector3 a, Vector3 b, Vector3 c)
    {
        const float limit = LitShader.MaxFoggedEdge * LitShader.MaxFoggedEdge;
        return Vector3.DistanceSquared(a, b) > limit || Vector3.DistanceSquared(b, c) > limit || Vector3.DistanceSquared(c, a) > limit;
    }

    /// <summary>0..5 when all three normals point the same way along one axis, else 6.</summary>
    private static int FacingOf(Vector3 a, Vector3 b, Vector3 c)
    {
        // Near enough to the axis that a part's bounds plus the margin settle which side the eye is on.
        const float True = 0.99999f;
        var axis = AxisOf(a, True);
        return axis >= 0 && AxisOf(b, True) == axis && AxisOf(c, True) == axis ? axis : 6;
    }

    private static int AxisOf(Vector3 n, float limit) =>
        n.X > limit ? 0 : n.X < -limit ? 1 : n.Y > limit ? 2 : n.Y < -limit ? 3 : n.Z > limit ? 4 : n.Z < -limit ? 5 : -1;

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Lets every member go (batching switched off, or the scene going).</summary>
    public void Clear()
    {
        // A new scene builds a whole city's batches again in its first seconds: fresh, their arrays (large objects
        // mostly) were hundreds of KB a frame and the full collections they bring. The last scene's serve it instead.
        meshArrays.Trim();
        foreach (var b in batches)
        {
            foreach (var r in b.Members) { r.BatchId = -1; r.StillFrames = 0; BackToLoose(r); }
            foreach (var r in b.Pending) { r.BatchId = -1; r.BatchPending = false; r.StillFrames = 0; BackToLoose(r); }
            b.Pack = null;
            b.Mesh.Release(meshArrays, all: true);
            b.LongMesh.Release(meshArrays, all: true);
            b.Mesh = b.LongMesh = MeshData.Empty;
            foreach (var kept in b.Ranges.Values) spareRanges.Push(kept);
            b.Ranges.Clear();
        }
        batches.Clear();
        foreach (var g in packs) g.Dispose();
        packs.Clear();
    }

    public void Dispose() => Clear();
}
