namespace Engine;

/// <summary>Something drawn on a canvas in its rectangle; catches the pointer when <see cref="raycastTarget"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    protected override bool CanBeDisabled => true;

    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => rect is not null && !rect.IsDestroyed ? rect : rect = RectTransform.Of(gameObject);

    protected internal override void Awake() => _ = rectTransform;
}
