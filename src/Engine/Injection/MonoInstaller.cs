namespace Engine;

/// <summary>A component that adds bindings to its context's container.</summary>
public abstract class MonoInstaller : Behaviour
{
    public DiContainer Container { get; internal set; } = null!;

    public abstract void InstallBindings();
}
