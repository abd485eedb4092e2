namespace Engine;

/// <summary>
/// A subsystem plugged into the frame loop (input, physics, tweens, cameras, drawing, injection ticks).
/// Each hook runs at its fixed place in the frame; systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Before anything else in the frame: read input.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Inside each fixed step, after every FixedUpdate: the physics step and its contact callbacks.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the frame's fixed steps, before any Update: bodies drawn between steps.</summary>
    public virtual void AfterFixedSteps() { }
    /// <summary>After every Update: container ticks.</summary>
    public virtual void AfterUpdate() { }
    /// <summary>After routines and invokes: tweens.</summary>
    public virtual void AfterRoutines() { }
    /// <summary>After LateUpdate and the after-all-updates components: camera placement.</summary>
    public virtual void AfterAllUpdates() { }
    /// <summary>After destruction and any scene change: saving state.</summary>
    public virtual void EndFrame() { }
    /// <summary>Last: drawing.</summary>
    public virtual void Draw() { }
    /// <summary>An object and its subtree were destroyed.</summary>
    public virtual void ObjectDestroyed(GameObject go) { }
    /// <summary>A transform got a new parent.</summary>
    public virtual void Reparented(Transform t) { }
    /// <summary>A new scene was built; its components are queued but not yet awake.</summary>
    public virtual void SceneBuilt(Scene scene, IReadOnlyList<Component> components) { }
    /// <summary>The old scene is about to be torn down.</summary>
    public virtual void SceneUnloading(Scene scene) { }
    /// <summary>The runtime is shutting down.</summary>
    public virtual void Shutdown() { }
}
