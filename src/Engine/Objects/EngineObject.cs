namespace Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string name { get; set; }

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        Runtime.Current.Destruction.Enqueue(target);
    }

    /// <summary>Builds a new copy of a template at the scene root or under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, parent);

    /// <summary>Builds a new copy of a template at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, parent, (position, rotation));

    /// <summary>Keeps a root object alive when the scene is replaced.</summary>
    public static void DontDestroyOnLoad(GameObject target) => Runtime.Current.Scenes.MarkSurvivor(target.transform.root.gameObject);

    /// <summary>The first active, enabled component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => Runtime.Current.Scenes.FindFirst<T>();

    public override string ToString() => $"{GetType().Name} '{name}'";
}
