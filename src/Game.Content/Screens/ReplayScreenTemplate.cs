/// <summary>
/// The replay overlay: cinema bars above and below the picture and a blinking "REPLAY" mark, so the
/// player sees at once that this is the landing again and not live play.
/// </summary>
internal static class ReplayScreenTemplate
{
    public const string Label = "REPLAY";
    private const float BarHeight = 170f;

    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas(ReplayScreen.RootName, parent, sortingOrder: 10);
        var bars = new Color(0.02f, 0.02f, 0.04f, 0.85f);
        var top = Bar(root.transform, ReplayScreen.TopBar, bars, top: true);
        Bar(root.transform, ReplayScreen.BottomBar, bars, top: false);

        var mark = ScreenKit.Rect(top, ReplayScreen.MarkName, new Vector2(0.5f, 0.5f), new Vector2(420f, 110f)).transform;
        var dot = ScreenKit.Image(mark, ReplayScreen.MarkDotName, new Color(1f, 0.25f, 0.2f), new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(20f, 0f), ScreenKit.Disc);
        dot.DOFade(0.15f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        ScreenKit.Label(mark, ReplayScreen.MarkTextName, Label, 80, Color.white, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(320f, 110f), new Vector2(105f, 0f));
        var clip = ScreenKit.Image(top, ClipRecorder.SaveButtonName, new Color(0.45f, 0.3f, 0.85f), new Vector2(1f, 0.5f), new Vector2(250f, 86f), new Vector2(-24f, 0f), ScreenKit.Panel);
        RectTransform.Of(clip.gameObject).pivot = new Vector2(1f, 0.5f);
        clip.raycastTarget = true;
        ScreenKit.Label(clip.transform, "Text", ClipRecorder.SaveButtonLabel, 40, Color.white);
        clip.gameObject.AddComponent<Button>();
        return root;
    }

    /// <summary>A bar across the whole width at the top or bottom edge, whatever the window's shape.</summary>
    private static Transform Bar(Transform root, string name, Color color, bool top)
    {
        var bar = ScreenKit.Fill(root, name, color);
        var rect = RectTransform.Of(bar.gameObject);
        var y = top ? 1f : 0f;
        rect.anchorMin = new Vector2(0f, y);
        rect.anchorMax = new Vector2(1f, y);
        rect.pivot = new Vector2(0.5f, y);
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = new Vector2(0f, BarHeight);
        return bar.transform;
    }
}
