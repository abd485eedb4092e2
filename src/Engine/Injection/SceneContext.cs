namespace Engine;

/// <summary>
/// Marks the object whose installers (on it and below it, in hierarchy order) fill the scene's
/// container at every load. The scene container sees the project container's bindings.
/// </summary>
public sealed class SceneContext : Component
{
    public DiContainer? Container { get; internal set; }
}

/// <summary>
/// Marks the root of the project-wide context: made once per run from the template at
/// <see cref="InjectionSystem.ProjectContextPath"/>, kept across scene loads.
/// </summary>
public sealed class ProjectContext : Component
{
    public DiContainer? Container { get; internal set; }
}
