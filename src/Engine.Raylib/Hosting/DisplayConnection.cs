using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// A connection to the display, made before raylib is asked for a window: without a display its window
/// library fails to start and the process dies in native code instead of with a message. It is held
/// until the window's own connection is made, because an X server that loses its last client resets,
/// and a window opened in that moment (under xvfb-run, say) fails.
/// </summary>
internal sealed partial class DisplayConnection : IDisposable
{
    private IntPtr display;
    private const int OpenAttempts = 5;
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(100);

    private DisplayConnection(IntPtr display) { this.display = display; }

    /// <summary>
    /// Connects, or says in <paramref name="problem"/> why no window can be opened here. Null with no
    /// problem where the platform always has a display.
    /// </summary>
    public static DisplayConnection? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // The window library speaks X11; a Wayland session offers it through XWayland, which sets DISPLAY.
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            problem = string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"WAYLAND_DISPLAY is {wayland} but DISPLAY is not set (the window needs X11 or XWayland)";
            return null;
        }
        try
        {
            // Named, not left to the X library: it would read the process's native environment, which a
            // change made from .NET does not reach.
            // An X server resets for a moment when its last client leaves (another window closing under
            // xvfb-run, say): a refusal then is tried again briefly before it counts.
            for (var attempt = 0; attempt < OpenAttempts; attempt++)
            {
                var display = XOpenDisplay(x);
                if (display != IntPtr.Zero) return new DisplayConnection(display);
                if (attempt + 1 < OpenAttempts) Thread.Sleep(RetryPause);
            }
            problem = $"the X display {x} cannot be opened";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 library could not be loaded ({e.Message})";
        }
        return null;
    }

    /// <summary>The size of the X screen, which spans every monitor; null when it cannot be read.</summary>
    public (int Width, int Height)? ScreenSize()
    {
        if (display == IntPtr.Zero) return null;
        try
        {
            var screen = XDefaultScreen(display);
            var (w, h) = (XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            return w > 0 && h > 0 ? (w, h) : null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
