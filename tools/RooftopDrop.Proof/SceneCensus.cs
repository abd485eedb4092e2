namespace RooftopDrop.Proof;

/// <summary>
/// Weak references to every object of a scene as it ends, so a later full collection shows what an unloaded
/// scene still keeps alive. The recorder keeps its last recording until the next starts, so the scene that must be
/// gone entirely is the one before the last.
/// </summary>
internal sealed class SceneCensus
{
    private readonly List<List<WeakReference<GameObject>>> ended = new();

    public void SceneEnding(Runtime runtime)
    {
        var scene = new List<WeakReference<GameObject>>();
        foreach (var root in runtime.Scenes.Active.GetRootGameObjects()) Add(root.transform, scene);
        ended.Add(scene);
        LastSceneObjects = scene.Count;
    }

    public int LastSceneObjects { get; private set; }

    /// <summary>Objects of the scene before the last one that are still reachable after a full collection.</summary>
    public int StillAliveFromOlderScenes()
    {
        if (ended.Count < 2) return 0;
        Collect();
        var older = ended[^2];
        var alive = older.Count(w => w.TryGetTarget(out _));
        // Only the last two scenes are ever needed again.
        if (ended.Count > 2) ended.RemoveRange(0, ended.Count - 2);
        return alive;
    }

    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static void Add(Transform t, List<WeakReference<GameObject>> into)
    {
        into.Add(new WeakReference<GameObject>(t.gameObject));
        for (var i = 0; i < t.childCount; i++) Add(t.GetChild(i), into);
    }
}
