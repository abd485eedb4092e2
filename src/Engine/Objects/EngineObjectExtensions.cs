namespace Engine;

/// <summary>Null-safe liveness checks: a destroyed object counts as gone.</summary>
public static class EngineObjectExtensions
{
    public static bool IsAlive(this EngineObject? target) => target is not null && !target.IsDestroyed;
}
