using System.Numerics;

namespace Engine;

/// <summary>A click is a press and a release on the button while it is interactable (checked at both).</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerUp(Vector2 screen, bool over)
    {
        if (over && IsInteractable()) onClick.Invoke();
    }
}
