namespace Engine;

/// <summary>
/// The window's own keys, whatever the game is doing: F11 or Alt+Enter toggle borderless fullscreen,
/// F12 saves a screenshot into the data directory's "screenshots" folder. Alt+Enter is taken from the
/// frame's keys, so the game does not also see an Enter.
/// </summary>
public sealed class WindowKeys : EngineSystem
{
    public const string ScreenshotFolder = "screenshots";

    /// <summary>The clock the screenshot names come from (tests set their own).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Where the last screenshot was asked to go.</summary>
    public string? LastScreenshot { get; private set; }

    public override void BeginFrame()
    {
        var f = InputSystem.Of(Runtime).EnsureRead();
        var alt = f.KeysHeld.Contains(Key.LeftAlt) || f.KeysHeld.Contains(Key.RightAlt);
        var altEnter = alt && f.KeysDown.Remove(Key.Enter);
        if (f.KeysDown.Contains(Key.F11) || altEnter) Runtime.Settings.Fullscreen = !Runtime.Settings.Fullscreen;
        if (f.KeysDown.Contains(Key.F12)) TakeScreenshot();
    }

    private void TakeScreenshot()
    {
        var directory = Runtime.Options.DataDirectory;
        if (Runtime.Window is not { } window || directory is null)
        {
            Log.Error("No screenshot: " + (Runtime.Window is null ? "there is no window" : "there is no data directory"));
            return;
        }
        var folder = Path.Combine(directory, ScreenshotFolder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No screenshot: the folder {folder} could not be made ({e.Message})");
            return;
        }
        // Milliseconds in the name: two presses in one second must not overwrite each other.
        var path = Path.Combine(folder, $"screenshot-{Now():yyyy-MM-dd_HH-mm-ss-fff}.png");
        LastScreenshot = path;
        window.SaveScreenshot(path);
        Log.Info($"Screenshot saved to {path}");
    }
}
