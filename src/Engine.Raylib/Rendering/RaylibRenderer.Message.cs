using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    private const int MessageMargin = 24;

    /// <summary>
    /// Draws one frame of a plain screen with <paramref name="title"/> and <paramref name="message"/>
    /// wrapped to the window, instead of the scene: for a run that cannot go on. Uses raylib's own font,
    /// so it works whatever else failed. A requested screenshot is taken of it.
    /// </summary>
    public void DrawMessage(string title, string message)
    {
        var width = Math.Max(1, Raylib.GetScreenWidth());
        var titleSize = Math.Clamp(width / 18, 16, 40);
        var textSize = Math.Clamp(width / 30, 10, 24);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(28, 30, 36, 255));
        var y = MessageMargin * 2;
        foreach (var line in Wrap(title, titleSize, width - 2 * MessageMargin))
        {
            Raylib.DrawText(line, MessageMargin, y, titleSize, new Raylib_cs.Color(255, 196, 84, 255));
            y += titleSize + titleSize / 3;
        }
        y += textSize;
        foreach (var line in Wrap(message, textSize, width - 2 * MessageMargin))
        {
            Raylib.DrawText(line, MessageMargin, y, textSize, new Raylib_cs.Color(235, 235, 235, 255));
            y += textSize + textSize / 2;
        }
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            LastCaptureSaved = SavePng(capturePath);
            capturePath = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>How long the notice of progress reset at start stays, in seconds of real time (the menu is up then).</summary>
    public const double ReadNoticeSeconds = 8;

    /// <summary>
    /// A small line at the foot of the window over everything while progress is not reaching the disk,
    /// so a player does not find out only at the next start; and for a few seconds after a start that had
    /// to reset some of the stored progress, where its copy is.
    /// </summary>
    private void DrawNotice()
    {
        var text = Runtime.Prefs.SaveProblem is { } problem ? PreferenceStore.NotSavedPrefix + problem
            : Runtime.Prefs.ReadNotice is { } reset && Runtime.Clock.RealTime < ReadNoticeSeconds ? reset : null;
        if (text is null) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var size = Math.Clamp(width / 45, 10, 16);
        var lines = Wrap(text, size, width - 16);
        if (lines.Count > 3) lines.RemoveRange(3, lines.Count - 3);
        var lineHeight = size + size / 3;
        var top = height - lines.Count * lineHeight - 8;
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangle(0, top - 4, width, height - top + 4, new Raylib_cs.Color(0, 0, 0, 170));
        for (var i = 0; i < lines.Count; i++)
            Raylib.DrawText(lines[i], 8, top + i * lineHeight, size, new Raylib_cs.Color(255, 214, 120, 255));
    }

    /// <summary>Greedy word wrap by measured width; a word longer than a line is cut.</summary>
    private static List<string> Wrap(string text, int size, int maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.ReplaceLineEndings("\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : $"{line} {word}";
                if (Raylib.MeasureText(candidate, size) <= maxWidth) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && Raylib.MeasureText(line, size) > maxWidth)
                {
                    var cut = line.Length - 1;
                    while (cut > 1 && Raylib.MeasureText(line[..cut], size) > maxWidth) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
