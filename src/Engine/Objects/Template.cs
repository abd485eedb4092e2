namespace Engine;

/// <summary>
/// A recipe that builds a fresh object tree each time it is instantiated (the code form of a prefab).
/// The recipe builds under the given parent or at the root and returns the tree's root object.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal GameObject Build(Transform? parent) => build(parent);

    public override string ToString() => $"Template '{Name}'";
}
