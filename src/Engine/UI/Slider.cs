using System.Numerics;

namespace Engine;

/// <summary>A horizontal slider from 0 to 1; dragging on it sets the value. Moves its fill and handle rectangles.</summary>
public sealed class Slider : Selectable
{
    private float current;

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? fillRect { get; set; }
    /// <summary>Placed at the value along the width.</summary>
    public RectTransform? handleRect { get; set; }
    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set
        {
            var v = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
            if (v == current) { Place(); return; }
            current = v;
            Place();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float v)
    {
        current = Mathf.Clamp01(v);
        Place();
    }

    private void Place()
    {
        if (fillRect is not null)
        {
            fillRect.anchorMin = Vector2.Zero;
            fillRect.anchorMax = new Vector2(current, 1f);
            fillRect.sizeDelta = Vector2.Zero;
            fillRect.anchoredPosition = Vector2.Zero;
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMax = new Vector2(current, 0.5f);
            handleRect.anchoredPosition = Vector2.Zero;
        }
    }

    internal override void PointerDown(Vector2 screen) => PointerDrag(screen);

    internal override void PointerDrag(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var (lo, hi) = ScreenRect;
        if (hi.X > lo.X) value = (screen.X - lo.X) / (hi.X - lo.X);
    }
}
