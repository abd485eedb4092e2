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
        var back = ScreenKit.Image(root.transform, "Panel", new Color(0.05f, 0.06f, 0.12f, 0.78f), new Vector2(0.5f, 1f), new Vector2(1060f, 56f), new Vector2(0f, -2f));
        var text = ScreenKit.Label(back.transform, "Text", "", 30, new Color(1f, 0.95f, 0.7f));
        var hint = root.AddComponent<InputHint>();
        hint.panel = back.gameObject;
        hint.label = text;
        back.gameObject.SetActive(false);
        return root;
    }
}
