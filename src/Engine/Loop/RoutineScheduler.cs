/*
 * Drives stepwise routines and delayed method calls, holding each kind in a list that RunFrame
 * walks. Start runs a routine's first step at once; Advance records what the routine waits for,
 * and later frames resume it when that wait is over. Stopping or cancelling flags an entry and
 * lowers its owner's ScheduledCount. Flagged entries leave the lists after the passes, so
 * callbacks may start, stop or cancel work without shifting the indexes being walked.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Runs routines and invokes. Each frame: first the routines that wait for the next frame, then
/// routines and invokes whose time has come.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Tolerance in seconds for summed times, so that rounding alone cannot delay a due call by a
    /// frame.
    /// </summary>
    private const double Epsilon = 1e-9;

    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    private readonly List<PendingInvoke> invokes = new();
    /// <summary>
    /// A failed lookup is cached as null too, so a wrong name throws again without another
    /// reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    internal RoutineScheduler(Runtime runtime) { this.runtime = runtime; }

    public int RunningCount => routines.Count;

    private sealed class PendingInvoke
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        public float? Period;
        /// <summary>
        /// Frame in which the call was queued or last ran; RunInvokes needs a later one, so a zero
        /// delay waits for the next frame.
        /// </summary>
        public int ScheduledFrame;
        public bool Cancelled;
    }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // A refused routine comes back already finished, not null, so a routine that yields it
        // resumes instead of waiting forever.
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Error($"Routine not started: '{owner.name}' is inactive or destroyed");
            routine.IsRunning = false;
            return routine;
        }
        // Counted and listed before the first step, because Advance may finish the routine right
        // here, which lowers the count, and that step may call StopAllOf, which searches the list.
        owner.ScheduledCount++;
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        Finish(routine);
    }

    private void Finish(Routine routine)
    {
        routine.IsRunning = false;
        routine.Stack.Clear();
        routine.Owner.ScheduledCount--;
    }

    internal void StopAllOf(Behaviour owner, bool includeInvokes = false)
    {
        if (owner.ScheduledCount == 0) return;
        foreach (var r in routines) if (r.Owner == owner && r.IsRunning) Finish(r);
        if (includeInvokes) CancelInvokes(owner, null);
    }

    /// <summary>Stops the routines (not the invokes) of every behaviour on <paramref name="go"/>.</summary>
    internal void StopAllOnObject(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is Behaviour b && b.ScheduledCount > 0) StopAllOf(b);
    }

    /// <summary>Resumes due routines and invokes; called once per frame.</summary>
    internal void RunFrame()
    {
        var frame = runtime.Clock.FrameCount;
        var n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Kind == Routine.WaitKind.NextFrame && r.YieldFrame < frame) Advance(r);
        }
        // Read again to take in routines started by the first pass; the YieldFrame test keeps them
        // from stepping twice in one frame. A routine waiting on one that finished in the first
        // pass resumes here, without losing a frame.
        n = routines.Count;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.YieldFrame < frame && IsDue(r)) Advance(r);
        }
        RunInvokes(frame);
        routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// A TimeScale of 0 holds back scaled waits but not real-time ones; Clock.Paused holds back
    /// both.
    /// </summary>
    private bool IsDue(Routine r) => r.Kind switch
    {
        Routine.WaitKind.ScaledSeconds => runtime.Clock.FrameTime + Epsilon >= r.ResumeAt,
        Routine.WaitKind.RealSeconds => runtime.Clock.UnscaledTime + Epsilon >= r.ResumeAt,
        Routine.WaitKind.Routine => r.WaitingOn is null || !r.WaitingOn.IsRunning,
        _ => false,
    };

    /// <summary>Runs the routine to its next wait; a finished nested routine hands straight back to its parent.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"Routine on '{r.Owner.name}' ({r.Owner.GetType().Name}) failed", e);
                Finish(r);
                return;
            }
            // Finish has emptied the stack in that case, so the Pop below would throw.
            if (!r.IsRunning) return; // stopped from inside its own step
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { Finish(r); return; }
                continue;
            }
            r.YieldFrame = runtime.Clock.FrameCount;
            r.WaitingOn = null;
            switch (top.Current)
            {
                // The loop goes on with the nested body on top, so its first step runs in this
                // same frame.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    r.Kind = Routine.WaitKind.Routine;
                    r.WaitingOn = other;
                    return;
                case WaitForSeconds w:
                    r.Kind = Routine.WaitKind.ScaledSeconds;
                    r.ResumeAt = runtime.Clock.FrameTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = Routine.WaitKind.RealSeconds;
                    r.ResumeAt = runtime.Clock.UnscaledTime + w.Seconds;
                    return;
                // Null and values of other types land here.
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    // ---- invoke by name ----

    internal void Invoke(Behaviour owner, string methodName, float delay, float? period)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2))
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless method '{methodName}' to invoke", nameof(methodName));
        var call = method.CreateDelegate<Action>(owner);
        invokes.Add(new PendingInvoke
        {
            Owner = owner, Name = methodName, Call = call, Period = period,
            Due = runtime.Clock.FrameTime + Math.Max(0f, delay), ScheduledFrame = runtime.Clock.FrameCount,
        });
        owner.ScheduledCount++;
    }

    /// <summary>
    /// Climbs the base types with DeclaredOnly, because a lookup on a derived type does not return
    /// its bases' private methods. The most derived match wins; one that returns a value is passed
    /// over, as it cannot bind to Action.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    internal void CancelInvokes(Behaviour owner, string? methodName)
    {
        foreach (var inv in invokes)
        {
            if (inv.Cancelled || inv.Owner != owner || (methodName is not null && inv.Name != methodName)) continue;
            inv.Cancelled = true;
            owner.ScheduledCount--;
        }
    }

    internal bool IsInvoking(Behaviour owner, string methodName)
    {
        foreach (var inv in invokes) if (!inv.Cancelled && inv.Owner == owner && inv.Name == methodName) return true;
        return false;
    }

    private void RunInvokes(int frame)
    {
        var n = invokes.Count;
        for (var i = 0; i < n; i++)
        {
            var inv = invokes[i];
            if (inv.Cancelled || inv.ScheduledFrame >= frame || runtime.Clock.FrameTime + Epsilon < inv.Due) continue;
            if (inv.Period is { } p)
            {
                // Due moves on from its old value, not from now, which keeps the beat. With Due
                // 1.0, period 0.5 and a frame at 1.7, the call runs and Due becomes 1.5, so it
                // runs again next frame.
                inv.Due += p;
                inv.ScheduledFrame = frame;
            }
            else
            {
                // Retired before the call, so the method can schedule itself afresh and an
                // exception does not make this entry run again.
                inv.Cancelled = true;
                inv.Owner.ScheduledCount--;
            }
            try
            {
                inv.Call();
            }
            catch (Exception e)
            {
                Log.Exception($"Invoke of {inv.Owner.GetType().Name}.{inv.Name} on '{inv.Owner.name}' failed", e);
            }
        }
        invokes.RemoveAll(static inv => inv.Cancelled);
    }
}
