/*
 * Paints one PNG with a 1000 x 420 panel per run, stacked top to bottom in the order given. Save
 * allocates the image, has Panel draw each run at its own vertical offset, then exports the
 * result. Panel lays down the scale and the goal lines first, so that the phase curves land on top
 * of them, and adds a legend row with the frame count for each phase.
 */
using Raylib_cs;

namespace RooftopDrop.Bench;

/// <summary>
/// Frame times drawn into a PNG: a panel per height, a line per phase across the panel's width (the phase's frames
/// in the order they ran; where they outnumber the pixels, each point is the slowest frame of its stretch), with
/// the 8, 16.7 and 33 ms goals marked, and the machine's load and empty frame in the title.
/// </summary>
public static class FramePlot
{
    private const int Width = 1000;
    private const int PanelHeight = 420;
    private const int Left = 60;
    private const int Right = 170;
    private const int Top = 34;
    private const int Bottom = 26;
    private const double TopMs = 60;

    /// <summary>
    /// Panel looks up each phase a run lists, so a phase without an entry here throws
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<Phase, Color> Colours = new()
    {
        [Phase.Menu] = new Color(60, 130, 230, 255),
        [Phase.Throw] = new Color(240, 160, 30, 255),
        [Phase.Flight] = new Color(220, 50, 50, 255),
        [Phase.Replay] = new Color(150, 70, 200, 255),
        [Phase.Popup] = new Color(40, 170, 90, 255),
        [Phase.Rise] = new Color(0, 170, 190, 255),
        [Phase.Load] = new Color(120, 120, 120, 255),
        [Phase.Other] = new Color(30, 30, 30, 255),
    };

    /// <summary>Needs an open raylib window (the text uses its font).</summary>
    public static bool Save(string path, IReadOnlyList<PhaseLog> runs)
    {
        var image = Raylib.GenImageColor(Width, PanelHeight * runs.Count, Color.White);
        try
        {
            for (var i = 0; i < runs.Count; i++) Panel(ref image, runs[i], i * PanelHeight);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            // The pixels are native memory outside the garbage collector's reach, so they are
            // released even if a panel or the export throws.
            Raylib.UnloadImage(image);
        }
    }

    private static void Panel(ref Image image, PhaseLog run, int y0)
    {
        var plotW = Width - Left - Right;
        var plotH = PanelHeight - Top - Bottom;
        // The plot is 360 pixels high for 60 ms, 6 pixels a millisecond: 16.7 ms sits 100 pixels
        // above the bottom edge. Slower frames are clamped to the top edge.
        int Y(double ms) => y0 + Top + plotH - (int)Math.Round(Math.Min(ms, TopMs) / TopMs * plotH);

        Raylib.ImageDrawText(ref image, $"height {run.Height}: frame time (ms) per phase, uncapped, 540 x 960; load {run.Floor.LoadAverage}, empty frame {run.Floor.EmptyFrameMs:F2} ms", Left, y0 + 8, 14, Color.Black);
        Raylib.ImageDrawRectangleLines(ref image, new Rectangle(Left, y0 + Top, plotW, plotH), 1, Color.Gray);
        foreach (var ms in new[] { 0, 10, 20, 30, 40, 50, 60 })
            Raylib.ImageDrawText(ref image, ms.ToString(), Left - 28, Y(ms) - 6, 10, Color.DarkGray);
        foreach (var (ms, label) in new[] { (PhaseLog.MedianGoal, "8"), (PhaseLog.P99Goal, "16.7"), (PhaseLog.MaxGoal, "33") })
        {
            for (var x = Left; x < Left + plotW; x += 8) Raylib.ImageDrawLine(ref image, x, Y(ms), x + 4, Y(ms), Color.LightGray);
            Raylib.ImageDrawText(ref image, label, Left + plotW + 4, Y(ms) - 5, 10, Color.Gray);
        }

        var legend = y0 + Top + 4;
        foreach (var phase in run.Phases)
        {
            var times = run.Times(phase);
            var colour = Colours[phase];
            var columns = Math.Min(plotW, times.Count);
            int? px = null, py = null;
            for (var c = 0; c < columns; c++)
            {
                // Whole-number bounds split the frames with no gap or overlap: 2,000 frames on 770
                // columns give 0 to 2, then 2 to 5. Columns never outnumber frames, so each holds
                // at least one. The long keeps the product from overflowing.
                var from = (int)((long)c * times.Count / columns);
                var to = (int)((long)(c + 1) * times.Count / columns);
                var worst = 0.0;
                for (var k = from; k < to; k++) worst = Math.Max(worst, times[k]);
                // Points spread over the full width: 3 frames land 0, 384 and 769 pixels from the
                // left. A lone column would divide by zero, hence its own case.
                var x = Left + (columns == 1 ? 0 : c * (plotW - 1) / (columns - 1));
                var y = Y(worst);
                if (px is not null) Raylib.ImageDrawLine(ref image, px.Value, py!.Value, x, y, colour);
                else Raylib.ImageDrawPixel(ref image, x, y, colour);
                (px, py) = (x, y);
            }
            Raylib.ImageDrawRectangle(ref image, Left + plotW + 36, legend + 4, 14, 4, colour);
            Raylib.ImageDrawText(ref image, $"{phase} ({times.Count})", Left + plotW + 56, legend, 10, Color.Black);
            legend += 16;
        }
    }
}
