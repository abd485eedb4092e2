/*
 * Pairs a scene's index with its root objects, handing callers the live list, not a copy.
 */
namespace Engine;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex) { this.buildIndex = buildIndex; }

    public int buildIndex { get; }
    internal readonly IndexedList<GameObject> Roots = new();
    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots;
}
