using System.Numerics;
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> graphics = new();
    // Every sprite, label and plain rectangle of the canvases comes from this one texture: one draw for the whole UI.
    private readonly UIAtlas atlas = new();
    private bool atlasRestartedThisFrame;

    /// <summary>Draw calls the canvases made in the last frame.</summary>
    public int UIDrawCalls { get; private set; }
    /// <summary>Times the UI atlas filled up and started over.</summary>
    public int UIAtlasRestarts => atlas.Restarts;

    private void DrawCanvases()
    {
        UIDrawCalls = 0;
        // No UI system means no canvas has ever been enabled: nothing to draw.
        if (Runtime.GetSystem<UISystem>() is not { } ui) return;
        var drawsBefore = BatchedDrawCalls;
        atlasRestartedThisFrame = false;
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
        UIDrawCalls = BatchedDrawCalls - drawsBefore;
    }

    /// <summary>Puts pixels in the atlas; when it is full it starts over once a frame (what is already queued is drawn first).</summary>
    private bool PutInAtlas(UIAtlas.Slot slot, void* rgba, int width, int height)
    {
        if (atlas.Put(slot, rgba, width, height)) return true;
        if (atlasRestartedThisFrame || width + 2 > UIAtlas.Size || height + 2 > UIAtlas.Size) return false;
        Flush();
        atlas.Restart();
        atlasRestartedThisFrame = true;
        return atlas.Put(slot, rgba, width, height);
    }

    /// <summary>Where the sprite sits in the atlas; false when it does not fit (it is then drawn from its own texture).</summary>
    private bool SpriteInAtlas(Sprite sprite, out Rectangle source)
    {
        if (sprite.BackendUISlot is not UIAtlas.Slot slot) sprite.BackendUISlot = slot = new UIAtlas.Slot();
        if (slot.Generation != atlas.Generation)
        {
            bool put;
            fixed (byte* px = sprite.Pixels) put = PutInAtlas(slot, px, sprite.width, sprite.height);
            if (!put) { source = default; return false; }
        }
        source = slot.Source;
        return true;
    }

    private void DrawImage(Image img, Rectangle dst, Color tint, float canvasScale)
    {
        if (img.sprite is null)
        {
            var white = atlas.White;
            Batched(atlas.Texture.Id);
            Raylib.DrawTexturePro(atlas.Texture, white, dst, Vector2.Zero, 0f, Rl(tint));
            return;
        }
        Texture2D tex;
        Rectangle src;
        if (SpriteInAtlas(img.sprite, out var inAtlas)) (tex, src) = (atlas.Texture, inAtlas);
        else (tex, src) = (SpriteTexture(img.sprite), new Rectangle(0, 0, img.sprite.width, img.sprite.height));
        Batched(tex.Id);
        if (img.sliceBorder > 0f)
        {
            DrawSliced(tex, src, img.sliceBorder, img.sliceBorder * img.sliceScale * canvasScale, dst, Rl(tint));
            return;
        }
        if (img.preserveAspect)
        {
            var aspect = (float)img.sprite.width / img.sprite.height;
            var w = MathF.Min(dst.Width, dst.Height * aspect);
            var h = w / aspect;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Rl(tint));
    }

    /// <summary>Nine pieces of <paramref name="src"/>: corners kept at <paramref name="edge"/> pixels, edges stretched one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, Rectangle src, float border, float edge, Rectangle dst, Raylib_cs.Color tint)
    {
        border = MathF.Min(border, MathF.Min(src.Width, src.Height) / 2f);
        edge = MathF.Min(edge, MathF.Min(dst.Width, dst.Height) / 2f);
        Span<float> sx = stackalloc float[] { src.X, src.X + border, src.X + src.Width - border, src.X + src.Width };
        Span<float> sy = stackalloc float[] { src.Y, src.Y + border, src.Y + src.Height - border, src.Y + src.Height };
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
        if (!LabelPixels(label, pixels, out var tex, out var src)) return;
        var rt = label.rectTransform;
        var rect = rt.rect;
        var drawScale = rect.size.Y > 0 ? (hi.Y - lo.Y) / (rect.size.Y * canvasScale) : 1f;
        var w = src.Width * drawScale;
        var h = src.Height * drawScale;
        var col = (int)label.alignment % 3;
        var row = (int)label.alignment / 3;
        var x = col == 0 ? lo.X : col == 1 ? (lo.X + hi.X - w) / 2 : hi.X - w;
        var top = row == 0 ? hi.Y : row == 1 ? (lo.Y + hi.Y + h) / 2 : lo.Y + h;
        var dst = new Rectangle(MathF.Round(x), MathF.Round(screenH - top), w, h);
        Batched(tex.Id);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, Rl(tint));
    }

    /// <summary>The label's text from the atlas (painted again only when it changed), or from its own texture when the atlas has no room.</summary>
    private bool LabelPixels(Text label, int pixels, out Texture2D tex, out Rectangle src)
    {
        var column = (int)label.alignment % 3;
        tex = default;
        src = default;
        if (string.IsNullOrEmpty(label.text)) return false;
        if (!text!.InAtlasUpToDate(label, ref label.BackendText, label.text, pixels, column, atlas, out var entry))
        {
            var image = text.RenderImage(entry, label.text, pixels, column);
            // Nothing drawable (no glyph has any size): nothing to draw, and no reason to start the atlas over.
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                Raylib.UnloadImage(image);
                return false;
            }
            var put = PutInAtlas(entry.Slot, image.Data, image.Width, image.Height);
            Raylib.UnloadImage(image);
            if (!put)
            {
                var own = text.Get(label, ref entry.Fallback, label.text, pixels, column);
                if (own is null) return false;
                (tex, src) = (own.Texture, new Rectangle(0, 0, own.Texture.Width, own.Texture.Height));
                return true;
            }
        }
        (tex, src) = (atlas.Texture, entry.Slot.Source);
        return true;
    }
}
