/*
 * Turns the time since enabling into a frame index on each update and writes that frame to the
 * SpriteRenderer found in Awake.
 */
namespace Engine;

/// <summary>The sprite animation driver: while enabled it cycles the renderer's sprite through frames.</summary>
public sealed class SpriteAnimator : Behaviour
{
    private SpriteRenderer? target;
    private float elapsed;

    public Sprite[] frames { get; set; } = Array.Empty<Sprite>();
    public float framesPerSecond { get; set; } = 12f;
    public bool loop { get; set; } = true;

    protected internal override void Awake() => target = GetComponent<SpriteRenderer>();

    protected internal override void OnEnable() => elapsed = 0f;

    protected internal override void Update()
    {
        if (target is null || frames.Length == 0 || framesPerSecond <= 0f) return;
        elapsed += Time.deltaTime;
        var index = (int)(elapsed * framesPerSecond);
        // At 12 frames per second, 0.5 s gives index 6; with four frames, looping shows frame 2,
        // otherwise the last one, 3, holds.
        index = loop ? index % frames.Length : Math.Min(index, frames.Length - 1);
        target.sprite = frames[index];
    }
}
