namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>.
/// Lifecycle: Awake, OnEnable, (Start and updates for behaviours), OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabledSelf = true;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    public override string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal bool Awoken;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool Live;

    /// <summary>Components that can be switched off override this to true.</summary>
    protected virtual bool CanBeDisabled => false;

    /// <summary>The component's own switch; an active object with a disabled component gets no callbacks.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            if (!CanBeDisabled && !value) throw new InvalidOperationException($"{GetType().Name} cannot be disabled");
            enabledSelf = value;
            Runtime.Current.Lifecycle.RefreshLive(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool isActiveAndEnabled => Live;

    public bool CompareTag(string otherTag) => gameObject.tag == otherTag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}
