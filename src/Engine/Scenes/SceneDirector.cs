namespace Engine;

/// <summary>
/// Numbered scenes built by code. A load replaces every object of the current scene, except the
/// survivors, at the end of the frame in which it was asked for (or allowed).
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime runtime;
    private readonly Dictionary<int, Action<Scene>> builders = new();
    private readonly IndexedList<GameObject> survivors = new();
    private readonly List<GameObject> scratch = new();
    private const int MaxTeardownPasses = 8;
    private SceneLoadOperation? pending;
    private bool pendingImmediate;

    internal SceneDirector(Runtime runtime)
    {
        this.runtime = runtime;
        Active = new Scene(-1);
    }

    public Scene Active { get; private set; }
    public int LoadCount { get; private set; }

    /// <summary>
    /// Whether a load that replaced a scene collects the garbage at once, in its own frame. The old scene's objects
    /// are garbage then and the new one's are about to be promoted: left to the collector, both came as full and
    /// generation-1 collections of 20-80 ms in the frames after the load, while the camera moves over the new city.
    /// </summary>
    public bool CollectAfterReplacing { get; set; }
    public IReadOnlyList<GameObject> Survivors => survivors;

    /// <summary>Registers the code that builds scene <paramref name="index"/>.</summary>
    public void Register(int index, Action<Scene> build) => builders[index] = build;

    /// <summary>Replaces the scene at the end of this frame.</summary>
    public void Load(int index)
    {
        CheckKnown(index);
        pending = new SceneLoadOperation(index) { progress = 0.9f };
        pendingImmediate = true;
    }

    /// <summary>Starts a background load; with activation held it waits at progress 0.9.</summary>
    public SceneLoadOperation LoadAsync(int index)
    {
        CheckKnown(index);
        pending = new SceneLoadOperation(index);
        pendingImmediate = false;
        return pending;
    }

    private void CheckKnown(int index)
    {
        if (!builders.ContainsKey(index)) throw new ArgumentOutOfRangeException(nameof(index), index, $"no scene {index} is registered");
    }

    /// <summary>End of frame: performs a due scene change. Returns true when the scene was replaced.</summary>
    internal bool ApplyPending()
    {
        if (pending is null) return false;
        var op = pending;
        if (!pendingImmediate)
        {
            // Building a scene in code is quick; the background half is only the hold at 0.9.
            op.progress = 0.9f;
            if (!op.allowSceneActivation) return false;
        }
        pending = null;
        Replace(op.SceneIndex);
        op.progress = 1f;
        op.isDone = true;
        op.RaiseCompleted();
        return true;
    }

    /// <summary>Builds a scene right away; used for the first scene of a run.</summary>
    public void LoadNow(int index)
    {
        CheckKnown(index);
        pending = null;
        Replace(index);
    }

    private void Replace(int index)
    {
        var old = Active;
        // By index: a system may add another while it handles the event.
        var systems = runtime.Systems;
        for (var i = 0; i < systems.Count; i++) systems[i].SceneUnloading(old);
        // OnDestroy may still make objects (they join the old scene and go with it) or ask for destroys,
        // survivors included: both are carried out before the new scene is built.
        for (var pass = 0; pass < MaxTeardownPasses && old.Roots.Count > 0; pass++)
        {
            scratch.Clear();
            scratch.AddRange(old.Roots);
            foreach (var go in scratch) runtime.Lifecycle.DestroyObject(go);
            scratch.Clear();
            runtime.Destruction.Flush();
        }
        if (old.Roots.Count > 0) Log.Error($"Scene {old.buildIndex} kept making objects while it was torn down; {old.Roots.Count} left behind");

        var scene = new Scene(index);
        Active = scene;
        LoadCount++;
        runtime.Lifecycle.BeginBatch();
        try
        {
            builders[index](scene);
            for (var i = 0; i < systems.Count; i++) systems[i].SceneBuilt(scene, runtime.Lifecycle.BatchQueue);
        }
        finally
        {
            runtime.Lifecycle.EndBatch();
        }
        if (CollectAfterReplacing && old.buildIndex >= 0) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    internal void AddRoot(GameObject go) => Active.Roots.Add(go);

    internal void RemoveRoot(GameObject go)
    {
        if (!Active.Roots.Remove(go)) survivors.Remove(go);
    }

    internal int RootIndex(GameObject go)
    {
        var i = Active.Roots.IndexOf(go);
        return i >= 0 ? i : survivors.IndexOf(go);
    }

    internal void MarkSurvivor(GameObject root)
    {
        if (root.transform.parent is not null) throw new InvalidOperationException("only root objects survive scene loads");
        if (Active.Roots.Remove(root)) survivors.Add(root);
    }

    /// <summary>Every root: the scene's, then the survivors.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in Active.Roots) yield return r;
        foreach (var r in survivors) yield return r;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
