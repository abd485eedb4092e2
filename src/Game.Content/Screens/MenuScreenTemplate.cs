using static IconPainter;

/// <summary>
/// The menu screen, laid out on the 1080 x 1920 reference: the money at the top, the three upgrade
/// buttons with the reset and items buttons at the bottom, the items panel over the bottom when open,
/// and above the buttons the interactive zone where a press starts the throw: the whole roof round the
/// player. The zone touches no button of the menu: the input service tests only the zone, so an overlap
/// would buy and throw with one press. The open panel reaches into it, but the menu switches the zone off
/// while the panel is open. Pictures are painted once per registration and shared by every copy.
/// </summary>
internal sealed class MenuScreenTemplate
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;
    /// <summary>Reference pixels kept free of the zone at the top (the money) and at the bottom (the buttons and their first-run captions).</summary>
    public const float ZoneTopInset = 290f;
    public const float ZoneBottomInset = 700f;
    public const float PanelBottom = 30f;
    public const float PanelHeight = 830f;
    /// <summary>The lowest buttons' gap to the bottom; with a banner they rise above its strip.</summary>
    public const float ButtonsBottom = 50f;
    /// <summary>The tip hangs at the top of the zone, over the city and clear of the player, so a tap on it throws.</summary>
    public const float TipTop = ZoneTopInset + 40f;

    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color Gold = new(1f, 0.86f, 0.3f);
    private static readonly Color Shadow = new(0.05f, 0.06f, 0.12f, 0.6f);
    private static readonly Color MoneyBack = new(0.1f, 0.12f, 0.22f);

    private Sprite? panel, green, grey, red, violet, chosen, choose, heightIcon, itemIcon, moneyIcon, settingsIcon, handIcon;
    private readonly Task<Sprite[]>? painted;

    /// <param name="painted">The sprites of <see cref="PaintAll"/> being painted elsewhere, or null to paint them on first use.</param>
    public MenuScreenTemplate(Task<Sprite[]>? painted = null) { this.painted = painted; }

    public GameObject Build(Transform? parent)
    {
        PaintOnce();
        var root = new GameObject(MenuScreen.RootName);
        if (parent is not null) root.transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<Canvas>().sortingOrder = 10;
        RectTransform.Of(root).Stretch();
        root.AddComponent<CanvasFit>();

        var zone = new GameObject(MenuScreen.InteractiveZone, root.transform);
        var zoneRect = RectTransform.Of(zone);
        zoneRect.anchorMin = Vector2.Zero;
        zoneRect.anchorMax = Vector2.One;
        zoneRect.sizeDelta = new Vector2(0f, -(ZoneTopInset + ZoneBottomInset));
        zoneRect.anchoredPosition = new Vector2(0f, (ZoneBottomInset - ZoneTopInset) * 0.5f);
        // Rises with the buttons, so the two never touch.
        Clear(zone, ButtonsBottom, shrink: true);

        BuildMoney(root.transform);
        BuildTip(root.transform);
        BuildBottomButtons(root.transform);
        BuildItemsButton(root.transform);
        BuildItemsPanel(root.transform);
        BuildSettingsButton(root.transform);
        BuildStatsButton(root.transform);
        root.AddComponent<FocusGroup>();
        return root;
    }

    private void BuildMoney(Transform root)
    {
        // Solid, so billboards behind it never show through the number.
        var back = Panel(root, MenuScreen.MoneyPanel, panel!, MoneyBack, new Vector2(0.5f, 1f), new Vector2(640f, 170f), new Vector2(0f, -60f));
        back.GetComponent<Image>()!.raycastTarget = false;
        var money = Label(root, MenuScreen.MoneyText, "0$", 110, Gold);
        RectTransform.Of(money.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(640f, 170f), new Vector2(0f, -60f));
        var best = Label(root, MenuScreen.BestText, "", 40, White);
        RectTransform.Of(best.gameObject).Place(new Vector2(0.5f, 1f), new Vector2(640f, 50f), new Vector2(0f, -232f));
    }

    private void BuildTip(Transform root)
    {
        var tip = Panel(root, MenuScreen.TipText, panel!, Shadow, new Vector2(0.5f, 1f), new Vector2(760f, 120f), new Vector2(0f, -TipTop));
        tip.GetComponent<Image>()!.raycastTarget = false;
        Stretched(Label(tip.transform, "Text", "TAP TO THROW", 64, White));
        // Below the tip's right end, pointing up at it; it goes wherever the tip goes.
        var hand = Panel(tip.transform, MenuScreen.TapHandName, handIcon!, White, new Vector2(1f, 0f), new Vector2(130f, 130f), new Vector2(-40f, -120f));
        var handImage = hand.GetComponent<Image>()!;
        handImage.raycastTarget = false;
        handImage.sliceBorder = 0f;
        hand.SetActive(false);
    }

    private void BuildBottomButtons(Transform root)
    {
        var bottom = new GameObject(MenuScreen.BottomButtons, root);
        var rect = RectTransform.Of(bottom);
        rect.Place(new Vector2(0.5f, 0f), new Vector2(ReferenceWidth, 600f));
        Clear(bottom, ButtonsBottom);
        AddUpgradeButton(bottom.transform, MenuScreen.UpgradeHeightButtonName, "HEIGHT", heightIcon!, 190f, HeightCaption);
        AddUpgradeButton(bottom.transform, MenuScreen.UpgradeItemButtonName, "ITEM", itemIcon!, 540f, ItemCaption);
        AddUpgradeButton(bottom.transform, MenuScreen.UpgradeMoneyButtonName, "MONEY", moneyIcon!, 890f, MoneyCaption);

        var reset = Panel(bottom.transform, MenuScreen.ResetButtonName, red!, White, Vector2.Zero, new Vector2(260f, 110f), new Vector2(40f, ButtonsBottom));
        SliceFace(reset);
        MakeButton(reset);
        Stretched(Label(reset.transform, "Text", "RESET", 48, White));
    }

    public const string HeightCaption = "A TALLER TOWER:\nMORE PAY A FALL";
    public const string ItemCaption = "A NEW THING\nTO THROW";
    public const string MoneyCaption = "+10% ON EVERY\nTHROW'S PAY";

    private void AddUpgradeButton(Transform parent, string name, string title, Sprite icon, float centreX, string caption)
    {
        var go = Panel(parent, name, green!, White, Vector2.Zero, new Vector2(320f, 360f), Vector2.Zero);
        var rect = RectTransform.Of(go);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(centreX, 200f);
        SliceFace(go);
        MakeButton(go);

        Place(Label(go.transform, "Title", title, 46, White), new Vector2(0.5f, 1f), new Vector2(300f, 60f), new Vector2(0f, -18f));
        var image = Panel(go.transform, "Icon", icon, White, new Vector2(0.5f, 1f), new Vector2(112f, 112f), new Vector2(0f, -82f));
        image.GetComponent<Image>()!.raycastTarget = false;
        Place(Label(go.transform, UpgradeButton.LevelTextName, "Lvl 1", 38, White), new Vector2(0.5f, 0f), new Vector2(300f, 50f), new Vector2(0f, 108f));
        Place(Label(go.transform, UpgradeButton.CostTextName, "0$", 58, Gold), new Vector2(0.5f, 0f), new Vector2(300f, 70f), new Vector2(0f, 30f));

        // Just above the button, on a dark plate so it reads over the roof; the menu shows it on the first run only.
        var plate = Panel(go.transform, MenuScreen.UpgradeCaptionName, panel!, Shadow, new Vector2(0.5f, 1f), new Vector2(330f, 100f), Vector2.Zero);
        var plateRect = RectTransform.Of(plate);
        plateRect.pivot = new Vector2(0.5f, 0f);
        plateRect.anchoredPosition = new Vector2(0f, 14f);
        plate.GetComponent<Image>()!.raycastTarget = false;
        Stretched(Label(plate.transform, "Text", caption, 30, White));
        plate.SetActive(false);

        var widget = go.AddComponent<UpgradeButton>();
        widget.activeSprite = green;
        widget.inactiveSprite = grey;
    }

    private void BuildItemsButton(Transform root)
    {
        var go = Panel(root, MenuScreen.ItemsCollectionButton, violet!, White, new Vector2(0.5f, 0f), new Vector2(400f, 110f), Vector2.Zero);
        var rect = RectTransform.Of(go);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(300f, ButtonsBottom);
        SliceFace(go);
        MakeButton(go);
        Stretched(Label(go.transform, "Text", "ITEMS", 48, White));
        Clear(go, ButtonsBottom);
    }

    /// <summary>
    /// At the top left of the portrait column (which stays centred in a wide window), beside the money
    /// and above the zone, so a press on it never throws; the top right is the ads booster's.
    /// </summary>
    private void BuildSettingsButton(Transform root)
    {
        var go = Panel(root, MenuScreen.SettingsButton, violet!, White, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(-(ReferenceWidth / 2f - 36f - 75f), -70f));
        SliceFace(go);
        MakeButton(go);
        var icon = Panel(go.transform, "Icon", settingsIcon!, White, new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), Vector2.Zero);
        icon.GetComponent<Image>()!.raycastTarget = false;
        icon.GetComponent<Image>()!.sliceBorder = 0f;
    }

    /// <summary>Under the settings button, clear of the money and the zone.</summary>
    private void BuildStatsButton(Transform root)
    {
        var go = Panel(root, MenuScreen.StatsButton, violet!, White, new Vector2(0.5f, 1f), new Vector2(150f, 58f), new Vector2(-(ReferenceWidth / 2f - 36f - 75f), -228f));
        SliceFace(go);
        MakeButton(go);
        Stretched(Label(go.transform, "Text", "STATS", 30, White));
    }

    private void BuildItemsPanel(Transform root)
    {
        var items = Resources.Load<PhysicalObjectsConfig>(ItemContent.PhysicalObjectsConfigPath).physicalObjectsData.Length;
        var go = Panel(root, MenuScreen.ItemsCollection, panel!, new Color(0.1f, 0.12f, 0.24f, 0.94f), new Vector2(0.5f, 0f), new Vector2(1040f, PanelHeight), Vector2.Zero);
        var rect = RectTransform.Of(go);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, PanelBottom);
        Clear(go, PanelBottom);

        Place(Label(go.transform, "Header", "ITEMS", 60, Gold), new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -20f));
        var close = Panel(go.transform, MenuScreen.ItemsCollectionCloseName, red!, White, new Vector2(1f, 1f), new Vector2(96f, 96f), new Vector2(-18f, -18f));
        SliceFace(close);
        MakeButton(close);
        Stretched(Label(close.transform, "Text", "X", 54, White));
        // Its own keys while open: the menu's buttons under it are out of reach.
        go.AddComponent<FocusGroup>();

        // Two columns, as many rows as the items need, filling the panel under its header.
        const int columns = 2;
        const float top = 125f, bottom = 15f, width = 500f, gap = 8f;
        var rows = Math.Max(1, (items + columns - 1) / columns);
        var rowHeight = (PanelHeight - top - bottom) / rows;
        for (var i = 0; i < items; i++)
        {
            var x = i % columns == 0 ? 15f : 1040f - 15f - width;
            var y = -top - (i / columns) * rowHeight;
            AddItemSection(go.transform, i, new Vector2(x, y), new Vector2(width, rowHeight - gap));
        }
    }

    private void AddItemSection(Transform parent, int index, Vector2 topLeft, Vector2 size)
    {
        var go = Panel(parent, $"Item Section {index + 1}", panel!, new Color(1f, 1f, 1f, 0.12f), new Vector2(0f, 1f), size, topLeft);
        go.GetComponent<Image>()!.raycastTarget = false;
        var iconSide = MathF.Min(size.Y - 10f, 120f);
        var icon = Panel(go.transform, ItemSection.ItemIconName, panel!, White, new Vector2(0f, 0.5f), new Vector2(iconSide, iconSide), new Vector2(14f, 0f));
        var iconImage = icon.GetComponent<Image>()!;
        iconImage.preserveAspect = true;
        iconImage.sliceBorder = 0f;
        iconImage.raycastTarget = false;

        // The faces are painted at the button's own aspect, so they are drawn unsliced.
        var faceHeight = MathF.Min(size.Y - 16f, LockSpriteTemplate.Height);
        var faceWidth = faceHeight * LockSpriteTemplate.Width / LockSpriteTemplate.Height;
        var button = Panel(go.transform, "Button", choose!, White, new Vector2(1f, 0.5f), new Vector2(faceWidth, faceHeight), new Vector2(-12f, 0f));
        MakeButton(button);
        var label = Label(button.transform, "Text", "CHOOSE", (int)(26f * faceHeight / LockSpriteTemplate.Height), White);
        var labelRect = RectTransform.Of(label.gameObject);
        labelRect.anchorMin = new Vector2(LockSpriteTemplate.GlyphShare, 0f);
        labelRect.anchorMax = new Vector2(1f, 1f);
        labelRect.sizeDelta = new Vector2(-8f, 0f);
        labelRect.anchoredPosition = new Vector2(-4f, 3f);

        var section = go.AddComponent<ItemSection>();
        section.buttonActiveSprite = chosen;
        section.buttonInactiveSprite = choose;
    }

    /// <summary>Paints the screen's sprites the first time; the level's load calls it so the menu's first showing does not.</summary>
    public void PaintOnce()
    {
        if (panel is not null) return;
        // Painted ahead on a worker thread while the window opened, or here and now.
        var s = painted?.GetAwaiter().GetResult() ?? PaintAll();
        (panel, green, grey, red, violet, chosen, choose) = (s[0], s[1], s[2], s[3], s[4], s[5], s[6]);
        (heightIcon, itemIcon, moneyIcon, handIcon, settingsIcon) = (s[7], s[8], s[9], s[10], s[11]);
    }

    /// <summary>The screen's sprites in the order <see cref="PaintOnce"/> takes them; touches nothing else, so any thread may paint them.</summary>
    internal static Sprite[] PaintAll()
    {
        var panel = LockSpriteTemplate.PaintFace("Menu Panel", 96, 96, new Color(1f, 1f, 1f), null, White);
        var green = LockSpriteTemplate.PaintFace("Upgrade Active", 96, 96, new Color(0.3f, 0.76f, 0.36f), null, White);
        var grey = LockSpriteTemplate.PaintFace("Upgrade Inactive", 96, 96, new Color(0.5f, 0.52f, 0.57f), null, White);
        var red = LockSpriteTemplate.PaintFace("Menu Red", 96, 96, new Color(0.9f, 0.33f, 0.3f), null, White);
        var violet = LockSpriteTemplate.PaintFace("Menu Violet", 96, 96, new Color(0.55f, 0.38f, 0.9f), null, White);
        var chosen = LockSpriteTemplate.PaintFace("Item Active", LockSpriteTemplate.Width, LockSpriteTemplate.Height,
            new Color(1f, 0.62f, 0.16f), CheckGlyph, White);
        var choose = LockSpriteTemplate.PaintFace("Item Choose", LockSpriteTemplate.Width, LockSpriteTemplate.Height,
            new Color(0.26f, 0.58f, 0.95f), RingGlyph, White);
        var heightIcon = new IconPainter()
            .Add(Box(0.5f, 0.68f, 0.2f, 0.26f, 0.02f), new Color(0.85f, 0.88f, 0.95f))
            .Add(Polygon(new Vector2(0.5f, 0.08f), new Vector2(0.8f, 0.4f), new Vector2(0.2f, 0.4f)), Gold)
            .Paint("Height Icon", 96);
        var itemIcon = new IconPainter()
            .Add(Box(0.5f, 0.62f, 0.36f, 0.28f, 0.03f), new Color(0.95f, 0.45f, 0.55f))
            .Add(Box(0.5f, 0.62f, 0.07f, 0.28f), Gold)
            .Add(Box(0.5f, 0.36f, 0.4f, 0.08f, 0.02f), new Color(0.98f, 0.55f, 0.63f))
            .Add(Circle(0.4f, 0.2f, 0.09f), Gold)
            .Add(Circle(0.6f, 0.2f, 0.09f), Gold)
            .Paint("Item Icon", 96);
        var moneyIcon = new IconPainter()
            .Add(Ellipse(0.5f, 0.74f, 0.36f, 0.14f), new Color(0.9f, 0.68f, 0.15f))
            .Add(Ellipse(0.5f, 0.56f, 0.36f, 0.14f), new Color(0.95f, 0.74f, 0.2f))
            .Add(Ellipse(0.5f, 0.38f, 0.36f, 0.14f), Gold)
            .Add(Box(0.5f, 0.38f, 0.1f, 0.03f), new Color(0.8f, 0.55f, 0.1f), outline: false)
            .Paint("Money Icon", 96);
        // A hand, index finger up.
        var skin = new Color(1f, 0.86f, 0.7f);
        var handIcon = new IconPainter()
            .Add(Segment(0.3f, 0.66f, 0.22f, 0.5f, 0.07f), skin)
            .Add(Box(0.52f, 0.68f, 0.2f, 0.2f, 0.1f), skin)
            .Add(Circle(0.62f, 0.5f, 0.075f), skin)
            .Add(Circle(0.72f, 0.56f, 0.07f), skin)
            .Add(Box(0.42f, 0.32f, 0.075f, 0.24f, 0.075f), skin)
            .Paint("Tap Hand", 96);
        // Three sliders: what the panel behind the button holds.
        var settingsIcon = new IconPainter()
            .Add(Box(0.5f, 0.26f, 0.34f, 0.035f, 0.03f), White)
            .Add(Box(0.5f, 0.5f, 0.34f, 0.035f, 0.03f), White)
            .Add(Box(0.5f, 0.74f, 0.34f, 0.035f, 0.03f), White)
            .Add(Circle(0.34f, 0.26f, 0.09f), Gold)
            .Add(Circle(0.64f, 0.5f, 0.09f), Gold)
            .Add(Circle(0.44f, 0.74f, 0.09f), Gold)
            .Paint("Settings Icon", 96);
        return [panel, green, grey, red, violet, chosen, choose, heightIcon, itemIcon, moneyIcon, handIcon, settingsIcon];
    }

    private static float CheckGlyph(Vector2 p)
    {
        var c = new Vector2(LockSpriteTemplate.GlyphShare * LockSpriteTemplate.Width * 0.55f, LockSpriteTemplate.Height * 0.5f);
        var a = Segment(c.X - 16f, c.Y, c.X - 5f, c.Y + 12f, 5f)(p);
        var b = Segment(c.X - 5f, c.Y + 12f, c.X + 17f, c.Y - 14f, 5f)(p);
        return MathF.Min(a, b);
    }

    private static float RingGlyph(Vector2 p)
    {
        var c = new Vector2(LockSpriteTemplate.GlyphShare * LockSpriteTemplate.Width * 0.55f, LockSpriteTemplate.Height * 0.5f);
        return MathF.Abs(Vector2.Distance(p, c) - 14f) - 4f;
    }

    private static GameObject Panel(Transform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size, offset);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.sliceBorder = 34f;
        return go;
    }

    private static void Clear(GameObject go, float gap, bool shrink = false)
    {
        var clearance = go.AddComponent<BannerClearance>();
        clearance.gap = gap;
        clearance.shrink = shrink;
    }

    private static void SliceFace(GameObject go) => go.GetComponent<Image>()!.sliceBorder = 34f;

    /// <summary>A button whose pictures show its state: the disabled tint would only grey them twice.</summary>
    private static void MakeButton(GameObject go)
    {
        var button = go.AddComponent<Button>();
        button.disabledColor = new Color(0.92f, 0.92f, 0.92f);
        button.pressedColor = new Color(0.82f, 0.82f, 0.82f);
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.raycastTarget = false;
        return label;
    }

    private static void Stretched(Text label) => RectTransform.Of(label.gameObject).Stretch();

    private static void Place(Text label, Vector2 anchor, Vector2 size, Vector2 offset) =>
        RectTransform.Of(label.gameObject).Place(anchor, size, offset);

    /// <summary>
    /// Scales the canvas so the whole reference layout fits whatever the window's shape: by the height
    /// on windows wider than 9:16, by the width on narrower ones. The extra room goes to the zone.
    /// </summary>
    private sealed class CanvasFit : Behaviour
    {
        private Canvas canvas = null!;

        protected override void Awake()
        {
            canvas = GetComponent<Canvas>()!;
            Fit();
        }

        protected override void Update() => Fit();

        private void Fit()
        {
            var wide = Screen.width * ReferenceHeight >= Screen.height * ReferenceWidth;
            canvas.matchWidthOrHeight = wide ? 1f : 0f;
        }
    }
}
