namespace Engine;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    internal Scene(int buildIndex) { this.buildIndex = buildIndex; }

    public int buildIndex { get; }
    internal readonly List<GameObject> Roots = new();
    public IReadOnlyList<GameObject> GetRootGameObjects() => Roots;
}

/// <summary>A scene load in the background; activation can be held back until allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int sceneIndex) { SceneIndex = sceneIndex; }

    public int SceneIndex { get; }
    /// <summary>Rises to 0.9 while loading and stays there until activation is allowed; 1 when done.</summary>
    public float progress { get; internal set; }
    /// <summary>While false the loaded scene waits at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    public event Action<SceneLoadOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}
