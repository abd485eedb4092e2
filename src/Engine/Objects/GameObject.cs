/*
 * Keeps one scene node's components in the order they were added, answers type lookups over them
 * and the surrounding tree, and holds the node's own active switch. Both AddComponent forms go
 * through Attach, which hands the component to the runtime's Lifecycle to be woken. SetActive
 * stores only the node's own switch; Lifecycle then works out ActiveInHierarchyCache for the node
 * and its descendants. Construction registers with Runtime.Current, so a runtime must be current
 * first.
 */
namespace Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool selfActive = true;
    private int layerIndex;
    private string objectName;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Itself and every ancestor active; kept up to date by the lifecycle.</summary>
    internal bool ActiveInHierarchyCache = true;

    public GameObject(string name = "GameObject")
    {
        objectName = name;
        transform = new Transform(this);
        // Each object starts as a scene root; the constructor taking a parent moves it afterwards.
        Runtime.Current.Scenes.AddRoot(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> (local pose identity).</summary>
    public GameObject(string name, Transform parent) : this(name)
    {
        transform.SetParent(parent, worldPositionStays: false);
    }

    public override string name { get => objectName; set => objectName = value ?? ""; }

    /// <summary>0 to 31; a layer mask has bit i for layer i.</summary>
    public int layer
    {
        get => layerIndex;
        set
        {
            // C# takes an int shift count modulo 32, so layer 32 would give 1 << 32 == 1, the same
            // bit as layer 0.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), value, "a layer is 0 to 31");
            layerIndex = value;
        }
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => ActiveInHierarchyCache;
    public bool CompareTag(string otherTag) => tag == otherTag;

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        // Stored before the refresh, which reads activeSelf. Under an inactive parent the combined
        // state stays false, so no component callbacks run.
        selfActive = value;
        Runtime.Current.Lifecycle.RefreshHierarchy(this);
    }

    internal IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        // Owner and list entry come before ComponentAdded, because outside a batch that call can
        // run Awake and OnEnable at once, and both may use gameObject or look up components. Start
        // waits for RunStarts.
        component.gameObject = this;
        components.Add(component);
        Runtime.Current.Lifecycle.ComponentAdded(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // A component queued by Destroy is still found until the queue is flushed.
        foreach (var c in components)
            if (!c.IsDestroyed && c is T match) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (!c.IsDestroyed && c is T match) found.Add(match);
        return found.ToArray();
    }

    /// <summary>Depth first, self first. Only active objects count unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !activeInHierarchy) return null;
        // Tests the component's own switch, not Live, so one still waiting for its batch to end is
        // found.
        foreach (var c in components)
            if (!c.IsDestroyed && (includeInactive || c.enabled) && c is T match) return match;
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>
    /// The recursion fills one shared list, parents before children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (!c.IsDestroyed && (includeInactive || c.enabled) && c is T match) into.Add(match);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>Self first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Climbs on instead of stopping: a switched-off child may have an active parent that
            // holds a match. Disabled components match here too.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
