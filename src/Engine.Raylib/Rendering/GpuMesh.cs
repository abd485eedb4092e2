using System.Numerics;
using Raylib_cs;
using System.Runtime.CompilerServices;

namespace Engine.RaylibBackend;

/// <summary>A mesh uploaded to the GPU. Meshes over 65,535 vertices are drawn without an index buffer.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public Raylib_cs.Mesh Mesh;
    public int Version = -1;
    /// <summary>The longest triangle edge, in the mesh's own units (picks the fog program).</summary>
    public float MaxEdge;
    private bool uploaded;

    public static GpuMesh For(Engine.Mesh mesh)
    {
        if (mesh.BackendMesh is not GpuMesh gpu) mesh.BackendMesh = gpu = new GpuMesh();
        if (gpu.Version != mesh.Version) gpu.Upload(mesh.vertices, mesh.normals, mesh.triangles, mesh.colors, null, mesh.Version);
        return gpu;
    }

    /// <summary>Uploads world-ready arrays; <paramref name="rawColors"/> (RGBA bytes) wins over <paramref name="colors"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Upload(Vector3[] pos, Vector3[] nor, int[] tris, Color[]? colors, byte[]? rawColors, int version, int? vertexLimit = null)
    {
        Release();
        Version = version;
        var n = vertexLimit ?? pos.Length;
        if (n == 0 || tris.Length == 0) return;
        var longest = 0f;
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            Vector3 a = pos[tris[t]], b = pos[tris[t + 1]], c = pos[tris[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        MaxEdge = MathF.Sqrt(longest);
        var indexed = n <= ushort.MaxValue;
        var count = indexed ? n : tris.Length;
        var m = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        m.Vertices = Raylib.New<float>((uint)(count * 3));
        m.Normals = Raylib.New<float>((uint)(count * 3));
        var hasColor = colors is not null || rawColors is not null;
        if (hasColor) m.Colors = Raylib.New<byte>((uint)(count * 4));
        for (var k = 0; k < count; k++)
        {
            var i = indexed ? k : tris[k];
            var p = pos[i];
            var q = i < nor.Length ? nor[i] : Vector3.UnitY;
            m.Vertices[k * 3] = p.X; m.Vertices[k * 3 + 1] = p.Y; m.Vertices[k * 3 + 2] = p.Z;
            m.Normals[k * 3] = q.X; m.Normals[k * 3 + 1] = q.Y; m.Normals[k * 3 + 2] = q.Z;
            if (rawColors is not null)
            {
                m.Colors[k * 4] = rawColors[i * 4]; m.Colors[k * 4 + 1] = rawColors[i * 4 + 1];
                m.Colors[k * 4 + 2] = rawColors[i * 4 + 2]; m.Colors[k * 4 + 3] = rawColors[i * 4 + 3];
            }
            else if (colors is not null)
            {
                var c = colors[i];
                m.Colors[k * 4] = B(c.r); m.Colors[k * 4 + 1] = B(c.g); m.Colors[k * 4 + 2] = B(c.b); m.Colors[k * 4 + 3] = B(c.a);
            }
        }
        if (indexed)
        {
            m.Indices = Raylib.New<ushort>((uint)tris.Length);
            for (var k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)tris[k];
        }
        Raylib.UploadMesh(ref m, false);
        Mesh = m;
        uploaded = true;
    }

    /// <summary>
    /// Uploads the first <paramref name="vertices"/> of world-ready arrays (RGBA bytes for colours) with
    /// 16-bit indices; the CPU copy of the indices is kept, so ranges can be blanked later.
    /// </summary>
    /// <remarks>With a known <paramref name="maxEdge"/> the triangles are not measured again.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Upload(Vector3[] pos, Vector3[] nor, ReadOnlySpan<int> tris, byte[] rgba, int vertices, int version, float? maxEdge = null)
    {
        Release();
        Version = version;
        if (vertices == 0 || tris.Length == 0) return;
        if (vertices > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(vertices), "a merged mesh is drawn by 16-bit indices");
        var longest = 0f;
        for (var t = 0; maxEdge is null && t + 2 < tris.Length; t += 3)
        {
            Vector3 a = pos[tris[t]], b = pos[tris[t + 1]], c = pos[tris[t + 2]];
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
        }
        MaxEdge = maxEdge ?? MathF.Sqrt(longest);
        var m = new Raylib_cs.Mesh { VertexCount = vertices, TriangleCount = tris.Length / 3 };
        m.Vertices = Raylib.New<float>((uint)(vertices * 3));
        m.Normals = Raylib.New<float>((uint)(vertices * 3));
        m.Colors = Raylib.New<byte>((uint)(vertices * 4));
        new ReadOnlySpan<Vector3>(pos, 0, vertices).CopyTo(new Span<Vector3>(m.Vertices, vertices));
        new ReadOnlySpan<Vector3>(nor, 0, vertices).CopyTo(new Span<Vector3>(m.Normals, vertices));
        new ReadOnlySpan<byte>(rgba, 0, vertices * 4).CopyTo(new Span<byte>(m.Colors, vertices * 4));
        m.Indices = Raylib.New<ushort>((uint)tris.Length);
        for (var k = 0; k < tris.Length; k++) m.Indices[k] = (ushort)tris[k];
        Raylib.UploadMesh(ref m, false);
        Mesh = m;
        uploaded = true;
    }

    /// <summary>
    /// Frees the CPU copies of the vertices once they are on the GPU: a merged mesh's vertices are kept by whoever built it.
    /// </summary>
    public void DropVertexCopy()
    {
        if (!uploaded) return;
        Raylib.MemFree(Mesh.Vertices); Mesh.Vertices = null;
        Raylib.MemFree(Mesh.Normals); Mesh.Normals = null;
        Raylib.MemFree(Mesh.Colors); Mesh.Colors = null;
    }

    /// <summary>
    /// Frees the CPU copy of the indices as well, for a mesh whose builder keeps them and blanks by
    /// <see cref="Blank(int, int, ushort)"/>: the driver holds the buffers already.
    /// </summary>
    public void DropCopies()
    {
        DropVertexCopy();
        if (!uploaded) return;
        Raylib.MemFree(Mesh.Indices); Mesh.Indices = null;
    }

    // Written over blanked ranges of meshes without an index copy.
    private static ushort[] blankScratch = new ushort[256];

    /// <summary>Turns <paramref name="count"/> indices from <paramref name="start"/> into copies of <paramref name="keep"/> on the GPU.</summary>
    public void Blank(int start, int count, ushort keep)
    {
        if (!uploaded || count <= 0) return;
        if (blankScratch.Length < count) blankScratch = new ushort[Math.Max(count, 2 * blankScratch.Length)];
        blankScratch.AsSpan(0, count).Fill(keep);
        fixed (ushort* p = blankScratch)
            Raylib.UpdateMeshBuffer(Mesh, Raylib_cs.Mesh.VboIdIndexIndices, p, count * sizeof(ushort), start * sizeof(ushort));
    }


    /// <summary>Draws <paramref name="count"/> indices from <paramref name="start"/> with the program and uniforms already set.</summary>
    public void DrawRange(int start, int count) => DrawRange(Mesh.VaoId, start, count);

    public static void DrawRange(uint vao, int start, int count)
    {
        Rlgl.EnableVertexArray(vao);
        DrawVertexArrayElements(start, count, null);
    }

    // rlgl's indexed draw of a range; the binding leaves it out.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlDrawVertexArrayElements")]
    private static extern void DrawVertexArrayElements(int offset, int count, void* buffer);

    public bool Ready => uploaded;

    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private void Release()
    {
        if (!uploaded) return;
        Raylib.UnloadMesh(Mesh);
        Mesh = default;
        uploaded = false;
    }

    public void Dispose() => Release();
}
