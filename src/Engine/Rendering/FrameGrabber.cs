namespace Engine;

/// <summary>
/// Small copies of the world as drawn, before the UI goes over it, for clips. The game asks for the next
/// frame; a renderer that can read its frames back (a window, or an offscreen target) answers a frame later,
/// so the read never waits for the frame still being drawn. Without such a renderer nothing is ever grabbed.
/// </summary>
public sealed class FrameGrabber : EngineSystem
{
    /// <summary>The grabs' longer side at most, in pixels; the window's shape is kept.</summary>
    public const int DefaultMaxSide = 540;

    public static FrameGrabber Of(Runtime runtime) => runtime.GetOrAddSystem<FrameGrabber>();
    public static FrameGrabber Current => Of(Runtime.Current);

    public int MaxSide { get; set; } = DefaultMaxSide;
    /// <summary>Whether a renderer answers the requests.</summary>
    public bool Supported { get; set; }
    /// <summary>Whether the next drawn frame is to be grabbed.</summary>
    public bool Requested { get; private set; }

    /// <summary>A grab arrives: its size and its pixels (RGBA, rows top first), valid only during the call.</summary>
    public event GrabHandler? Grabbed;

    public delegate void GrabHandler(int width, int height, ReadOnlySpan<byte> rgba);

    public void Request() => Requested = true;

    /// <summary>The renderer takes the request as it draws the frame.</summary>
    public bool TakeRequest()
    {
        var asked = Requested;
        Requested = false;
        return asked;
    }

    /// <summary>The renderer hands over a grab.</summary>
    public void Deliver(int width, int height, ReadOnlySpan<byte> rgba) => Grabbed?.Invoke(width, height, rgba);

    /// <summary>The grab size for a <paramref name="width"/> x <paramref name="height"/> frame: at most <see cref="MaxSide"/> a side, even sizes.</summary>
    public (int Width, int Height) SizeFor(int width, int height)
    {
        var scale = Math.Min(1f, MaxSide / (float)Math.Max(1, Math.Max(width, height)));
        return (Math.Max(2, (int)(width * scale) & ~1), Math.Max(2, (int)(height * scale) & ~1));
    }
}
