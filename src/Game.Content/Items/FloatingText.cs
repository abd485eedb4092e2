/// <summary>
/// Lets a score text rise and fade, then removes it. It works on top of a <see cref="Follower"/>: the
/// rise is added after the follower has put the text on its target, so both hold at once.
/// </summary>
public class FloatingText : Behaviour
{
    public float lifetime = 1.2f;
    public float rise = 1.5f;
    /// <summary>The last part of the life over which the text fades out.</summary>
    public float fadeShare = 0.4f;

    private TextMesh? text;
    private float age;
    private Vector3 basePosition;
    private Vector3 lastWritten;
    private Color startColor;
    private Vector3 riseDirection = Vector3.UnitY;

    protected override void Start()
    {
        text = GetComponent<TextMesh>();
        if (text is not null) startColor = text.color;
        basePosition = lastWritten = transform.position;
        // Up the picture, not up the world: under the flight camera, which looks down, rising up the world
        // is rising towards the lens, and the text would grow until it covers the item.
        var eye = Camera.main;
        if (eye is not null) riseDirection = Vector3.Transform(Vector3.UnitY, eye.transform.rotation);
    }

    protected override void LateUpdate()
    {
        age += Time.deltaTime;
        // Moved since the last frame (by the follower or by whoever placed it): that is the new base.
        var now = transform.position;
        if (now != lastWritten) basePosition = now;
        var k = Mathf.Clamp01(age / lifetime);
        lastWritten = basePosition + riseDirection * (rise * (1f - (1f - k) * (1f - k)));
        transform.position = lastWritten;
        if (text is not null)
        {
            var fade = fadeShare > 0f ? Mathf.Clamp01((1f - k) / fadeShare) : 1f;
            text.color = startColor.WithAlpha(startColor.a * fade);
        }
        if (age >= lifetime) Destroy(gameObject);
    }
}
