/// <summary>
/// The flight screen: the hit counter at the top, the steering stick at the bottom, and the tip that
/// the first flight of an installation shows in the middle (hidden until its animation fades it in).
/// </summary>
public static class FlightScreenTemplate
{
    public const string RingSpritePath = "UI/Flight/Ring";
    public const string DiscSpritePath = "UI/Flight/Disc";
    public const string PanelSpritePath = "UI/Flight/Panel";
    public const string TipTitle = "STEER INTO THE CITY";
    public const string TipMessage = "EVERY BALCONY, SIGN OR CRANE\nYOU FLY THROUGH PAYS A HIT.\nDRAG THE STICK, OR ARROWS / WASD.";

    private static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.72f);
    private static readonly Color ScoreColor = new(1f, 0.86f, 0.3f);
    private static readonly Color LabelColor = new(0.85f, 0.88f, 0.95f);

    public static void Register(ResourceRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(RingSpritePath, () => Ring("Stick Ring"));
        registry.Register(DiscSpritePath, () => Disc("Stick Knob"));
        registry.Register(PanelSpritePath, () => RoundedPanel("Flight Panel"));
        registry.RegisterTemplate(LevelScene.FlightScreenPath, Build);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = parent is null ? new GameObject(FlightScreen.RootName) : new GameObject(FlightScreen.RootName, parent);
        root.AddComponent<Canvas>().sortingOrder = 10;
        RectTransform.Of(root).Stretch();

        // The counter sits on its own panel at the top, so it reads over sky and city alike.
        var top = new Vector2(0.5f, 1f);
        var scores = Panel(root.transform, FlightScreen.ScoresPanel, top, new Vector2(400, 250), new Vector2(0, -70));
        Label(scores.transform, FlightScreen.HitsLabelName, "HITS", 44, LabelColor, new Vector2(0.5f, 1f), new Vector2(400, 60), new Vector2(0, -22));
        var hits = Label(root.transform, FlightScreen.ScoresText, "0", 120, ScoreColor, top, new Vector2(400, 150), new Vector2(0, -150));
        // Pulses grow around the middle of the number.
        hits.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        hits.rectTransform.anchoredPosition = new Vector2(0, -150 - 75);

        BuildJoystick(root.transform);
        BuildTip(root.transform);
        var clear = root.transform.Find(FlightScreen.Tip)!.gameObject.AddComponent<KeepClearOf>();
        clear.screenPieces.Add(RectTransform.Of(root.transform.Find(FlightScreen.Joystick)!.gameObject));
        clear.screenPieces.Add(RectTransform.Of(scores));
        // Under the counter first; then beside the item, wherever the camera holds it.
        clear.spots.Add((new Vector2(0.5f, 1f), new Vector2(0f, -360f)));
        clear.spots.Add((new Vector2(0.5f, 0f), new Vector2(0f, 140f)));
        clear.spots.Add((new Vector2(0f, 0.5f), new Vector2(30f, 0f)));
        clear.spots.Add((new Vector2(1f, 0.5f), new Vector2(-30f, 0f)));
        clear.spots.Add((new Vector2(0f, 1f), new Vector2(30f, -360f)));
        clear.spots.Add((new Vector2(1f, 1f), new Vector2(-30f, -360f)));
        return root;
    }

    private static void BuildJoystick(Transform parent)
    {
        // In the bottom-right corner: under the thumb, and clear of the item in the middle of the
        // screen in portrait and landscape alike.
        var stick = new GameObject(FlightScreen.Joystick, parent);
        RectTransform.Of(stick).Place(new Vector2(1f, 0f), new Vector2(380, 380), new Vector2(-80, 120));
        stick.AddComponent<BannerClearance>().gap = 120f;
        var ring = stick.AddComponent<Image>();
        ring.sprite = Resources.Load<Sprite>(RingSpritePath);
        ring.color = new Color(1f, 1f, 1f, 0.55f);

        var knob = new GameObject(FlightScreen.JoystickHandleName, stick.transform);
        RectTransform.Of(knob).Place(new Vector2(0.5f, 0.5f), new Vector2(170, 170));
        var disc = knob.AddComponent<Image>();
        disc.sprite = Resources.Load<Sprite>(DiscSpritePath);
        disc.color = new Color(1f, 1f, 1f, 0.9f);
        disc.raycastTarget = false;

        var joystick = stick.AddComponent<Joystick>();
        joystick.handle = RectTransform.Of(knob);
        // The knob stays inside the ring.
        joystick.handleRange = 0.6f;
        joystick.pressedColor = new Color(1f, 0.9f, 0.6f);
    }

    private static void BuildTip(Transform parent)
    {
        // Under the counter, above the item in the middle of the screen.
        var tip = Panel(parent, FlightScreen.Tip, new Vector2(0.5f, 1f), new Vector2(940, 370), new Vector2(0, -360));
        tip.GetComponent<Image>()!.color = PanelColor.WithAlpha(0.82f);
        // Invisible until the animation fades it in; after the first flight it stays so.
        tip.AddComponent<CanvasGroup>().alpha = 0f;
        tip.AddComponent<TipAnimation>();
        Label(tip.transform, FlightScreen.TipTitleName, TipTitle, 64, ScoreColor, new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -30));
        Label(tip.transform, FlightScreen.TipTextName, TipMessage, 46, Color.white, new Vector2(0.5f, 0f), new Vector2(900, 230), new Vector2(0, 25));
    }

    private static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size, offset);
        var image = go.AddComponent<Image>();
        image.sprite = Resources.Load<Sprite>(PanelSpritePath);
        image.color = PanelColor;
        image.sliceBorder = 24;
        image.sliceScale = 1.5f;
        image.raycastTarget = false;
        return go;
    }

    private static Text Label(Transform parent, string name, string content, int size, Color color, Vector2 anchor, Vector2 box, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, box, offset);
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }

    private static Sprite Disc(string name, int size = 96) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            var r = size / 2f;
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            return Color.white.WithAlpha(Mathf.Clamp01(r - d));
        });

    /// <summary>A ring with a faint fill, so the whole circle reads as the stick's area.</summary>
    private static Sprite Ring(string name, int size = 128, float thickness = 9f) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            var r = size / 2f;
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var inside = Mathf.Clamp01(r - d);
            var edge = Mathf.Clamp01(thickness - MathF.Abs(r - thickness - d));
            return Color.white.WithAlpha(MathF.Max(edge, inside * 0.22f));
        });

    private static Sprite RoundedPanel(string name, int size = 64, int radius = 22) =>
        Sprite.Paint(name, size, size, (x, y) =>
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            return Color.white.WithAlpha(Mathf.Clamp01(radius - d));
        });
}
