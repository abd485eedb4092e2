using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Renders strings into textures with a TrueType font: the one beside the program, else one from the
/// system (raylib's own font if none is found). A texture is made again only when its text or pixel size changes.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    internal sealed class Cached
    {
        public string Text = "";
        public int Pixels;
        public int Column;
        public Texture2D Texture;
        public bool Valid;
    }

    /// <summary>The font a release carries beside the program, taken before any of the system's.</summary>
    internal const string BundledFont = "Fonts/DejaVuSans-Bold.ttf";

    private static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial.ttf",
    };

    /// <summary>A canvas label's text in the UI atlas; <see cref="Fallback"/> is its own texture when the atlas had no room.</summary>
    internal sealed class InAtlas
    {
        public string Text = "";
        public int Pixels;
        public int Column;
        public readonly UIAtlas.Slot Slot = new();
        public object? Fallback;
    }

    private readonly string? fontPath;
    private readonly List<(Component owner, InAtlas entry)> placed = new();
    private readonly Dictionary<int, Font> fonts = new();
    public int Renders { get; private set; }
    private readonly List<(Component owner, Cached cached)> owned = new();

    /// <summary>Frees the textures and atlas room of texts whose components are gone.</summary>
    public void Sweep(UIAtlas atlas)
    {
        for (var i = placed.Count - 1; i >= 0; i--)
        {
            var (owner, entry) = placed[i];
            if (!owner.IsDestroyed) continue;
            atlas.Release(entry.Slot);
            placed.RemoveAt(i);
        }
        for (var i = owned.Count - 1; i >= 0; i--)
        {
            var (owner, c) = owned[i];
            if (!owner.IsDestroyed) continue;
            if (c.Valid) Raylib.UnloadTexture(c.Texture);
            c.Valid = false;
            owned.RemoveAt(i);
        }
    }

    public TextPainter()
    {
        fontPath = FindFont(AppContext.BaseDirectory);
        if (fontPath is null) Log.Info("No TrueType font found; using raylib's built-in font");
    }

    public string? FontPath => fontPath;

    /// <summary>The font beside a program in <paramref name="programDirectory"/>, else the first of the system's found.</summary>
    internal static string? FindFont(string programDirectory)
    {
        var bundled = Path.Combine(programDirectory, BundledFont);
        return File.Exists(bundled) ? bundled : SystemFonts.FirstOrDefault(File.Exists);
    }

    private Font FontFor(int pixels)
    {
        if (fonts.TryGetValue(pixels, out var f)) return f;
        f = fontPath is not null ? Raylib.LoadFontEx(fontPath, pixels, null!, 0) : Raylib.GetFontDefault();
        if (fontPath is not null)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            WidenSpace(f, pixels);
        }
        fonts[pixels] = f;
        return f;
    }

    /// <summary>Least width of a space, as a share of the letter height.</summary>
    internal const float MinSpaceShare = 0.3f;

    // The font's advances are cut to whole pixels: at the small sizes of a small window a space shrank to one pixel
    // and the words of a label ran together.
    private static void WidenSpace(Font font, int pixels)
    {
        if (font.Glyphs is null || font.GlyphCount <= 0) return;
        var i = Raylib.GetGlyphIndex(font, ' ');
        if (i < 0 || i >= font.GlyphCount || font.Glyphs[i].Value != ' ') return;
        font.Glyphs[i].AdvanceX = Math.Max(font.Glyphs[i].AdvanceX, (int)MathF.Ceiling(pixels * MinSpaceShare));
    }

    /// <summary>The texture for <paramref name="text"/> at <paramref name="pixels"/> letter height, white on clear.</summary>
    public Cached? Get(Component owner, ref object? slot, string text, int pixels, int column = 1)
    {
        if (string.IsNullOrEmpty(text)) return null;
        pixels = Math.Clamp(pixels, 6, 256);
        if (slot is not Cached c)
        {
            slot = c = new Cached();
            owned.Add((owner, c));
        }
        if (c.Valid && c.Text == text && c.Pixels == pixels && c.Column == column) return c;
        if (c.Valid) Raylib.UnloadTexture(c.Texture);
        var font = FontFor(pixels);
        var image = Render(font, text, pixels, column);
        c.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(c.Texture, TextureFilter.Bilinear);
        c.Text = text;
        c.Pixels = pixels;
        c.Column = column;
        c.Valid = true;
        Renders++;
        return c;
    }

    /// <summary>
    /// The atlas entry of a canvas label: up to date when it returns true; false when the text is empty or its
    /// pixels are to be put in again with <see cref="RenderImage"/> (the text, its size or the atlas changed).
    /// </summary>
    public bool InAtlasUpToDate(Component owner, ref object? slot, string text, int pixels, int column, UIAtlas atlas, out InAtlas entry)
    {
        if (slot is not InAtlas e)
        {
            slot = e = new InAtlas();
            placed.Add((owner, e));
        }
        entry = e;
        if (string.IsNullOrEmpty(text)) return false;
        return e.Slot.Generation == atlas.Generation && e.Text == text && e.Pixels == Math.Clamp(pixels, 6, 256) && e.Column == column;
    }

    /// <summary>The text's pixels, white on clear, for the atlas; unload the image after use.</summary>
    public Raylib_cs.Image RenderImage(InAtlas entry, string text, int pixels, int column)
    {
        pixels = Math.Clamp(pixels, 6, 256);
        var image = Render(FontFor(pixels), text, pixels, column);
        entry.Text = text;
        entry.Pixels = pixels;
        entry.Column = column;
        Renders++;
        return image;
    }

    /// <summary>One line as raylib draws it; several lines stacked and aligned left, centre or right (column 0, 1, 2).</summary>
    private static Raylib_cs.Image Render(Font font, string text, int pixels, int column)
    {
        var spacing = pixels / 16f;
        if (!text.Contains('\n')) return Raylib.ImageTextEx(font, text, pixels, spacing, Raylib_cs.Color.White);
        var lines = text.Replace("\r", "").Split('\n');
        var images = lines.Select(l => Raylib.ImageTextEx(font, l.Length == 0 ? " " : l, pixels, spacing, Raylib_cs.Color.White)).ToArray();
        var width = images.Max(i => i.Width);
        var lineHeight = images.Max(i => i.Height);
        var canvas = Raylib.GenImageColor(width, lineHeight * lines.Length, Raylib_cs.Color.Blank);
        for (var i = 0; i < images.Length; i++)
        {
            var im = images[i];
            var x = column == 0 ? 0 : column == 1 ? (width - im.Width) / 2 : width - im.Width;
            Raylib.ImageDraw(ref canvas, im, new Rectangle(0, 0, im.Width, im.Height), new Rectangle(x, i * lineHeight, im.Width, im.Height), Raylib_cs.Color.White);
            Raylib.UnloadImage(im);
        }
        return canvas;
    }

    public void Dispose()
    {
        foreach (var (_, c) in owned) if (c.Valid) { Raylib.UnloadTexture(c.Texture); c.Valid = false; }
        owned.Clear();
        placed.Clear();
        foreach (var f in fonts.Values) if (fontPath is not null) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
