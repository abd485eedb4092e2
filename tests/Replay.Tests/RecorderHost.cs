using Haldmoor;

namespace Replay.Tests;

/// <summary>A fresh runtime stepped with a fixed delta, the log captured, and the tracker's events counted.</summary>
public sealed class RecorderHost : IDisposable
{
    private readonly TestHost test;
    private readonly Action[] unsubscribe;

    public RecorderHost(float delta = 0.03f)
    {
        test = new TestHost(delta: delta);

        // The event is passed as a pair of add and remove actions, since C# cannot hand an event
        // itself to a method.
        void Watch(string name, Action<Action> add, Action<Action> remove)
        {
            void Handler() => Events.Add(name);
            add(Handler);
            // This makes a second delegate for Handler, but delegates with the same target and
            // method are equal, so it removes the one added above.
            unsubscribeList.Add(() => remove(Handler));
        }
        Watch("RecordStarted", h => Tracker.onRecordStarted += h, h => Tracker.onRecordStarted -= h);
        Watch("RecordFinished", h => Tracker.onRecordFinished += h, h => Tracker.onRecordFinished -= h);
        Watch("PlaybackStarted", h => Tracker.onPlaybackStarted += h, h => Tracker.onPlaybackStarted -= h);
        Watch("PlaybackStopped", h => Tracker.onPlaybackStopped += h, h => Tracker.onPlaybackStopped -= h);
        Watch("PlaybackFinished", h => Tracker.onPlaybackFinished += h, h => Tracker.onPlaybackFinished -= h);
        unsubscribe = unsubscribeList.ToArray();
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the list exists when Watch first uses
    /// it although it is declared further down.
    /// </summary>
    private readonly List<Action> unsubscribeList = new();

    public HeadlessHost Host => test.Host;
    public ScriptedInput Input => test.Input;
    /// <summary>
    /// Looked up at each use, so a missing tracker fails here with a clear message and not later as
    /// a null reference.
    /// </summary>
    public Tracker Tracker => Haldmoor.Tracker.Instance ?? throw new InvalidOperationException("no tracker");
    public List<(LogLevel Level, string Message)> Lines => test.Logged;
    public List<string> Events { get; } = new();

    public IEnumerable<string> Errors => test.Errors;

    /// <summary>A probe on a new object, started (one frame stepped) unless told otherwise.</summary>
    public ProbeTrackable AddProbe(string name = "probe", bool start = true)
    {
        var probe = new GameObject(name).AddComponent<ProbeTrackable>();
        // A step of zero length starts the component without moving time on, so a recording still
        // has its first sample one full delta in.
        if (start) Host.Step(0f);
        return probe;
    }

    public void Dispose()
    {
        foreach (var u in unsubscribe) u();
        test.Dispose();
    }
}

/// <summary>A trackable that writes down every call the tracker makes, with its time.</summary>
public sealed class ProbeTrackable : Trackable
{
    public List<string> Calls { get; } = new();
    public List<float> Recorded { get; } = new();
    public List<float> PlayedBack { get; } = new();
    public List<float> Seeked { get; } = new();
    /// <summary>Shared by several probes to see the order across them.</summary>
    public List<string>? SharedCalls { get; set; }

    private void Note(string call)
    {
        // The probe's own list has the bare call, while the shared one puts the object's name in
        // front, as in "probe.RecordAt".
        Calls.Add(call);
        SharedCalls?.Add(name + "." + call);
    }

    public override void SetToIDLE() => Note("SetToIDLE");
    public override void PrepareForRecord() => Note("PrepareForRecord");
    public override void PrepareForPlayback() => Note("PrepareForPlayback");
    public override void ClearTrackData() { Note("ClearTrackData"); base.ClearTrackData(); }

    public override void RecordAt(float time)
    {
        Note("RecordAt");
        Recorded.Add(time);
        // Stores an entry at every sample without merging equal ones, so the track's length equals
        // the number of samples since it was last cleared.
        trackData.Add(new TrackDataEntry(time, null));
    }

    public override void PlaybackAt(float time)
    {
        Note("PlaybackAt");
        PlayedBack.Add(time);
    }

    public override void Seek(float time)
    {
        Note("Seek");
        Seeked.Add(time);
    }
}
