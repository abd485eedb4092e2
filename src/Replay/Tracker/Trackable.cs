namespace Haldmoor;

/// <summary>
/// A recorded component. While enabled it is registered with <see cref="Tracker.Instance"/>, which asks it to
/// store time-stamped samples while recording and to show the state of a given time while playing back.
/// </summary>
public abstract class Trackable : Behaviour
{
    /// <summary>One sample: the recording time and a value of the concrete trackable's choosing.</summary>
    public sealed class TrackDataEntry
    {
        public TrackDataEntry(float time, object? data)
        {
            this.time = time;
            this.data = data;
        }

        /// <summary>Seconds since recording started; a trackable may move its last entry's time forward.</summary>
        public float time { get; set; }
        public object? data { get; set; }
    }

    /// <summary>Samples in recording order, times never decreasing.</summary>
    protected readonly List<TrackDataEntry> trackData = new();

    /// <summary>Gives the live scene back: undo whatever playback froze or changed.</summary>
    public abstract void SetToIDLE();

    /// <summary>Called right after the samples were cleared, before sampling from time 0.</summary>
    public abstract void PrepareForRecord();

    /// <summary>Takes control of what playback will drive (for example freezes physics).</summary>
    public abstract void PrepareForPlayback();

    /// <summary>Stores the current state as the sample for <paramref name="time"/>.</summary>
    public abstract void RecordAt(float time);

    /// <summary>
    /// The tracker's sample: <paramref name="time"/> is tick <paramref name="tick"/> of <paramref name="clock"/>.
    /// A trackable that can read its times from the clock overrides this; the rest just record.
    /// </summary>
    internal virtual void RecordAt(float time, SampleClock clock, int tick) => RecordAt(time);

    /// <summary>Shows the state recorded for <paramref name="time"/>; called every playback frame.</summary>
    public abstract void PlaybackAt(float time);

    /// <summary>Shows the state for <paramref name="time"/>, exactly the last sample when the time is at or after it.</summary>
    public abstract void Seek(float time);

    public virtual List<TrackDataEntry> GetTrackData() => trackData;

    public virtual void ClearTrackData() => trackData.Clear();

    /// <summary>Subclasses that override this must call it, or they are never recorded.</summary>
    protected override void OnEnable() => Tracker.Instance?.AddTrackable(this);

    /// <summary>Subclasses that override this must call it, or the tracker keeps calling a dead component.</summary>
    protected override void OnDisable() => Tracker.Instance?.RemoveTrackable(this);

    /// <summary>Index of the first entry whose time is strictly after <paramref name="time"/>, or the count if none is.</summary>
    protected int FirstEntryAfter(float time)
    {
        // Times never decrease, so a binary search finds the same entry as a walk from the front.
        int lo = 0, hi = trackData.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (trackData[mid].time > time) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
