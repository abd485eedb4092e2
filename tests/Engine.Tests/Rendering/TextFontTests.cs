/*
 * Checks which font file TextPainter picks and that a space stays visible in small text. The first
 * test works on real files, with a temporary directory as the program's own. The second needs a
 * window, renders the same letters with and without a space, and compares the image widths.
 */
using Engine.RaylibBackend;

namespace Engine.Tests;

public class TextFontTests
{
    [Fact]
    public void The_font_beside_the_program_is_taken_before_the_systems_and_the_system_font_without_it()
    {
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (!OperatingSystem.IsLinux() || !File.Exists(system)) Assert.Fail($"needs {system} (Debian package fonts-dejavu-core)");
        var program = Directory.CreateTempSubdirectory("rooftop-font-").FullName;
        try
        {
            Assert.Equal(system, TextPainter.FindFont(program));

            var bundled = Path.Combine(program, TextPainter.BundledFont);
            // BundledFont may include a folder, which must exist before the copy.
            Directory.CreateDirectory(Path.GetDirectoryName(bundled)!);
            File.Copy(system, bundled);
            Assert.Equal(bundled, TextPainter.FindFont(program));
        }
        finally
        {
            Directory.Delete(program, recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(11)]
    public void Words_stay_apart_at_a_small_window_s_letter_sizes(int pixels)
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        using var painter = new TextPainter();
        var spaced = painter.RenderImage(new TextPainter.InAtlas(), "A B", pixels, column: 1);
        var joined = painter.RenderImage(new TextPainter.InAtlas(), "AB", pixels, column: 1);
        try
        {
            // Both letters are in both images, so the difference is what the space adds.
            var gap = spaced.Width - joined.Width;
            Assert.True(gap >= MathF.Ceiling(pixels * TextPainter.MinSpaceShare), $"a space is {gap} px wide at {pixels} px letters");
        }
        finally
        {
            // These images lie in native memory that the garbage collector doesn't free, so they
            // are unloaded even when the assertion fails.
            Raylib_cs.Raylib.UnloadImage(spaced);
            Raylib_cs.Raylib.UnloadImage(joined);
        }
    }
}
