namespace Engine;

/// <summary>
/// Marks the root of the project-wide context: made once per run from the template at
/// <see cref="InjectionSystem.ProjectContextPath"/>, kept across scene loads.
/// </summary>
public sealed class ProjectContext : Component
{
    public DiContainer? Container { get; internal set; }
}
