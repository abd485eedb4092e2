using Engine.RaylibBackend;

namespace Engine.Tests;

/// <summary>The window's icon from a PNG file (needs a display: run under xvfb-run -a).</summary>
public class WindowIconTests
{
    [WindowFact]
    public void A_png_icon_is_handed_to_the_window_and_a_missing_or_broken_one_is_logged_without_stopping_the_window()
    {
        // Held across the three windows: an X server left without clients between them resets, and the next
        // window (this test's or another's) fails to connect.
        using var display = DisplayConnection.Open(out _);
        var dir = Directory.CreateTempSubdirectory("rooftop-icon-").FullName;
        try
        {
            var good = Path.Combine(dir, "icon.png");
            var image = Raylib_cs.Raylib.GenImageColor(32, 32, new Raylib_cs.Color(200, 40, 90, 255));
            Assert.True(Raylib_cs.Raylib.ExportImage(image, good));
            Raylib_cs.Raylib.UnloadImage(image);
            var broken = Path.Combine(dir, "broken.png");
            File.WriteAllText(broken, "not a picture");
            var missing = Path.Combine(dir, "missing.png");

            foreach (var (file, shows, error) in new[] { (good, true, (string?)null), (missing, false, "is missing"), (broken, false, "could not be read as an image") })
            {
                using var test = new TestHost();
                using var window = new WindowHost(test.Runtime, 320, 320, iconFile: file);
                window.Run(2);

                Assert.Equal(shows, window.ShowsIcon);
                Assert.Equal(2, window.FramesRun);
                if (error is null) Assert.Empty(test.Errors);
                else Assert.Contains(test.Errors, e => e.Contains(file, StringComparison.Ordinal) && e.Contains(error, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
