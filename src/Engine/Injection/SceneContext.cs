namespace Engine;

/// <summary>
/// Marks the object whose installers (on it and below it, in hierarchy order) fill the scene's
/// container at every load. The scene container sees the project container's bindings.
/// </summary>
public sealed class SceneContext : Component
{
    public DiContainer? Container { get; internal set; }
}
