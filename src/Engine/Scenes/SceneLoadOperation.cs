namespace Engine;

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
