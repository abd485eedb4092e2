using System.Runtime.CompilerServices;

/// <summary>
/// Pieces the replay overlay, the end-of-attempt popup and the clapper are made of: painted sprites and
/// small builders for canvases, panels and labels, laid out in reference pixels (1080 x 1920).
/// </summary>
internal static class ScreenKit
{
    // Painted once per engine run: a sprite carries its texture, which belongs to that run's window.
    private static readonly ConditionalWeakTable<Runtime, Dictionary<string, Sprite>> Sprites = new();

    /// <summary>The sprite painted under <paramref name="name"/> in this run, painted now if it is the first time.</summary>
    public static Sprite Cached(string name, Func<Sprite> paint)
    {
        var sprites = Sprites.GetOrCreateValue(Runtime.Current);
        if (!sprites.TryGetValue(name, out var sprite)) sprites[name] = sprite = paint();
        return sprite;
    }

    /// <summary>White rounded rectangle, drawn nine-sliced so corners stay round at any size.</summary>
    public static Sprite Panel => Cached("Screen Panel", () => Sprite.Paint("Screen Panel", 64, 64, (x, y) =>
    {
        const float r = 24f;
        float cx = Math.Clamp(x + 0.5f, r, 64 - r), cy = Math.Clamp(y + 0.5f, r, 64 - r);
        var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
        return Color.white.WithAlpha(Mathf.Clamp01(r - d));
    }));

    public static Sprite Disc => Cached("Screen Disc", () => Sprite.Paint("Screen Disc", 64, 64, (x, y) =>
    {
        var d = MathF.Sqrt((x + 0.5f - 32f) * (x + 0.5f - 32f) + (y + 0.5f - 32f) * (y + 0.5f - 32f));
        return Color.white.WithAlpha(Mathf.Clamp01(32f - d));
    }));

    /// <summary>A banknote: green with a pale frame and a round seal in the middle.</summary>
    public static Sprite Bill => Cached("Bill", () => Sprite.Paint("Bill", 96, 48, (x, y) =>
    {
        var dark = new Color(0.16f, 0.48f, 0.22f);
        var light = new Color(0.55f, 0.84f, 0.5f);
        if (x < 3 || y < 3 || x > 92 || y > 44) return dark;
        if (x < 8 || y < 8 || x > 87 || y > 39) return light;
        var d = MathF.Sqrt((x - 47.5f) * (x - 47.5f) + (y - 23.5f) * (y - 23.5f));
        if (d < 13f) return d < 10f ? light : dark;
        return new Color(0.27f, 0.66f, 0.32f);
    }));

    /// <summary>A gold coin with a rim.</summary>
    public static Sprite Coin => Cached("Coin", () => Sprite.Paint("Coin", 64, 64, (x, y) =>
    {
        var d = MathF.Sqrt((x + 0.5f - 32f) * (x + 0.5f - 32f) + (y + 0.5f - 32f) * (y + 0.5f - 32f));
        var face = d < 22f ? new Color(1f, 0.84f, 0.25f) : new Color(0.86f, 0.6f, 0.1f);
        return face.WithAlpha(Mathf.Clamp01(31f - d));
    }));

    /// <summary>A screen-space canvas whose reference rectangle always fits inside the window.</summary>
    public static GameObject Canvas(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, worldPositionStays: false);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<KeepReferenceInView>();
        RectTransform.Of(go).Stretch();
        return go;
    }

    /// <summary>An empty rectangle at <paramref name="anchor"/> of the parent.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size, offset);
        return go;
    }

    /// <summary>A rounded panel (or any sprite) in a rectangle at <paramref name="anchor"/> of the parent.</summary>
    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 size, Vector2 offset = default, Sprite? sprite = null)
    {
        var image = Rect(parent, name, anchor, size, offset).AddComponent<Image>();
        image.sprite = sprite ?? Panel;
        image.color = color;
        image.raycastTarget = false;
        if (image.sprite == Panel) { image.sliceBorder = 24f; image.sliceScale = 1.5f; }
        return image;
    }

    /// <summary>A plain rectangle of one colour filling the parent.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var image = go.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A label filling its parent, or in its own rectangle when <paramref name="size"/> is given.</summary>
    public static Text Label(Transform parent, string name, string text, int fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null, Vector2? size = null, Vector2 offset = default)
    {
        var go = new GameObject(name, parent);
        var rect = RectTransform.Of(go);
        if (size is { } s) rect.Place(anchor ?? new Vector2(0.5f, 0.5f), s, offset);
        else rect.Stretch();
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }
}
