/// <summary>The stats panel on the 1080 x 1920 reference: a card with the totals, the bests and the last attempts, over a dimmed game.</summary>
internal static class StatsPanelTemplate
{
    /// <summary>
    /// Equal to the settings panel's order, so this number alone does not place either panel over
    /// the other; both are above the pause overlay's 400.
    /// </summary>
    public const int SortingOrder = 500;

    public static GameObject Build(Transform? parent)
    {
        var root = PanelKit.DimmedCanvas("Stats Panel", parent, SortingOrder);
        var card = ScreenKit.Image(root.transform, StatsPanel.CardName, PanelKit.Card, new Vector2(0.5f, 0.5f), new Vector2(900f, 1320f)).transform;
        card.gameObject.GetComponent<Image>()!.raycastTarget = true;
        ScreenKit.Label(card, "Header", "STATS", 84, PanelKit.Gold, anchor: new Vector2(0.5f, 1f), size: new Vector2(700f, 120f), offset: new Vector2(0f, -40f));
        // Built empty, as is the list of attempts below. Both text boxes have fixed heights, 340
        // and 520, so a longer summary needs a taller box and the header and list moved down with
        // it.
        ScreenKit.Label(card, StatsPanel.SummaryTextName, "", 50, PanelKit.Ink, TextAnchor.UpperLeft, new Vector2(0.5f, 1f), new Vector2(780f, 340f), new Vector2(0f, -180f));
        ScreenKit.Label(card, "Latest Header", "LAST ATTEMPTS", 44, PanelKit.Gold, TextAnchor.MiddleLeft, new Vector2(0.5f, 1f), new Vector2(780f, 60f), new Vector2(0f, -540f));
        ScreenKit.Label(card, StatsPanel.LatestTextName, "", 36, PanelKit.Ink, TextAnchor.UpperLeft, new Vector2(0.5f, 1f), new Vector2(780f, 520f), new Vector2(0f, -610f));
        // Anchored to the card's bottom edge while the texts hang from its top, so a change to the
        // card's height alters the space between them.
        PanelKit.Button(card, StatsPanel.CloseButtonName, "BACK", PanelKit.Red, new Vector2(0.5f, 0f), new Vector2(420f, 115f), new Vector2(0f, 45f));
        var focus = card.gameObject.AddComponent<FocusGroup>();
        // BACK is the only button on this card, so focus starts there; the lookup needs it to be a
        // child of the card under this name.
        focus.defaultTarget = RectTransform.Of(card.Find(StatsPanel.CloseButtonName)!.gameObject);
        // Comes after the texts and the button, so they are in place when the component is
        // attached.
        root.AddComponent<StatsPanel>();
        return root;
    }
}
