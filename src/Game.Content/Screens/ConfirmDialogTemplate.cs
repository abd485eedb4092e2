/// <summary>The yes-or-no dialog on the 1080 x 1920 reference: the question on a card, "NO" on the left and "YES" on the right.</summary>
internal static class ConfirmDialogTemplate
{
    /// <summary>Over the menu and the settings panel, under the ads.</summary>
    public const int SortingOrder = 600;

    public static GameObject Build(Transform? parent)
    {
        var root = PanelKit.DimmedCanvas(ConfirmDialog.RootName, parent, SortingOrder);
        var card = ScreenKit.Image(root.transform, ConfirmDialog.CardName, PanelKit.Card, new Vector2(0.5f, 0.5f), new Vector2(860f, 520f)).transform;
        card.gameObject.GetComponent<Image>()!.raycastTarget = true;
        ScreenKit.Label(card, ConfirmDialog.QuestionTextName, "", 68, PanelKit.Ink, anchor: new Vector2(0.5f, 1f), size: new Vector2(780f, 220f), offset: new Vector2(0f, -50f));
        var size = new Vector2(340f, 140f);
        PanelKit.Button(card, ConfirmDialog.NoButtonName, "NO", PanelKit.Green, new Vector2(0.5f, 0f), size, new Vector2(-195f, 60f));
        PanelKit.Button(card, ConfirmDialog.YesButtonName, "YES", PanelKit.Red, new Vector2(0.5f, 0f), size, new Vector2(195f, 60f));
        card.gameObject.AddComponent<FocusGroup>();
        root.AddComponent<ConfirmDialog>();
        return root;
    }
}
