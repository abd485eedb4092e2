/*
 * Plays child tweens and callbacks on one shared timeline. The building calls place each item at a
 * time in seconds and stretch the duration to fit. Each frame the base class turns elapsed time
 * into progress, and Evaluate turns that back into seconds to move children and fire due
 * callbacks. Inserted children leave the tween system, so they are not ticked twice.
 */
namespace Engine;

/// <summary>Tweens played one after another (or together with <see cref="Join"/>); loops as a whole.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(Tween tween, float at)> items = new();
    private readonly List<(Action action, float at, bool done)> callbacks = new();
    private float lastEnd;

    internal Sequence() { SetEase(Ease.Linear); }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(duration, tween);

    /// <summary>Adds a tween starting with the one appended last.</summary>
    public Sequence Join(Tween tween) => Insert(lastStart, tween);

    private float lastStart;

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        TweenSystem.Current.Remove(tween);
        tween.Owner = this;
        items.Add((tween, atPosition));
        lastStart = atPosition;
        // The duration takes the child's span as it is now, so set its delay and loops first: 0.5
        // s with a 0.2 s delay, inserted at 1, ends at 1.7.
        lastEnd = MathF.Max(lastEnd, atPosition + tween.SpanInSequence);
        duration = MathF.Max(duration, lastEnd);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0f, seconds);
        lastEnd = duration;
        return this;
    }

    public Sequence AppendCallback(Action action)
    {
        callbacks.Add((action, duration, false));
        return this;
    }

    /// <summary>
    /// Below any real time, so the first evaluation at 0 is not taken for a new loop.
    /// </summary>
    private float previous = -1f;

    protected override void Evaluate(float t)
    {
        var time = t * duration;
        if (time < previous)
        {
            // A new loop: children start over.
            foreach (var (tween, _) in items) tween.ResetForSequenceLoop();
            for (var i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].action, callbacks[i].at, false);
        }
        previous = time;
        foreach (var (tween, at) in items)
        {
            if (!tween.isActive) continue;
            if (time < at) continue;
            tween.GotoLocal(time - at);
            if (time >= at + tween.SpanInSequence) tween.CompleteInSequence();
        }
        for (var i = 0; i < callbacks.Count; i++)
        {
            var c = callbacks[i];
            if (c.done || time < c.at) continue;
            // Marked before the call, so an action that makes this sequence evaluate again does
            // not run twice.
            callbacks[i] = (c.action, c.at, true);
            c.action();
        }
    }
}
