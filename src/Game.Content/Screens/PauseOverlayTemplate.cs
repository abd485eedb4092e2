/// <summary>The pause overlay on the 1080 x 1920 reference: "PAUSED" and three buttons over a dimmed, frozen game.</summary>
internal static class PauseOverlayTemplate
{
    /// <summary>
    /// Below the settings panel's 500, so settings opened from the pause are drawn over this
    /// overlay.
    /// </summary>
    public const int SortingOrder = 400;

    public static GameObject Build(Transform? parent)
    {
        var root = PanelKit.DimmedCanvas("Pause Overlay", parent, SortingOrder);
        var card = ScreenKit.Image(root.transform, PauseMenu.CardName, PanelKit.Card, new Vector2(0.5f, 0.5f), new Vector2(800f, 860f)).transform;
        // The card takes presses on its own face, so one that lands between two buttons stops here
        // and does not fall to the backdrop.
        card.gameObject.GetComponent<Image>()!.raycastTarget = true;
        ScreenKit.Label(card, "Header", "PAUSED", 96, PanelKit.Gold, anchor: new Vector2(0.5f, 1f), size: new Vector2(700f, 140f), offset: new Vector2(0f, -50f));
        var size = new Vector2(620f, 130f);
        // Offsets run down from the card's top centre in steps of 170 (-250, -420, -590); with
        // faces 130 high that leaves 40 between buttons. A new button needs another step and a
        // taller card.
        var resume = PanelKit.Button(card, PauseMenu.ResumeButtonName, "RESUME", PanelKit.Green, new Vector2(0.5f, 1f), size, new Vector2(0f, -250f));
        PanelKit.Button(card, PauseMenu.SettingsButtonName, "SETTINGS", PanelKit.Blue, new Vector2(0.5f, 1f), size, new Vector2(0f, -420f));
        PanelKit.Button(card, PauseMenu.QuitButtonName, "QUIT TO MENU", PanelKit.Red, new Vector2(0.5f, 1f), size, new Vector2(0f, -590f));
        // Focus starts on RESUME, the choice that abandons nothing.
        card.gameObject.AddComponent<FocusGroup>().defaultTarget = resume.rectTransform;
        return root;
    }
}
