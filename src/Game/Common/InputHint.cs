/// <summary>
/// For a few seconds after the keyboard or a gamepad is first used in a run, a line along the top shows
/// that device's keys. Lives for the whole run, so each device is introduced once; it times itself on
/// the wall clock, so a pause does not hold it on screen.
/// </summary>
public class InputHint : Behaviour
{
    public const float ShowSeconds = 5f;
    public const string KeyboardHint = "ARROWS move   ENTER choose   ESC settings / pause   F11 fullscreen";
    public const string GamepadHint = "D-PAD move   A choose   B back   START settings / pause";

    public GameObject panel = null!;
    public Text label = null!;

    /// <summary>Where the line sits when nothing of a screen is in its way: its top edge this far under the window's.</summary>
    public static readonly Vector2 TopOffset = new(0f, -2f);
    /// <summary>Reference pixels kept between the line and a screen's piece it moved under.</summary>
    public const float Gap = 6f;

    /// <summary>Top-anchored pieces of the screens the line may cover; while one shows where the line would, the line sits under it.</summary>
    private static readonly (string root, string piece)[] TopPieces =
    {
        (FlightScreen.RootName, FlightScreen.ScoresPanel),
        (ReplayScreen.RootName, ReplayScreen.TopBar),
    };

    private InputDevice shown = InputDevice.Pointer;
    private bool keyboardSeen, gamepadSeen;
    private float left;

    public bool Showing => panel.activeSelf;

    protected override void LateUpdate()
    {
        var device = Input.lastDevice;
        if (device != shown && FirstUse(device))
        {
            shown = device;
            label.text = device == InputDevice.Gamepad ? GamepadHint : KeyboardHint;
            left = ShowSeconds;
            panel.SetActive(true);
        }
        if (!panel.activeSelf) return;
        left -= Time.realDeltaTime;
        if (left <= 0f) panel.SetActive(false);
        else KeepClearOfScreens();
    }

    /// <summary>At the top, unless a screen's top piece that shows lies under it there: then under the lowest such piece.</summary>
    private void KeepClearOfScreens()
    {
        var rect = RectTransform.Of(panel);
        var canvas = GetComponent<Canvas>();
        var scale = canvas?.scaleFactor ?? 1f;
        rect.anchoredPosition = TopOffset;
        var (lineLo, lineHi) = rect.GetScreenRect();
        var below = 0f;
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            if (!root.activeInHierarchy) continue;
            foreach (var (rootName, piece) in TopPieces)
            {
                if (root.name != rootName || root.transform.Find(piece) is not { } found || !found.gameObject.activeInHierarchy) continue;
                var (lo, hi) = RectTransform.Of(found.gameObject).GetScreenRect();
                var overlaps = lo.X < lineHi.X && hi.X > lineLo.X && lo.Y < lineHi.Y && hi.Y > lineLo.Y;
                // Screen rectangles start at the bottom left; the line hangs from the top.
                if (overlaps) below = MathF.Max(below, (Screen.height - lo.Y) / scale);
            }
        }
        if (below > 0f) rect.anchoredPosition = new Vector2(TopOffset.X, -(below + Gap));
    }

    private bool FirstUse(InputDevice device)
    {
        switch (device)
        {
            case InputDevice.Keyboard when !keyboardSeen: keyboardSeen = true; return true;
            case InputDevice.Gamepad when !gamepadSeen: gamepadSeen = true; return true;
            default: return false;
        }
    }

    /// <summary>Its own canvas over every screen, the line hidden until a device is first used.</summary>
    public static GameObject Build(Transform? parent)
    {
        var root = ScreenKit.Canvas("Input Hint", parent, sortingOrder: 900);
        var back = ScreenKit.Image(root.transform, "Panel", new Color(0.05f, 0.06f, 0.12f, 0.78f), new Vector2(0.5f, 1f), new Vector2(1060f, 56f), TopOffset);
        var text = ScreenKit.Label(back.transform, "Text", "", 30, new Color(1f, 0.95f, 0.7f));
        var hint = root.AddComponent<InputHint>();
        hint.panel = back.gameObject;
        hint.label = text;
        back.gameObject.SetActive(false);
        return root;
    }
}
