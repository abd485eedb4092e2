namespace Engine;

/// <summary>Objects and components waiting to be destroyed at the end of the frame.</summary>
internal sealed class DestructionQueue
{
    private readonly Runtime runtime;
    private readonly List<EngineObject> queue = new();
    private readonly List<EngineObject> working = new();

    public DestructionQueue(Runtime runtime) { this.runtime = runtime; }

    public void Enqueue(EngineObject target) => queue.Add(target);

    public void Clear() => queue.Clear();

    public void Flush()
    {
        // OnDestroy may destroy more; those go in the same frame.
        while (queue.Count > 0)
        {
            working.AddRange(queue);
            queue.Clear();
            foreach (var target in working)
            {
                if (target.IsDestroyed) continue;
                if (target is GameObject go) runtime.Lifecycle.DestroyObject(go);
                else if (target is Component c) runtime.Lifecycle.DestroyComponent(c);
            }
            working.Clear();
        }
    }
}
