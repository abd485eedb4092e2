/*
 * Draws the UI in screen space. DrawCanvases goes through the canvases in draw order, works out
 * each graphic's pixel rectangle and final tint, then passes images to DrawImage and texts to
 * DrawLabel, which gets its texture from the shared text painter. UI rectangles have y growing
 * upwards while raylib's grows downwards, so both paths flip y against the screen height.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    private readonly List<Canvas> canvases = new();
    /// <summary>
    /// Cleared and refilled for each canvas, so its contents mean nothing outside the loop in
    /// DrawCanvases.
    /// </summary>
    private readonly List<Graphic> graphics = new();

    private void DrawCanvases(RenderWorld world)
    {
        var screenH = Raylib.GetScreenHeight();
        foreach (var canvas in Canvas.InDrawOrder(world, canvases))
        {
            graphics.Clear();
            UISystem.CollectGraphics(canvas.gameObject, graphics);
            var canvasScale = canvas.scaleFactor;
            foreach (var g in graphics)
            {
                var (lo, hi) = g.rectTransform.GetScreenRect();
                if (hi.X - lo.X <= 0.01f || hi.Y - lo.Y <= 0.01f) continue;
                var tint = g.color;
                var sel = g.GetComponent<Selectable>();
                if (sel is not null && sel.targetGraphic == g) tint *= sel.StateTint;
                var alpha = CanvasGroup.AlphaOf(g.gameObject);
                if (alpha < 1f) tint = tint.WithAlpha(tint.a * alpha);
                if (tint.a <= 0.002f) continue;
                // The top edge becomes the rectangle's origin: with screenH 720 and hi.Y 700,
                // drawing starts 20 pixels from the top.
                var dst = new Rectangle(lo.X, screenH - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
                switch (g)
                {
                    case Image img: DrawImage(img, dst, tint); break;
                    case Text label: DrawLabel(label, lo, hi, screenH, canvasScale, tint); break;
                }
            }
        }
        // Raylib queues quads; flushing here draws them before later code can change the render
        // state.
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawImage(Image img, Rectangle dst, Color tint)
    {
        if (img.sprite is null)
        {
            Raylib.DrawRectangleRec(dst, Rl(tint));
            return;
        }
        var tex = SpriteTexture(img.sprite);
        if (img.preserveAspect)
        {
            var aspect = (float)img.sprite.width / img.sprite.height;
            // Largest fit that keeps the aspect: a square sprite in a 200 x 100 rectangle gets w =
            // min(200, 100) = 100, h = 100, and is centred 50 pixels in.
            var w = MathF.Min(dst.Width, dst.Height * aspect);
            var h = w / aspect;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0f, Rl(tint));
    }

    private void DrawLabel(Text label, Vector2 lo, Vector2 hi, int screenH, float canvasScale, Color tint)
    {
        // Rendered at the canvas scale only, so a scale tween stretches the texture instead of re-rendering it.
        var pixels = (int)MathF.Round(label.fontSize * canvasScale);
        var cached = text!.Get(label, ref label.BackendText, label.text, pixels);
        if (cached is null) return;
        var rt = label.rectTransform;
        var rect = rt.rect;
        // Only the scaling beyond the canvas scale: a rect 40 units high at canvas scale 2 that
        // covers 120 pixels gives 120 / 80 = 1.5.
        var drawScale = rect.size.Y > 0 ? (hi.Y - lo.Y) / (rect.size.Y * canvasScale) : 1f;
        var w = cached.Texture.Width * drawScale;
        var h = cached.Texture.Height * drawScale;
        // Relies on alignment values running row by row, three to a row: 5 gives column 2 and row
        // 1, so right and middle.
        var col = (int)label.alignment % 3;
        var row = (int)label.alignment / 3;
        var x = col == 0 ? lo.X : col == 1 ? (lo.X + hi.X - w) / 2 : hi.X - w;
        var top = row == 0 ? hi.Y : row == 1 ? (lo.Y + hi.Y + h) / 2 : lo.Y + h;
        var dst = new Rectangle(MathF.Round(x), MathF.Round(screenH - top), w, h);
        Raylib.DrawTexturePro(cached.Texture, new Rectangle(0, 0, cached.Texture.Width, cached.Texture.Height), dst, Vector2.Zero, 0f, Rl(tint));
    }
}
