using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs a runtime in a raylib window (portrait 540 x 960 by default, resizable): input from the
/// window, the frame loop at the runtime's target frame rate, the scene drawn each frame. The window
/// follows the borderless-fullscreen setting, reports its focus, and leaves its place in the settings.
/// </summary>
public sealed class WindowHost : IDisposable, IWindow
{
    /// <summary>The pace when the game sets no target frame rate.</summary>
    public const int DefaultFrameRate = 60;

    private int appliedFps = -1;
    private bool open;
    private bool fullscreen;
    private WindowPlacement? windowed;

    /// <summary>
    /// Opens the window; without a <c>title</c> it shows the program's name. With a <paramref name="placement"/>
    /// it opens there (moved back onto a monitor if it would be off every one). <paramref name="iconFile"/> is a
    /// PNG the window shows as its icon. A <paramref name="hidden"/> window is never shown: the frames are drawn
    /// offscreen (clips made by a run without a window).
    /// </summary>
    public WindowHost(Runtime runtime, int width = 540, int height = 960, string? title = null, WindowPlacement? placement = null, string? iconFile = null, bool hidden = false)
    {
        using var display = DisplayConnection.Open(out var noDisplay);
        if (noDisplay is not null) throw new NoDisplayException(noDisplay);
        Runtime = runtime;
        title ??= AppDomain.CurrentDomain.FriendlyName;
        // A remembered place comes from a file the player can edit: larger than the screen, the window cannot open.
        if (placement is { } stored && display?.ScreenSize() is { } screen) placement = WithinScreen(stored, screen);
        var (defaultWidth, defaultHeight) = (width, height);
        if (placement is { } p) (width, height) = (p.Width, p.Height);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(hidden ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady() && placement is not null && (width, height) != (defaultWidth, defaultHeight))
        {
            Log.Error($"The window could not open at its remembered size {width} x {height}; opened at {defaultWidth} x {defaultHeight} instead");
            placement = null;
            Raylib.InitWindow(defaultWidth, defaultHeight, title);
        }
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display with OpenGL 3.3?)");
        open = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (iconFile is not null) ShowsIcon = SetIcon(iconFile);
        if (placement is { } at && OnSomeMonitor(at)) Raylib.SetWindowPosition(at.X, at.Y);
        var opened = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)opened.X, (int)opened.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        InputSystem.Of(runtime).Source = new RaylibInput();
        Renderer = runtime.GetOrAddSystem<RaylibRenderer>();
        Renderer.Warm();
        runtime.GetOrAddSystem<WindowKeys>();
        runtime.Window = this;
        SyncScreen();
    }

    public Runtime Runtime { get; }
    public RaylibRenderer Renderer { get; }
    /// <summary>Whether the icon file was read and handed to the window.</summary>
    public bool ShowsIcon { get; }
    public int FramesRun { get; private set; }
    /// <summary>Runs as fast as it can, ignoring the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>
    /// Whether losing the window's focus reaches the game (which pauses an attempt then). Off for windows that
    /// share a display with others opened meanwhile, as tests do: another window taking the focus would pause them.
    /// </summary>
    public bool FollowsFocus { get; set; } = true;
    /// <summary>Steps every frame by this many seconds instead of the time that passed (a run that draws offscreen).</summary>
    public float? FixedDelta { get; set; }
    /// <summary>Leaves the window's place in the settings on close; off for a size asked for just this once.</summary>
    public bool RemembersPlacement { get; set; } = true;

    public void SaveScreenshot(string path) => Renderer.CaptureNextFrame(path);

    // A missing or unreadable icon leaves the desktop's default one: worth a line, not worth stopping for.
    private static bool SetIcon(string file)
    {
        if (!File.Exists(file))
        {
            Log.Error($"the window icon {file} is missing");
            return false;
        }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            Log.Error($"the window icon {file} could not be read as an image");
            return false;
        }
        // The window takes its icon as 8-bit RGBA only.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }

    private void SyncScreen()
    {
        var world = RenderWorld.Of(Runtime);
        world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary><paramref name="p"/> made no larger than the screen and moved, if need be, to lie wholly on it.</summary>
    public static WindowPlacement WithinScreen(WindowPlacement p, (int Width, int Height) screen)
    {
        var w = Math.Clamp(p.Width, Math.Min(UserSettings.MinWindowSide, screen.Width), screen.Width);
        var h = Math.Clamp(p.Height, Math.Min(UserSettings.MinWindowSide, screen.Height), screen.Height);
        return new WindowPlacement(Math.Clamp(p.X, 0, screen.Width - w), Math.Clamp(p.Y, 0, screen.Height - h), w, h);
    }

    private static bool OnSomeMonitor(WindowPlacement p)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var pos = Raylib.GetMonitorPosition(m);
            int mx = (int)pos.X, my = (int)pos.Y, mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // At least a title bar's worth of the window on this monitor, so the player can grab it.
            if (p.X + p.Width > mx + 40 && p.X < mx + mw - 40 && p.Y >= my - 10 && p.Y < my + mh - 40) return true;
        }
        return false;
    }

    /// <summary>Follows the fullscreen setting; while windowed, remembers where the window is.</summary>
    private void SyncWindowState()
    {
        var want = Runtime.Settings.Fullscreen;
        if (want != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = want;
        }
        if (fullscreen) return;
        var pos = Raylib.GetWindowPosition();
        windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>One frame: window state, pace, screen size, the runtime's frame (which draws).</summary>
    public void Step()
    {
        SyncWindowState();
        var target = Runtime.TargetFrameRate;
        var fps = target > 0 ? target : DefaultFrameRate;
        var cap = Uncapped || target == 0 ? 0 : fps;
        if (cap != appliedFps) { Raylib.SetTargetFPS(cap); appliedFps = cap; }
        SyncScreen();
        ReportWindowState();
        // Raylib's frame timer starts with the window: its first reading, in the second frame, spans the game's setup
        // and the first scene's build, and ran as a burst of fixed steps over the whole new city at once.
        var delta = FixedDelta ?? (FramesRun <= 1 ? 1f / fps : Raylib.GetFrameTime());
        Runtime.RunFrame(delta);
        FramesRun++;
    }

    // Focus and minimising reach the game as the application's focus and pause notices.
    private void ReportWindowState()
    {
        Runtime.ReportFocus(!FollowsFocus || Raylib.IsWindowFocused());
        Runtime.ReportPause(Raylib.IsWindowMinimized());
    }

    /// <summary>
    /// Runs until the window is closed, the game quits or <paramref name="frames"/> have passed; with a
    /// <paramref name="screenshot"/> path the last frame is saved there as PNG.
    /// </summary>
    public int Run(int? frames, string? screenshot = null)
    {
        var captured = false;
        while ((frames is null || FramesRun < frames) && !Runtime.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (screenshot is not null && frames is not null && FramesRun == frames - 1)
            {
                Renderer.CaptureNextFrame(screenshot);
                captured = true;
            }
            Step();
        }
        // A run that ends itself (the bot's last attempt) before its frame count, or with none: the picture is of one
        // more frame as it stands, so a shot asked for is never silently missing.
        if (screenshot is not null && !captured && !Raylib.WindowShouldClose())
        {
            Renderer.CaptureNextFrame(screenshot);
            Step();
        }
        // Closing the window is the application quitting: say so while the window still exists.
        if (Raylib.WindowShouldClose()) Runtime.ReportQuitting();
        return FramesRun;
    }

    /// <summary>
    /// For a run that cannot go on: shows <paramref name="title"/> and <paramref name="message"/> instead of
    /// the scene until the window is closed or <paramref name="frames"/> frames in all have passed (the last
    /// one saved to <paramref name="screenshot"/> when given). The runtime's frame loop is not run.
    /// </summary>
    public int ShowMessage(string title, string message, int? frames = null, string? screenshot = null)
    {
        Raylib.SetTargetFPS(30);
        appliedFps = 30;
        while ((frames is null || FramesRun < frames) && !Raylib.WindowShouldClose())
        {
            if (screenshot is not null && frames is not null && FramesRun == frames - 1) Renderer.CaptureNextFrame(screenshot);
            Renderer.DrawMessage(title, message);
            FramesRun++;
        }
        return FramesRun;
    }

    /// <summary>Leaves the windowed place in the settings (the runtime saves them on quit) and closes.</summary>
    public void Dispose()
    {
        if (!open) return;
        if (RemembersPlacement && windowed is { } place) Runtime.Settings.Window = place;
        open = false;
        if (Runtime.Window == this) Runtime.Window = null;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
