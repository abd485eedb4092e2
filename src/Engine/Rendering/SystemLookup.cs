namespace Engine;

/// <summary>Finds a runtime's system of a kind, adding it on first use so headless tests need no setup.</summary>
internal static class SystemLookup
{
    public static T GetOrAdd<T>(Runtime runtime) where T : EngineSystem, new() =>
        runtime.GetSystem<T>() ?? runtime.AddSystem(new T());
}
