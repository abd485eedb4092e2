/*
 * Paints sprites pixel by pixel, taking opacity from how far the pixel's centre lies inside the
 * shape's edge, clamped to 0 to 1, so edges fade over one pixel.
 */
using Engine;

namespace EngineDemo;

/// <summary>Pictures for the demo, painted in code.</summary>
public static class DemoPictures
{
    /// <summary>A rounded panel with a soft edge.</summary>
    public static Sprite RoundedPanel(string name, int size = 64, int radius = 20) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            // Clamping to the inner rectangle, 20 to 44 with the defaults, makes distances
            // diagonal only in the corners. Math.Clamp throws if radius is over half of size.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            return Color.white.WithAlpha(Mathf.Clamp01(radius - d));
        });

    /// <summary>A filled circle with a soft edge.</summary>
    public static Sprite Disc(string name, int size = 64) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            var r = size / 2f;
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            return Color.white.WithAlpha(Mathf.Clamp01(r - d));
        });

    /// <summary>Frame <paramref name="i"/> of a turning, colour-cycling star.</summary>
    public static Sprite StarFrame(int i)
    {
        const int n = 48;
        // Nine degrees a frame: eight frames turn 72, a fifth of a circle, so the five-pointed
        // star loops without a jump in shape.
        var turn = i * MathF.PI / 20f;
        var hue = Color.Lerp(new Color(1f, 0.85f, 0.2f), new Color(1f, 0.4f, 0.6f), i / 7f);
        return Sprite.Paint($"Star {i}", n, n, (x, y) =>
        {
            float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
            var a = MathF.Atan2(dy, dx) + turn;
            var r = MathF.Sqrt(dx * dx + dy * dy);
            // Points reach 0.44 n, about 21 of the 24 pixels to the border; notches fall to 0.12
            // n, about 6.
            var edge = n * 0.28f + MathF.Cos(a * 5f) * n * 0.16f;
            return hue.WithAlpha(Mathf.Clamp01(edge - r));
        });
    }
}
