using System.Numerics;
using Raylib_cs;
using System.Runtime.CompilerServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The small things that move (birds, helicopters, debris, the thrown item), put into world space on
/// the CPU every frame and drawn in one call: a few hundred vertices each cost less to transform here
/// than a draw call of their own costs the software rasteriser.
/// </summary>
internal sealed unsafe class DynamicBatch : IDisposable
{
    /// <summary>Vertices the batch holds (16-bit indices); what does not fit goes to the renderer's next batch. After a
    /// load the whole city waits in these for its static batches for a few frames.</summary>
    public const int Capacity = ushort.MaxValue;
    /// <summary>Meshes above this size are drawn on their own (transforming them every frame would cost more).</summary>
    public const int MaxMemberVertices = 2048;
    private const int IndexCapacity = Capacity * 3;

    private Raylib_cs.Mesh mesh;
    private bool ready;

    public int Vertices { get; private set; }
    public int Indices { get; private set; }
    public int Members { get; private set; }

    /// <summary>Whether a mesh of this size and material may be merged at all.</summary>
    public static bool Fits(Engine.Mesh m, Material? mat, float scale) =>
        m.vertexCount <= MaxMemberVertices && mat is not null && !mat.unlit && mat.color.a >= 1f
        // Every edge lies inside the bounds: short enough for the per-vertex fog.
        && m.bounds.size.Length() * scale <= LitShader.MaxFoggedEdge;

    /// <summary>
    /// Adds the mesh in world space, as seen from <paramref name="far"/> away: 0 near (all but the stand-ins), 1 without
    /// its small details, 2 from far (its details left out, their stand-ins in); false when the batch is full.
    /// </summary>
    public bool TryAdd(Engine.Mesh m, Matrix4x4 model, Color color, int far = 0)
    {
        var all = m.triangles.AsSpan();
        if (!m.hasDetails) return TryAdd(m, model, color, all, default);
        return far switch
        {
            0 => TryAdd(m, model, color, all[..m.farStart], default),
            1 => TryAdd(m, model, color, all[..m.smallDetailStart], default),
            _ => TryAdd(m, model, color, all[..m.detailStart], all[m.farStart..]),
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryAdd(Engine.Mesh m, Matrix4x4 model, Color color, ReadOnlySpan<int> tr, ReadOnlySpan<int> more)
    {
        var vs = m.vertices;
        if (Vertices + vs.Length > Capacity || Indices + tr.Length + more.Length > IndexCapacity) return false;
        EnsureReady();
        var ns = m.normals;
        var mc = m.colors;
        var normalMatrix = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : model;
        var pos = (Vector3*)mesh.Vertices;
        var nor = (Vector3*)mesh.Normals;
        var col = mesh.Colors;
        var at = Vertices;
        for (var i = 0; i < vs.Length; i++)
        {
            pos[at + i] = Vector3.Transform(vs[i], model);
            nor[at + i] = Vectors.Normalized(Vector3.TransformNormal(i < ns.Length ? ns[i] : Vector3.UnitY, normalMatrix));
            var c = mc is null ? color : color * mc[i];
            var o = 4 * (at + i);
            col[o] = B(c.r); col[o + 1] = B(c.g); col[o + 2] = B(c.b); col[o + 3] = 255;
        }
        // A mirroring model matrix turns the faces inside out: swap the winding back.
        var mirrored = model.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        for (var part = 0; part < 2; part++)
        {
            var t = part == 0 ? tr : more;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                idx[Indices + i] = (ushort)(t[i] + at);
                idx[Indices + i + 1] = (ushort)(t[mirrored ? i + 2 : i + 1] + at);
                idx[Indices + i + 2] = (ushort)(t[mirrored ? i + 1 : i + 2] + at);
            }
            Indices += t.Length - t.Length % 3;
        }
        Vertices += vs.Length;
        Members++;
        return true;
    }

    /// <summary>Uploads what was added and draws it with the program and uniforms already set; true if it drew.</summary>
    public bool Draw()
    {
        if (Indices == 0) return false;
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexVertices, mesh.Vertices, Vertices * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexNormals, mesh.Normals, Vertices * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexColors, mesh.Colors, Vertices * 4, 0);
        Raylib.UpdateMeshBuffer(mesh, Raylib_cs.Mesh.VboIdIndexIndices, mesh.Indices, Indices * sizeof(ushort), 0);
        GpuMesh.DrawRange(mesh.VaoId, 0, Indices);
        return true;
    }

    /// <summary>Empties the batch for the next frame.</summary>
    public void Clear()
    {
        Vertices = 0;
        Indices = 0;
        Members = 0;
    }

    private void EnsureReady()
    {
        if (ready) return;
        var m = new Raylib_cs.Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
        m.Vertices = Raylib.New<float>(Capacity * 3);
        m.Normals = Raylib.New<float>(Capacity * 3);
        m.Colors = Raylib.New<byte>(Capacity * 4);
        m.Indices = Raylib.New<ushort>(IndexCapacity);
        Raylib.UploadMesh(ref m, true);
        mesh = m;
        ready = true;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (!ready) return;
        Raylib.UnloadMesh(mesh);
        mesh = default;
        ready = false;
    }
}
