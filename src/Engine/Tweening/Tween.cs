namespace Engine;

/// <summary>
/// Something animated over time: waits its delay, then plays its duration once per loop with an ease,
/// on scaled time unless told to use real time. Runs in the tween stage of the frame (after routines).
/// A tween created during a frame starts in that frame at its start value and moves from the next frame.
/// </summary>
public abstract class Tween
{
    private float delayLeft;
    private float elapsed;
    private int createdFrame;
    private bool started;

    internal Tween()
    {
        var runtime = Runtime.Current;
        createdFrame = runtime.Clock.FrameCount;
    }

    public float duration { get; protected set; }
    public float delay { get; private set; }
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool autoKill { get; private set; } = true;
    public bool isRealTime { get; private set; }
    /// <summary>What the tween animates (for killing by target).</summary>
    public object? target { get; internal set; }

    public bool isActive { get; private set; } = true;
    public bool isComplete { get; private set; }
    public bool isPaused { get; private set; }
    /// <summary>Loops fully played so far.</summary>
    public int completedLoops { get; private set; }

    internal Action? onCompleteAction;
    internal Action? onKillAction;
    internal Action? onUpdateAction;
    internal Action? onStartAction;
    /// <summary>Set when the tween lives inside a sequence: the sequence drives it.</summary>
    internal Sequence? Owner;
    /// <summary>False when what it animates is gone (the tween then ends quietly).</summary>
    internal Func<bool>? TargetAlive;

    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); delayLeft = delay; return this; }

    /// <summary>Plays <paramref name="count"/> times (-1 forever) of <paramref name="type"/>.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    public Tween SetEase(Ease value) { ease = value; return this; }
    /// <summary>False keeps a finished tween around (it can be restarted).</summary>
    public Tween SetAutoKill(bool value) { autoKill = value; return this; }
    /// <summary>True runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool realTime) { isRealTime = realTime; return this; }
    public Tween SetTarget(object value) { target = value; return this; }
    public Tween OnComplete(Action action) { onCompleteAction += action; return this; }
    public Tween OnKill(Action action) { onKillAction += action; return this; }
    public Tween OnUpdate(Action action) { onUpdateAction += action; return this; }
    public Tween OnStart(Action action) { onStartAction += action; return this; }

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;
    public bool IsActive() => isActive;
    public bool IsPlaying() => isActive && !isPaused && !isComplete;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end (and completes).</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && !isComplete) Complete();
        if (!isActive) return;
        isActive = false;
        onKillAction?.Invoke();
    }

    /// <summary>Jumps to the end of the last loop and completes.</summary>
    public void Complete()
    {
        if (!isActive || isComplete) return;
        if (loops < 0) { Apply(0, 1f); return; }
        EnsureStarted();
        Finish();
    }

    /// <summary>Plays again from the beginning (delay included), reading the start values anew only if never started.</summary>
    public void Restart()
    {
        isActive = true;
        isComplete = false;
        isPaused = false;
        elapsed = 0f;
        delayLeft = delay;
        completedLoops = 0;
        createdFrame = Runtime.Current.Clock.FrameCount;
        if (started) Apply(0, 0f);
        if (Owner is null) TweenSystem.Current.Add(this);
    }

    /// <summary>Length of one loop; the whole tween with its loops (infinite when looping forever).</summary>
    public float Duration(bool includeLoops = true) => !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    /// <summary>Advances by one frame; returns false once the tween is finished or killed.</summary>
    internal bool Tick(Clock clock)
    {
        if (!isActive) return false;
        if (TargetAlive is not null && !TargetAlive()) { isActive = false; return false; }
        if (isPaused || isComplete) return isActive;
        var dt = clock.FrameCount == createdFrame ? 0f : isRealTime ? clock.UnscaledDelta : clock.FrameDelta;
        Advance(dt);
        return isActive;
    }

    /// <summary>Moves the tween's clock forward by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (!isActive || isComplete) return;
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        EnsureStarted();
        elapsed += dt;
        if (loops >= 0 && elapsed >= duration * loops) { Finish(); return; }
        var loopIndex = duration > 0f ? (int)MathF.Floor(elapsed / duration) : 0;
        completedLoops = loopIndex;
        var t = duration > 0f ? (elapsed - loopIndex * duration) / duration : 1f;
        Apply(loopIndex, t);
        onUpdateAction?.Invoke();
    }

    private void EnsureStarted()
    {
        if (started) return;
        started = true;
        Begin();
        onStartAction?.Invoke();
    }

    private void Finish()
    {
        completedLoops = loops;
        Apply(loops - 1, 1f);
        onUpdateAction?.Invoke();
        isComplete = true;
        onCompleteAction?.Invoke();
        if (autoKill && Owner is null) Kill();
    }

    /// <summary>Shows loop <paramref name="loopIndex"/> at raw progress <paramref name="t"/> (0..1); yoyo runs odd loops backwards.</summary>
    private void Apply(int loopIndex, float t)
    {
        if (loopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        Evaluate(t);
    }

    /// <summary>Called once when the tween starts (after its delay): read start values here.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the tween at progress <paramref name="t"/> (0..1, not yet eased).</summary>
    protected abstract void Evaluate(float t);

    /// <summary>Used by sequences: puts a child at a time from its start (its delay included).</summary>
    internal void GotoLocal(float time)
    {
        if (time < delay) { return; }
        EnsureStarted();
        var t = time - delay;
        var total = duration * Math.Max(loops, 1);
        if (t >= total) { Apply(Math.Max(loops, 1) - 1, 1f); return; }
        var loopIndex = duration > 0f ? (int)MathF.Floor(t / duration) : 0;
        Apply(loopIndex, duration > 0f ? (t - loopIndex * duration) / duration : 1f);
    }

    internal void CompleteInSequence()
    {
        if (isComplete) return;
        isComplete = true;
        onCompleteAction?.Invoke();
    }

    internal void ResetForSequenceLoop() => isComplete = false;

    /// <summary>Whole length of a child within a sequence, its delay included.</summary>
    internal float SpanInSequence => delay + duration * Math.Max(loops, 1);
}
