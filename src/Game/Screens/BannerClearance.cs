/// <summary>
/// Keeps a piece laid out from the bottom of its screen above the banner's reserved strip: the piece rises by
/// as much of the strip as its own gap to the bottom does not already clear. A piece stretched over the screen
/// (the menu's zone) gives up its bottom instead, so its top stays where it was.
/// </summary>
public sealed class BannerClearance : Behaviour
{
    /// <summary>Reference pixels kept between the banner's strip and the piece.</summary>
    public const float Margin = 24f;

    /// <summary>Reference pixels between the piece's bottom and the bottom of the canvas, as laid out.</summary>
    public float gap;
    /// <summary>Give up the bottom of a stretched piece rather than move it.</summary>
    public bool shrink;

    private RectTransform rect = null!;
    private Canvas? canvas;
    private Vector2 basePosition, baseSize;

    /// <summary>Reference pixels the piece is lifted (or its bottom given up) by now.</summary>
    public float Lift { get; private set; }

    protected override void Awake()
    {
        rect = RectTransform.Of(gameObject);
        canvas = GetComponentInParent<Canvas>();
        basePosition = rect.anchoredPosition;
        baseSize = rect.sizeDelta;
        Apply();
    }

    // Before the input service tests the zone, and again before the frame is drawn.
    protected override void Update() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        var reserved = BannerRunner.ReservedScreenHeight;
        var scale = canvas?.scaleFactor ?? 1f;
        var lift = reserved > 0f && scale > 0f ? MathF.Max(0f, reserved / scale + Margin - gap) : 0f;
        if (lift == Lift && rect.anchoredPosition == Target(lift)) return;
        Lift = lift;
        rect.anchoredPosition = Target(lift);
        if (shrink) rect.sizeDelta = baseSize - new Vector2(0f, lift);
    }

    private Vector2 Target(float lift) => basePosition + new Vector2(0f, shrink ? lift * 0.5f : lift);
}
