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
            Directory.CreateDirectory(Path.GetDirectoryName(bundled)!);
            File.Copy(system, bundled);
            Assert.Equal(bundled, TextPainter.FindFont(program));
        }
        finally
        {
            Directory.Delete(program, recursive: true);
        }
    }
}
