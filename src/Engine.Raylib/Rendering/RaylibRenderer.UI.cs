using System.Numerics;
using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();

    private void DrawCanvases()
    {
        // No UI system means no canvas has ever been enabled: nothing to draw.
        if (Runtime.GetSystem<UISystem>() is not { } ui) return;
        var screenH = Raylib.GetScreenHeight();
        foreach (var canvas in Canvas.InDrawOrder(ui, canvases))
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
                var dst = new Rectangle(lo.X, screenH - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
                switch (g)
                {
                    case Image img: DrawImage(img, dst, tint, canvasScale); break;
                    case Text label: DrawLabel(label, lo, hi, screenH, canvasScale, tint); break;
                }
            }
        }
        Flush();
    }

    private void DrawImage(Image img, Rectangle dst, Color tint, float canvasScale)
    {
        if (img.sprite is null)
        {
            Batched(Rlgl.GetTextureIdDefault());
            Raylib.DrawRectangleRec(dst, Rl(tint));
            return;
        }
        var tex = SpriteTexture(img.sprite);
        Batched(tex.Id);
        if (img.sliceBorder > 0f)
        {
            DrawSliced(tex, img.sliceBorder, img.sliceBorder * img.sliceScale * canvasScale, dst, Rl(tint));
            return;
        }
        if (img.preserveAspect)
        {
            var aspect = (float)img.sprite.width / img.sprite.height;
            var w = MathF.Min(dst.Width, dst.Height * aspect);
            var h = w / aspect;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0f, Rl(tint));
    }

    /// <summary>Nine pieces: corners kept at <paramref name="edge"/> pixels, edges stretched one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, float border, float edge, Rectangle dst, Raylib_cs.Color tint)
    {
        border = MathF.Min(border, MathF.Min(tex.Width, tex.Height) / 2f);
        edge = MathF.Min(edge, MathF.Min(dst.Width, dst.Height) / 2f);
        Span<float> sx = stackalloc float[] { 0, border, tex.Width - border, tex.Width };
        Span<float> sy = stackalloc float[] { 0, border, tex.Height - border, tex.Height };
        Span<float> dx = stackalloc float[] { dst.X, dst.X + edge, dst.X + dst.Width - edge, dst.X + dst.Width };
        Span<float> dy = stackalloc float[] { dst.Y, dst.Y + edge, dst.Y + dst.Height - edge, dst.Y + dst.Height };
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
            if (d.Width <= 0 || d.Height <= 0) continue;
            Raylib.DrawTexturePro(tex, new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), d, Vector2.Zero, 0f, tint);
        }
    }

    private void DrawLabel(Text label, Vector2 lo, Vector2 hi, int screenH, float canvasScale, Color tint)
    {
        // Rendered at the canvas scale only, so a scale tween stretches the texture instead of re-rendering it.
        var pixels = (int)MathF.Round(label.fontSize * canvasScale);
        var cached = text!.Get(label, ref label.BackendText, label.text, pixels, (int)label.alignment % 3);
        if (cached is null) return;
        var rt = label.rectTransform;
        var rect = rt.rect;
        var drawScale = rect.size.Y > 0 ? (hi.Y - lo.Y) / (rect.size.Y * canvasScale) : 1f;
        var w = cached.Texture.Width * drawScale;
        var h = cached.Texture.Height * drawScale;
        var col = (int)label.alignment % 3;
        var row = (int)label.alignment / 3;
        var x = col == 0 ? lo.X : col == 1 ? (lo.X + hi.X - w) / 2 : hi.X - w;
        var top = row == 0 ? hi.Y : row == 1 ? (lo.Y + hi.Y + h) / 2 : lo.Y + h;
        var dst = new Rectangle(MathF.Round(x), MathF.Round(screenH - top), w, h);
        Batched(cached.Texture.Id);
        Raylib.DrawTexturePro(cached.Texture, new Rectangle(0, 0, cached.Texture.Width, cached.Texture.Height), dst, Vector2.Zero, 0f, Rl(tint));
    }
}
