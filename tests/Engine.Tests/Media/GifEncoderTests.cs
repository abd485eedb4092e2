/*
 * Writes clips with GifEncoder, reads them back through Skia and compares the pixels with the
 * source frames. Frame builds RGBA input from a colour function, Decode turns the file into one
 * whole bitmap per frame, and AssertClose leaves room for the palette's loss. The bitmaps belong
 * to the caller of Decode, which disposes them.
 */
using SkiaSharp;

namespace Engine.Tests;

/// <summary>Clips our own encoder writes, read back by a standard decoder (Skia's).</summary>
public sealed class GifEncoderTests
{
    /// <summary>
    /// Calls colour once per pixel, row by row, so a function with state, such as a random
    /// generator, gives a repeatable picture.
    /// </summary>
    private static byte[] Frame(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                // Four bytes a pixel without row padding: at width 64, pixel (2, 1) starts at (64
                // + 2) * 4 = 264.
                var i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
            }
        return rgba;
    }

    private static (int Frames, int Width, int Height, List<SKBitmap> Bitmaps) Decode(byte[] gif)
    {
        using var codec = SKCodec.Create(new MemoryStream(gif)) ?? throw new InvalidOperationException("Skia could not open the GIF");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmaps = new List<SKBitmap>();
        for (var n = 0; n < codec.FrameCount; n++)
        {
            var bitmap = new SKBitmap(info);
            // Each frame drawn over the one before, as a viewer shows it.
            if (n > 0) bitmaps[n - 1].CopyTo(bitmap);
            // The second option says which frame the bitmap already holds, so the codec draws only
            // the changes over it. Frame 0 passes -1, meaning no prior frame; the frames must
            // therefore be decoded in order.
            var result = codec.GetPixels(info, bitmap.GetPixels(), new SKCodecOptions(n, n - 1));
            Assert.Equal(SKCodecResult.Success, result);
            bitmaps.Add(bitmap);
        }
        return (codec.FrameCount, codec.Info.Width, codec.Info.Height, bitmaps);
    }

    private static void AssertClose((byte R, byte G, byte B) expected, SKColor actual, int tolerance)
    {
        // The bounds are computed as int, so a dark channel gives a negative lower bound and does
        // not wrap round.
        Assert.InRange(actual.Red, expected.R - tolerance, expected.R + tolerance);
        Assert.InRange(actual.Green, expected.G - tolerance, expected.G + tolerance);
        Assert.InRange(actual.Blue, expected.B - tolerance, expected.B + tolerance);
    }

    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(64, 36, 3)]
    [InlineData(303, 540, 4)] // noise fills the LZW table many times over
    public void Every_frame_reads_back_at_its_size_and_its_colours_within_the_palettes_step(int width, int height, int frames)
    {
        var noise = new Random(width);
        // ToList fixes the pixels: noise moves on with each call, so building the frames again for
        // the comparison would give other colours than the encoder got.
        var made = Enumerable.Range(0, frames).Select(n => Frame(width, height, (x, y) =>
            width > 100 && y > height / 2 ? ((byte)noise.Next(256), (byte)noise.Next(256), (byte)noise.Next(256))
                                          : ((byte)(x * 255 / width), (byte)(n * 60), (byte)(y * 255 / height)))).ToList();
        using var file = new MemoryStream();
        GifEncoder.Write(file, width, height, made, centiseconds: 4);

        var (count, w, h, bitmaps) = Decode(file.ToArray());
        Assert.Equal((frames, width, height), (count, w, h));
        // A smooth ramp through 255 colours: a few steps off here and there, never a wrong colour.
        double error = 0;
        var samples = 0;
        // Only the upper half is compared, since the noise starts below it: at height 540 the loop
        // stays under 270. Rounding up keeps the only row of a 1-pixel picture in the check.
        for (var n = 0; n < frames; n++)
            for (var y = 0; y < (height + 1) / 2; y += 3)
                for (var x = 0; x < width; x += 3)
                {
                    var i = (y * width + x) * 4;
                    var got = bitmaps[n].GetPixel(x, y);
                    AssertClose((made[n][i], made[n][i + 1], made[n][i + 2]), got, 48);
                    error += Math.Abs(got.Red - made[n][i]) + Math.Abs(got.Green - made[n][i + 1]) + Math.Abs(got.Blue - made[n][i + 2]);
                    samples += 3;
                }
        // Catches what the limit of 48 lets through: an error of 10 on every channel passes pixel
        // by pixel but fails here.
        Assert.True(error / samples < 8, $"mean error {error / samples:F1} a channel");
        foreach (var b in bitmaps) b.Dispose();
    }

    [Fact]
    public void A_still_part_of_the_picture_costs_almost_nothing_after_the_first_frame()
    {
        const int side = 200;
        var still = Enumerable.Range(0, 20).Select(_ => Frame(side, side, (x, y) => ((byte)x, (byte)y, 90))).ToList();
        // The cast wraps past 255, so the ramp slides by 9 and every pixel changes in each frame.
        var moving = Enumerable.Range(0, 20).Select(n => Frame(side, side, (x, y) => ((byte)(x + n * 9), (byte)y, 90))).ToList();
        using var a = new MemoryStream();
        using var b = new MemoryStream();
        GifEncoder.Write(a, side, side, still, 5);
        GifEncoder.Write(b, side, side, moving, 5);
        Assert.True(a.Length * 4 < b.Length, $"still clip {a.Length} bytes, moving {b.Length}");
        var (_, _, _, bitmaps) = Decode(a.ToArray());
        // The last frame is checked because it shows the whole picture only if the unchanged
        // pixels carried over through all the frames before it.
        AssertClose((150, 20, 90), bitmaps[19].GetPixel(150, 20), 12);
        foreach (var bm in bitmaps) bm.Dispose();
    }

    [Fact]
    public void Frames_of_the_wrong_size_or_none_are_refused()
    {
        using var file = new MemoryStream();
        Assert.Throws<ArgumentException>(() => GifEncoder.Write(file, 4, 4, [new byte[10]], 4));
        Assert.Throws<ArgumentException>(() => GifEncoder.Write(file, 4, 4, [], 4));
        // An empty frame matches a width of 0 in byte count, so the width itself has to be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => GifEncoder.Write(file, 0, 4, [new byte[0]], 4));
    }
}
