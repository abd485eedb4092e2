/// <summary>
/// The scene's ads UI, under the scene context so its installers run at every load: the banner's reserved space
/// at the bottom and the booster button at the top right, beside the money and above the menu's interactive zone.
/// </summary>
public static class AdsUITemplate
{
    /// <summary>Over the menu's screens, under the screen fade.</summary>
    public const int SortingOrder = 20;

    private static readonly Color Violet = new(0.47f, 0.32f, 0.86f);
    private static readonly Color Gold = new(1f, 0.84f, 0.25f);

    public static GameObject Build(Transform parent)
    {
        var root = ScreenKit.Canvas(AdsUIScreen.RootName, parent, SortingOrder);

        var space = new GameObject(AdsUIScreen.BannerSpace, root.transform);
        var rect = RectTransform.Of(space);
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1f, 0f);
        rect.pivot = new Vector2(0.5f, 0f);
        rect.sizeDelta = Vector2.Zero;
        space.AddComponent<LayoutElement>();
        space.AddComponent<BannerRunner>();

        var booster = ScreenKit.Rect(root.transform, AdsUIScreen.Booster, new Vector2(1f, 1f), new Vector2(200f, 170f), new Vector2(-16f, -60f));
        var face = ScreenKit.Image(booster.transform, AdsUIScreen.BoosterButtonName, Violet, new Vector2(0.5f, 0.5f), new Vector2(200f, 170f));
        face.raycastTarget = true;
        var button = face.gameObject.AddComponent<Button>();
        ScreenKit.Label(face.transform, AdsUIScreen.BoosterAmountName, "+" + Booster.Reward + "$", 44, Gold, anchor: new Vector2(0.5f, 0.62f), size: new Vector2(190f, 60f));
        ScreenKit.Label(face.transform, AdsUIScreen.BoosterCaptionName, "WATCH AD", 32, Color.white, anchor: new Vector2(0.5f, 0.28f), size: new Vector2(190f, 50f));
        booster.AddComponent<Booster>()._button = button;
        face.gameObject.SetActive(false);
        return root;
    }
}
