using Raylib_cs;

namespace Engine;

/// <summary>
/// Runs a runtime in a raylib window (portrait 540 x 960 by default, resizable): input from the
/// window, the frame loop at the runtime's target frame rate, the scene drawn each frame.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>The pace when the game sets no target frame rate.</summary>
    public const int DefaultFrameRate = 60;

    private int appliedFps = -1;
    private bool open;

    /// <summary>Opens the window; without a <c>title</c> it shows the program's name.</summary>
    public WindowHost(Runtime runtime, int width = 540, int height = 960, string? title = null)
    {
        using var display = DisplayConnection.Open(out var noDisplay);
        if (noDisplay is not null) throw new NoDisplayException(noDisplay);
        Runtime = runtime;
        title ??= AppDomain.CurrentDomain.FriendlyName;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("could not open a window (is there a display with OpenGL 3.3?)");
        open = true;
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        InputSystem.Of(runtime).Source = new RaylibInput();
        Renderer = runtime.GetOrAddSystem<RaylibRenderer>();
        SyncScreen();
    }

    public Runtime Runtime { get; }
    public RaylibRenderer Renderer { get; }
    public int FramesRun { get; private set; }
    /// <summary>Runs as fast as it can, ignoring the target frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }

    private void SyncScreen()
    {
        var world = RenderWorld.Of(Runtime);
        world.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        world.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>One frame: pace, screen size, the runtime's frame (which draws).</summary>
    public void Step()
    {
        var fps = Runtime.TargetFrameRate > 0 ? Runtime.TargetFrameRate : DefaultFrameRate;
        var cap = Uncapped ? 0 : fps;
        if (cap != appliedFps) { Raylib.SetTargetFPS(cap); appliedFps = cap; }
        SyncScreen();
        var delta = FramesRun == 0 ? 1f / fps : Raylib.GetFrameTime();
        Runtime.RunFrame(delta);
        FramesRun++;
    }

    /// <summary>
    /// Runs until the window is closed, the game quits or <paramref name="frames"/> have passed; with a
    /// <paramref name="screenshot"/> path the last frame is saved there as PNG.
    /// </summary>
    public int Run(int? frames, string? screenshot = null)
    {
        while ((frames is null || FramesRun < frames) && !Runtime.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (screenshot is not null && frames is not null && FramesRun == frames - 1) Renderer.CaptureNextFrame(screenshot);
            Step();
        }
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

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
