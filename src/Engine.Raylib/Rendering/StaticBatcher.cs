using System.Numerics;

namespace Engine;

/// <summary>
/// Merges mesh renderers that have stood still for a few frames into large world-space meshes with
/// per-vertex colours, so a city of thousands of boxes is a handful of draw calls. A member that
/// moves, changes mesh or material, or switches off leaves its batch, which is rebuilt without it.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Frames a renderer must stay unchanged before it is merged.</summary>
    public const int StillFramesToBatch = 3;
    /// <summary>Frames a renderer that keeps leaving its batch must stay still to join again (10 s at 60 fps).</summary>
    public const int RestlessStillFrames = 600;
    /// <summary>Game time a renderer must stay unchanged before it is merged, and one that keeps leaving.</summary>
    public const float StillSeconds = 0.1f;
    public const float RestlessStillSeconds = 10f;
    // Small enough that rebuilding one batch when a member leaves (a prop knocked loose) stays cheap.
    private const int MaxVertices = 16384;
    /// <summary>
    /// Meshes up to this size still gain from merging: in a batch their back-turned faces are
    /// skipped and their triangles are fogged by the cheap program part by part.
    /// </summary>
    private const int MaxMemberVertices = 8192;
    // Members are grouped by the ground cell they stand in, so a batch covers one patch of the city:
    // what lies outside the view is culled, and near batches draw before far ones.
    internal const float CellSize = 64f;
    /// <summary>
    /// Wider than this (the ground) draws on its own after the batches: merged, its bounds would cover
    /// every batch and its pixels would be shaded before the buildings standing on them.
    /// </summary>
    internal const float MaxMemberExtent = 2f * CellSize;

    internal sealed class Batch
    {
        public readonly int Id;
        public readonly (int X, int Z) Cell;
        public readonly List<Renderer> Members = new();
        public int Vertices;
        public bool Dirty = true;
        /// <summary>The merged mesh split by facing: one part per axis direction, the last for the rest.</summary>
        public readonly Part[] Parts = { new(0), new(1), new(2), new(3), new(4), new(5), new(-1), new(-1) };
        public Bounds Bounds;
        public int BuildCount;
        public Batch(int id, (int, int) cell) { Id = id; Cell = cell; }
    }

    /// <summary>
    /// The triangles of a batch that face one way (<see cref="Axis"/> 0..5: +x, -x, +y, -y, +z, -z;
    /// -1 for any other way, or for the long triangles that are fogged per pixel). Seen from behind they would all be culled after the software
    /// rasteriser had transformed every vertex, so the whole part is skipped up front instead.
    /// </summary>
    internal sealed class Part
    {
        public readonly int Axis;
        public readonly GpuMesh Gpu = new();
        public Bounds Bounds;
        public Part(int axis) { Axis = axis; }

        // Faces closer than this to the eye's plane are drawn anyway (normals are axis-true only to a hair).
        private const float Margin = 1f;

        /// <summary>Whether some triangle of the part may face <paramref name="eye"/>.</summary>
        public bool MayFace(Vector3 eye)
        {
            var min = Bounds.min;
            var max = Bounds.max;
            return Axis switch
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

    private readonly List<Batch> batches = new();
    private int nextId;

    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }

    /// <summary>Tracks changes, evicts changed members, adds settled ones; call once per frame before drawing.</summary>
    /// <remarks>Given the game time, a renderer must also stay still for <see cref="StillSeconds"/>: many frames
    /// can pass between two physics steps when the frame rate is high.</remarks>
    public void Update(IndexedList<Renderer> renderers, float? now = null)
    {
        var time = now ?? 0f;
        foreach (var b in batches)
        {
            for (var i = b.Members.Count - 1; i >= 0; i--)
            {
                var r = b.Members[i];
                if (r.IsDestroyed || !r.isActiveAndEnabled || Changed(r))
                {
                    r.ChangedAt = time;
                    Evict(b, i);
                }
            }
        }
        foreach (var r in renderers)
        {
            if (r is not (MeshRenderer or SkinnedMeshRenderer) || r.BatchId >= 0) continue;
            var mr = r;
            if (Changed(mr)) { mr.StillFrames = 0; mr.ChangedAt = time; continue; }
            if (++mr.StillFrames < StillFramesNeeded(mr.Evictions)) continue;
            if (now is not null && time - mr.ChangedAt < StillSecondsNeeded(mr.Evictions)) continue;
            var mesh = mr.DrawnMesh;
            var mat = mr.sharedMaterial;
            if (mesh is null || mesh.vertexCount == 0 || mesh.vertexCount > MaxMemberVertices || mat is null || mat.unlit || mat.color.a < 1f) continue;
            var bounds = mr.bounds;
            if (Wide(bounds)) continue;
            Join(mr, mesh.vertexCount, CellOf(bounds.center));
        }
        batches.RemoveAll(b =>
        {
            if (b.Members.Count > 0) return false;
            foreach (var part in b.Parts) part.Gpu.Dispose();
            return true;
        });
    }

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

    private void Evict(Batch b, int index)
    {
        var r = b.Members[index];
        r.BatchId = -1;
        r.StillFrames = 0;
        r.Evictions++;
        b.Members.RemoveAt(index);
        b.Vertices -= r.DrawnMesh?.vertexCount ?? 0;
        b.Dirty = true;
    }

    /// <summary>Whether a footprint is too wide to batch (see <see cref="MaxMemberExtent"/>).</summary>
    internal static bool Wide(Bounds b) => MathF.Max(b.extents.X, b.extents.Z) * 2f > MaxMemberExtent;

    internal static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private void Join(Renderer r, int vertices, (int X, int Z) cell)
    {
        Batch? target = null;
        foreach (var b in batches)
            if (b.Cell == cell && b.Vertices + vertices <= MaxVertices) { target = b; break; }
        if (target is null) batches.Add(target = new Batch(nextId++, cell));
        target.Members.Add(r);
        target.Vertices += vertices;
        target.Dirty = true;
        r.BatchId = target.Id;
    }

    // A lambda over the eye here would cost a closure every frame, even with nothing to rebuild.
    private readonly NearestFirst nearestFirst = new();

    private sealed class NearestFirst : IComparer<Renderer>
    {
        public Vector3 Eye;

        public int Compare(Renderer? x, Renderer? y) =>
            Vector3.DistanceSquared(x!.transform.position, Eye).CompareTo(Vector3.DistanceSquared(y!.transform.position, Eye));
    }

    /// <summary>Rebuilds the merged meshes of batches that changed, nearest members to <paramref name="eye"/> first (less overdraw).</summary>
    public void Rebuild(Vector3 eye)
    {
        foreach (var b in batches)
        {
            if (!b.Dirty) continue;
            b.Dirty = false;
            nearestFirst.Eye = eye;
            b.Members.Sort(nearestFirst);
            Rebuilds++;
            b.BuildCount++;
            b.Vertices = 0;
            foreach (var r in b.Members) b.Vertices += r.DrawnMesh!.vertexCount;
            var pos = new Vector3[b.Vertices];
            var nor = new Vector3[b.Vertices];
            var col = new byte[b.Vertices * 4];
            for (var k = 0; k < groups.Length; k++) groups[k].Clear();
            var at = 0;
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
                    pos[at + i] = Vector3.Transform(vs[i], m);
                    nor[at + i] = Vectors.Normalized(Vector3.TransformNormal(ns[i], normalMatrix));
                    var vc = mc is null ? c : c * mc[i];
                    col[(at + i) * 4] = B(vc.r); col[(at + i) * 4 + 1] = B(vc.g); col[(at + i) * 4 + 2] = B(vc.b); col[(at + i) * 4 + 3] = 255;
                }
                var tr = mesh.triangles;
                // A mirrored member (negative scale) turns its faces inside out: swap the winding back.
                var mirrored = m.GetDeterminant() < 0f;
                for (var i = 0; i + 2 < tr.Length; i += 3)
                {
                    int a = tr[i] + at, bb = tr[mirrored ? i + 2 : i + 1] + at, cc = tr[mirrored ? i + 1 : i + 2] + at;
                    var g = groups[Long(pos[a], pos[bb], pos[cc]) ? 7 : FacingOf(nor[a], nor[bb], nor[cc])];
                    g.Add(a); g.Add(bb); g.Add(cc);
                }
                var wb = r.bounds;
                if (first) { bounds = wb; first = false; } else bounds.Encapsulate(wb);
                at += vs.Length;
            }
            b.Bounds = bounds;
            for (var k = 0; k < b.Parts.Length; k++) UploadPart(b.Parts[k], groups[k], pos, nor, col, b.BuildCount);
        }
    }

    private readonly List<int>[] groups = { new(), new(), new(), new(), new(), new(), new(), new() };
    private readonly Dictionary<int, int> remap = new();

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

    private void UploadPart(Part part, List<int> tris, Vector3[] pos, Vector3[] nor, byte[] col, int version)
    {
        remap.Clear();
        var count = 0;
        foreach (var i in tris) if (remap.TryAdd(i, count)) count++;
        var p = new Vector3[count];
        var n = new Vector3[count];
        var c = new byte[count * 4];
        var local = new int[tris.Count];
        var bounds = new Bounds();
        var first = true;
        for (var k = 0; k < tris.Count; k++) local[k] = remap[tris[k]];
        foreach (var (from, to) in remap)
        {
            p[to] = pos[from];
            n[to] = nor[from];
            c[to * 4] = col[from * 4]; c[to * 4 + 1] = col[from * 4 + 1]; c[to * 4 + 2] = col[from * 4 + 2]; c[to * 4 + 3] = col[from * 4 + 3];
            if (first) { bounds = new Bounds(pos[from], Vector3.Zero); first = false; } else bounds.Encapsulate(pos[from]);
        }
        part.Bounds = bounds;
        part.Gpu.Upload(p, n, local, null, c, version);
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Lets every member go (batching switched off).</summary>
    public void Clear()
    {
        foreach (var b in batches)
        {
            foreach (var r in b.Members) { r.BatchId = -1; r.StillFrames = 0; }
            foreach (var part in b.Parts) part.Gpu.Dispose();
        }
        batches.Clear();
    }

    public void Dispose() => Clear();
}
