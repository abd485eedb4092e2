using System.Numerics;

namespace Engine;

/// <summary>
/// An on-screen stick: pressing and dragging inside its circle gives a direction with both axes in
/// -1..1 (length at most 1); zero while untouched. The handle child follows the finger.
/// </summary>
public sealed class Joystick : Selectable
{
    private Vector2 input;

    /// <summary>The knob, anchored at the centre.</summary>
    public RectTransform? handle { get; set; }
    /// <summary>How far the knob travels, in radii.</summary>
    public float handleRange { get; set; } = 1f;
    /// <summary>Directions shorter than this read as zero.</summary>
    public float deadZone { get; set; }

    public Vector2 Direction => input;
    public float Horizontal => input.X;
    public float Vertical => input.Y;

    internal override void PointerDown(Vector2 screen) => PointerDrag(screen);

    internal override void PointerDrag(Vector2 screen)
    {
        var (lo, hi) = ScreenRect;
        var centre = (lo + hi) * 0.5f;
        var radius = (hi - lo) * 0.5f;
        if (radius.X <= 0 || radius.Y <= 0) return;
        var d = (screen - centre) / radius;
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        if (d.Length() < deadZone) d = Vector2.Zero;
        input = new Vector2(Mathf.Clamp(d.X, -1f, 1f), Mathf.Clamp(d.Y, -1f, 1f));
        MoveHandle();
    }

    internal override void PointerUp(Vector2 screen, bool over)
    {
        input = Vector2.Zero;
        MoveHandle();
    }

    private void MoveHandle()
    {
        if (handle is null) return;
        var size = rectTransform.rect.size;
        handle.anchoredPosition = input * size * 0.5f * handleRange;
    }
}
