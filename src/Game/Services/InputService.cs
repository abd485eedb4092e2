/// <summary>
/// Turns mouse button 0 (the first touch) into press and drag events. Lives for the whole run and is
/// ticked once per frame by the container, so a drag started in one state carries into the next.
/// The keyboard and the gamepad drive the same drag through a pointer of their own: a press asked for
/// with <see cref="PressWithKeys"/> starts it in the middle of the zone, the arrows (or the d-pad and
/// left stick) move it, and Enter (or A) lets go with an upward flick.
/// </summary>
public class InputService : IInputService, ITickable
{
    /// <summary>Screen heights a second the key pointer moves, so aiming feels the same at any window size.</summary>
    public const float KeyPointerSpeed = 0.6f;
    /// <summary>The flick of a key release, in pixels per frame: a firm throw, well inside the longest one.</summary>
    public const float KeyFlick = 60f;
    /// <summary>Share of the flick that goes sideways when Left or Right is held at the release.</summary>
    public const float KeyFlickSideways = 0.35f;

    public event Action? onPointerPress;
    public event Action<Vector3>? onStartDrag;
    public event Action<Vector3>? onEndDrag;
    public event Action<Vector3>? onDrag;

    public Vector3 DragDelta { get; set; }

    /// <summary>
    /// Switched on, and nothing modal (a panel, the settings, the pause, an ad, a popup) owns the input:
    /// whatever is open over the game holds presses and keys away from the zone until it closes.
    /// </summary>
    public bool Active
    {
        get => enabled && InputSystem.Current.InputFree;
        set => enabled = value;
    }

    private bool enabled;

    private RectTransform? interactiveZone;
    private Vector3 mousePos;
    private bool drag;
    private Vector3 lastMousePos;
    private bool keyPressRequested;
    // The drag now running belongs to the keys: the pointer is theirs, not the mouse's.
    private bool keyDrag;
    private Vector3 keyPointer;

    public InputService()
    {
        Active = true;
    }

    /// <summary>The keys' drag is running.</summary>
    public bool KeyDragging => drag && keyDrag;

    public void SetInteractiveZone(RectTransform rectTransform) => interactiveZone = rectTransform;

    public void RemoveInteractiveZone() => interactiveZone = null;

    /// <summary>A press by key or pad, as if the pointer went down in the middle of the zone; seen at the next tick.</summary>
    public void PressWithKeys() => keyPressRequested = true;

    public void Tick()
    {
        if (!Active)
        {
            keyPressRequested = false;
            return;
        }
        var keyPress = keyPressRequested || (!drag && interactiveZone is null && onEndDrag is not null && ReleaseKeyDown());
        keyPressRequested = false;
        if (Input.GetMouseButtonDown(0)) keyDrag = false;
        var keyRelease = !keyPress && KeyDragging && ReleaseKeyDown();
        if (KeyDragging) MoveKeyPointer(keyRelease);
        mousePos = keyDrag ? keyPointer : Input.mousePosition;

        // The drag step comes before the press and release tests: the release frame still reports its movement.
        if (drag)
        {
            DragDelta = mousePos - lastMousePos;
            onDrag?.Invoke(mousePos);
        }

        if (keyPress)
        {
            keyDrag = true;
            keyPointer = mousePos = KeyStart();
            StartDrag();
            lastMousePos = mousePos;
            return;
        }

        if (Input.GetMouseButtonDown(0))
        {
            if (interactiveZone is null)
            {
                StartDrag();
                // Without a zone the frame ends here: lastMousePos keeps the position before the press.
                return;
            }
            if (!RectTransformUtility.RectangleContainsScreenPoint(interactiveZone, new Vector2(mousePos.X, mousePos.Y))) return;
            StartDrag();
        }

        if (Input.GetMouseButtonUp(0) || keyRelease)
        {
            drag = false;
            keyDrag = false;
            onEndDrag?.Invoke(mousePos);
        }

        lastMousePos = mousePos;
    }

    /// <summary>
    /// Enter or the pad's A. A release waits for someone to take it: pressed during the menu's hand-over
    /// to the throw, it would end the aim before anyone could throw.
    /// </summary>
    private bool ReleaseKeyDown() =>
        onEndDrag is not null && ((Input.GetKeyDown(Key.Enter) && !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt))
            || Input.GetGamepadButtonDown(GamepadButton.South));

    private Vector3 KeyStart()
    {
        if (interactiveZone is not null)
        {
            var (lo, hi) = interactiveZone.GetScreenRect();
            var centre = (lo + hi) * 0.5f;
            return new Vector3(centre.X, centre.Y, 0f);
        }
        return new Vector3(Screen.width * 0.5f, Screen.height * 0.5f, 0f);
    }

    private void MoveKeyPointer(bool releasing)
    {
        var x = Axis(Key.Right, GamepadButton.DPadRight, Key.Left, GamepadButton.DPadLeft);
        var y = Axis(Key.Up, GamepadButton.DPadUp, Key.Down, GamepadButton.DPadDown);
        var stick = Input.gamepadLeftStick;
        var move = new Vector2(Math.Clamp(x + stick.X, -1f, 1f), Math.Clamp(y + stick.Y, -1f, 1f));
        if (releasing)
        {
            // The last frame's movement is the throw: straight up the screen, leaning the way a side key points.
            keyPointer += new Vector3(MathF.Sign(move.X) * KeyFlickSideways * KeyFlick, KeyFlick, 0f);
            return;
        }
        var step = KeyPointerSpeed * Screen.height * Time.unscaledDeltaTime;
        keyPointer += new Vector3(move.X * step, move.Y * step, 0f);
        // A held key stops at the window's edge, as a mouse would; the release's flick may still go past it.
        keyPointer = new Vector3(Math.Clamp(keyPointer.X, 0f, Screen.width), Math.Clamp(keyPointer.Y, 0f, Screen.height), 0f);
    }

    private static float Axis(Key plus, GamepadButton padPlus, Key minus, GamepadButton padMinus) =>
        (Input.GetKey(plus) || Input.GetGamepadButton(padPlus) ? 1f : 0f) - (Input.GetKey(minus) || Input.GetGamepadButton(padMinus) ? 1f : 0f);

    private void StartDrag()
    {
        onPointerPress?.Invoke();
        onStartDrag?.Invoke(mousePos);
        drag = true;
        DragDelta = Vector3.Zero;
    }
}
