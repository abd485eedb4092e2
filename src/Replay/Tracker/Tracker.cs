using System.Globalization;

namespace Haldmoor;

/// <summary>
/// The single recorder. While recording it samples every registered <see cref="Trackable"/> at
/// <see cref="targetRecordingRate"/>; while playing back it advances its clock each frame and has every
/// trackable show that time. It runs after all per-frame updates, so it sees each frame's final state.
/// </summary>
public sealed class Tracker : Behaviour, IAfterUpdates
{
    public enum TrackerState
    {
        IDLE = 0,
        RECORD = 1,
        PLAYBACK = 2,
        PAUSE = 3,
        SEEK = 4,
    }

    /// <summary>Writes the recording and summary lines to the log.</summary>
    public bool DebugMode;

    internal TrackerState currentState = TrackerState.IDLE;
    internal readonly List<Trackable> trackables = new();
    internal float currentTime;
    internal float totalTime;
    internal float targetRecordingRate = FPS_10;
    internal float remainingKeyframeTime;
    internal float playbackSpeed = 1f;

    // Registration is checked per enable; with thousands of pieces a list scan would be quadratic.
    private readonly HashSet<Trackable> registered = new(ReferenceEqualityComparer.Instance);
    // Times of the current recording's samples, shared by the trackables that sample on every tick.
    private SampleClock clock = new();

    private static Tracker? instance;
#pragma warning disable IDE1006 // the recorder's lock keeps its documented name
    private static readonly Lock _lock = new();
#pragma warning restore IDE1006
    private static bool applicationIsQuitting;
    // The engine run whose tracker was destroyed. A later run (a new runtime) gets a tracker again.
    private static Runtime? quittingRun;

    private readonly Runtime run = Runtime.Current;

    public static event Action? onRecordStarted;
    public static event Action? onRecordFinished;
    public static event Action? onPlaybackStarted;
    public static event Action? onPlaybackStopped;
    public static event Action? onPlaybackFinished;

    /// <summary>Seconds between two samples at 10, 30 and 60 samples a second.</summary>
    public const float FPS_10 = 0.1f;
    public const float FPS_30 = 0.033f;
    public const float FPS_60 = 0.017f;

    public float PlaybackSpeed { get => playbackSpeed; set => playbackSpeed = value; }
    public float TotalTime { get => totalTime; set => totalTime = value; }
    public float CurrentTime { get => currentTime; set => currentTime = value; }

    /// <summary>The current state, for panels and checks that need more than the Is... questions.</summary>
    public TrackerState State => currentState;

    /// <summary>
    /// The tracker of the running engine, created on first use as "Kavo Tracker" that survives scene loads;
    /// null once it has been destroyed (the application is quitting) or when no engine runs.
    /// </summary>
    public static Tracker? Instance
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var current = Runtime.Current;
            if (applicationIsQuitting)
            {
                if (quittingRun == current) return null;
                applicationIsQuitting = false;
                quittingRun = null;
            }
            lock (_lock)
            {
                // A tracker of an earlier runtime, or one destroyed without ever waking, is not ours.
                if (instance is null || instance.IsDestroyed || instance.run != current)
                {
                    instance = EngineObject.FindFirstObjectByType<Tracker>();
                    if (instance is null)
                    {
                        var go = new GameObject("Kavo Tracker");
                        instance = go.AddComponent<Tracker>();
                        EngineObject.DontDestroyOnLoad(go);
                    }
                }
                return instance;
            }
        }
    }

    /// <summary>Forgets the tracker, the quitting mark and every listener of the shared events (between tests).</summary>
    internal static void ResetRunWideState()
    {
        lock (_lock) instance = null;
        applicationIsQuitting = false;
        quittingRun = null;
        onRecordStarted = onRecordFinished = onPlaybackStarted = onPlaybackStopped = onPlaybackFinished = null;
    }

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
        quittingRun = run;
    }

    public void AddTrackable(Trackable t)
    {
        if (registered.Add(t)) trackables.Add(t);
    }

    public void RemoveTrackable(Trackable t)
    {
        if (registered.Remove(t)) trackables.Remove(t);
    }

    public void Record() => SetState(TrackerState.RECORD);

    public void Record(float recordingRate)
    {
        targetRecordingRate = recordingRate;
        SetState(TrackerState.RECORD);
    }

    public void Play() => SetState(TrackerState.PLAYBACK);

    public void Play(float speed)
    {
        playbackSpeed = speed;
        SetState(TrackerState.PLAYBACK);
    }

    public void Pause() => SetState(TrackerState.PAUSE);

    /// <summary>Ends a recording (keeping its data) or shows time 0 and ends playback; either way back to IDLE.</summary>
    public void Stop()
    {
        if (currentState != TrackerState.RECORD) Seek(0f);
        SetState(TrackerState.IDLE);
    }

    /// <summary>Shows <paramref name="time"/>, at most the recording's end, and holds there.</summary>
    public void Seek(float time)
    {
        if (currentState != TrackerState.SEEK) SetState(TrackerState.SEEK);
        currentTime = MathF.Min(time, totalTime);
        foreach (var t in trackables) t.Seek(currentTime);
    }

    public void SeekToStart() => Seek(0f);

    public void SeekToEnd() => Seek(totalTime);

    public bool IsRecording() => currentState == TrackerState.RECORD;
    public bool IsPlaying() => currentState == TrackerState.PLAYBACK;
    public bool IsPaused() => currentState == TrackerState.PAUSE;

    public string GetDebugInfo() =>
        "TOTAL TRACKABLES: " + trackables.Count + "\n" +
        "TIME RECORDED: " + totalTime.ToString("0.00", CultureInfo.InvariantCulture) + "s \n";

    public void SetState(TrackerState newState)
    {
        if (newState == currentState) return;
        if (!IsKnown(newState))
        {
            Log.Error("Unknown Tracker State: " + newState);
            return;
        }

        switch (newState)
        {
            case TrackerState.IDLE:
                if (DebugMode && trackables.Count > 0) Log.Info(GetDebugInfo());
                currentTime = 0f;
                foreach (var t in trackables) t.SetToIDLE();
                break;
            case TrackerState.RECORD:
                currentTime = 0f;
                totalTime = 0f;
                remainingKeyframeTime = 0f;
                clock = new SampleClock();
                foreach (var t in trackables)
                {
                    t.ClearTrackData();
                    t.PrepareForRecord();
                }
                break;
            case TrackerState.PLAYBACK:
            case TrackerState.SEEK:
                foreach (var t in trackables) t.PrepareForPlayback();
                break;
        }

        var previous = currentState;
        currentState = newState;
        RaiseEvents(previous, newState);
    }

    private static void RaiseEvents(TrackerState previous, TrackerState next)
    {
        if (next == TrackerState.RECORD) onRecordStarted?.Invoke();
        if (next == TrackerState.PLAYBACK) onPlaybackStarted?.Invoke();
        if (previous == TrackerState.RECORD && next == TrackerState.IDLE) onRecordFinished?.Invoke();
        if (previous == TrackerState.PLAYBACK && next == TrackerState.PAUSE) onPlaybackFinished?.Invoke();
        if (next == TrackerState.IDLE && previous is TrackerState.PLAYBACK or TrackerState.PAUSE or TrackerState.SEEK)
            onPlaybackStopped?.Invoke();
    }

    void IAfterUpdates.AfterUpdates()
    {
        switch (currentState)
        {
            case TrackerState.RECORD:
                RecordStep();
                break;
            case TrackerState.PLAYBACK:
                PlaybackStep();
                break;
            case TrackerState.IDLE:
            case TrackerState.PAUSE:
            case TrackerState.SEEK:
                break;
            default:
                Log.Error("Unknown Tracker State: " + currentState);
                break;
        }
    }

    private void RecordStep()
    {
        var dt = Time.deltaTime;
        currentTime += dt;
        totalTime = currentTime;

        remainingKeyframeTime -= dt;
        if (remainingKeyframeTime > 0f) return;

        if (DebugMode) Log.Info("Recording (" + currentTime.ToString(CultureInfo.InvariantCulture) + ")");
        var tick = clock.Add(currentTime);
        foreach (var t in trackables) t.RecordAt(currentTime, clock, tick);
        // The remainder carries over so the average rate holds; a long frame still takes only one sample.
        remainingKeyframeTime += targetRecordingRate;
    }

    private void PlaybackStep()
    {
        // Mathf.Clamp, not Math.Clamp: a total time set below 0 must not throw.
        currentTime = Mathf.Clamp(currentTime + Time.deltaTime * playbackSpeed, 0f, totalTime);

        // By index: a trackable may switch others on or off while showing its state.
        for (var i = 0; i < trackables.Count; i++) trackables[i].PlaybackAt(currentTime);

        if (currentTime >= totalTime)
        {
            currentTime = totalTime;
            SetState(TrackerState.PAUSE);
        }
    }

    private static bool IsKnown(TrackerState state) => state is >= TrackerState.IDLE and <= TrackerState.SEEK;
}
