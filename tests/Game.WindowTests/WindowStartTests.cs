/*
 * Runs the whole program inside the test process under bad conditions and judges it by its exit
 * code, its error output and its screenshot. RunProgram swaps the console's error stream for the
 * length of a run, and CountNear counts the pixels of a known colour in a band of rows. A missing
 * display and broken content must end with exit code 1, while progress that cannot be saved or
 * read must still let the game run and exit with 0. Files go under a temporary folder that belongs
 * to one test and is deleted after it.
 */
using RooftopDrop;

/// <summary>The window mode where things are missing (run the tests under xvfb-run -a): no display, no saving, broken content.</summary>
public sealed class WindowStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases never share this folder and
    /// Dispose can remove it whole.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("rooftop-window-start-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// The error stream is shared by the process, so the old one is put back even when the run
    /// throws. The tuple is evaluated from left to right, so the text is read after the program has
    /// finished.
    /// </summary>
    private static (int Exit, string StdErr) RunProgram(string[] args, string? resourceDirectory = null)
    {
        using var test = new TestHost();
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            return (Program.Run(args, resourceDirectory), stderr.ToString());
        }
        finally
        {
            Console.SetError(old);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":4242")] // set, but nothing listens there
    public void Without_a_display_the_window_mode_exits_1_with_a_message_instead_of_crashing(string? display)
    {
        // The program reads the environment of this same process, so both variables are kept here
        // and restored in the finally block for the tests that follow.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Environment.SetEnvironmentVariable("DISPLAY", display);
        // Cleared as well, so that a Wayland session cannot stand in for the missing X display.
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (exit, stderr) = RunProgram(["--frames", "2", "--data-dir", root]);

            Assert.Equal(1, exit);
            Assert.StartsWith($"RooftopDrop: {Program.NoDisplayMessage} (", stderr);
            // Exactly one line means no stack trace. The last newline is trimmed first, since
            // splitting would otherwise yield an empty second item.
            Assert.Single(stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    /// <summary>Pixels of the picture in a band of rows that are close to <paramref name="colour"/>.</summary>
    private static int CountNear(string png, (int R, int G, int B) colour, int fromRow, int toRow)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            var n = 0;
            // The first row is included and the last is not, and both are held within the picture.
            // A band of 900 to 960 thus reads at most 60 rows, pixel by pixel.
            for (var y = Math.Max(0, fromRow); y < Math.Min(image.Height, toRow); y++)
            for (var x = 0; x < image.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - colour.R) + Math.Abs(c.G - colour.G) + Math.Abs(c.B - colour.B) < 30) n++;
            }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static readonly (int, int, int) NoticeText = (255, 214, 120);

    [WindowFact]
    public void Where_progress_cannot_be_saved_the_game_plays_with_a_notice_at_the_foot_of_the_window()
    {
        var data = Path.Combine(root, "data");
        // A plain file takes the path of the data folder, so the folder cannot be created and
        // saving has to fail.
        File.WriteAllText(data, "a file where the folder should be");
        var shot = Path.Combine(root, "notice.png");

        var (exit, _) = RunProgram(["--screenshot", shot, "--frames", "20", "--data-dir", data]);

        Assert.Equal(0, exit);
        Assert.True(CountNear(shot, NoticeText, 900, 960) > 100, "no notice at the foot of the window");
        // Guards against a scene that happens to hold this colour: the upper 860 rows together
        // must have fewer such pixels than the 60 at the foot.
        Assert.True(CountNear(shot, NoticeText, 0, 860) < CountNear(shot, NoticeText, 900, 960), "the notice colour is all over the picture");
    }

    [WindowFact]
    public void Progress_reset_at_start_is_told_in_a_notice_at_the_foot_of_the_menu()
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // Valid JSON, but the height is text where a number belongs, and that is enough for the
        // stored progress to be reset.
        File.WriteAllText(Path.Combine(data, PreferenceStore.FileName), "{\"Money\": 5000, \"Height\": \"twelve\"}");
        var clean = Path.Combine(root, "clean");
        var shot = Path.Combine(root, "reset.png");
        var cleanShot = Path.Combine(root, "clean.png");

        Assert.Equal(0, RunProgram(["--screenshot", shot, "--frames", "20", "--data-dir", data]).Exit);
        // The control run: the same start with a folder that holds no progress. It shows that the
        // notice comes from the reset and not from the menu itself.
        Assert.Equal(0, RunProgram(["--screenshot", cleanShot, "--frames", "20", "--data-dir", clean]).Exit);

        Assert.True(CountNear(shot, NoticeText, 900, 960) > 100, "no notice at the foot of the window");
        Assert.True(CountNear(cleanShot, NoticeText, 900, 960) < 20, "a notice after a clean start");
    }

    [WindowFact]
    public void Broken_content_in_the_window_shows_the_reason_on_screen_and_exits_1()
    {
        var resources = Path.Combine(root, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Configs"));
        // The config parses but holds no settings, and the folder has nothing else in it, so
        // loading the content fails.
        File.WriteAllText(Path.Combine(resources, "Configs", "GameConfig.json"), "{}");
        var shot = Path.Combine(root, "message.png");

        var (exit, _) = RunProgram(["--screenshot", shot, "--frames", "5", "--data-dir", Path.Combine(root, "data")], resources);

        Assert.Equal(1, exit);
        // The plain message screen: its background everywhere, the title in its colour near the top.
        Assert.True(CountNear(shot, (28, 30, 36), 0, 960) > 540 * 960 * 8 / 10, "not the message screen");
        // The two bands share rows 100 to 119, yet no pixel counts twice: the title and reason
        // colours lie 20 + 39 + 151 = 210 apart, far over the limit of 30.
        Assert.True(CountNear(shot, (255, 196, 84), 0, 120) > 200, "no title on the message screen");
        Assert.True(CountNear(shot, (235, 235, 235), 100, 400) > 200, "no reason under the title");
    }
}
