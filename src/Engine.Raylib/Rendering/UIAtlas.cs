using Raylib_cs;
using System.Runtime.CompilerServices;

namespace Engine.RaylibBackend;

/// <summary>
/// One texture for all the canvases draw: sprites, labels and a white patch for plain rectangles, so the UI
/// goes out as one run of quads instead of one draw per texture. Pictures are packed on shelves; each keeps
/// a one-pixel border copied from its opposite edge, so bilinear sampling at its edges reads what it read from
/// a texture of its own (raylib's textures repeat). When the atlas is full it starts over empty and the pictures
/// drawn after that are put in again.
/// </summary>
internal sealed unsafe class UIAtlas : IDisposable
{
    public const int Size = 2048;
    private const int ShelfStep = 8;

    /// <summary>Where a picture sits; valid while its generation is the atlas's.</summary>
    internal sealed class Slot
    {
        public int Generation = -1;
        public int Shelf;
        public int X, Y, Width, Height; // the room taken, border included
        public Rectangle Source; // the picture itself
    }

    private sealed class Shelf
    {
        public int Y, Height, Used;
    }

    private readonly List<Shelf> shelves = new();
    private int shelvesBottom;
    private Texture2D texture;
    private bool made;
    private uint[] scratch = Array.Empty<uint>();
    private readonly Slot white = new();

    // Generations are unique across atlases: a sprite outlives a window, and its slot from an earlier atlas must not pass for one in this.
    private static int lastGeneration;

    public int Generation { get; private set; } = Interlocked.Increment(ref lastGeneration);
    /// <summary>Times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }
    public Texture2D Texture => texture;

    /// <summary>The middle of a white patch: a rectangle drawn from it shows just its tint.</summary>
    public Rectangle White
    {
        get
        {
            if (white.Generation != Generation) PutWhite();
            return white.Source;
        }
    }

    private void Make()
    {
        if (made) return;
        // Made without pixels: every picture is written into its room, border and all, before it is drawn, and nothing
        // outside the rooms is ever sampled, so a cleared 16 MB image need not be made and copied (20-30 ms).
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        texture = new Texture2D { Id = Rlgl.LoadTexture(null, Size, Size, format, 1), Width = Size, Height = Size, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        made = true;
    }

    private void PutWhite()
    {
        Span<uint> px = stackalloc uint[9];
        px.Fill(0xFFFFFFFF);
        fixed (uint* p = px) Put(white, p, 3, 3);
        // Only the centre texel: its bilinear neighbours are white too.
        white.Source = new Rectangle(white.Source.X + 1, white.Source.Y + 1, 1, 1);
    }

    /// <summary>
    /// Copies <paramref name="width"/> x <paramref name="height"/> RGBA pixels into <paramref name="slot"/>'s room
    /// (kept when the picture still fits it). False when the atlas has no room left for it.
    /// </summary>
    public bool Put(Slot slot, void* rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width} x {height} pixels");
        Make();
        var w = width + 2;
        var h = height + 2;
        if (w > Size || h > Size) return false;
        if (slot.Generation != Generation || w > slot.Width || h > slot.Height)
        {
            Release(slot);
            if (!Place(slot, w, h)) return false;
        }
        Upload(slot, (uint*)rgba, width, height);
        slot.Source = new Rectangle(slot.X + 1, slot.Y + 1, width, height);
        return true;
    }

    /// <summary>Gives the room back when it is the last on its shelf; otherwise it waits for the next start-over.</summary>
    public void Release(Slot slot)
    {
        if (slot.Generation != Generation) return;
        slot.Generation = -1;
        var shelf = shelves[slot.Shelf];
        if (slot.X + slot.Width == shelf.Used) shelf.Used = slot.X;
    }

    /// <summary>Empties the atlas; whatever was in it is put in again when next drawn. Flush the quads first.</summary>
    public void Restart()
    {
        shelves.Clear();
        shelvesBottom = 0;
        Generation = Interlocked.Increment(ref lastGeneration);
        Restarts++;
    }

    private bool Place(Slot slot, int w, int h)
    {
        // The lowest shelf that takes it without wasting more than half its height.
        for (var i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            if (s.Height < h || s.Height > h * 2 || s.Used + w > Size) continue;
            Take(slot, i, w, h);
            return true;
        }
        var height = (h + ShelfStep - 1) / ShelfStep * ShelfStep;
        if (shelvesBottom + height > Size) return false;
        shelves.Add(new Shelf { Y = shelvesBottom, Height = height });
        shelvesBottom += height;
        Take(slot, shelves.Count - 1, w, h);
        return true;
    }

    private void Take(Slot slot, int index, int w, int h)
    {
        var s = shelves[index];
        slot.Generation = Generation;
        slot.Shelf = index;
        slot.X = s.Used;
        slot.Y = s.Y;
        slot.Width = w;
        slot.Height = h;
        s.Used += w;
    }

    // The picture with its border: each border pixel is the one from the opposite edge, as a repeating texture reads it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Upload(Slot slot, uint* src, int width, int height)
    {
        var w = width + 2;
        var h = height + 2;
        if (scratch.Length < w * h) scratch = new uint[Math.Max(w * h, scratch.Length * 2)];
        for (var y = 0; y < h; y++)
        {
            var sy = (y - 1 + height) % height;
            var row = src + sy * width;
            var o = y * w;
            scratch[o] = row[width - 1];
            for (var x = 0; x < width; x++) scratch[o + 1 + x] = row[x];
            scratch[o + w - 1] = row[0];
        }
        fixed (uint* p = scratch)
            Raylib.UpdateTextureRec(texture, new Rectangle(slot.X, slot.Y, w, h), p);
    }

    public void Dispose()
    {
        if (!made) return;
        made = false;
        Raylib.UnloadTexture(texture);
        shelves.Clear();
        shelvesBottom = 0;
        Generation = Interlocked.Increment(ref lastGeneration);
    }
}
