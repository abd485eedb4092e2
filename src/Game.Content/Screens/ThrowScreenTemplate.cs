/// <summary>
/// The aiming screen: one tip, placed where it hides neither the avatar nor the item, that grows a
/// little when aiming begins.
/// </summary>
public static class ThrowScreenTemplate
{
    public const string PanelSpritePath = "UI/Throw/Panel";
    public const string TipMessage = "DRAG TO AIM\nFLICK UP TO THROW";

    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.7f);
    private static readonly Color TipColor = new(1f, 0.97f, 0.9f);

    public static void Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(PanelSpritePath, () => RoundedPanel("Throw Panel"));
        registry.RegisterTemplate(LevelScene.ThrowScreenPath, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = parent is null ? new GameObject(ThrowScreen.RootName) : new GameObject(ThrowScreen.RootName, parent);
        root.AddComponent<Canvas>().sortingOrder = 10;
        RectTransform.Of(root).Stretch();

        // Sized so that at its grown scale (1.3) it still fits the narrowest screen.
        var tip = new GameObject(ThrowScreen.TipText, root.transform);
        RectTransform.Of(tip).Place(new Vector2(0.5f, 0f), new Vector2(760, 210), new Vector2(0, 330));
        var panel = tip.AddComponent<Image>();
        panel.sprite = Resources.Load<Sprite>(PanelSpritePath);
        panel.color = PanelColor;
        panel.sliceBorder = 24;
        panel.sliceScale = 1.5f;
        panel.raycastTarget = false;

        // Wherever it hides neither the avatar nor the item: low in portrait, in a corner in a wide window.
        var clear = tip.AddComponent<KeepClearOf>();
        clear.spots.Add((new Vector2(0.5f, 0f), new Vector2(0f, 330f)));
        clear.spots.Add((new Vector2(0.5f, 0f), new Vector2(0f, 120f)));
        clear.spots.Add((new Vector2(0f, 0f), new Vector2(30f, 120f)));
        clear.spots.Add((new Vector2(1f, 0f), new Vector2(-30f, 120f)));
        clear.spots.Add((new Vector2(0.5f, 1f), new Vector2(0f, -110f)));

        var label = new GameObject(ThrowScreen.TipLabelName, tip.transform);
        RectTransform.Of(label).Stretch();
        var text = label.AddComponent<Text>();
        text.text = TipMessage;
        text.fontSize = 60;
        text.color = TipColor;
        text.raycastTarget = false;
        return root;
    }

    private static Sprite RoundedPanel(string name, int size = 64, int radius = 22) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            return Color.white.WithAlpha(Mathf.Clamp01(radius - d));
        });
}
