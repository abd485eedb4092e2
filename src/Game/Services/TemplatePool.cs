using System.Runtime.InteropServices;
using Haldmoor;

/// <summary>
/// A component that can tell whether it is still as its template made it, apart from what its object's hierarchy
/// shows (poses, switches, flags of the engine's parts): its object may then be put away and given out again as new.
/// </summary>
public interface IReusable
{
    bool AsMade { get; }
}

/// <summary>
/// Copies of templates put away instead of destroyed, and given out again instead of built anew: a flight down a tall
/// tower makes and puts away its blocks and their dressing by the thousand, and every new copy is young garbage.
/// </summary>
/// <remarks>
/// Each copy's state is taken when it is first made: every object under it (its children in order, pose, switch,
/// layer, tag) and every component (switch, trigger and body flags, mesh, material, dents, recorded samples). A copy
/// goes back to its pool only if it is still all that, but for where its root was put; anything else (a piece that
/// broke off, a moving bird, a component that cannot say it is untouched) is destroyed as before. A reused copy comes
/// out switched off, with its root turned and scaled as the template makes it, and is switched on once placed.
/// </remarks>
public sealed class TemplatePool
{
    /// <summary>Copies kept per template; more are destroyed (a flight reuses them within a frame or two).</summary>
    public const int MaxFreePerTemplate = 32;

    private readonly record struct Node(int Children, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active, int Layer, string Tag);

    private readonly record struct Part(bool Enabled, bool FlagA, bool FlagB, object? Asset, object? OtherAsset);

    /// <summary>
    /// A fresh copy's state, object by object and component by component. Every fresh copy of a template is the same, so
    /// they share one (a tall tower makes thousands of copies of a few floors); only a copy that came out otherwise keeps its own.
    /// </summary>
    private sealed class State
    {
        public required Node[] Nodes;
        public required Part[] Parts;

        public bool Is(List<Node> nodes, List<Part> parts) =>
            CollectionsMarshal.AsSpan(nodes).SequenceEqual(Nodes) && CollectionsMarshal.AsSpan(parts).SequenceEqual(Parts);
    }

    private sealed class Copy
    {
        public required Template Template;
        public required State State;
        // The copy's own objects and components, in the order of the state's.
        public required Transform[] Transforms;
        public required Component[] Components;
        // The root's place once placed: a root that moved by itself (a flier) is not as it was put.
        public Vector3 PlacedPosition;
        public Quaternion PlacedRotation;
    }

    private readonly Dictionary<GameObject, Copy> copies = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Template, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Template, State> made = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, bool> known = new();
    private readonly List<Node> nodeScratch = new();
    private readonly List<Part> partScratch = new();
    private readonly List<Transform> transformScratch = new();
    private readonly List<Component> componentScratch = new();

    /// <summary>Copies built, and copies given out again.</summary>
    public int Made { get; private set; }
    public int Reused { get; private set; }

    /// <summary>Copies waiting to be given out, over every template.</summary>
    public int FreeCount { get; private set; }

    /// <summary>
    /// A copy of <paramref name="template"/>: a put-away one (switched off, at the scene root) when there is one, else a
    /// new one. Place it, then call <see cref="Placed"/>.
    /// </summary>
    public GameObject Take(Template template)
    {
        if (free.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                FreeCount--;
                // A scene change destroys what waits here too.
                if (!go.IsAlive() || !copies.TryGetValue(go, out var kept)) continue;
                var root = kept.State.Nodes[0];
                go.transform.localRotation = root.Rotation;
                go.transform.localScale = root.Scale;
                Reused++;
                return go;
            }
        var made = EngineObject.Instantiate(template);
        Made++;
        if (Capture(template, made) is { } copy) copies[made] = copy;
        return made;
    }

    /// <summary>Switches a reused copy on where it was put, and notes that place.</summary>
    public void Placed(GameObject go)
    {
        if (!copies.TryGetValue(go, out var copy)) return;
        copy.PlacedPosition = go.transform.localPosition;
        copy.PlacedRotation = go.transform.localRotation;
        if (!go.activeSelf) go.SetActive(true);
    }

    /// <summary>
    /// Puts a copy away: switched off and at the scene root, kept if it is as it was made, else destroyed. A copy this
    /// pool did not make is destroyed.
    /// </summary>
    public void Put(GameObject go)
    {
        if (!go.IsAlive()) { copies.Remove(go); return; }
        var asPut = copies.TryGetValue(go, out var copy) && AsPlaced(go, copy!);
        go.SetActive(false);
        if (go.transform.parent is not null) go.transform.SetParent(null, worldPositionStays: true);
        if (copy is null || !asPut || !AsMade(copy))
        {
            copies.Remove(go);
            go.transform.DOKill();
            EngineObject.Destroy(go);
            return;
        }
        if (!free.TryGetValue(copy.Template, out var stack)) free[copy.Template] = stack = new Stack<GameObject>();
        if (stack.Count >= MaxFreePerTemplate)
        {
            copies.Remove(go);
            EngineObject.Destroy(go);
            return;
        }
        stack.Push(go);
        FreeCount++;
    }

    /// <summary>Destroys every copy waiting here.</summary>
    public void Clear()
    {
        foreach (var stack in free.Values)
            foreach (var go in stack)
            {
                copies.Remove(go);
                if (go.IsAlive()) EngineObject.Destroy(go);
            }
        free.Clear();
        made.Clear();
        FreeCount = 0;
    }

    private static bool AsPlaced(GameObject go, Copy copy) =>
        go.transform.localPosition == copy.PlacedPosition && go.transform.localRotation == copy.PlacedRotation;

    /// <summary>The fresh copy's state, or null when some component of it cannot say whether it was touched.</summary>
    private Copy? Capture(Template template, GameObject go)
    {
        nodeScratch.Clear();
        partScratch.Clear();
        transformScratch.Clear();
        componentScratch.Clear();
        if (!Walk(go.transform)) return null;
        if (!made.TryGetValue(template, out var state)) made[template] = state = new State { Nodes = nodeScratch.ToArray(), Parts = partScratch.ToArray() };
        // One that came out otherwise than the first keeps its own.
        else if (!state.Is(nodeScratch, partScratch)) state = new State { Nodes = nodeScratch.ToArray(), Parts = partScratch.ToArray() };
        return new Copy { Template = template, State = state, Transforms = transformScratch.ToArray(), Components = componentScratch.ToArray() };
    }

    private bool Walk(Transform t)
    {
        var go = t.gameObject;
        nodeScratch.Add(new Node(t.childCount, t.localPosition, t.localRotation, t.localScale, go.activeSelf, go.layer, go.tag));
        transformScratch.Add(t);
        foreach (var c in go.GetComponents<Component>())
        {
            if (!IsKnown(c.GetType())) return false;
            partScratch.Add(StateOf(c));
            componentScratch.Add(c);
        }
        for (var i = 0; i < t.childCount; i++)
            if (!Walk(t.GetChild(i))) return false;
        return true;
    }

    private bool IsKnown(Type type)
    {
        if (known.TryGetValue(type, out var ok)) return ok;
        ok = typeof(IReusable).IsAssignableFrom(type) || typeof(Collider).IsAssignableFrom(type) || type == typeof(MeshFilter)
            || type == typeof(MeshRenderer) || type == typeof(SkinnedMeshRenderer) || type == typeof(Rigidbody) || type == typeof(ParticleSystem)
            || type == typeof(TrackableTransform) || type == typeof(ObstacleSpawnPoint);
        known[type] = ok;
        return ok;
    }

    private static Part StateOf(Component c) => c switch
    {
        Collider col => new Part(c.enabled, col.isTrigger, false, null, null),
        Rigidbody rb => new Part(c.enabled, rb.isKinematic, rb.useGravity, null, null),
        MeshFilter f => new Part(c.enabled, false, false, f.sharedMesh, null),
        MeshRenderer r => new Part(c.enabled, false, false, r.sharedMaterial, null),
        SkinnedMeshRenderer s => new Part(c.enabled, Undented(s), false, s.sharedMaterial, s.sharedMesh),
        ParticleSystem p => new Part(c.enabled, p.isPlaying, p.particleCount > 0, null, null),
        _ => new Part(c.enabled, false, false, null, null),
    };

    private static bool Undented(SkinnedMeshRenderer s)
    {
        var shapes = s.sharedMesh?.blendShapeCount ?? 0;
        for (var i = 0; i < shapes; i++)
            if (s.GetBlendShapeWeight(i) != 0f) return false;
        return true;
    }

    private static bool AsMade(Copy copy)
    {
        var nodes = copy.State.Nodes;
        // The objects in the same order (depth first), each as it was; the root's pose and switch are the placing's.
        var at = 0;
        if (!Same(copy.Transforms[0], copy, ref at, root: true) || at != nodes.Length) return false;
        var parts = copy.State.Parts;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var c = copy.Components[i];
            if (c.IsDestroyed || c.enabled != part.Enabled || !StateOf(c).Equals(part)) return false;
            switch (c)
            {
                case IReusable reusable when !reusable.AsMade:
                case Trackable trackable when trackable.GetTrackData().Count > 0:
                    return false;
            }
        }
        return true;
    }

    private static bool Same(Transform t, Copy copy, ref int at, bool root)
    {
        var nodes = copy.State.Nodes;
        if (at >= nodes.Length) return false;
        var n = nodes[at];
        if (!ReferenceEquals(copy.Transforms[at++], t) || t.childCount != n.Children) return false;
        var go = t.gameObject;
        if (go.IsDestroyed || go.layer != n.Layer || go.tag != n.Tag) return false;
        if (!root && (go.activeSelf != n.Active || t.localPosition != n.Position || t.localRotation != n.Rotation || t.localScale != n.Scale)) return false;
        for (var i = 0; i < t.childCount; i++)
            if (!Same(t.GetChild(i), copy, ref at, root: false)) return false;
        return true;
    }
}
