using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with per-vertex normals and optional colours, built in code (see the generators).
/// Front faces wind clockwise seen from outside, in our left-handed world.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] normalList = Array.Empty<Vector3>();
    private Color[]? colorList;
    private int[] indexList = Array.Empty<int>();
    private readonly List<BlendShape> shapes = new();

    public Mesh(string name = "Mesh") { this.name = name; }

    public string name { get; set; }

    public Vector3[] vertices { get => positions; set { positions = value ?? Array.Empty<Vector3>(); Changed(); RecalculateBounds(); } }
    public Vector3[] normals { get => normalList; set { normalList = value ?? Array.Empty<Vector3>(); Changed(); } }
    /// <summary>Per-vertex colours multiplied with the material colour; null means white.</summary>
    public Color[]? colors { get => colorList; set { colorList = value; Changed(); } }
    /// <summary>Three indices a triangle.</summary>
    public int[] triangles { get => indexList; set { indexList = value ?? Array.Empty<int>(); detailFrom = smallFrom = farFrom = -1; Changed(); } }

    /// <summary>
    /// Where the mesh's near-only details begin in <see cref="triangles"/>: from here to <see cref="farStart"/> lie small
    /// parts (lamps, wheels, flowers, fine round shapes) that are left out where the mesh is drawn farther than
    /// <see cref="RenderWorld.DetailDistance"/>. The whole index list (no details) unless set with <see cref="SetDetails(int, int, int)"/>.
    /// </summary>
    public int detailStart => detailFrom < 0 ? indexList.Length : detailFrom;

    /// <summary>
    /// Where the far-only stand-ins begin: from here to the end lie simpler shapes drawn instead of the details past
    /// the detail distance. Each lies inside what it stands for, so drawing it too (as a batch may, over a small gap)
    /// hides it. The end of the index list unless set.
    /// </summary>
    public int farStart => farFrom < 0 ? indexList.Length : farFrom;

    /// <summary>
    /// Where the small details begin, among the details (up to <see cref="farStart"/>): parts so small (a flower, a
    /// valve) that they are left out already past <see cref="RenderWorld.SmallDetailDistance"/>. None unless set.
    /// </summary>
    public int smallDetailStart => smallFrom < 0 ? farStart : smallFrom;

    /// <summary>Whether the mesh has details or stand-ins: a far copy of it draws less or other triangles.</summary>
    public bool hasDetails => detailFrom >= 0;

    /// <summary>
    /// Marks the triangles from <paramref name="detailStart"/> to <paramref name="farStart"/> as near-only details and
    /// those after as their far-only stand-ins (index positions, whole triangles). Setting new triangles clears it.
    /// </summary>
    public void SetDetails(int detailStart, int farStart) => SetDetails(detailStart, farStart, farStart);

    /// <summary>As above, the details from <paramref name="smallDetailStart"/> on small ones.</summary>
    public void SetDetails(int detailStart, int smallDetailStart, int farStart)
    {
        if (detailStart < 0 || detailStart > smallDetailStart || smallDetailStart > farStart || farStart > indexList.Length
            || detailStart % 3 != 0 || smallDetailStart % 3 != 0 || farStart % 3 != 0)
            throw new ArgumentOutOfRangeException(nameof(detailStart), $"mesh '{name}': details from {detailStart}, small ones from {smallDetailStart} and stand-ins from {farStart} do not fit its {indexList.Length} indices in whole triangles");
        (detailFrom, smallFrom, farFrom) = detailStart == indexList.Length ? (-1, -1, -1)
            : (detailStart, smallDetailStart == farStart ? -1 : smallDetailStart, farStart == indexList.Length ? -1 : farStart);
        Changed();
    }

    private int detailFrom = -1, smallFrom = -1, farFrom = -1;

    public int vertexCount => positions.Length;
    public Bounds bounds { get; private set; }

    public int blendShapeCount => shapes.Count;
    public BlendShape GetBlendShape(int index) => shapes[index];
    public int GetBlendShapeIndex(string shapeName) => shapes.FindIndex(s => s.name == shapeName);

    public void AddBlendShape(BlendShape shape)
    {
        if (shape.deltaVertices.Length != positions.Length)
            throw new ArgumentException($"blend shape '{shape.name}' has {shape.deltaVertices.Length} offsets for {positions.Length} vertices of mesh '{name}'");
        shapes.Add(shape);
        Changed();
    }

    /// <summary>Bumped on every change; the renderer re-uploads when it moves.</summary>
    internal int Version;
    /// <summary>Renderer-side copy (GPU buffers); owned by the rendering backend.</summary>
    internal object? BackendMesh;

    private void Changed() => Version++;

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { bounds = default; return; }
        var lo = positions[0];
        var hi = positions[0];
        foreach (var p in positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Checks that indices, normals and colours fit the vertices.</summary>
    public void Validate()
    {
        if (indexList.Length % 3 != 0) throw new InvalidOperationException($"mesh '{name}': {indexList.Length} indices is not whole triangles");
        foreach (var i in indexList)
            if ((uint)i >= (uint)positions.Length) throw new InvalidOperationException($"mesh '{name}': index {i} outside its {positions.Length} vertices");
        if (normalList.Length != positions.Length) throw new InvalidOperationException($"mesh '{name}': {normalList.Length} normals for {positions.Length} vertices");
        if (colorList is not null && colorList.Length != positions.Length) throw new InvalidOperationException($"mesh '{name}': {colorList.Length} colours for {positions.Length} vertices");
    }

    /// <summary>Fills every array at once (one version bump).</summary>
    public void SetData(Vector3[] vertexPositions, Vector3[] vertexNormals, int[] indices, Color[]? vertexColors = null)
    {
        positions = vertexPositions;
        normalList = vertexNormals;
        indexList = indices;
        detailFrom = smallFrom = farFrom = -1;
        colorList = vertexColors;
        Changed();
        RecalculateBounds();
        Validate();
    }
}
