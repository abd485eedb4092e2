using System.Numerics;

namespace Engine;

/// <summary>A control the pointer can press; tints its graphic for normal, pressed and disabled looks.</summary>
public abstract class Selectable : Behaviour
{
    private Graphic? target;

    public bool interactable { get; set; } = true;
    public Color normalColor { get; set; } = Color.white;
    public Color pressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>The graphic whose colour shows the state; the image on the same object by default.</summary>
    public Graphic? targetGraphic { get => target is not null && !target.IsDestroyed ? target : target = GetComponent<Graphic>(); set => target = value; }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>The pointer went down on this control and is still held.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>Interactable itself, active, enabled, and not switched off by a canvas group above it.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.Allows(gameObject, forClicks: true);

    /// <summary>Multiplies the target graphic's colour when drawn.</summary>
    internal Color StateTint => !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;

    internal virtual void PointerDown(Vector2 screen) { }
    internal virtual void PointerDrag(Vector2 screen) { }
    internal virtual void PointerUp(Vector2 screen, bool over) { }

    protected internal override void OnDisable()
    {
        if (isPressed) { isPressed = false; PointerUp(Vector2.Zero, over: false); }
    }

    protected (Vector2 min, Vector2 max) ScreenRect => rectTransform.GetScreenRect();
}
