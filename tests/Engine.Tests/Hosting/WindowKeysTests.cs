/*
 * Checks the window shortcuts for fullscreen and screenshots, driving them with scripted keys, a
 * fake window and a fixed clock. The constructor connects these to the runtime before any frame
 * runs, and adds the Enter counter after the shortcut system so that it reads input already
 * filtered. Tests tap keys through whole frames and then look at the settings, the recorded paths
 * or the errors.
 */
namespace Engine.Tests;

public sealed class WindowKeysTests : RuntimeFixture
{
    private readonly ScriptedInput input = new();
    private readonly FakeWindow window = new();
    private readonly WindowKeys keys;
    private readonly EnterCounter enters;

    public WindowKeysTests() : base(withDataDirectory: true)
    {
        InputSystem.Of(Runtime).Source = input;
        // A fixed time makes the screenshot name predictable; its 42 milliseconds appear as "042".
        keys = Runtime.AddSystem(new WindowKeys { Now = () => new DateTime(2026, 12, 24, 13, 5, 9, 42) });
        enters = Runtime.AddSystem(new EnterCounter());
        Runtime.Window = window;
    }

    /// <summary>
    /// Holds all the keys down in one frame, so a combination is seen together, then gives the
    /// release a frame of its own so the next tap counts as a new press.
    /// </summary>
    private void Tap(params Key[] held)
    {
        foreach (var k in held) input.PressKey(k);
        Host.Step();
        foreach (var k in held) input.ReleaseKey(k);
        Host.Step();
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_game_sees_no_Enter_of_Alt_Enter()
    {
        Tap(Key.F11);
        Assert.True(Runtime.Settings.Fullscreen);
        Tap(Key.LeftAlt, Key.Enter);
        Assert.False(Runtime.Settings.Fullscreen);
        Assert.Equal(0, enters.Seen);
        Tap(Key.Enter);
        Assert.False(Runtime.Settings.Fullscreen);
        // A plain Enter does reach the counter, which shows that the zero above came from
        // filtering.
        Assert.Equal(1, enters.Seen);
    }

    [Fact]
    public void F12_saves_into_the_screenshots_folder_with_the_time_in_the_name()
    {
        Tap(Key.F12);
        var expected = Path.Combine(DataDirectory, WindowKeys.ScreenshotFolder, "screenshot-2026-12-24_13-05-09-042.png");
        Assert.Equal(new[] { expected }, window.Shots);
        // The fake window only records the path, so the folder must have been made before the
        // window was asked to save.
        Assert.True(Directory.Exists(Path.GetDirectoryName(expected)));
    }

    [Fact]
    public void F12_without_a_window_says_so_and_goes_on()
    {
        Runtime.Window = null;
        Tap(Key.F12);
        Assert.Contains(Errors, e => e.Contains("no window", StringComparison.Ordinal));
        // A shot that could not be taken must not be reported as the last one.
        Assert.Null(keys.LastScreenshot);
    }

    private sealed class FakeWindow : IWindow
    {
        public List<string> Shots { get; } = new();
        public void SaveScreenshot(string path) => Shots.Add(path);
    }

    /// <summary>Counts the Enter presses the game would see, reading input after the window's keys as game code does.</summary>
    private sealed class EnterCounter : EngineSystem
    {
        public int Seen { get; private set; }
        public override void AfterUpdate()
        {
            if (InputSystem.Of(Runtime).Frame.KeysDown.Contains(Key.Enter)) Seen++;
        }
    }
}
