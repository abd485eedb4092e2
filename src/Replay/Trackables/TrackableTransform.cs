namespace Haldmoor;

/// <summary>
/// Records the world position and rotation of its object. A new sample is stored only when the pose changed;
/// otherwise the last sample is stretched, so an object at rest costs two entries however long the recording.
/// During playback and seeking its rigid body, if any, is kinematic and collides with nothing.
/// </summary>
public sealed class TrackableTransform : Trackable
{
    /// <summary>The sample stored in <see cref="Trackable.TrackDataEntry.data"/>.</summary>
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

    public override void RecordAt(float time)
    {
        var t = transform;
        var pos = t.position;
        var rot = t.rotation;
        // The first two samples are always kept, so a resting object still spans the whole recording.
        if (trackData.Count >= 2)
        {
            var last = trackData[^1];
            if (last.data is PosAndRot previous
                && Vector3.DistanceSquared(pos, previous.pos) < SamePositionSqr
                && Quaternion.Dot(rot, previous.rot) > SameRotationDot)
            {
                last.time = time;
                return;
            }
        }
        trackData.Add(new TrackDataEntry(time, new PosAndRot(pos, rot)));
    }

    public override void PlaybackAt(float time)
    {
        var next = FirstEntryAfter(time);
        // At or after the last sample: leave the object where the previous step put it.
        if (next >= trackData.Count) return;
        var to = trackData[next];
        var from = next > 0 ? trackData[next - 1] : to;
        if (from.data is not PosAndRot a || to.data is not PosAndRot b) return;

        // Before the first sample from == to and the division gives minus infinity, clamped to 0.
        var k = Math.Clamp((time - from.time) / (to.time - from.time), 0f, 1f);
        transform.SetPositionAndRotation(Vector3.Lerp(a.pos, b.pos, k), Rotations.Lerp(a.rot, b.rot, k));
    }

    public override void Seek(float time)
    {
        if (trackData.Count == 0) return;
        var last = trackData[^1];
        if (time >= last.time)
        {
            if (last.data is PosAndRot p) transform.SetPositionAndRotation(p.pos, p.rot);
        }
        else
        {
            PlaybackAt(time);
        }
    }
}
