using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    // The binding declares no parameters for it; the native call takes the two rectangles and the buffers.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Two targets taking turns: a frame is scaled into one while the one filled a frame earlier is read,
    // by then long finished, so the read does not wait for the frame being drawn.
    private readonly RenderTexture2D[] grabTargets = new RenderTexture2D[2];
    private readonly bool[] grabFilled = new bool[2];
    private int grabTurn;
    private byte[] grabRows = [];
    private FrameGrabber? grabber;

    /// <summary>Time this frame spent scaling a grab and reading the one before back, in ms (0 when there was none).</summary>
    public double GrabMilliseconds { get; private set; }

    /// <summary>Scales the world as drawn so far into a grab target when the game asked, and reads the one filled last frame.</summary>
    private void GrabWorld()
    {
        var grabber = this.grabber ??= FrameGrabber.Of(Runtime);
        grabber.Supported = true;
        GrabMilliseconds = 0;
        var previous = 1 - grabTurn;
        if (!grabFilled[previous] && !grabber.Requested) return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Grab(grabber, previous);
        GrabMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private void Grab(FrameGrabber grabber, int previous)
    {
        if (grabFilled[previous])
        {
            grabFilled[previous] = false;
            ReadGrab(grabber, grabTargets[previous]);
        }
        if (!grabber.TakeRequest()) return;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var (w, h) = grabber.SizeFor(width, height);
        ref var target = ref grabTargets[grabTurn];
        if (target.Id == 0 || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
        }
        Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, target.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        grabFilled[grabTurn] = true;
        grabTurn = previous;
    }

    private void ReadGrab(FrameGrabber grabber, RenderTexture2D target)
    {
        int w = target.Texture.Width, h = target.Texture.Height, row = w * 4;
        var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (pixels is null) return;
        try
        {
            if (grabRows.Length != row * h) grabRows = new byte[row * h];
            // GL's rows run bottom up.
            for (var y = 0; y < h; y++) new ReadOnlySpan<byte>(pixels + (h - 1 - y) * row, row).CopyTo(grabRows.AsSpan(y * row, row));
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        grabber.Deliver(w, h, grabRows);
    }

    private void UnloadGrabTargets()
    {
        for (var i = 0; i < grabTargets.Length; i++)
        {
            if (grabTargets[i].Id != 0) Raylib.UnloadRenderTexture(grabTargets[i]);
            grabTargets[i] = default;
        }
    }
}
