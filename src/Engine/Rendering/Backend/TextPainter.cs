/*
 * Turns label strings into cached textures. Get keeps a Cached entry in the caller's slot and also
 * in the owned list, so the painter can free textures whose owner is destroyed (Sweep) or all of
 * them at shutdown (Dispose). Fonts are loaded on first use, one per pixel size, and kept until
 * Dispose. The calls load and free GPU textures, so they need raylib's window to be open.
 */
using Raylib_cs;

namespace Engine;

/// <summary>
/// Renders strings into textures with a TrueType font from the system (raylib's own font if none is
/// found). A texture is made again only when its text or pixel size changes.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    internal sealed class Cached
    {
        public string Text = "";
        public int Pixels;
        public Texture2D Texture;
        /// <summary>
        /// True only while Texture holds a loaded texture; it guards against freeing one twice.
        /// </summary>
        public bool Valid;
    }

    /// <summary>
    /// In order of preference: the constructor takes the first path that exists.
    /// </summary>
    private static readonly string[] Candidates =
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

    private readonly string? fontPath;
    private readonly Dictionary<int, Font> fonts = new();
    public int Renders { get; private set; }
    private readonly List<(Component owner, Cached cached)> owned = new();

    /// <summary>Frees the textures of texts whose components are gone.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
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
        fontPath = Candidates.FirstOrDefault(File.Exists);
        if (fontPath is null) Log.Info("No TrueType font found; using raylib's built-in font");
    }

    public string? FontPath => fontPath;

    private Font FontFor(int pixels)
    {
        if (fonts.TryGetValue(pixels, out var f)) return f;
        // The null and 0 arguments ask raylib for its default character set.
        f = fontPath is not null ? Raylib.LoadFontEx(fontPath, pixels, null!, 0) : Raylib.GetFontDefault();
        if (fontPath is not null) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[pixels] = f;
        return f;
    }

    /// <summary>The texture for <paramref name="text"/> at <paramref name="pixels"/> letter height, white on clear.</summary>
    public Cached? Get(Component owner, ref object? slot, string text, int pixels)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // Clamped before the cache check, so a repeated request for 300 matches the stored 256
        // instead of rendering again.
        pixels = Math.Clamp(pixels, 6, 256);
        if (slot is not Cached c)
        {
            slot = c = new Cached();
            owned.Add((owner, c));
        }
        if (c.Valid && c.Text == text && c.Pixels == pixels) return c;
        if (c.Valid) Raylib.UnloadTexture(c.Texture);
        var font = FontFor(pixels);
        // Letter spacing grows with size: 32 pixels gives 2 between letters.
        var image = Raylib.ImageTextEx(font, text, pixels, pixels / 16f, Raylib_cs.Color.White);
        c.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(c.Texture, TextureFilter.Bilinear);
        c.Text = text;
        c.Pixels = pixels;
        c.Valid = true;
        Renders++;
        return c;
    }

    public void Dispose()
    {
        // Clearing Valid matters because a component's slot may still refer to the entry after its
        // texture is freed.
        foreach (var (_, c) in owned) if (c.Valid) { Raylib.UnloadTexture(c.Texture); c.Valid = false; }
        owned.Clear();
        // The built-in font belongs to raylib, so only fonts loaded from a path are unloaded.
        foreach (var f in fonts.Values) if (fontPath is not null) Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
