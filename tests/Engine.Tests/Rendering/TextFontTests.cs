namespace Engine.Tests;

public class TextFontTests
{
    [Fact]
    public void The_font_beside_the_program_is_taken_before_the_systems_and_the_system_font_without_it()
    {
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        if (!OperatingSystem.IsLinux() || !File.Exists(system)) Assert.Fail($"needs {system} (Debian package fonts-dejavu-core)");
        var bundled = Path.Combine(AppContext.BaseDirectory, TextPainter.BundledFont);
        Assert.False(File.Exists(bundled), $"{bundled} is left over from an earlier run");

        using (var withoutBundle = new TextPainter()) Assert.Equal(system, withoutBundle.FontPath);

        // The same font as the system's, so a window test drawing at the same time sees no difference.
        Directory.CreateDirectory(Path.GetDirectoryName(bundled)!);
        File.Copy(system, bundled);
        try
        {
            using var withBundle = new TextPainter();
            Assert.Equal(bundled, withBundle.FontPath);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(bundled)!, recursive: true);
        }
    }
}
