/// <summary>
/// What the city's templates share within one runtime: the one vertex-coloured material and the
/// meshes, each built on first use and then reused by every copy. Kept per registration, not static,
/// so a mesh's drawing buffers never outlive the window that made them.
/// </summary>
internal sealed class CityKit
{
    private readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);

    /// <summary>White and lit: the colours come from the meshes.</summary>
    public readonly Material Paint = new(Color.white) { name = "City Paint" };

    public Mesh Mesh(string key, Action<MeshSketch> draw)
    {
        if (meshes.TryGetValue(key, out var mesh)) return mesh;
        var sketch = new MeshSketch();
        draw(sketch);
        return meshes[key] = sketch.Build(key);
    }

    /// <summary>Gives <paramref name="go"/> the cached mesh <paramref name="key"/>, drawing it the first time.</summary>
    public MeshRenderer Show(GameObject go, string key, Action<MeshSketch> draw) => MeshRenderer.Create(go, Mesh(key, draw), Paint);

    /// <summary>A template's root: under the given parent, or at the scene root.</summary>
    public static GameObject Root(string name, Transform? parent) => parent is null ? new GameObject(name) : new GameObject(name, parent);

    public static GameObject Child(string name, Transform parent, Vector3 localPosition, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        if (yaw != 0f) go.transform.localRotation = Rotations.Euler(0f, yaw, 0f);
        return go;
    }

    public static BoxCollider Box(GameObject go, Vector3 center, Vector3 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A spot for obstacle placement; <paramref name="yaw"/> turns the obstacle's +z (its outward side).</summary>
    public static ObstacleSpawnPoint Spot(Transform parent, ObstacleData.ObstacleType type, Vector3 localPosition, float yaw,
        float probability, int minHeight = 0, float interval = 0f)
    {
        var spot = new GameObject($"{type} Spot", parent).AddComponent<ObstacleSpawnPoint>();
        spot.transform.localPosition = localPosition;
        spot.type = type;
        spot.probability = probability;
        spot.minHeight = minHeight;
        spot.interval = interval;
        spot.overrideRotation = true;
        spot.rotation = new Vector3(0f, Rotations.Wrap360(yaw), 0f);
        return spot;
    }

    /// <summary>Puts <paramref name="go"/> and every descendant that is drawn or collides on <paramref name="layer"/>.</summary>
    public static void SetLayer(GameObject go, int layer)
    {
        if (go.GetComponent<Renderer>() is not null || go.GetComponent<Collider>() is not null) go.layer = layer;
        for (var i = 0; i < go.transform.childCount; i++) SetLayer(go.transform.GetChild(i).gameObject, layer);
    }

    /// <summary>The turn that carries a facade's frame (x along it, +z out of it) to side 0 +z, 1 +x, 2 -z, 3 -x.</summary>
    public static Quaternion Side(int side) => Rotations.Euler(0f, 90f * side, 0f);
}
