/// <summary>
/// Paints icons from layered shapes given as signed distances (negative inside), in a unit square with
/// y down. Each shape gets a dark outline and a soft top-lit shade, so the icons read at a glance.
/// </summary>
internal sealed class IconPainter
{
    /// <summary>
    /// Painted in the order added, so a later layer covers an earlier one.
    /// </summary>
    private readonly List<(Func<Vector2, float> distance, Color color, bool outline)> layers = new();

    /// <summary>
    /// In units of the square: about 2.8 pixels at the default size of 128.
    /// </summary>
    public const float Outline = 0.022f;
    private static readonly Color Ink = new(0.12f, 0.1f, 0.14f);

    /// <summary>
    /// The distance function is only stored here and runs later, while Paint samples pixels, so a
    /// variable it captures must still hold the intended value then.
    /// </summary>
    public IconPainter Add(Func<Vector2, float> distance, Color color, bool outline = true)
    {
        layers.Add((distance, color, outline));
        return this;
    }

    public Sprite Paint(string name, int size = 128)
    {
        // The width of one pixel in the unit square, which keeps edges one pixel soft at any size.
        var px = 1f / size;
        return Sprite.Paint(name, size, size, (x, y) =>
        {
            // Samples the pixel's centre; without the half, the picture would shift by half a
            // pixel.
            var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
            var result = Color.clear;
            foreach (var (distance, color, outline) in layers)
            {
                var d = distance(p);
                // The ink is the same shape grown by Outline. The fill then covers its middle, so
                // only the rim outside the shape stays dark; the other order would bury the fill.
                if (outline) result = Over(result, Ink, Coverage(d - Outline, px));
                // Falls from 1.12 at the top to 0.82 at the bottom, leaving the colour unchanged
                // at y = 0.4.
                var shade = 1.12f - 0.3f * p.Y;
                var fill = new Color(color.r * shade, color.g * shade, color.b * shade, color.a);
                result = Over(result, fill, Coverage(d, px));
            }
            return result;
        });
    }

    /// <summary>
    /// A ramp one pixel wide: 1 from half a pixel inside, 0.5 on the edge, 0 from half a pixel
    /// outside.
    /// </summary>
    private static float Coverage(float d, float px) => Mathf.Clamp01(0.5f - d / px);

    /// <summary>
    /// Blends top over under with colours not multiplied by alpha, hence the division by outA.
    /// Returning early when top adds nothing also avoids 0 / 0 on two clear colours.
    /// </summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        var a = top.a * coverage;
        if (a <= 0f) return under;
        var outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        return new Color(
            (top.r * a + under.r * under.a * (1f - a)) / outA,
            (top.g * a + under.g * under.a * (1f - a)) / outA,
            (top.b * a + under.b * under.a * (1f - a)) / outA,
            outA);
    }

    // ---- shapes ----

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>An ellipse (distance approximated, good enough for anti-aliasing).</summary>
    public static Func<Vector2, float> Ellipse(float cx, float cy, float rx, float ry) => p =>
    {
        // Scaling by the shorter radius understates distance along the longer axis, so the outline
        // is thicker there: radii 0.1 and 0.045 give 0.022 * 0.1 / 0.045, about 0.049, at the long
        // ends.
        var q = (p - new Vector2(cx, cy)) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    };

    public static Func<Vector2, float> Box(float cx, float cy, float hw, float hh, float round = 0f, float angleDeg = 0f) => p =>
    {
        // Turning the point back by the angle lets the box be measured unturned. hw and hh are
        // half sizes and include the rounding, so round must not exceed either.
        var q = Rotate(p - new Vector2(cx, cy), -angleDeg);
        var d = Vector2.Abs(q) - new Vector2(hw - round, hh - round);
        // The first term measures outside the shrunken box, the second inside it; subtracting
        // round grows it back with round corners.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float width) => p =>
        MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width;

    /// <summary>A line from a to b, <paramref name="r"/> thick on each side.</summary>
    public static Func<Vector2, float> Segment(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay);
        var ba = new Vector2(bx, by) - a;
        // Clamping to the ends gives the line round caps. The two ends must differ, or this
        // divides by zero.
        var t = Mathf.Clamp01(Vector2.Dot(p - a, ba) / ba.LengthSquared());
        return Vector2.Distance(p, a + ba * t) - r;
    };

    /// <summary>A convex polygon, corners in either winding.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] corners) => p =>
    {
        var inside = true;
        var sign = 0f;
        var best = float.MaxValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var e = b - a;
            var t = Mathf.Clamp01(Vector2.Dot(p - a, e) / e.LengthSquared());
            best = MathF.Min(best, Vector2.Distance(p, a + e * t));
            var side = e.X * (p.Y - a.Y) - e.Y * (p.X - a.X);
            // The first non-zero side fixes the winding; a later corner pair with the opposite
            // sign puts the point outside. Zero means the point is on that edge's line and decides
            // nothing.
            if (sign == 0f) sign = MathF.Sign(side);
            else if (MathF.Sign(side) != sign && side != 0f) inside = false;
        }
        return inside ? -best : best;
    };

    /// <summary>Inside both.</summary>
    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>Inside <paramref name="a"/> but not <paramref name="b"/>.</summary>
    public static Func<Vector2, float> Cut(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>
    /// With y down, a positive angle turns clockwise on screen: (1, 0) by 90 degrees becomes (0,
    /// 1), which is below.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
