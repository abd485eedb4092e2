/// <summary>Builders shared by the settings panel and the pause overlay: a dimmed canvas, a card, buttons and sliders.</summary>
internal static class PanelKit
{
    public static readonly Color Card = new(0.1f, 0.12f, 0.24f, 0.96f);
    public static readonly Color Ink = new(1f, 1f, 1f);
    public static readonly Color Gold = new(1f, 0.86f, 0.3f);
    public static readonly Color Blue = new(0.26f, 0.58f, 0.95f);
    public static readonly Color Green = new(0.3f, 0.76f, 0.36f);
    public static readonly Color Red = new(0.9f, 0.33f, 0.3f);
    public static readonly Color Track = new(1f, 1f, 1f, 0.18f);

    /// <summary>A canvas over the game whose dim backdrop catches every press, so nothing behind it is pressed through.</summary>
    public static GameObject DimmedCanvas(string name, Transform? parent, int sortingOrder)
    {
        var root = ScreenKit.Canvas(name, parent, sortingOrder);
        ScreenKit.Fill(root.transform, "Dim", new Color(0.03f, 0.04f, 0.08f, 0.62f)).raycastTarget = true;
        return root;
    }

    /// <summary>A button: a rounded face in <paramref name="color"/> with a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var face = ScreenKit.Image(parent, name, color, anchor, size, offset);
        face.raycastTarget = true;
        ScreenKit.Label(face.transform, "Text", label, 56, Ink);
        var button = face.gameObject.AddComponent<Button>();
        button.pressedColor = new Color(0.82f, 0.82f, 0.82f);
        return button;
    }

    /// <summary>A horizontal slider: a track that catches the pointer, a fill from the left and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var track = ScreenKit.Image(parent, name, Track, anchor, size, offset);
        track.raycastTarget = true;
        var fill = ScreenKit.Image(track.transform, "Fill", Blue, Vector2.Zero, Vector2.Zero);
        var handle = ScreenKit.Image(track.transform, "Handle", Ink, new Vector2(0.5f, 0.5f), new Vector2(size.Y + 24f, size.Y + 24f), sprite: ScreenKit.Disc);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = RectTransform.Of(fill.gameObject);
        slider.handleRect = RectTransform.Of(handle.gameObject);
        slider.pressedColor = Color.white;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }
}
