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
    // Small enough that rebuilding one batch when a member leaves (a prop knocked loose) stays cheap.
    private const int MaxVertices = 16384;
    /// <summary>Small meshes only: a big one gains nothing from merging.</summary>
    private const int MaxMemberVertices = 4096;

    internal sealed class Batch
    {
        public readonly int Id;
        public readonly List<MeshRenderer> Members = new();
        public int Vertices;
        public bool Dirty = true;
        public readonly GpuMesh Gpu = new();
        public Bounds Bounds;
        public int BuildCount;
        public Batch(int id) { Id = id; }
    }

    private readonly List<Batch> batches = new();
    private int nextId;

    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }

    /// <summary>Tracks changes, evicts changed members, adds settled ones; call once per frame before drawing.</summary>
    public void Update(List<Renderer> renderers)
    {
        foreach (var b in batches)
        {
            for (var i = b.Members.Count - 1; i >= 0; i--)
            {
                var r = b.Members[i];
                if (r.IsDestroyed || !r.isActiveAndEnabled || Changed(r))
                {
                    Evict(b, i);
                }
            }
        }
        foreach (var r in renderers)
        {
            if (r is not MeshRenderer mr || mr.BatchId >= 0) continue;
            if (Changed(mr)) { mr.StillFrames = 0; continue; }
            if (++mr.StillFrames < StillFramesToBatch) continue;
            var mesh = mr.Mesh;
            var mat = mr.sharedMaterial;
            if (mesh is null || mesh.vertexCount == 0 || mesh.vertexCount > MaxMemberVertices || mat is null || mat.unlit || mat.color.a < 1f) continue;
            Join(mr, mesh.vertexCount);
        }
        batches.RemoveAll(b =>
        {
            if (b.Members.Count > 0) return false;
            b.Gpu.Dispose();
            return true;
        });
    }

    private static bool Changed(MeshRenderer r)
    {
        var mesh = r.Mesh;
        var mat = r.sharedMaterial;
        var tv = r.transform.Version;
        var mv = mesh?.Version ?? -2;
        var cv = mat is null ? -2 : mat.Version ^ mat.GetHashCode();
        var changed = tv != r.SeenTransformVersion || mv != r.SeenMeshVersion || cv != r.SeenMaterialVersion || !ReferenceEquals(mesh, r.SeenMesh) || !ReferenceEquals(mat, r.SeenMaterial);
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
        b.Members.RemoveAt(index);
        b.Vertices -= r.Mesh?.vertexCount ?? 0;
        b.Dirty = true;
    }

    private void Join(MeshRenderer r, int vertices)
    {
        Batch? target = null;
        foreach (var b in batches)
            if (b.Vertices + vertices <= MaxVertices) { target = b; break; }
        if (target is null) batches.Add(target = new Batch(nextId++));
        target.Members.Add(r);
        target.Vertices += vertices;
        target.Dirty = true;
        r.BatchId = target.Id;
    }

    /// <summary>Rebuilds the merged meshes of batches that changed, nearest members to <paramref name="eye"/> first (less overdraw).</summary>
    public void Rebuild(Vector3 eye)
    {
        foreach (var b in batches)
        {
            if (!b.Dirty) continue;
            b.Dirty = false;
            b.Members.Sort((x, y) => Vector3.DistanceSquared(x.transform.position, eye).CompareTo(Vector3.DistanceSquared(y.transform.position, eye)));
            Rebuilds++;
            b.BuildCount++;
            b.Vertices = 0;
            foreach (var r in b.Members) b.Vertices += r.Mesh!.vertexCount;
            var pos = new Vector3[b.Vertices];
            var nor = new Vector3[b.Vertices];
            var col = new byte[b.Vertices * 4];
            var tris = new List<int>(b.Vertices * 2);
            var at = 0;
            var bounds = new Bounds();
            var first = true;
            foreach (var r in b.Members)
            {
                var mesh = r.Mesh!;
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
                    tris.Add(tr[i] + at);
                    tris.Add(tr[mirrored ? i + 2 : i + 1] + at);
                    tris.Add(tr[mirrored ? i + 1 : i + 2] + at);
                }
                var wb = r.bounds;
                if (first) { bounds = wb; first = false; } else bounds.Encapsulate(wb);
                at += vs.Length;
            }
            b.Bounds = bounds;
            b.Gpu.Upload(pos, nor, tris.ToArray(), null, col, b.BuildCount);
        }
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Lets every member go (batching switched off).</summary>
    public void Clear()
    {
        foreach (var b in batches)
        {
            foreach (var r in b.Members) { r.BatchId = -1; r.StillFrames = 0; }
            b.Gpu.Dispose();
        }
        batches.Clear();
    }

    public void Dispose() => Clear();
}
