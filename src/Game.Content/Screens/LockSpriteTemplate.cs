/// <summary>
/// The padlock picture of locked items: the face of a locked item's button, dark grey with a padlock at
/// its left end, where the section's label leaves room. Also paints the other button faces, so every
/// face of a section button has the same size and edge.
/// </summary>
internal static class LockSpriteTemplate
{
    /// <summary>Pixel size of a section button face; the button is laid out at this aspect.</summary>
    public const int Width = 340;
    public const int Height = 100;

    /// <summary>The share of the face's width, from the left, that holds its glyph.</summary>
    public const float GlyphShare = 0.22f;

    private static readonly Color Ink = new(0.1f, 0.09f, 0.13f);

    public static Sprite Paint() =>
        PaintFace("Lock Sprite", Width, Height, new Color(0.42f, 0.43f, 0.47f), Padlock, new Color(0.93f, 0.78f, 0.3f));

    /// <summary>The padlock: a shackle over a body with a keyhole, centred in the glyph area.</summary>
    private static float Padlock(Vector2 p)
    {
        var c = new Vector2(GlyphShare * Width * 0.55f, Height * 0.5f);
        var body = RoundedBox(p, c + new Vector2(0f, 12f), new Vector2(20f, 16f), 5f);
        var shackle = MathF.Abs(Vector2.Distance(p, c + new Vector2(0f, -6f)) - 13f) - 4.5f;
        shackle = MathF.Max(shackle, p.Y - (c.Y + 2f)); // the ring's lower half hides inside the body
        var hole = MathF.Min(Vector2.Distance(p, c + new Vector2(0f, 9f)) - 4.5f, RoundedBox(p, c + new Vector2(0f, 16f), new Vector2(2f, 6f), 1f));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    /// <summary>
    /// A raised button face: rounded, lit from above, with a darker lip along the bottom and a dark
    /// outline; <paramref name="glyph"/> (a signed distance in pixels, negative inside) is drawn on it.
    /// </summary>
    public static Sprite PaintFace(string name, int width, int height, Color face, Func<Vector2, float>? glyph, Color glyphColor)
    {
        var radius = MathF.Min(width, height) * 0.28f;
        const float lip = 7f;
        var half = new Vector2(width, height) * 0.5f;
        var lipColor = new Color(face.r * 0.62f, face.g * 0.62f, face.b * 0.62f, face.a);
        return Sprite.Paint(name, width, height, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var outer = RoundedBox(p, half, half - new Vector2(1f), radius);
            var top = RoundedBox(p, half - new Vector2(0f, lip * 0.5f), half - new Vector2(4f, 4f + lip * 0.5f), radius - 3f);
            var result = Over(Color.clear, Ink, Coverage(outer));
            result = Over(result, lipColor, Coverage(outer + 3f));
            var shade = 1.1f - 0.25f * (y / (float)height);
            result = Over(result, new Color(MathF.Min(1f, face.r * shade), MathF.Min(1f, face.g * shade), MathF.Min(1f, face.b * shade), face.a), Coverage(top));
            if (glyph is not null)
            {
                var d = glyph(p);
                result = Over(result, Ink, Coverage(d - 3f));
                result = Over(result, glyphColor, Coverage(d));
            }
            return result;
        });
    }

    /// <summary>Signed distance to a rounded box centred at <paramref name="c"/> with half size <paramref name="h"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 h, float r)
    {
        var d = Vector2.Abs(p - c) - (h - new Vector2(r));
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }

    private static float Coverage(float d) => Mathf.Clamp01(0.5f - d);

    private static Color Over(Color under, Color top, float coverage)
    {
        var a = top.a * coverage;
        if (a <= 0f) return under;
        var outA = a + under.a * (1f - a);
        return new Color(
            (top.r * a + under.r * under.a * (1f - a)) / outA,
            (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }
}
