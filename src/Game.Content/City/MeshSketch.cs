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
    private static readonly Mesh UnitPlane = Mesh.Plane(1f, 1f);
    // The plane faces up; a quarter turn about x makes it face +z, like a facade.
    private static readonly Quaternion FaceForward = Rotations.Euler(90f, 0f, 0f);

    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    // Triangles of the parts drawn inside Details: they go after all the others, where the far city leaves them out.
    private readonly List<int> detailIndices = new();
    private bool drawingDetails;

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

    private List<int> Indices => drawingDetails ? detailIndices : indices;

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
        Add(fine ? UnitCylinderFine : UnitCylinder, new Vector3(radius, height, radius), rotation ?? Quaternion.Identity, center, color);

    /// <summary>An upright cone, its point up, centred on <paramref name="center"/>.</summary>
    public MeshSketch Cone(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null) =>
        Add(UnitCone, new Vector3(radius, height, radius), rotation ?? Quaternion.Identity, center, color);

    /// <summary>A sphere stretched to the three <paramref name="radii"/>.</summary>
    public MeshSketch Ellipsoid(Vector3 center, Vector3 radii, Color color, Quaternion? rotation = null) =>
        Add(UnitSphere, radii, rotation ?? Quaternion.Identity, center, color);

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
        foreach (var index in other.detailIndices) detailIndices.Add(first + index);
        return this;
    }

    private MeshSketch Add(Mesh shape, Vector3 scale, Quaternion rotation, Vector3 center, Color color)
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
        var into = Indices;
        foreach (var index in shape.triangles) into.Add(first + index);
        return this;
    }

    public Mesh Build(string name)
    {
        if (positions.Count > ushort.MaxValue)
            throw new InvalidOperationException($"mesh '{name}' has {positions.Count} vertices; split it");
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), [.. indices, .. detailIndices], colors.ToArray());
        mesh.detailStart = indices.Count;
        return mesh;
    }
}
