using System.Numerics;

namespace Engine;

/// <summary>Reads the input source once per frame, at the start of the frame.</summary>
public sealed class InputSystem : EngineSystem
{
    private int readFrame = -1;

    public IInputSource Source { get; set; } = new NoInput();
    public InputFrame Frame { get; } = new();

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
        return Frame;
    }

    internal Vector2 Pointer => EnsureRead().PointerPosition;
}
