/*
 * Builds three canvases under one root, for the banner, the full-screen ad and the debugger, and
 * mirrors the runtime's state onto them. The constructor makes every object once and leaves the
 * canvases hidden; from then on MaxSdkRuntime calls Sync at the end of its frame, after its
 * callbacks have run. Control flows back through the buttons, whose listeners call the runtime.
 * They change nothing here directly: the result of a click appears at the next Sync.
 */
using System.Globalization;

/// <summary>
/// What the stand-in draws, through the engine's UI on canvases above the game's: the banner strip at the bottom,
/// the placeholder of a full-screen ad with its countdown and close button, and the debugging screen. It survives
/// scene loads. A full-screen ad or the debugger holds the pointer while it shows, so nothing below sees the click.
/// </summary>
internal sealed class MaxSdkOverlay
{
    public const string RootName = "MaxSdk Stand-in";
    public const string BannerStripName = "Banner Strip";
    public const string PlaceholderName = "Placeholder Ad";
    public const string CloseButtonName = "Close Ad Button";
    public const string CountdownName = "Countdown";
    public const string CloseNoteName = "Close Note";
    public const string CloseEarlyNote = "Closing it now gives no reward";
    public const string DebuggerName = "Mediation Debugger";
    public const string DebuggerCloseName = "Close Debugger Button";
    /// <summary>
    /// A higher order draws on top, so these three must stay in this sequence: banner, then ad,
    /// then debugger.
    /// </summary>
    public const int BannerSortingOrder = 4000;
    public const int AdSortingOrder = 5000;
    public const int DebuggerSortingOrder = 5001;

    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.09f, 0.94f);
    private static readonly Color Strip = new(0.09f, 0.10f, 0.14f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color CloseRed = new(0.85f, 0.25f, 0.25f);

    private readonly MaxSdkRuntime _sdk;
    private readonly GameObject _root;
    private readonly Canvas _bannerCanvas;
    private readonly RectTransform _bannerStrip;
    private readonly Canvas _adCanvas;
    private readonly Text _adTitle;
    private readonly Text _countdown;
    private readonly Text _closeNote;
    private readonly Canvas _debuggerCanvas;
    private readonly Text _debuggerText;
    /// <summary>
    /// The canvas that now holds the pointer, or null. Sync compares against it so that each
    /// capture is matched by one release.
    /// </summary>
    private object? _captor;

    public MaxSdkOverlay(MaxSdkRuntime sdk)
    {
        // Must be set before the listeners below are added: a method group such as _sdk.ClickedAd
        // binds the instance at that moment.
        _sdk = sdk;
        _root = new GameObject(RootName);
        EngineObject.DontDestroyOnLoad(_root);

        _bannerCanvas = MakeCanvas("Banner Canvas", BannerSortingOrder);
        var strip = new GameObject(BannerStripName, _bannerCanvas.transform);
        _bannerStrip = RectTransform.Of(strip);
        // Anchored along the whole bottom edge with the pivot at the bottom, so Sync only has to
        // set a height and the strip grows upward.
        _bannerStrip.anchorMin = Vector2.Zero;
        _bannerStrip.anchorMax = new Vector2(1f, 0f);
        _bannerStrip.pivot = new Vector2(0.5f, 0f);
        strip.AddComponent<Image>().color = Strip;
        var stripButton = strip.AddComponent<Button>();
        // The break limits a click to one banner, the first that VisibleBanners yields; with none
        // visible nothing is raised.
        stripButton.onClick.AddListener(() => { foreach (var key in _sdk.VisibleBanners) { _sdk.Click(MaxSdkRuntime.BannerFormat, key); break; } });
        Label(strip.transform, "Banner Text", "AD  |  Stand-in banner", 30, Accent).rectTransform.Stretch();

        _adCanvas = MakeCanvas("Ad Canvas", AdSortingOrder);
        var placeholder = new GameObject(PlaceholderName, _adCanvas.transform);
        RectTransform.Of(placeholder).Stretch();
        placeholder.AddComponent<Image>().color = Backdrop;
        var adButton = placeholder.AddComponent<Button>();
        // A click on the placeholder is reported to the game but does not close the ad; only the
        // close button does that.
        adButton.onClick.AddListener(_sdk.ClickedAd);
        // Spaced from the middle in reference pixels, so a wide window does not squeeze them together.
        Place(Label(placeholder.transform, "Ad Badge", "AD", 140, Accent), new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), 270f);
        _adTitle = Label(placeholder.transform, "Ad Title", "", 56, Color.white);
        Place(_adTitle, new Vector2(0.5f, 0.5f), new Vector2(1000f, 100f), 90f);
        _countdown = Label(placeholder.transform, CountdownName, "", 64, Color.white);
        Place(_countdown, new Vector2(0.5f, 0.5f), new Vector2(1000f, 120f), -50f);
        // The close button is there from the start: a rewarded ad says what closing it early costs.
        _closeNote = Label(placeholder.transform, CloseNoteName, "", 40, new Color(0.8f, 0.82f, 0.88f));
        Place(_closeNote, new Vector2(0.5f, 0.5f), new Vector2(1000f, 70f), -160f);
        CloseButton = MakeCloseButton(placeholder.transform, CloseButtonName, _sdk.ClickedClose);

        _debuggerCanvas = MakeCanvas("Debugger Canvas", DebuggerSortingOrder);
        var panel = new GameObject(DebuggerName, _debuggerCanvas.transform);
        RectTransform.Of(panel).Stretch(40f);
        panel.AddComponent<Image>().color = Backdrop;
        _debuggerText = Label(panel.transform, "Debugger Text", "", 36, Color.white);
        _debuggerText.alignment = TextAnchor.UpperLeft;
        _debuggerText.rectTransform.Stretch(60f);
        // Only clears the runtime's flag; the next Sync hides the panel and gives the pointer
        // back.
        MakeCloseButton(panel.transform, DebuggerCloseName, _sdk.HideMediationDebugger);

        _bannerCanvas.gameObject.SetActive(false);
        _adCanvas.gameObject.SetActive(false);
        _debuggerCanvas.gameObject.SetActive(false);
    }

    private Canvas MakeCanvas(string name, int order)
    {
        var go = new GameObject(name, _root.transform);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        // Both sides count, as the SDK's density says: see MaxSdkUtils.GetScreenDensity.
        canvas.referenceResolution = MaxSdkUtils.ReferenceScreen;
        canvas.matchWidthOrHeight = 0.5f;
        RectTransform.Of(go).Stretch();
        return canvas;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        // Text must not take clicks, or it would block the button it lies on: the strip, the
        // placeholder or the red close square.
        label.raycastTarget = false;
        return label;
    }

    private static void Place(Text label, Vector2 anchor, Vector2 size, float y) => label.rectTransform.Place(anchor, size, new Vector2(0f, y));

    /// <summary>
    /// Lives on the ad canvas, so it is active only while that canvas is; the runtime checks this
    /// before handing the button out.
    /// </summary>
    public Button CloseButton { get; }

    private static Button MakeCloseButton(Transform parent, string name, Action onClick)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(new Vector2(1f, 1f), new Vector2(150f, 150f), new Vector2(-40f, -40f));
        go.AddComponent<Image>().color = CloseRed;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label(go.transform, "Text", "X", 80, Color.white).rectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// Runs each frame once the overlay exists, so it must be cheap and repeatable with unchanged
    /// arguments. A null ad means none is showing.
    /// </summary>
    public void Sync(MaxSdkRuntime.ShowingAd? ad, bool debugger, float bannerHeight, string debuggerText)
    {
        if (_root.IsDestroyed) return;
        // A height of 0 doubles as "no banner": the runtime passes it when no visible banner sits
        // at the bottom centre.
        SetActive(_bannerCanvas, bannerHeight > 0f);
        _bannerStrip.sizeDelta = new Vector2(0f, bannerHeight);

        SetActive(_adCanvas, ad is not null);
        if (ad is not null)
        {
            _adTitle.text = ad.IsRewarded ? "Stand-in rewarded ad" : "Stand-in interstitial";
            // Rounded up, so 0 is not shown while time remains: with a duration of 5, 0.2 seconds
            // in leaves 4.8 and shows 5, and 0.3 left shows 1.
            var left = MathF.Max(0f, ad.StartedAt + ad.Duration - _sdk.Now);
            var seconds = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            // Follows the Complete flag rather than the clock, because CompleteAd can end the
            // countdown early.
            _countdown.text = ad.Complete
                ? ad.IsRewarded ? "Reward granted: close the ad" : "You can close the ad"
                : ad.IsRewarded ? $"Reward in {seconds}" : seconds;
            // Emptied in the other cases because the same label serves each ad in turn.
            _closeNote.text = ad.IsRewarded && !ad.Complete ? CloseEarlyNote : "";
        }

        SetActive(_debuggerCanvas, debugger);
        if (debugger) _debuggerText.text = debuggerText;

        // One canvas at most holds the pointer, and an ad comes before the debugger.
        var captor = ad is not null ? _adCanvas : debugger ? _debuggerCanvas : null;
        // Nothing changed since the last frame, so the capture stands. Work needed every frame
        // belongs above this line.
        if (captor == _captor) return;
        var input = InputSystem.Current;
        // The old holder lets go before the new one captures, as when an ad closes while the
        // debugger is open.
        if (_captor is not null) input.ReleasePointer(_captor);
        if (captor is not null) input.CapturePointer(captor);
        _captor = captor;
    }

    private static void SetActive(Canvas canvas, bool active)
    {
        if (canvas.gameObject.activeSelf != active) canvas.gameObject.SetActive(active);
    }
}
