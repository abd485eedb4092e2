/*
 * Builds each item's icon by stacking signed-distance shapes in an IconPainter, back to front, and
 * painting the stack into a named sprite. The painters are reached by index through one array:
 * ContentPreparation runs them all ahead on a worker thread, while ItemContent wraps one per item
 * in a cached registration. Each method uses its own painter and shares only read-only colours, so
 * it depends on no other having run. Positions and sizes are fractions of the icon with y down,
 * and the order of the Add calls decides what hides what.
 */
using static IconPainter;

/// <summary>The items' icons for the item sections, painted in code; one per item, in item order.</summary>
internal static class ItemIcons
{
    private static readonly Color Black = new(0.1f, 0.1f, 0.12f);
    private static readonly Color White = new(0.97f, 0.97f, 0.96f);
    private static readonly Color Steel = new(0.66f, 0.68f, 0.72f);

    /// <summary>
    /// The index is the item's number, so the order must match ItemTemplates.All; ItemContent loops
    /// over that list and would run past the end here if an entry were missing. These are method
    /// references, so nothing is painted until one is called.
    /// </summary>
    public static readonly Func<Sprite>[] All = { Donut, Transformer, Watermelon, Duck, Tv, Gnome, WashingMachine, Fridge, Piano, Safe };

    public static Sprite Donut()
    {
        var icing = Circle(0.5f, 0.5f, 0.34f); // made once, not once a pixel
        // The sine shifts the icing's edge by up to 0.02 in eight waves, between radius 0.32 and
        // 0.36, so dough of radius 0.4 shows round it. The icing's hole is also wider than the
        // dough's, 0.16 against 0.13.
        var p = new IconPainter()
            .Add(Cut(Circle(0.5f, 0.52f, 0.4f), Circle(0.5f, 0.52f, 0.13f)), new Color(0.86f, 0.6f, 0.33f))
            .Add(Cut(p => icing(p) + 0.02f * MathF.Sin(MathF.Atan2(p.Y - 0.5f, p.X - 0.5f) * 8f), Circle(0.5f, 0.5f, 0.16f)),
                new Color(0.98f, 0.5f, 0.72f));
        Color[] sprinkle = { White, new(0.3f, 0.75f, 1f), new(1f, 0.9f, 0.2f), new(0.45f, 0.9f, 0.4f) };
        for (var i = 0; i < 12; i++)
        {
            // Twelve sprinkles, 30 degrees apart; the alternating radii 0.25 and 0.29 both stay
            // within the icing.
            var a = i / 12f * MathF.Tau + 0.3f;
            var r = i % 2 == 0 ? 0.25f : 0.29f;
            var (s, c) = MathF.SinCos(a);
            var cx = 0.5f + c * r;
            var cy = 0.5f + s * r;
            // (-s, c) is the direction along the circle, so each sprinkle lies along the ring,
            // 0.05 long before its round caps.
            p.Add(Segment(cx - 0.025f * s, cy + 0.025f * c, cx + 0.025f * s, cy - 0.025f * c, 0.012f), sprinkle[i % sprinkle.Length], outline: false);
        }
        return p.Paint("Donut Icon");
    }

    public static Sprite Transformer()
    {
        var body = new Color(0.42f, 0.56f, 0.48f);
        var p = new IconPainter();
        // Three insulators at x = 0.3, 0.5 and 0.7. They come before the body, whose top edge at
        // 0.37 then hides the rods' lower ends at 0.42.
        for (var i = 0; i < 3; i++)
        {
            var x = 0.3f + i * 0.2f;
            p.Add(Box(x, 0.28f, 0.025f, 0.14f), Steel);
            for (var d = 0; d < 3; d++) p.Add(Box(x, 0.2f + d * 0.07f, 0.06f, 0.022f, 0.015f), new Color(0.6f, 0.32f, 0.2f));
        }
        p.Add(Box(0.5f, 0.62f, 0.34f, 0.25f, 0.03f), body);
        // The remainder picks the side, x = 0.12 or 0.88, and the whole-number division picks the
        // row, y = 0.56 or 0.7.
        for (var i = 0; i < 4; i++) p.Add(Box(0.12f + (i % 2) * 0.76f, 0.56f + (i / 2) * 0.14f, 0.04f, 0.05f), body * new Color(0.8f, 0.8f, 0.8f));
        p.Add(Polygon(new Vector2(0.5f, 0.47f), new Vector2(0.62f, 0.68f), new Vector2(0.38f, 0.68f)), new Color(1f, 0.82f, 0.1f));
        p.Add(Polygon(new Vector2(0.52f, 0.52f), new Vector2(0.47f, 0.6f), new Vector2(0.51f, 0.6f), new Vector2(0.48f, 0.66f), new Vector2(0.55f, 0.57f), new Vector2(0.51f, 0.57f)), Black, outline: false);
        p.Add(Box(0.5f, 0.88f, 0.38f, 0.03f), new Color(0.3f, 0.34f, 0.33f));
        return p.Paint("Electric Transformer Icon");
    }

    public static Sprite Watermelon()
    {
        var light = new Color(0.45f, 0.75f, 0.3f);
        var dark = new Color(0.12f, 0.4f, 0.14f);
        // Kept in a variable because it also clips the stripes to the fruit.
        var melon = Ellipse(0.5f, 0.52f, 0.42f, 0.32f);
        var p = new IconPainter().Add(melon, light);
        for (var i = 0; i < 5; i++)
        {
            // Must be declared inside the loop: the lambda below reads it only when painting, and
            // a shared variable would put all five stripes at the last height, 0.74.
            var y = 0.3f + i * 0.11f;
            // A band 0.025 to each side of a line that waves by 0.02, cut off at the melon's edge.
            p.Add(Intersect(melon, q => MathF.Abs(q.Y - y - 0.02f * MathF.Sin(q.X * 40f)) - 0.025f), dark, outline: false);
        }
        p.Add(Segment(0.09f, 0.5f, 0.04f, 0.44f, 0.015f), new Color(0.45f, 0.35f, 0.15f));
        // A slice in front.
        p.Add(Intersect(Circle(0.68f, 0.6f, 0.26f), q => -(q.Y - 0.6f)), new Color(0.25f, 0.6f, 0.2f));
        // The second shape is negative below y = 0.6, which keeps the lower half of the disc. The
        // radius is 0.04 less than the green one's, leaving that much rind.
        p.Add(Intersect(Circle(0.68f, 0.6f, 0.22f), q => -(q.Y - 0.6f)), new Color(0.95f, 0.3f, 0.35f), outline: false);
        for (var i = 0; i < 4; i++) p.Add(Ellipse(0.58f + i * 0.07f, 0.67f + (i % 2) * 0.04f, 0.012f, 0.02f), Black, outline: false);
        return p.Paint("Watermelon Icon");
    }

    public static Sprite Duck()
    {
        var yellow = new Color(1f, 0.84f, 0.12f);
        // Head and body share one yellow and overlap, so the head comes later for its outline to
        // part them. The white glint must follow the black eye, or the eye would hide it.
        return new IconPainter()
            .Add(Ellipse(0.52f, 0.66f, 0.36f, 0.22f), yellow)
            .Add(Polygon(new Vector2(0.82f, 0.55f), new Vector2(0.92f, 0.42f), new Vector2(0.86f, 0.66f)), yellow)
            .Add(Circle(0.36f, 0.35f, 0.17f), yellow)
            .Add(Ellipse(0.18f, 0.4f, 0.1f, 0.045f), new Color(1f, 0.5f, 0.1f))
            .Add(Circle(0.32f, 0.31f, 0.035f), Black, outline: false)
            .Add(Circle(0.325f, 0.3f, 0.012f), White, outline: false)
            .Add(Ellipse(0.6f, 0.63f, 0.17f, 0.07f), new Color(0.93f, 0.7f, 0.08f), outline: false)
            .Paint("Rubber Duck Icon");
    }

    public static Sprite Tv()
    {
        // The aerials meet at (0.5, 0.22), where the black mount covers the joint; the cabinet,
        // starting at y = 0.25, then covers the mount's lower part. The glare is turned by -25
        // degrees, so its right end points up.
        var p = new IconPainter()
            .Add(Segment(0.5f, 0.22f, 0.3f, 0.04f, 0.012f), Steel)
            .Add(Segment(0.5f, 0.22f, 0.72f, 0.05f, 0.012f), Steel)
            .Add(Ellipse(0.5f, 0.23f, 0.1f, 0.05f), Black)
            .Add(Box(0.5f, 0.55f, 0.42f, 0.3f, 0.05f), new Color(0.5f, 0.36f, 0.25f))
            .Add(Box(0.42f, 0.55f, 0.28f, 0.22f, 0.06f), new Color(0.2f, 0.3f, 0.4f))
            .Add(Box(0.33f, 0.44f, 0.08f, 0.02f, 0.01f, -25f), new Color(0.6f, 0.75f, 0.85f), outline: false)
            .Add(Circle(0.8f, 0.45f, 0.04f), Steel)
            .Add(Circle(0.8f, 0.58f, 0.04f), Steel)
            .Add(Box(0.2f, 0.9f, 0.04f, 0.04f), Black)
            .Add(Box(0.8f, 0.9f, 0.04f, 0.04f), Black);
        return p.Paint("TV Icon");
    }

    public static Sprite Gnome()
    {
        var skin = new Color(0.98f, 0.78f, 0.66f);
        // The face is built by covering: the beard hides the chin, the nose lies on the beard, and
        // the hat comes last so that its brim at y = 0.34 hides the top of the head at 0.28.
        return new IconPainter()
            .Add(Ellipse(0.5f, 0.9f, 0.24f, 0.06f), new Color(0.3f, 0.18f, 0.12f))
            .Add(Polygon(new Vector2(0.5f, 0.45f), new Vector2(0.76f, 0.88f), new Vector2(0.24f, 0.88f)), new Color(0.2f, 0.42f, 0.88f))
            .Add(Box(0.5f, 0.74f, 0.2f, 0.025f), new Color(0.35f, 0.22f, 0.12f))
            .Add(Circle(0.5f, 0.42f, 0.14f), skin)
            .Add(Polygon(new Vector2(0.36f, 0.46f), new Vector2(0.64f, 0.46f), new Vector2(0.5f, 0.76f)), White)
            .Add(Circle(0.5f, 0.45f, 0.045f), new Color(1f, 0.6f, 0.55f))
            .Add(Circle(0.45f, 0.39f, 0.014f), Black, outline: false)
            .Add(Circle(0.55f, 0.39f, 0.014f), Black, outline: false)
            .Add(Polygon(new Vector2(0.33f, 0.34f), new Vector2(0.67f, 0.34f), new Vector2(0.56f, 0.05f)), new Color(0.9f, 0.14f, 0.14f))
            .Paint("Garden Gnome Icon");
    }

    public static Sprite WashingMachine()
    {
        // The pale water is the part of the glass below a line near y = 0.62 that waves by 0.02;
        // intersecting it with the glass circle keeps it inside the door. The steel disc is 0.05
        // larger than the glass and shows as its rim.
        return new IconPainter()
            .Add(Box(0.5f, 0.52f, 0.36f, 0.4f, 0.04f), White)
            .Add(Box(0.5f, 0.2f, 0.34f, 0.06f, 0.02f), new Color(0.8f, 0.82f, 0.86f), outline: false)
            .Add(Box(0.56f, 0.2f, 0.08f, 0.025f), new Color(0.15f, 0.35f, 0.45f), outline: false)
            .Add(Circle(0.76f, 0.2f, 0.03f), Steel)
            .Add(Circle(0.5f, 0.58f, 0.22f), Steel)
            .Add(Circle(0.5f, 0.58f, 0.17f), new Color(0.35f, 0.58f, 0.8f))
            .Add(Intersect(Circle(0.5f, 0.58f, 0.17f), q => 0.62f - q.Y + 0.02f * MathF.Sin(q.X * 45f)), new Color(0.85f, 0.92f, 1f), outline: false)
            .Paint("Washing Machine Icon");
    }

    public static Sprite Fridge()
    {
        var body = new Color(0.9f, 0.93f, 0.96f);
        // Both doors have the body's colour, so only their outlines show them. The lower door
        // starts at 0.39, just above the upper one's end at 0.41, and its outline draws the
        // dividing line.
        return new IconPainter()
            .Add(Box(0.5f, 0.5f, 0.26f, 0.44f, 0.05f), body)
            .Add(Box(0.5f, 0.25f, 0.24f, 0.16f, 0.03f), body)
            .Add(Box(0.5f, 0.65f, 0.24f, 0.26f, 0.03f), body)
            .Add(Box(0.68f, 0.27f, 0.015f, 0.07f, 0.01f), Steel)
            .Add(Box(0.68f, 0.55f, 0.015f, 0.1f, 0.01f), Steel)
            .Add(Circle(0.4f, 0.58f, 0.03f), new Color(0.95f, 0.3f, 0.3f))
            .Add(Box(0.48f, 0.66f, 0.03f, 0.03f, 0f, 15f), new Color(0.3f, 0.6f, 1f))
            .Add(Circle(0.42f, 0.74f, 0.025f), new Color(1f, 0.85f, 0.2f))
            .Paint("Fridge Icon");
    }

    public static Sprite Piano()
    {
        var lacquer = new Color(0.16f, 0.14f, 0.16f);
        var p = new IconPainter()
            .Add(Box(0.5f, 0.42f, 0.42f, 0.3f, 0.03f), lacquer)
            .Add(Box(0.5f, 0.16f, 0.44f, 0.03f, 0.01f), new Color(0.24f, 0.2f, 0.22f))
            .Add(Box(0.5f, 0.7f, 0.42f, 0.08f, 0.01f), White)
            .Add(Box(0.14f, 0.86f, 0.025f, 0.1f), lacquer)
            .Add(Box(0.86f, 0.86f, 0.025f, 0.1f), lacquer)
            .Add(Box(0.5f, 0.4f, 0.07f, 0.012f), new Color(0.9f, 0.72f, 0.3f), outline: false);
        // The keyboard runs from x = 0.08 to 0.92, twelve white keys of 0.07, so eleven lines
        // divide them.
        for (var i = 1; i < 12; i++)
        {
            var x = 0.08f + i * 0.07f;
            p.Add(Box(x, 0.7f, 0.002f, 0.075f), new Color(0.5f, 0.5f, 0.52f), outline: false);
            // Black keys sit on the dividing lines except 3, 7 and 10, which gives a piano's
            // groups of two and three: 1, 2, then 4, 5, 6, then 8, 9, with 11 starting the next.
            if (i % 7 is not (3 or 0)) p.Add(Box(x, 0.66f, 0.017f, 0.045f), Black, outline: false);
        }
        return p.Paint("Piano Icon");
    }

    public static Sprite Safe()
    {
        var iron = new Color(0.3f, 0.33f, 0.38f);
        var gold = new Color(0.92f, 0.74f, 0.26f);
        // The door is the iron colour brightened by 1.3. The dark disc leaves a gold ring 0.04
        // wide round the dial, and the gold mark follows it so as to stay visible.
        var p = new IconPainter()
            .Add(Box(0.5f, 0.5f, 0.4f, 0.4f, 0.04f), iron)
            .Add(Box(0.52f, 0.5f, 0.32f, 0.32f, 0.03f), iron * new Color(1.3f, 1.3f, 1.3f))
            .Add(Box(0.14f, 0.32f, 0.03f, 0.06f, 0.01f), Steel)
            .Add(Box(0.14f, 0.68f, 0.03f, 0.06f, 0.01f), Steel)
            .Add(Circle(0.58f, 0.42f, 0.12f), gold)
            .Add(Circle(0.58f, 0.42f, 0.08f), new Color(0.15f, 0.15f, 0.17f))
            .Add(Box(0.58f, 0.37f, 0.008f, 0.03f), gold, outline: false);
        // Each bar passes through the centre and makes two spokes, so 0, 60 and 120 degrees give
        // six even ones.
        for (var i = 0; i < 3; i++) p.Add(Box(0.42f, 0.66f, 0.1f, 0.014f, 0.01f, i * 60f), Steel);
        // Added after the bars to cover their crossing outlines.
        p.Add(Circle(0.42f, 0.66f, 0.03f), Steel);
        return p.Paint("Safe Icon");
    }
}
