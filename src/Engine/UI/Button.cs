using System.Numerics;

namespace Engine;

/// <summary>A click is a press and a release on the button while it is interactable (checked at both).</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; } = new();

    internal override void PointerUp(Vector2 screen, bool over)
    {
        if (over) Click();
    }

    /// <summary>
    /// Clicks the button as a pointer would (keys and pads go through here too), if it is
    /// interactable; the UI system then tells its listeners.
    /// </summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
        UISystem.Of(Runtime.Current).NotifyClicked(this);
    }
}
