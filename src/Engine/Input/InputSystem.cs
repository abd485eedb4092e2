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

    private object? pointerCaptor;
    private int releasedFrame = -1;

    /// <summary>Who holds the pointer now (a full-screen overlay), or null.</summary>
    public object? PointerCaptor => pointerCaptor;

    /// <summary>
    /// True while something holds the pointer, and for the rest of the frame it let go in: the game's
    /// pointer buttons read as untouched then, so the click that closes an overlay reaches nothing below.
    /// A captor that is a canvas also keeps UI presses to itself.
    /// </summary>
    public bool PointerCaptured => pointerCaptor is not null || releasedFrame == Runtime.Clock.FrameCount;

    public void CapturePointer(object captor)
    {
        ArgumentNullException.ThrowIfNull(captor);
        pointerCaptor = captor;
    }

    /// <summary>Lets go of the pointer if <paramref name="captor"/> holds it; another captor's hold stays.</summary>
    public void ReleasePointer(object captor)
    {
        if (!ReferenceEquals(pointerCaptor, captor)) return;
        pointerCaptor = null;
        releasedFrame = Runtime.Clock.FrameCount;
    }
}
