using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Drives Awake, OnEnable, Start, the update lists, OnDisable and OnDestroy, and keeps
/// "active in hierarchy" up to date. During a construction batch (template instantiation,
/// scene building) components are queued and woken together once the tree is complete.
/// </summary>
internal sealed class Lifecycle
{
    private const int UpdateSlot = 0, LateSlot = 1, FixedSlot = 2, AfterSlot = 3;

    private readonly Runtime runtime;
    private readonly BehaviourList updates = new(UpdateSlot);
    private readonly BehaviourList lateUpdates = new(LateSlot);
    private readonly BehaviourList fixedUpdates = new(FixedSlot);
    private readonly BehaviourList afterUpdates = new(AfterSlot);
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> startBuffer = new();
    private readonly List<Component> batchQueue = new();
    private int batchDepth;
    // Where the outermost batch's components begin in the queue: a batch opened while an earlier one
    // is being woken (Instantiate inside Awake) wakes only its own components before it returns.
    private int batchStart;

    private static readonly ConcurrentDictionary<Type, (bool update, bool late, bool fixedStep)> Overrides = new();
    private static readonly Action<Behaviour, Runtime> CallUpdate = (b, r) => r.Guard(b, static x => x.Update());
    private static readonly Action<Behaviour, Runtime> CallLate = (b, r) => r.Guard(b, static x => x.LateUpdate());
    private static readonly Action<Behaviour, Runtime> CallFixed = (b, r) => r.Guard(b, static x => x.FixedUpdate());
    private static readonly Action<Behaviour, Runtime> CallAfter = (b, r) => r.Guard(b, static x => ((IAfterUpdates)x).AfterUpdates());

    public Lifecycle(Runtime runtime) { this.runtime = runtime; }

    public int UpdateCount => updates.Count;
    public bool InBatch => batchDepth > 0;

    public void BeginBatch()
    {
        if (batchDepth++ == 0) batchStart = batchQueue.Count;
    }

    /// <summary>Ends a batch; the outermost end wakes every component it queued, in creation order.</summary>
    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        var start = batchStart;
        for (var i = start; i < batchQueue.Count; i++)
        {
            var c = batchQueue[i];
            if (!c.IsDestroyed) RefreshLive(c);
        }
        batchQueue.RemoveRange(start, batchQueue.Count - start);
    }

    /// <summary>Every queued component of the batch in progress, for injection before anything wakes.</summary>
    public IReadOnlyList<Component> BatchQueue => batchQueue;

    public void ComponentAdded(Component c)
    {
        if (batchDepth > 0) { batchQueue.Add(c); return; }
        RefreshLive(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and wakes or switches off components.</summary>
    public void RefreshHierarchy(GameObject go)
    {
        var parentActive = go.transform.parent?.gameObject.activeInHierarchy ?? true;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        var now = parentActive && go.activeSelf;
        var was = go.ActiveInHierarchyCache;
        go.ActiveInHierarchyCache = now;
        if (now != was)
        {
            if (!now) runtime.Routines.StopAllOnObject(go);
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++) RefreshLive(comps[i]);
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i].gameObject, now);
    }

    /// <summary>Brings a component's callbacks in line with its object's activity and its enabled flag.</summary>
    public void RefreshLive(Component c)
    {
        if (c.IsDestroyed) return;
        var active = c.gameObject.activeInHierarchy;
        if (active && batchDepth > 0 && !c.Awoken) return; // woken when the batch ends
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            runtime.Guard(c, static x => x.Awake());
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        var shouldLive = active && c.enabled && c.Awoken;
        if (shouldLive == c.Live) return;
        c.Live = shouldLive;
        if (shouldLive)
        {
            if (c is Behaviour b) Register(b);
            runtime.Guard(c, static x => x.OnEnable());
        }
        else
        {
            if (c is Behaviour b) Unregister(b);
            runtime.Guard(c, static x => x.OnDisable());
        }
    }

    private void Register(Behaviour b)
    {
        var o = Overrides.GetOrAdd(b.GetType(), FindOverrides);
        if (o.update) updates.Add(b);
        if (o.late) lateUpdates.Add(b);
        if (o.fixedStep) fixedUpdates.Add(b);
        if (b is IAfterUpdates) afterUpdates.Add(b);
        if (!b.Started) pendingStart.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        updates.Remove(b);
        lateUpdates.Remove(b);
        fixedUpdates.Remove(b);
        afterUpdates.Remove(b);
    }

    private static (bool, bool, bool) FindOverrides(Type t)
    {
        static bool Overridden(Type t, string method)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
        }
        return (Overridden(t, "Update"), Overridden(t, "LateUpdate"), Overridden(t, "FixedUpdate"));
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var b in startBuffer)
        {
            if (b.Started || !b.Live) continue;
            b.Started = true;
            runtime.Guard(b, static x => x.Start());
        }
        startBuffer.Clear();
    }

    public void RunUpdates() => updates.ForEachStarted(runtime, CallUpdate);
    public void RunLateUpdates() => lateUpdates.ForEachStarted(runtime, CallLate);
    public void RunFixedUpdates() => fixedUpdates.ForEachStarted(runtime, CallFixed);
    public void RunAfterUpdates() => afterUpdates.ForEachStarted(runtime, CallAfter);

    /// <summary>Switches off and destroys one component for good.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            if (c is Behaviour b) Unregister(b);
            runtime.Guard(c, static x => x.OnDisable());
        }
        if (c is Behaviour owner) runtime.Routines.StopAllOf(owner, includeInvokes: true);
        if (c.Awoken) runtime.Guard(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.gameObject.DetachComponent(c);
    }

    /// <summary>Destroys an object and its whole subtree now: children first switched off with it.</summary>
    public void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = go.transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject);
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--) DestroyComponent(comps[i]);
        runtime.Routines.StopAllOnObject(go);
        go.IsDestroyed = true;
        go.ActiveInHierarchyCache = false;
        var parent = go.transform.parent;
        if (parent is not null) parent.Children.Remove(go.transform);
        else runtime.Scenes.RemoveRoot(go);
        runtime.NotifyDestroyed(go);
    }
}
