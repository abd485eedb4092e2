/// <summary>
/// The settings panel on the 1080 x 1920 reference: a card with the three volume sliders, the fullscreen,
/// frame cap and vibration switches and a back button, over a dimmed game.
/// </summary>
internal static class SettingsPanelTemplate
{
    /// <summary>
    /// Above the pause overlay's 400, so the panel covers it when both are up.
    /// </summary>
    public const int SortingOrder = 500;
    private const float RowWidth = 780f;

    public static GameObject Build(Transform? parent)
    {
        var root = PanelKit.DimmedCanvas("Settings Panel", parent, SortingOrder);
        var card = ScreenKit.Image(root.transform, SettingsPanel.CardName, PanelKit.Card, new Vector2(0.5f, 0.5f), new Vector2(900f, 1320f)).transform;
        card.gameObject.GetComponent<Image>()!.raycastTarget = true;
        ScreenKit.Label(card, "Header", "SETTINGS", 84, PanelKit.Gold, anchor: new Vector2(0.5f, 1f), size: new Vector2(700f, 120f), offset: new Vector2(0f, -40f));

        // Running offset from the card's top centre, lowered after each row. The sliders take
        // -190, -360 and -530, which leaves y at -700 for the switches.
        var y = -190f;
        foreach (var (slider, caption) in new[] { (SettingsPanel.MasterSliderName, "MASTER"), (SettingsPanel.SoundSliderName, "SOUND"), (SettingsPanel.MusicSliderName, "MUSIC") })
        {
            ScreenKit.Label(card, slider + " Label", caption, 48, PanelKit.Ink, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(RowWidth, 60f), new Vector2(0f, y));
            // The track is 60 narrower than the row, 30 at each side: the radius of the handle,
            // which PanelKit makes 36 + 24 = 60 across.
            PanelKit.Slider(card, slider, new Vector2(0.5f, 1f), new Vector2(RowWidth - 60f, 36f), new Vector2(0f, y - 95f));
            y -= 170f;
        }

        // A little extra space parts the sliders from the switches, which then sit at -710, -845
        // and -980, with 20 between faces 115 high.
        y -= 10f;
        foreach (var name in new[] { SettingsPanel.FullscreenButtonName, SettingsPanel.FrameCapButtonName, SettingsPanel.VibrationButtonName })
        {
            // The faces are built with empty labels; no switch state is read here.
            PanelKit.Button(card, name, "", PanelKit.Blue, new Vector2(0.5f, 1f), new Vector2(RowWidth, 115f), new Vector2(0f, y));
            y -= 135f;
        }

        PanelKit.Button(card, SettingsPanel.CloseButtonName, "BACK", PanelKit.Red, new Vector2(0.5f, 0f), new Vector2(420f, 115f), new Vector2(0f, 45f));
        var focus = card.gameObject.AddComponent<FocusGroup>();
        // The loop keeps no reference to its sliders, so the master one is found by name among the
        // card's children. Its caption carries the suffix " Label", so the two names do not clash.
        focus.defaultTarget = RectTransform.Of(card.Find(SettingsPanel.MasterSliderName)!.gameObject);
        // Attached last, when the card, sliders and buttons it names already exist under the root.
        root.AddComponent<SettingsPanel>();
        return root;
    }
}
