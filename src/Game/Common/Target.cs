using Haldmoor;

/// <summary>
/// The throw's target: touched by the thrown item it shrinks away, and in the replay it stands whole
/// again and shrinks at the recorded moment. Obstacle placement leaves one active per city block.
/// </summary>
public class Target : Trackable, ITriggerEnterListener, IReusable
{
    public bool animPlayed;
    public float animTime;
    public float recordTime;
    public Vector3 startScale;
    public Tween? animTweener;
    // The live size, kept when a playback first puts the target back whole, and given back on going idle.
    private bool liveKept;
    private Vector3 liveScale;
    private bool liveShrinking;

    public const float ShrinkDuration = 0.15f;

    /// <summary>Never touched, shrunk, recorded or played back.</summary>
    public bool AsMade => !animPlayed && animTime == 0f && recordTime == 0f && animTweener is null && !liveKept;

    protected override void Start() => startScale = transform.localScale;

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<PhysicalObject>() is null) return;
        animTime = Time.time;
        PlayAnim();
    }

    public void MarkTime() => animTime = Time.time;

    /// <summary>Shrinks to nothing; a touch during a running shrink starts it again from where it is.</summary>
    public void PlayAnim() => animTweener = transform.DOScale(Vector3.Zero, ShrinkDuration);

    public override void SetToIDLE()
    {
        animPlayed = false;
        if (!liveKept) return;
        liveKept = false;
        animTweener?.Kill();
        // A shrink that was running live had gone all the way by now.
        transform.localScale = liveShrinking ? Vector3.Zero : liveScale;
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback()
    {
        if (!liveKept)
        {
            liveKept = true;
            liveScale = transform.localScale;
            liveShrinking = animTweener is { } t && t.IsActive();
        }
        animTweener?.Kill();
        transform.localScale = startScale;
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (animTime < recordTime || time < animTime - recordTime || animPlayed) return;
        animPlayed = true;
        PlayAnim();
    }

    public override void Seek(float time) { }
}
