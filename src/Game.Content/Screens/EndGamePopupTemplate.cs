/// <summary>
/// The end-of-attempt popup: a header, the three reward lines, the total and the two collect buttons,
/// over a dimmed view, with the banknote burst hidden at the root. Child names are the ones the
/// end-of-attempt state looks up.
/// </summary>
internal static class EndGamePopupTemplate
{
    public const string CollectLabel = "COLLECT";
    /// <summary>Three times the total, for watching an ad (the mark beside it says so).</summary>
    public const string CollectX3Label = "x3";

    private static readonly Color Ink = new(0.2f, 0.18f, 0.26f);
    private static readonly Color Money = new(0.16f, 0.55f, 0.25f);
    private static readonly Color Paper = new(0.99f, 0.97f, 0.92f);
    private static readonly Color Row = new(0.93f, 0.9f, 0.83f);
    private static readonly Color Gold = new(1f, 0.8f, 0.25f);
    private static readonly Color Header = new(1f, 0.55f, 0.2f);
    private static readonly Color ActiveGreen = new(0.3f, 0.78f, 0.38f);
    private static readonly Color InactiveGrey = new(0.7f, 0.7f, 0.72f);

    /// <summary>
    /// Amounts, the note and the total's value start as empty text, for the end-of-attempt state to
    /// fill. The total, its new-best badge and the banknotes are built switched off, while the
    /// returned root itself stays active.
    /// </summary>
    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas(EndGamePopupScreen.RootName, parent, sortingOrder: 20);
        // Catches presses, so nothing behind the popup can be pressed through it.
        ScreenKit.Fill(root.transform, "Dim", new Color(0.05f, 0.06f, 0.1f, 0.6f)).raycastTarget = true;

        // Held as a transform because all the parts below hang from it, so they scale with the
        // card as it pops in. Only the dimming and the banknotes sit outside it, directly on the
        // root.
        var popup = ScreenKit.Image(root.transform, EndGamePopupScreen.Popup, Paper, new Vector2(0.5f, 0.5f), new Vector2(900f, 1380f), new Vector2(0f, -20f)).transform;
        popup.gameObject.AddComponent<SetScaleToZeroOnEnable>();
        popup.gameObject.AddComponent<ScaleUpOnEnable>().duration = 0.3f;

        var header = ScreenKit.Image(popup, "Header", Header, new Vector2(0.5f, 1f), new Vector2(820f, 190f), new Vector2(0f, 70f));
        ScreenKit.Label(header.transform, "Text", ThrowVerdict.FewHits, 88, Color.white).gameObject.AddComponent<ThrowVerdict>();

        // Rows are 140 high and step down by 170, which leaves 30 between them; a further line
        // needs the total, the note and perhaps the card's height moved by the same step.
        AddLine(popup, "Height", "HEIGHT", EndGamePopupScreen.MoneyForHeightTextName, -230f);
        AddLine(popup, "Hits", "HITS", EndGamePopupScreen.MoneyForHitsTextName, -400f);
        AddLine(popup, "Target", "TARGET", EndGamePopupScreen.MoneyForTargetTextName, -570f);

        var total = ScreenKit.Image(popup, EndGamePopupScreen.TotalBGName, Gold, new Vector2(0.5f, 1f), new Vector2(800f, 200f), new Vector2(0f, -750f));
        ScreenKit.Image(total.transform, "Coin", Color.white, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(40f, 0f), ScreenKit.Coin);
        ScreenKit.Label(total.transform, "Caption", "TOTAL", 64, Ink, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(300f, 120f), new Vector2(175f, 0f));
        // The total's amount is the direct child "Text". The badge below has a "Text" of its own
        // one level deeper, so a lookup has to start from the right parent.
        ScreenKit.Label(total.transform, "Text", "", 96, Ink, TextAnchor.MiddleRight, new Vector2(1f, 0.5f), new Vector2(380f, 140f), new Vector2(-45f, 0f));
        var badge = ScreenKit.Image(total.transform, EndGamePopupScreen.NewBestName, new Color(0.86f, 0.2f, 0.24f), new Vector2(1f, 1f), new Vector2(330f, 84f), new Vector2(-10f, 34f), ScreenKit.Panel);
        ScreenKit.Label(badge.transform, "Text", EndGamePopupScreen.NewBestLabel, 48, Color.white);
        // The badge is a child of the total, so it shows only when both it and the total are
        // switched on.
        badge.gameObject.SetActive(false);
        total.gameObject.AddComponent<SetScaleToZeroOnEnable>();
        total.gameObject.AddComponent<ScaleUpOnEnable>().duration = 0.25f;
        total.gameObject.SetActive(false);

        // Fits the gap between header and first row: 86 high from -132, it ends at -218, and the
        // height row starts at -230.
        var clip = ScreenKit.Image(popup, ClipRecorder.SaveButtonName, new Color(0.45f, 0.3f, 0.85f), new Vector2(0.5f, 1f), new Vector2(380f, 86f), new Vector2(0f, -132f), ScreenKit.Panel);
        clip.raycastTarget = true;
        ScreenKit.Label(clip.transform, "Text", ClipRecorder.SaveButtonLabel, 44, Color.white);
        clip.gameObject.AddComponent<Button>();
        ScreenKit.Label(popup, EndGamePopupScreen.CollectNoteTextName, "", 36, Ink, anchor: new Vector2(0.5f, 1f), size: new Vector2(820f, 56f), offset: new Vector2(0f, -955f));

        // The 330 of height holds the collect button (170) at the top and the x3 button (120) at
        // the bottom, with 40 between them.
        var buttons = ScreenKit.Rect(popup, EndGamePopupScreen.ButtonsName, new Vector2(0.5f, 0f), new Vector2(820f, 330f), new Vector2(0f, 40f)).transform;
        BuildCollectButton(buttons);
        BuildCollectX3Button(buttons);

        BuildBillsBlast(root.transform);
        // Enter or the pad's A collects: the focus starts on the collect button.
        root.AddComponent<FocusGroup>().defaultTarget = RectTransform.Of(buttons.Find(EndGamePopupScreen.CollectButtonName)!.gameObject);
        return root;
    }

    /// <summary>A caption on the left and the amount, which grows from its right edge when punched, on the right.</summary>
    private static void AddLine(Transform popup, string name, string caption, string valueName, float y)
    {
        ScreenKit.Image(popup, name + " Row", Row, new Vector2(0.5f, 1f), new Vector2(800f, 140f), new Vector2(0f, y));
        ScreenKit.Label(popup, name + " Caption", caption, 60, Ink, TextAnchor.MiddleLeft, new Vector2(0f, 1f), new Vector2(420f, 120f), new Vector2(95f, y - 10f));
        // The value is a child of the popup, beside its row image and not inside it, so it is
        // found by valueName directly under the popup.
        var value = ScreenKit.Label(popup, valueName, "", 72, Money, TextAnchor.MiddleRight, new Vector2(1f, 1f), new Vector2(380f, 120f), new Vector2(-95f, y - 10f));
        RectTransform.Of(value.gameObject).pivot = new Vector2(1f, 1f);
    }

    private static void BuildCollectButton(Transform buttons)
    {
        var bg = ScreenKit.Image(buttons, EndGamePopupScreen.CollectButtonName, InactiveGrey, new Vector2(0.5f, 1f), new Vector2(820f, 170f));
        bg.color = Color.white; // the look comes from the two sprite sets
        bg.raycastTarget = true;
        ScreenKit.Image(bg.transform, "Coin", Color.white, new Vector2(0f, 0.5f), new Vector2(100f, 100f), new Vector2(60f, 0f), ScreenKit.Coin);
        ScreenKit.Label(bg.transform, "Text", CollectLabel, 80, Color.white);
        var button = bg.gameObject.AddComponent<Button>();
        button.disabledColor = Color.white; // the inactive sprites already show it
        var collect = bg.gameObject.AddComponent<CollectButton>();
        // Both sets list the background first and the coin second, the order of the images on the
        // button; keep the two arrays in step when adding an image.
        collect.activeSprites = [ActiveButtonSprite, ScreenKit.Coin];
        collect.inactiveSprites = [InactiveButtonSprite, GreyCoin];
    }

    /// <summary>"x3" with the ad mark before it; hidden by its own component when the ads are off.</summary>
    private static void BuildCollectX3Button(Transform buttons)
    {
        var bg = ScreenKit.Image(buttons, EndGamePopupScreen.CollectX3ButtonName, new Color(0.3f, 0.55f, 0.95f), new Vector2(0.5f, 0f), new Vector2(560f, 120f));
        bg.raycastTarget = true;
        var mark = ScreenKit.Image(bg.transform, "Ad Mark", Color.white, new Vector2(0f, 0.5f), new Vector2(130f, 76f), new Vector2(40f, 0f));
        ScreenKit.Label(mark.transform, "Text", "AD", 44, new Color(0.3f, 0.55f, 0.95f));
        // Shifted 60 right to clear the ad mark: the mark covers 40 to 170 of the button's 560,
        // the label 190 to 490.
        ScreenKit.Label(bg.transform, "Text", CollectX3Label, 76, Color.white, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(300f, 110f), offset: new Vector2(60f, 0f));
        bg.gameObject.AddComponent<Button>();
        bg.gameObject.AddComponent<TripleCollect>();
    }

    private static void BuildBillsBlast(Transform root)
    {
        // The point the burst starts from, 300 above the bottom edge: BillsBlast puts each note
        // back at the zero position of this small rectangle.
        var fx = ScreenKit.Rect(root, EndGamePopupScreen.BillsBlast, new Vector2(0.5f, 0f), new Vector2(10f, 10f), new Vector2(0f, 300f));
        // BillsBlast spreads the notes evenly from 30 to 150 degrees, so 18 of them leave about 7
        // degrees between neighbours. Each child here needs an Image, or its Awake throws.
        for (var i = 0; i < 18; i++)
            ScreenKit.Image(fx.transform, "Bill " + i, Color.white, new Vector2(0.5f, 0.5f), new Vector2(150f, 75f), sprite: ScreenKit.Bill);
        // Added after the notes, because BillsBlast collects its children once, in Awake, and
        // would miss any made later.
        fx.AddComponent<BillsBlast>();
        // Switching it on plays the burst from the start; after 1.6 seconds it switches itself
        // off, ready to be played again.
        fx.SetActive(false);
    }

    private static Sprite ActiveButtonSprite => ScreenKit.Cached("Collect Active", () => Tinted("Collect Active", ActiveGreen));
    private static Sprite InactiveButtonSprite => ScreenKit.Cached("Collect Inactive", () => Tinted("Collect Inactive", InactiveGrey));

    private static Sprite GreyCoin => ScreenKit.Cached("Coin Grey", () => Sprite.Paint("Coin Grey", 64, 64, (x, y) =>
    {
        // Four bytes a pixel, in rows of 64: pixel (10, 2) starts at byte (2 * 64 + 10) * 4 = 552.
        // The coin's own sprite must therefore be 64 wide too.
        var i = (y * 64 + x) * 4;
        var px = ScreenKit.Coin.Pixels;
        // The plain average of red, green and blue, darkened to 85%: a pixel of 255, 204, 51 gives
        // 510 / 765 * 0.85, about 0.57. Alpha is kept, so the outline stays the coin's.
        var grey = (px[i] + px[i + 1] + px[i + 2]) / (3f * 255f) * 0.85f;
        return new Color(grey, grey, grey, px[i + 3] / 255f);
    }));

    /// <summary>The rounded panel in one colour, with a darker bottom edge like a raised key.</summary>
    private static Sprite Tinted(string name, Color color) => Sprite.Paint(name, 64, 64, (x, y) =>
    {
        var i = (y * 64 + x) * 4;
        // Only the panel's alpha is used, for the rounded shape; its colours are ignored. The
        // index assumes the panel is 64 wide as well.
        var alpha = ScreenKit.Panel.Pixels[i + 3] / 255f;
        // Since y grows downwards, rows 53 to 63 are the bottom edge; there a green of 0.78 drops
        // to about 0.61.
        var shade = y > 52 ? 0.78f : 1f;
        return new Color(color.r * shade, color.g * shade, color.b * shade, alpha);
    });
}
