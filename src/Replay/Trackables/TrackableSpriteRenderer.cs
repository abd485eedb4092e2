namespace Haldmoor;

/// <summary>
/// Records which sprite the object's <see cref="SpriteRenderer"/> shows. A new sample is stored only when the
/// sprite changed; otherwise the last sample is stretched, so a still picture costs nothing. During playback
/// the object's <see cref="SpriteAnimator"/> is switched off so that playback alone sets the sprite.
/// </summary>
public sealed class TrackableSpriteRenderer : Trackable
{
    private SpriteRenderer? sr;
    private Sprite? defaultSprite;
    private SpriteAnimator? animator;
    private bool animatorWasEnabled = true;

    protected override void Start()
    {
        sr = GetComponent<SpriteRenderer>();
        if (sr is null)
        {
            Log.Error("TrackableSpriteRenderer needs a SpriteRenderer component!");
            enabled = false;
            return;
        }
        defaultSprite = sr.sprite;
        animator = GetComponent<SpriteAnimator>();
        if (animator is not null) animatorWasEnabled = animator.enabled;
    }

    public override void SetToIDLE() => RestoreInitialValues(true);

    public override void PrepareForRecord() => RestoreInitialValues(true);

    public override void PrepareForPlayback() => RestoreInitialValues(false);

    public override void RecordAt(float time)
    {
        // Not started yet (switched on after this frame's starts): nothing to read from.
        if (sr is null) return;
        var shown = sr.sprite;
        if (trackData.Count >= 2 && ReferenceEquals(trackData[^1].data, shown))
        {
            trackData[^1].time = time;
            return;
        }
        trackData.Add(new TrackDataEntry(time, shown));
    }

    public override void PlaybackAt(float time)
    {
        if (sr is null) return;
        var next = FirstEntryAfter(time);
        // The sprite of the next sample, so a change shows as soon as the clock passes the one before it.
        if (next < trackData.Count) sr.sprite = trackData[next].data as Sprite;
    }

    public override void Seek(float time)
    {
        if (sr is null || trackData.Count == 0) return;
        if (time >= trackData[^1].time) sr.sprite = trackData[^1].data as Sprite;
        else PlaybackAt(time);
    }

    private void RestoreInitialValues(bool restore)
    {
        if (animator is null || sr is null) return;
        if (restore)
        {
            animator.enabled = animatorWasEnabled;
            sr.sprite = defaultSprite;
        }
        else
        {
            animator.enabled = false;
        }
    }
}
