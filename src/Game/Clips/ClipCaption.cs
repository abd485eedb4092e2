/// <summary>
/// The lines written into a clip's corner (the game's name, the throw's figures), in a small pixel font of
/// its own, so a clip made without a window is captioned the same way.
/// </summary>
public static class ClipCaption
{
    private const int GlyphWidth = 5, GlyphHeight = 7;

    // Each glyph as seven rows of five bits, the top row first.
    private static readonly Dictionary<char, byte[]> Glyphs = new()
    {
        ['A'] = [14, 17, 17, 31, 17, 17, 17], ['B'] = [30, 17, 17, 30, 17, 17, 30], ['C'] = [14, 17, 16, 16, 16, 17, 14],
        ['D'] = [30, 17, 17, 17, 17, 17, 30], ['E'] = [31, 16, 16, 30, 16, 16, 31], ['F'] = [31, 16, 16, 30, 16, 16, 16],
        ['G'] = [14, 17, 16, 23, 17, 17, 15], ['H'] = [17, 17, 17, 31, 17, 17, 17], ['I'] = [14, 4, 4, 4, 4, 4, 14],
        ['J'] = [7, 2, 2, 2, 2, 18, 12], ['K'] = [17, 18, 20, 24, 20, 18, 17], ['L'] = [16, 16, 16, 16, 16, 16, 31],
        ['M'] = [17, 27, 21, 21, 17, 17, 17], ['N'] = [17, 17, 25, 21, 19, 17, 17], ['O'] = [14, 17, 17, 17, 17, 17, 14],
        ['P'] = [30, 17, 17, 30, 16, 16, 16], ['Q'] = [14, 17, 17, 17, 21, 18, 13], ['R'] = [30, 17, 17, 30, 20, 18, 17],
        ['S'] = [15, 16, 16, 14, 1, 1, 30], ['T'] = [31, 4, 4, 4, 4, 4, 4], ['U'] = [17, 17, 17, 17, 17, 17, 14],
        ['V'] = [17, 17, 17, 17, 17, 10, 4], ['W'] = [17, 17, 17, 21, 21, 21, 10], ['X'] = [17, 17, 10, 4, 10, 17, 17],
        ['Y'] = [17, 17, 10, 4, 4, 4, 4], ['Z'] = [31, 1, 2, 4, 8, 16, 31],
        ['0'] = [14, 17, 19, 21, 25, 17, 14], ['1'] = [4, 12, 4, 4, 4, 4, 14], ['2'] = [14, 17, 1, 2, 4, 8, 31],
        ['3'] = [31, 2, 4, 2, 1, 17, 14], ['4'] = [2, 6, 10, 18, 31, 2, 2], ['5'] = [31, 16, 30, 1, 1, 17, 14],
        ['6'] = [6, 8, 16, 30, 17, 17, 14], ['7'] = [31, 1, 2, 4, 8, 8, 8], ['8'] = [14, 17, 17, 14, 17, 17, 14],
        ['9'] = [14, 17, 17, 15, 1, 2, 12], ['$'] = [4, 15, 20, 14, 5, 30, 4], ['!'] = [4, 4, 4, 4, 4, 0, 4],
        [':'] = [0, 12, 12, 0, 12, 12, 0], ['.'] = [0, 0, 0, 0, 0, 12, 12], ['-'] = [0, 0, 0, 31, 0, 0, 0],
        ['+'] = [0, 4, 4, 31, 4, 4, 0], [' '] = [0, 0, 0, 0, 0, 0, 0],
    };

    /// <summary>The caption's lines for a throw: short ones, so on a portrait clip the band keeps to about half the width.</summary>
    public static string[] Lines(AttemptRecord attempt) =>
    [
        "ROOFTOP DROP",
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HEIGHT {attempt.Height}"),
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"HITS {attempt.Hits}"),
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"TOTAL {attempt.Reward}$"),
    ];

    /// <summary>Writes <paramref name="lines"/> in the lower left corner of an RGBA frame, white on a dark band.</summary>
    public static void Draw(byte[] rgba, int width, int height, IReadOnlyList<string> lines)
    {
        var scale = Math.Max(1, Math.Min(width, height) / 150);
        var margin = 3 * scale;
        var lineHeight = (GlyphHeight + 3) * scale;
        var bandHeight = lines.Count * lineHeight + margin;
        var longest = lines.Count == 0 ? 0 : lines.Max(l => l.Length);
        var bandWidth = Math.Min(width, longest * (GlyphWidth + 1) * scale + 2 * margin);
        // Flush with the corner, like a lower-third tag: a band floating a few pixels above the edge looked misplaced.
        var top = height - bandHeight;
        if (top < 0) return;
        // Darken under the text so it reads over sky and street alike.
        for (var y = top; y < top + bandHeight; y++)
            for (var x = 0; x < bandWidth; x++)
            {
                var i = (y * width + x) * 4;
                rgba[i] = (byte)(rgba[i] * 0.35f);
                rgba[i + 1] = (byte)(rgba[i + 1] * 0.35f);
                rgba[i + 2] = (byte)(rgba[i + 2] * 0.35f);
            }
        for (var l = 0; l < lines.Count; l++)
        {
            var x = margin;
            foreach (var ch in lines[l].ToUpperInvariant())
            {
                if (Glyphs.TryGetValue(ch, out var rows)) Glyph(rgba, width, height, rows, x, top + margin + l * lineHeight, scale, l == 0);
                x += (GlyphWidth + 1) * scale;
            }
        }
    }

    private static void Glyph(byte[] rgba, int width, int height, byte[] rows, int left, int top, int scale, bool title)
    {
        for (var row = 0; row < GlyphHeight; row++)
            for (var column = 0; column < GlyphWidth; column++)
            {
                if ((rows[row] & (1 << (GlyphWidth - 1 - column))) == 0) continue;
                for (var dy = 0; dy < scale; dy++)
                    for (var dx = 0; dx < scale; dx++)
                    {
                        int x = left + column * scale + dx, y = top + row * scale + dy;
                        if (x >= width || y >= height) continue;
                        var i = (y * width + x) * 4;
                        // The name in the game's gold, the figures in white.
                        (rgba[i], rgba[i + 1], rgba[i + 2]) = title ? ((byte)255, (byte)200, (byte)60) : ((byte)255, (byte)255, (byte)255);
                    }
            }
    }
}
