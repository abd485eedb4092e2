namespace Engine;

/// <summary>Advances every running tween once per frame, after routines and invokes.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> running = new();

    public static TweenSystem Of(Runtime runtime) => runtime.GetOrAddSystem<TweenSystem>();
    public static TweenSystem Current => Of(Runtime.Current);

    public int Count => running.Count;

    internal void Add(Tween t) { if (!running.Contains(t)) running.Add(t); }
    internal void Remove(Tween t) => running.Remove(t);

    public override void AfterRoutines()
    {
        var clock = Runtime.Clock;
        // Tweens started by callbacks join the list and are ticked in this same pass (with no time yet).
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            bool alive;
            try { alive = t.Tick(clock); }
            catch (Exception e)
            {
                Log.Exception("Tween failed and was stopped", e);
                t.Kill();
                alive = false;
            }
            if (!alive && (t.autoKill || !t.isActive))
            {
                running.RemoveAt(i);
                i--;
            }
        }
    }

    /// <summary>Kills every tween, or only those animating <paramref name="target"/>; returns how many.</summary>
    public int Kill(object? target = null, bool complete = false)
    {
        var n = 0;
        foreach (var t in running.ToArray())
        {
            if (target is not null && !ReferenceEquals(t.target, target)) continue;
            t.Kill(complete);
            n++;
        }
        running.RemoveAll(t => !t.isActive);
        return n;
    }
}
