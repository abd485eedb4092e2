using Haldmoor;

/// <summary>
/// A soft part (an awning, a car roof) that dents by a blend-shape weight on each hit, and shows the
/// dent again in the replay from the moment of the last hit.
/// </summary>
public class BlendablePart : Trackable, ITriggerEnterListener, ICollisionEnterListener, IReusable
{
    public SkinnedMeshRenderer skinnedMeshRenderer = null!;
    public int blendshapeIndex;
    public int addWeightOnHit;
    public int currentWeight;
    public string colliderTag = GameTags.Obstacle;
    public float recordTime;
    public float collisionTime;
    public bool playback;
    public bool weightSet;
    public bool onDestroyOnly;
    public PhysicalObject? physicalObject;
    // The live dent, kept when a playback first changes it and given back on going idle.
    private bool liveKept;
    private float liveWeight;

    /// <summary>Never dented, recorded or played back (the weight itself is the renderer's, checked with it).</summary>
    public bool AsMade => currentWeight == 0 && collisionTime == 0f && recordTime == 0f && !playback && !weightSet && !liveKept;

    protected override void Start()
    {
        if (onDestroyOnly && physicalObject is not null) physicalObject.onDestroy += Hit;
    }

    protected override void OnDestroy()
    {
        if (physicalObject is not null) physicalObject.onDestroy -= Hit;
    }

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(colliderTag) && !onDestroyOnly) Hit();
    }

    void ICollisionEnterListener.OnCollisionEnter(Collision collision)
    {
        if (collision.collider.CompareTag(colliderTag) && !onDestroyOnly) Hit();
    }

    private void Hit()
    {
        // After the replay the part keeps the look it had; it dents no more until the scene reloads.
        if (playback) return;
        collisionTime = Time.time;
        AddWeight();
        SetWeight();
    }

    public void MarkTime() => collisionTime = Time.time;

    public void AddWeight() => currentWeight += addWeightOnHit;

    public void SetWeight() => skinnedMeshRenderer.SetBlendShapeWeight(blendshapeIndex, Math.Clamp(currentWeight, 0, 100));

    public override void SetToIDLE()
    {
        weightSet = false;
        if (!liveKept) return;
        liveKept = false;
        playback = false;
        skinnedMeshRenderer.SetBlendShapeWeight(blendshapeIndex, liveWeight);
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback()
    {
        if (!liveKept)
        {
            liveKept = true;
            liveWeight = skinnedMeshRenderer.GetBlendShapeWeight(blendshapeIndex);
        }
        playback = true;
        if (recordTime <= collisionTime) skinnedMeshRenderer.SetBlendShapeWeight(blendshapeIndex, 0f);
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (collisionTime < recordTime || time < collisionTime - recordTime || weightSet) return;
        weightSet = true;
        SetWeight();
    }

    public override void Seek(float time) { }
}
