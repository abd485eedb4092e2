/*
 * Draws the scene's particles, trails, sprites and text meshes as textured quads through rlgl's
 * immediate-mode batch. DrawEffects sets the render state and runs the kinds in a fixed order:
 * particles and trails without depth writes, then sprites and texts with them. Corners are worked
 * out on the CPU in world space, either from the camera's axes, from the eye's position or through
 * a matrix. Sprites and texts share TexturedQuad, which needs a texture uploaded or cached
 * beforehand.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibRenderer
{
    private void DrawEffects(RenderWorld world, Camera cam)
    {
        // rlgl draws queued vertices with the state in force when the batch goes out, so earlier
        // geometry must leave before culling and depth writes change.
        Flush();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var right = cam.transform.right;
        var up = cam.transform.up;

        foreach (var ps in world.Particles) DrawParticles(ps, right, up);
        foreach (var t in world.Trails) DrawTrail(t, cam.ViewPosition);
        // Sends the particles and trails out while depth writes are still off; without it they
        // would be drawn under the sprites' state.
        Flush();
        Rlgl.EnableDepthMask();
        foreach (var s in world.Sprites) DrawSprite(s, cam.transform.rotation);
        foreach (var t in world.Texts) DrawTextMesh(t);
        Flush();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        if (ps.Alive.Count == 0) return;
        Batched(dot.Id);
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var p in ps.Alive)
        {
            // Runs from 0 at birth to 1 at the end: age 0.5 of lifetime 2 gives 0.25. A lifetime
            // of zero counts as finished, which avoids the division.
            var life = p.Lifetime > 0 ? Mathf.Clamp01(p.Age / p.Lifetime) : 1f;
            // endColor is a factor on startColor, not a colour of its own.
            var c = ps.startColor * Color.Lerp(Color.white, ps.endColor, life);
            // Half the edge length, since Quad steps both ways from the centre: size 2 with
            // multiplier 3 at half life gives 2, a quad 4 wide.
            var half = p.Size * (1f + (ps.endSizeMultiplier - 1f) * life) * 0.5f;
            Quad(p.Position, right * half, up * half, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(Vector3 centre, Vector3 r, Vector3 u, Color c)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(0, 1); V(centre - r - u);
        Rlgl.TexCoord2f(1, 1); V(centre + r - u);
        Rlgl.TexCoord2f(1, 0); V(centre + r + u);
        Rlgl.TexCoord2f(0, 0); V(centre - r + u);
    }

    private static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private void DrawTrail(TrailRenderer t, Vector3 eye)
    {
        var pts = t.Points;
        if (pts.Count < 2) return;
        var now = Time.time;
        Batched(Rlgl.GetTextureIdDefault());
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // Each point gets one side vector shared by the two quads that meet there, so they join without seams.
        var (prevA, prevB, prevC) = Edge(t, pts, 0, now, eye);
        for (var i = 1; i < pts.Count; i++)
        {
            var (a, b, c) = Edge(t, pts, i, now, eye);
            // The corners go round the outline (previous left, previous right, right, left);
            // swapping the last two would cross the quad over itself.
            C(prevC); V(prevA);
            C(prevC); V(prevB);
            C(c); V(b);
            C(c); V(a);
            (prevA, prevB, prevC) = (a, b, c);
        }
        Rlgl.End();
    }

    private static (Vector3 left, Vector3 right, Color color) Edge(TrailRenderer t, List<(Vector3 position, float born)> pts, int i, float now, Vector3 eye)
    {
        var p = pts[i].position;
        // The direction spans both neighbours, clamped at the ends: point 5 uses 6 minus 4, point
        // 0 uses 1 minus 0.
        var dir = pts[Math.Min(i + 1, pts.Count - 1)].position - pts[Math.Max(i - 1, 0)].position;
        // Perpendicular to both the trail and the line of sight, so the ribbon turns its flat side
        // to the eye.
        var side = Vectors.Normalized(Vector3.Cross(dir, eye - p));
        var f = Fade(t, now - pts[i].born);
        var w = (t.endWidth + (t.startWidth - t.endWidth) * f) * 0.5f;
        return (p - side * w, p + side * w, Color.Lerp(t.endColor, t.startColor, f));
    }

    /// <summary>1 for a new point, 0 for one about to expire.</summary>
    private static float Fade(TrailRenderer t, float age) => t.time > 0 ? Mathf.Clamp01(1f - age / t.time) : 0f;

    private static void C(Color c) => Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>A sprite faces the camera: turned like the camera, placed and sized by its own transform.</summary>
    private void DrawSprite(SpriteRenderer s, Quaternion cameraRotation)
    {
        if (s.sprite is null) return;
        var tex = SpriteTexture(s.sprite);
        var h = s.size * 0.5f;
        // size is the height; the width follows the image's aspect, so 64 by 32 pixels at size 2
        // reach 2 to each side and 1 up and down.
        var w = h * s.sprite.width / s.sprite.height;
        // Row vectors apply the leftmost matrix first: scaled and turned about the sprite's own
        // origin, then moved into place.
        var m = Matrix4x4.CreateScale(s.transform.lossyScale) * Matrix4x4.CreateFromQuaternion(cameraRotation) * Matrix4x4.CreateTranslation(s.transform.position);
        TexturedQuad(tex.Id, m, -w, w, -h, h, s.color, s.flipX, s.flipY);
    }

    private void DrawTextMesh(TextMesh t)
    {
        var cached = text!.Get(t, ref t.BackendText, t.text, t.fontSize, (int)t.anchor % 3);
        if (cached is null) return;
        var lineHeight = t.characterSize;
        var height = lineHeight * cached.Texture.Height / cached.Pixels;
        var width = height * cached.Texture.Width / cached.Texture.Height;
        var col = (int)t.anchor % 3;
        var row = (int)t.anchor / 3;
        // The anchor counts row by row in threes: 5 is column 2, row 1, so x runs from -width to 0
        // and y from -height/2 to height/2.
        var x0 = col == 0 ? 0 : col == 1 ? -width / 2 : -width;
        var y1 = row == 0 ? 0 : row == 1 ? height / 2 : height;
        TexturedQuad(cached.Texture.Id, t.transform.localToWorldMatrix, x0, x0 + width, y1 - height, y1, t.color, false, false);
    }

    private void TexturedQuad(uint texture, Matrix4x4 m, float x0, float x1, float y0, float y1, Color c, bool flipX, bool flipY)
    {
        Batched(texture);
        // v is 1 at the bottom edge because the image's first row is its top; a flip swaps the
        // pair.
        float u0 = flipX ? 1 : 0, u1 = flipX ? 0 : 1, v0 = flipY ? 0 : 1, v1 = flipY ? 1 : 0;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        C(c);
        Rlgl.TexCoord2f(u0, v0); V(Vector3.Transform(new Vector3(x0, y0, 0), m));
        Rlgl.TexCoord2f(u1, v0); V(Vector3.Transform(new Vector3(x1, y0, 0), m));
        Rlgl.TexCoord2f(u1, v1); V(Vector3.Transform(new Vector3(x1, y1, 0), m));
        Rlgl.TexCoord2f(u0, v1); V(Vector3.Transform(new Vector3(x0, y1, 0), m));
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    internal static Texture2D SpriteTexture(Sprite sprite)
    {
        if (sprite.BackendTexture is Texture2D t) return t;
        fixed (byte* px = sprite.Pixels)
        {
            // The image only borrows the pinned array, so it must not be unloaded through raylib,
            // which would free managed memory.
            var image = new Raylib_cs.Image { Data = px, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        sprite.BackendTexture = t;
        return t;
    }
}
