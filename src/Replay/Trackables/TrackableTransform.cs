namespace Haldmoor;

/// <summary>
/// Records the world position and rotation of its object. A new sample is stored only when the pose changed;
/// otherwise the last sample is stretched, so an object at rest costs two entries however long the recording.
/// During playback and seeking its rigid body, if any, is kinematic and collides with nothing.
/// </summary>
public sealed class TrackableTransform : Trackable
{
    /// <summary>The sample in <see cref="Trackable.TrackDataEntry.data"/> of the entries <see cref="GetTrackData"/> gives.</summary>
    public sealed class PosAndRot
    {
        public PosAndRot(Vector3 pos, Quaternion rot)
        {
            this.pos = pos;
            this.rot = rot;
        }

        public Vector3 pos { get; }
        public Quaternion rot { get; }
    }

    // A squared move below (1e-5)^2, as single precision rounds it, counts as no move.
    private const float SamePositionSqr = 9.9999994e-11f;
    private const float SameRotationDot = 0.999999f;

    private Rigidbody? rb;
    // The body's flags to give back outside playback.
    private bool wasKinematic = true;
    private bool wasDetectingCollisons;

    // Poses of 28 bytes in chunks of 16, so a long track grows without copying and a short one stays small
    // (chunk 0 starts at 2 and doubles). While the samples sit on consecutive ticks of the tracker's clock
    // (a moving object) their times are read from it; the last sample's time is kept apart, since a resting
    // object stretches it. Once they leave the ticks (moving again after a rest, or a sample taken outside
    // the tracker) the times get an array of their own.
    private const int ChunkBits = 4;
    private const int ChunkSize = 1 << ChunkBits;
    private const int ChunkMask = ChunkSize - 1;
    private const int FirstChunkSize = 2;

    private readonly struct Pose(Vector3 pos, Quaternion rot)
    {
        public readonly Vector3 pos = pos;
        public readonly Quaternion rot = rot;
    }

    private Pose[][] chunks = new Pose[1][];
    private int count;
    private SampleClock? clock;
    private int firstTick;
    private float[] times = Array.Empty<float>();
    private bool ownTimes;
    private float lastTime;
    // Entries of trackData built from the arrays; stale once a sample was added or stretched.
    private int viewBuilt;
    private bool viewStale;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null) CopyFlags(rb);
    }

    /// <summary>
    /// Takes the body's current kinematic and collision flags as the ones to restore after playback; called by
    /// whoever changes them on purpose (the thrown item when it is freed). Without a body there is nothing to keep.
    /// </summary>
    public void SetPhysicalState()
    {
        // May come before this component's own start.
        rb ??= GetComponent<Rigidbody>();
        if (rb is not null) CopyFlags(rb);
    }

    public override void SetToIDLE() => RestoreInitialValues(true);

    public override void PrepareForRecord() => RestoreInitialValues(true);

    public override void PrepareForPlayback() => RestoreInitialValues(false);

    private void CopyFlags(Rigidbody body)
    {
        wasKinematic = body.isKinematic;
        wasDetectingCollisons = body.detectCollisions;
    }

    private void RestoreInitialValues(bool restore)
    {
        if (rb is null || rb.IsDestroyed) return;
        if (restore)
        {
            rb.isKinematic = wasKinematic;
            rb.detectCollisions = wasDetectingCollisons;
        }
        else
        {
            // Playback alone places the object: no gravity, no pushes, no contacts.
            rb.isKinematic = true;
            rb.detectCollisions = false;
        }
    }

    public override void RecordAt(float time) => Record(time, null, 0);

    internal override void RecordAt(float time, SampleClock clock, int tick) => Record(time, clock, tick);

    private void Record(float time, SampleClock? tickClock, int tick)
    {
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;
        // The first two samples are always kept, so a resting object still spans the whole recording.
        if (count >= 2)
        {
            ref readonly var last = ref PoseAt(count - 1);
            if (Vector3.DistanceSquared(pos, last.pos) < SamePositionSqr && Quaternion.Dot(rot, last.rot) > SameRotationDot)
            {
                lastTime = time;
                viewStale = true;
                return;
            }
        }
        AppendTime(time, tickClock, tick);
        AppendPose(new Pose(pos, rot));
        count++;
        viewStale = true;
    }

    public override void PlaybackAt(float time)
    {
        var next = FirstSampleAfter(time);
        // At or after the last sample: leave the object where the previous step put it.
        if (next >= count) return;
        var prev = next > 0 ? next - 1 : next;
        ref readonly var a = ref PoseAt(prev);
        ref readonly var b = ref PoseAt(next);

        // Before the first sample prev == next and the division gives minus infinity, clamped to 0.
        var from = TimeAt(prev);
        var k = Math.Clamp((time - from) / (TimeAt(next) - from), 0f, 1f);
        transform.SetPositionAndRotation(Vector3.Lerp(a.pos, b.pos, k), Rotations.Lerp(a.rot, b.rot, k));
    }

    public override void Seek(float time)
    {
        if (count == 0) return;
        if (time >= lastTime)
        {
            ref readonly var last = ref PoseAt(count - 1);
            transform.SetPositionAndRotation(last.pos, last.rot);
        }
        else
        {
            PlaybackAt(time);
        }
    }

    /// <summary>The samples as entries of <see cref="PosAndRot"/>, built from the stored arrays when asked for.</summary>
    public override List<TrackDataEntry> GetTrackData()
    {
        if (!viewStale && trackData.Count == count) return trackData;
        // Samples before the last never change, so a view that is a prefix only needs its last entry and the
        // new ones; anything else (cleared, or edited by a caller) is built again.
        if (trackData.Count > count || viewBuilt != trackData.Count) trackData.Clear();
        if (trackData.Count > 0) trackData.RemoveAt(trackData.Count - 1);
        for (var i = trackData.Count; i < count; i++)
        {
            ref readonly var p = ref PoseAt(i);
            trackData.Add(new TrackDataEntry(TimeAt(i), new PosAndRot(p.pos, p.rot)));
        }
        viewBuilt = trackData.Count;
        viewStale = false;
        return trackData;
    }

    /// <summary>Forgets the samples but keeps the arrays, so the next recording of the same length allocates nothing.</summary>
    public override void ClearTrackData()
    {
        base.ClearTrackData();
        count = 0;
        clock = null;
        firstTick = 0;
        ownTimes = false;
        lastTime = 0f;
        viewBuilt = 0;
        viewStale = false;
    }

    private ref readonly Pose PoseAt(int i) => ref chunks[i >> ChunkBits][i & ChunkMask];

    private float TimeAt(int i)
    {
        if (i == count - 1) return lastTime;
        return ownTimes ? times[i] : clock![firstTick + i];
    }

    private void AppendPose(Pose pose)
    {
        var c = count >> ChunkBits;
        var i = count & ChunkMask;
        if (c == chunks.Length) Array.Resize(ref chunks, c * 2);
        var chunk = chunks[c];
        if (chunk is null) chunks[c] = chunk = new Pose[c == 0 ? FirstChunkSize : ChunkSize];
        else if (i == chunk.Length) Array.Resize(ref chunks[c], chunk.Length * 2);
        chunks[c][i] = pose;
    }

    private void AppendTime(float time, SampleClock? tickClock, int tick)
    {
        if (count == 0)
        {
            clock = tickClock;
            firstTick = tick;
            ownTimes = tickClock is null;
        }
        else if (ownTimes || tickClock != clock || tick != firstTick + count || lastTime != clock![tick - 1])
        {
            // The previous last sample becomes an inner one: it needs a stored time unless it sits on its tick.
            if (!ownTimes) CopyTimesFromClock();
            else if (count > times.Length) Array.Resize(ref times, Math.Max(count, times.Length * 2));
            times[count - 1] = lastTime;
        }
        lastTime = time;
    }

    private void CopyTimesFromClock()
    {
        if (times.Length < count) times = new float[Math.Max(4, (int)BitOperations.RoundUpToPowerOf2((uint)count))];
        for (var i = 0; i < count - 1; i++) times[i] = clock![firstTick + i];
        ownTimes = true;
        clock = null;
    }

    /// <summary>Index of the first sample whose time is strictly after <paramref name="time"/>, or the count if none is.</summary>
    private int FirstSampleAfter(float time)
    {
        // Times never decrease, so a binary search finds the same sample as a walk from the front.
        int lo = 0, hi = count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (TimeAt(mid) > time) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
