using System.Numerics;

namespace Engine;

/// <summary>Screen-space tests on UI rectangles (screen-space canvases need no camera).</summary>
public static class RectTransformUtility
{
    /// <summary>True when the pixel <paramref name="screenPoint"/> (origin bottom-left) lies in the rectangle as drawn.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        var (lo, hi) = rect.GetScreenRect();
        return screenPoint.X >= lo.X && screenPoint.X <= hi.X && screenPoint.Y >= lo.Y && screenPoint.Y <= hi.Y;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector3 screenPoint) =>
        RectangleContainsScreenPoint(rect, new Vector2(screenPoint.X, screenPoint.Y));
}
