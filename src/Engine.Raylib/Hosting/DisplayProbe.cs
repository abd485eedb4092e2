using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Checks for a display before raylib is asked for a window: without one, its window library fails to
/// start and the process dies in native code instead of with a message.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened here, or null when a display is there (or the platform always has one).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            // The window library speaks X11; a Wayland session offers it through XWayland, which sets DISPLAY.
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : $"WAYLAND_DISPLAY is {wayland} but DISPLAY is not set (the window needs X11 or XWayland)";
        }
        try
        {
            // Named, not left to the X library: it would read the process's native environment, which a
            // change made from .NET does not reach.
            var display = XOpenDisplay(x);
            if (display == IntPtr.Zero) return $"the X display {x} cannot be opened";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library could not be loaded ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
