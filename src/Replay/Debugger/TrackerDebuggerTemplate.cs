/*
 * Assembles the debug panel's object tree in code and returns the TrackerDebugger that runs it.
 * Build makes a canvas root, hangs the panel beneath it, stores the controls the debugger updates
 * in that component's fields, and wires clicks and slider changes to its methods. The private
 * helpers build on one another: Rect creates and places an object, Image and Label draw on one,
 * and Button and Slider combine these with the interactive component. No state is kept between
 * calls, so each Build makes a separate panel.
 */
namespace Haldmoor;

/// <summary>
/// Builds the recorder's debug panel: a strip along the top of the screen with the buttons, the seek
/// slider, a speed slider (0 to 2) and the status texts, hidden until F1.
/// </summary>
public static class TrackerDebuggerTemplate
{
    public const string RootName = "Tracker Debugger";
    public const string PanelName = "Panel";
    /// <summary>Above every game screen.</summary>
    public const int SortingOrder = 1000;
    public const float MaxSpeed = 2f;

    private static readonly Color Back = new(0.08f, 0.09f, 0.12f, 0.85f);
    private static readonly Color ButtonColor = new(0.25f, 0.45f, 0.85f);
    private static readonly Color Track = new(0.3f, 0.3f, 0.35f);
    private static readonly Color Fill = new(0.95f, 0.7f, 0.2f);

    public static TrackerDebugger Build(Transform? parent = null)
    {
        var root = new GameObject(RootName);
        if (parent is not null) root.transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<Canvas>().sortingOrder = SortingOrder;
        RectTransform.Of(root).Stretch();

        var panel = Rect(root.transform, PanelName, new Vector2(0.5f, 1f), new Vector2(1060, 430), new Vector2(0, -10));
        Image(panel, Back);
        // Sits on the root, not on the panel it hides: on an inactive object its Update would stop
        // and F1 could not bring the panel back. Added before the buttons because their click
        // handlers are methods of this instance.
        var debugger = root.AddComponent<TrackerDebugger>();
        debugger.panel = panel;

        debugger.trackerStatus = Label(panel.transform, "Status", TrackerDebugger.Idle, 44, new Vector2(0f, 1f), new Vector2(500, 60), new Vector2(20, -10), TextAnchor.MiddleLeft);
        debugger.lastRecordInfo = Label(panel.transform, "Last Record", "", 28, new Vector2(1f, 1f), new Vector2(520, 90), new Vector2(-20, -10), TextAnchor.UpperRight);

        // Four buttons 240 wide in steps of 260 leave gaps of 20; the last runs from 800 to 1040
        // in a panel 1060 wide, so a fifth needs a wider panel.
        var y = -100f;
        debugger.recordButton = Button(panel.transform, "Record", "REC", new Vector2(20, y), debugger.Record);
        debugger.playButton = Button(panel.transform, "Play", "PLAY", new Vector2(280, y), debugger.Play);
        debugger.pauseButton = Button(panel.transform, "Pause", "PAUSE", new Vector2(540, y), debugger.Pause);
        debugger.stopButton = Button(panel.transform, "Stop", "STOP", new Vector2(800, y), debugger.Stop);

        debugger.currentSeekTime = Label(panel.transform, "Seek Time", "0", 32, new Vector2(0f, 1f), new Vector2(140, 50), new Vector2(20, -230), TextAnchor.MiddleLeft);
        debugger.SeekSlider = Slider(panel.transform, "Seek Slider", new Vector2(170, -235), 720);
        // While playing, the debugger moves this slider without notifying, so its own updates do
        // not come back as seeks.
        debugger.SeekSlider.onValueChanged.AddListener(debugger.Seek);
        debugger.finalSeekTime = Label(panel.transform, "Final Time", "0.00", 32, new Vector2(0f, 1f), new Vector2(140, 50), new Vector2(910, -230), TextAnchor.MiddleRight);

        Label(panel.transform, "Speed Label", "SPEED", 32, new Vector2(0f, 1f), new Vector2(140, 50), new Vector2(20, -320), TextAnchor.MiddleLeft);
        var speed = Slider(panel.transform, "Speed Slider", new Vector2(170, -325), 720);
        // Set silently and before the listener is added, so building the panel leaves the
        // tracker's speed alone. The default speed 1 gives 1 / 2 = 0.5; the "1.00" label below is
        // a literal and must match that default.
        speed.SetValueWithoutNotify(debugger.playbackSpeed / MaxSpeed);
        speed.onValueChanged.AddListener(v => debugger.SetPlaySpeed(v * MaxSpeed));
        debugger.currentSpeed = Label(panel.transform, "Speed", "1.00", 32, new Vector2(0f, 1f), new Vector2(140, 50), new Vector2(910, -320), TextAnchor.MiddleRight);

        // Init dereferences the play, pause and stop buttons and the seek slider, so it must
        // follow their assignment.
        debugger.Init();
        panel.SetActive(false);
        return debugger;
    }

    private static GameObject Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Place(anchor, size, offset);
        return go;
    }

    /// <summary>
    /// Shares its name with the component type: a call binds to this method, a type argument to the
    /// type. Returns the image so callers can switch off its raycasts.
    /// </summary>
    private static Image Image(GameObject go, Color color)
    {
        var image = go.AddComponent<Image>();
        image.color = color;
        return image;
    }

    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 box, Vector2 offset, TextAnchor alignment)
    {
        var go = Rect(parent, name, anchor, box, offset);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = Color.white;
        label.alignment = alignment;
        // Otherwise a caption would take the pointer in place of the button under it.
        label.raycastTarget = false;
        return label;
    }

    private static Button Button(Transform parent, string name, string caption, Vector2 offset, Action click)
    {
        var go = Rect(parent, name, new Vector2(0f, 1f), new Vector2(240, 100), offset);
        Image(go, ButtonColor);
        var label = Label(go.transform, "Text", caption, 40, new Vector2(0.5f, 0.5f), new Vector2(240, 100), Vector2.Zero, TextAnchor.MiddleCenter);
        label.raycastTarget = false;
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(click);
        return button;
    }

    private static Slider Slider(Transform parent, string name, Vector2 offset, float width)
    {
        var go = Rect(parent, name, new Vector2(0f, 1f), new Vector2(width, 40), offset);
        Image(go, Track);
        var fill = new GameObject("Fill", go.transform);
        // Fill and handle ignore the pointer, leaving the track, which carries the Slider, to
        // receive it.
        Image(fill, Fill).raycastTarget = false;
        var handle = Rect(go.transform, "Handle", new Vector2(0.5f, 0.5f), new Vector2(30, 60), Vector2.Zero);
        Image(handle, Color.white).raycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.fillRect = RectTransform.Of(fill);
        slider.handleRect = RectTransform.Of(handle);
        return slider;
    }
}
