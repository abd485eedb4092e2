using System.Numerics;

namespace Engine;

/// <summary>Reads the input source once per frame, at the start of the frame.</summary>
public sealed class InputSystem : EngineSystem
{
    private int readFrame = -1;

    private Vector2 lastPointer;
    private bool pointerSeen;

    public IInputSource Source { get; set; } = new NoInput();
    public InputFrame Frame { get; } = new();

    /// <summary>The device the player used last: a key, a pad button or stick, or the pointer moving or pressing.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public static InputSystem Of(Runtime runtime) => runtime.GetOrAddSystem<InputSystem>();
    public static InputSystem Current => Of(Runtime.Current);

    public override void BeginFrame() => EnsureRead();

    /// <summary>Reads this frame's input if that has not happened yet (a system added late still sees this frame).</summary>
    public InputFrame EnsureRead()
    {
        var frame = Runtime.Clock.FrameCount;
        if (readFrame == frame) return Frame;
        readFrame = frame;
        Frame.ClearEvents();
        Source.Read(Frame);
        NoteDevice(Frame);
        return Frame;
    }

    private void NoteDevice(InputFrame f)
    {
        var moved = pointerSeen && f.PointerPosition != lastPointer;
        lastPointer = f.PointerPosition;
        pointerSeen = true;
        if (f.KeysDown.Count > 0) LastDevice = InputDevice.Keyboard;
        else if (Array.IndexOf(f.PadDown, true) >= 0 || f.LeftStick.LengthSquared() > 0.25f) LastDevice = InputDevice.Gamepad;
        else if (moved || Array.IndexOf(f.ButtonDown, true) >= 0) LastDevice = InputDevice.Pointer;
    }

    internal Vector2 Pointer => EnsureRead().PointerPosition;

    // Whatever is modal, oldest first: the last one owns the pointer, the keys and the pad.
    private readonly List<(object owner, GameObject? root)> modals = new();
    private int modalsChangedFrame = -1;

    /// <summary>
    /// Something modal now owns the input (<see cref="OpenModal"/>): while one is open the game reads the
    /// pointer's buttons as untouched and only the top one's object takes UI presses, keys and pad.
    /// </summary>
    public bool AnyModalOpen
    {
        get
        {
            Prune();
            return modals.Count > 0;
        }
    }

    /// <summary>The modal on top, which owns the input now, or null.</summary>
    public object? TopModal
    {
        get
        {
            Prune();
            return modals.Count > 0 ? modals[^1].owner : null;
        }
    }

    /// <summary>The object under which the top modal takes presses and keys; null when none is open or it has no object.</summary>
    public GameObject? TopModalRoot
    {
        get
        {
            Prune();
            return modals.Count > 0 ? modals[^1].root : null;
        }
    }

    /// <summary>
    /// Nothing modal is open, and nothing opened or closed in this frame: the world under every panel (the
    /// throw zone, its keys) may read the input. The frame a panel closes in still belongs to it, so the
    /// click or key that closed it reaches nothing below.
    /// </summary>
    public bool InputFree => !AnyModalOpen && modalsChangedFrame != Runtime.Clock.FrameCount;

    /// <summary>
    /// Opens <paramref name="owner"/> as a modal on top of any already open (again on top if it already
    /// was): from now on the input is its own, and presses and keys reach only what lies under
    /// <paramref name="root"/> (nothing when null), until <see cref="CloseModal"/>. A destroyed root closes it too.
    /// UI presses still reach canvases drawn over the root's that hold no modal (a banner, a notice).
    /// </summary>
    public void OpenModal(object owner, GameObject? root = null)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Remove(owner);
        modals.Add((owner, root));
        modalsChangedFrame = Runtime.Clock.FrameCount;
    }

    /// <summary>Closes <paramref name="owner"/>'s modal wherever it is in the stack; the others keep theirs. Closing twice does nothing.</summary>
    public void CloseModal(object owner)
    {
        if (Remove(owner)) modalsChangedFrame = Runtime.Clock.FrameCount;
    }

    public bool IsModalOpen(object owner)
    {
        Prune();
        foreach (var m in modals)
            if (ReferenceEquals(m.owner, owner)) return true;
        return false;
    }

    /// <summary>
    /// Keys, pad and UI presses reach <paramref name="go"/> now: nothing modal is open (and nothing changed
    /// in this frame), or it lies under the top modal's object and that one did not open in this frame.
    /// </summary>
    public bool Reaches(GameObject go)
    {
        if (InputFree) return true;
        if (modalsChangedFrame == Runtime.Clock.FrameCount) return false;
        return TopModalRoot is { } root && go.transform.IsChildOf(root.transform);
    }

    /// <summary>An open modal's object lies on <paramref name="canvas"/>.</summary>
    internal bool HoldsModal(Canvas canvas)
    {
        Prune();
        foreach (var m in modals)
            if (m.root is { } root && root.transform.IsChildOf(canvas.transform)) return true;
        return false;
    }

    private bool Remove(object owner)
    {
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(modals[i].owner, owner)) continue;
            modals.RemoveAt(i);
            return true;
        }
        return false;
    }

    // A modal whose object went with its scene gives the input back.
    private void Prune()
    {
        for (var i = modals.Count - 1; i >= 0; i--)
        {
            if (modals[i].root is not { IsDestroyed: true }) continue;
            modals.RemoveAt(i);
            modalsChangedFrame = Runtime.Clock.FrameCount;
        }
    }

    /// <summary>Who holds the pointer now (the top modal), or null.</summary>
    public object? PointerCaptor => TopModal;

    /// <summary>
    /// True while something modal is open, and for the rest of the frame one opened or closed in: the game's
    /// pointer buttons read as untouched then, so the click that closes an overlay reaches nothing below.
    /// </summary>
    public bool PointerCaptured => !InputFree;

    /// <summary>Holds the pointer (and the keys and pad) for <paramref name="captor"/>: a modal; a canvas takes the UI presses.</summary>
    public void CapturePointer(object captor) => OpenModal(captor, (captor as Component)?.gameObject);

    /// <summary>Lets go of the pointer if <paramref name="captor"/> holds it; another captor's hold stays.</summary>
    public void ReleasePointer(object captor) => CloseModal(captor);
}
