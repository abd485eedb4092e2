/// <summary>
/// Scales its canvas by the window's tighter side, so the whole 1080 x 1920 reference rectangle stays in
/// view at any window shape: a wide window gets room at the sides, a narrow one above and below.
/// </summary>
internal sealed class KeepReferenceInView : Behaviour
{
    private Canvas canvas = null!;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>() ?? throw new InvalidOperationException($"'{name}' keeps a canvas in view but has none");
        Fit();
    }

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var reference = canvas.referenceResolution;
        var wider = (float)Screen.width * reference.Y > (float)Screen.height * reference.X;
        canvas.matchWidthOrHeight = wider ? 1f : 0f;
    }
}
