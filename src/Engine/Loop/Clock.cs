namespace Engine;

/// <summary>Scaled and real time of one runtime. Times are kept in double so long runs stay exact.</summary>
public sealed class Clock
{
    /// <summary>A frame longer than this counts as this long.</summary>
    public const float MaximumDeltaTime = 1f / 3f;
    public const float DefaultFixedDeltaTime = 0.02f;

    private float scale = 1f;

    internal double FrameTime;
    internal double FixedTime;
    internal double UnscaledTime;
    internal float FrameDelta;
    internal float UnscaledDelta;
    internal double RealTime;
    internal float RealDelta;
    internal bool InFixedStep;

    /// <summary>
    /// The pause switch. While on, game time and the game's real time both stand still (no fixed steps, no
    /// real-time waits, no real-time tweens), yet every frame still runs so a pause screen can answer.
    /// The time scale is left alone: whoever set it finds it unchanged on resume.
    /// </summary>
    public bool Paused { get; set; }

    public int FrameCount { get; private set; }
    private float fixedDelta = DefaultFixedDeltaTime;

    /// <summary>Length of one fixed step in scaled seconds; a step of 0 would never let the frame finish.</summary>
    public float FixedDeltaTime
    {
        get => fixedDelta;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a finite number above 0");
            fixedDelta = value;
        }
    }

    /// <summary>0 freezes game time (and fixed steps); 1 is normal speed.</summary>
    public float TimeScale
    {
        get => scale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite number from 0 up");
            scale = value;
        }
    }

    /// <summary>Game time as game code sees it: the fixed clock inside fixed steps.</summary>
    public float Time => (float)(InFixedStep ? FixedTime : FrameTime);
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || float.IsInfinity(realDelta)) realDelta = 0f;
        FrameCount++;
        RealDelta = realDelta;
        RealTime += realDelta;
        if (Paused)
        {
            UnscaledDelta = 0f;
            FrameDelta = 0f;
            return;
        }
        UnscaledDelta = realDelta;
        UnscaledTime += realDelta;
        FrameDelta = MathF.Min(realDelta, MaximumDeltaTime) * scale;
        FrameTime += FrameDelta;
    }

    /// <summary>Advances the fixed clock by one step if a step is due by now.</summary>
    internal bool TryBeginFixedStep()
    {
        if (FixedTime + FixedDeltaTime > FrameTime + 1e-9) return false;
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
