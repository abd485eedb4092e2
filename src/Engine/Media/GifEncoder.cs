/*
 * Turns a list of equally sized RGBA frames into one GIF stream. It first samples the frames to
 * fix a shared palette, then writes the header with that palette, and then maps, compares and
 * compresses the frames in order. Each frame depends on the one before, because unchanged pixels
 * are written as transparent and rely on the earlier picture staying on screen. The palette
 * remembers its colour lookups across frames, while the compressor starts afresh for each one.
 */
namespace Engine;

/// <summary>
/// Writes frames of RGBA pixels as a looping animated GIF. One palette of 255 colours is chosen for the
/// whole clip (median cut over a sample of its frames), and a pixel whose colour index is the same as in
/// the frame before is written as the transparent index, so what stays still costs almost nothing.
/// </summary>
public static class GifEncoder
{
    /// <summary>
    /// One short of 256, so index 255 is free to mean transparent and no real colour can collide
    /// with it.
    /// </summary>
    private const int PaletteColours = 255;
    private const byte Transparent = 255;
    private const int MaxCodeBits = 12;

    /// <summary>Encodes <paramref name="frames"/> (each width x height RGBA, rows top first) shown for <paramref name="centiseconds"/> each.</summary>
    public static void Write(Stream output, int width, int height, IReadOnlyList<byte[]> frames, int centiseconds)
    {
        // All input is checked before the first byte goes out, so a rejected clip leaves the
        // stream untouched.
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(frames);
        if (width is < 1 or > 65535 || height is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(width), $"a GIF is 1 to 65535 pixels a side, not {width} x {height}");
        if (frames.Count == 0) throw new ArgumentException("a clip needs at least one frame", nameof(frames));
        foreach (var f in frames)
            if (f.Length != width * height * 4) throw new ArgumentException($"a frame of {width} x {height} holds {width * height * 4} bytes, not {f.Length}", nameof(frames));

        var palette = Palette.Of(frames, width * height);
        // The stream belongs to the caller and stays open after the writer is disposed.
        using var writer = new BinaryWriter(output, System.Text.Encoding.ASCII, leaveOpen: true);
        WriteHeader(writer, width, height, palette);
        var previous = new byte[width * height];
        var indices = new byte[width * height];
        var delay = (ushort)Math.Clamp(centiseconds, 1, 65535);
        for (var n = 0; n < frames.Count; n++)
        {
            palette.Map(frames[n], indices);
            // A copy takes the transparent marks because indices must keep the true colours for
            // the next comparison. For a pixel with index 7 in three frames, 7, 255, 255 is
            // written, yet each comparison sees 7.
            var written = (byte[])indices.Clone();
            // The first frame has nothing beneath it and previous is still all zeros, so it is
            // written whole.
            if (n > 0)
                for (var i = 0; i < written.Length; i++)
                    if (indices[i] == previous[i]) written[i] = Transparent;
            WriteFrame(writer, width, height, written, delay, transparent: n > 0);
            (previous, indices) = (indices, previous);
        }
        // The trailer byte that ends a GIF.
        writer.Write((byte)0x3B);
    }

    private static void WriteHeader(BinaryWriter w, int width, int height, Palette palette)
    {
        // Written as raw bytes, since BinaryWriter would put a length in front of a string.
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7); // a global table of 256 colours, 8 bits of colour resolution
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write(palette.Table);
        // Loop for ever.
        w.Write((byte)0x21); w.Write((byte)0xFF); w.Write((byte)11);
        w.Write("NETSCAPE2.0"u8);
        // A three-byte sub-block holding id 1 and a loop count, where 0 means endless, then the
        // empty block that closes the extension.
        w.Write((byte)3); w.Write((byte)1); w.Write((ushort)0); w.Write((byte)0);
    }

    private static void WriteFrame(BinaryWriter w, int width, int height, byte[] indices, ushort delay, bool transparent)
    {
        // Graphic control: leave the frame in place (so the next one's transparent pixels show it).
        w.Write((byte)0x21); w.Write((byte)0xF9); w.Write((byte)4);
        // Bits 2 to 4 hold the disposal method, here 1 for leave in place, and bit 0 turns
        // transparency on: 4 for the first frame, 5 for later ones.
        w.Write((byte)((1 << 2) | (transparent ? 1 : 0)));
        w.Write(delay);
        // Written for each frame, but decoders ignore it while the transparency bit is off.
        w.Write(Transparent);
        w.Write((byte)0);
        w.Write((byte)0x2C);
        // Each frame covers the whole canvas from the top left corner.
        w.Write((ushort)0); w.Write((ushort)0);
        w.Write((ushort)width); w.Write((ushort)height);
        // No local colour table and no interlacing, so the frame uses the global palette.
        w.Write((byte)0);
        Lzw.Write(w, indices, 8);
    }

    /// <summary>The clip's colours: a 5-5-5 histogram cut into boxes of equal weight, and a table from each bin to its nearest colour.</summary>
    private sealed class Palette
    {
        /// <summary>
        /// Always 256 entries, as the header's flags promise; those past count stay black.
        /// </summary>
        public readonly byte[] Table = new byte[256 * 3];
        /// <summary>
        /// Filled in by Map as bins turn up, with -1 for not looked up yet. It stays valid because
        /// Table does not change after construction.
        /// </summary>
        private readonly short[] binToIndex = new short[32768];
        private readonly int count;

        private Palette(List<(int R, int G, int B)> colours)
        {
            count = colours.Count;
            for (var i = 0; i < count; i++)
            {
                Table[i * 3] = (byte)colours[i].R;
                Table[i * 3 + 1] = (byte)colours[i].G;
                Table[i * 3 + 2] = (byte)colours[i].B;
            }
            Array.Fill(binToIndex, (short)-1);
        }

        public static Palette Of(IReadOnlyList<byte[]> frames, int pixels)
        {
            var histogram = new int[32768];
            // Every frame when there are few, a dozen spread over the clip otherwise: enough to see its colours.
            var step = Math.Max(1, frames.Count / 12);
            // Keeps the sample near 40000 pixels a frame: 640 x 480 gives a stride of 7 and about
            // 43900 samples.
            var stride = Math.Max(1, pixels / 40000);
            for (var f = 0; f < frames.Count; f += step)
            {
                var rgba = frames[f];
                for (var p = 0; p < pixels; p += stride) histogram[Bin(rgba, p * 4)]++;
            }
            return new Palette(MedianCut(histogram));
        }

        public void Map(byte[] rgba, byte[] indices)
        {
            for (var p = 0; p < indices.Length; p++)
            {
                var bin = Bin(rgba, p * 4);
                var index = binToIndex[bin];
                // Bins the sampling missed are resolved here too, so any colour gets an index.
                if (index < 0) binToIndex[bin] = index = Nearest(bin);
                indices[p] = (byte)index;
            }
        }

        /// <summary>
        /// Keeps the top five bits of red, green and blue and ignores alpha: (255, 128, 0) gives
        /// 31, 16, 0, which is bin 32256.
        /// </summary>
        private static int Bin(byte[] rgba, int at) => ((rgba[at] >> 3) << 10) | ((rgba[at + 1] >> 3) << 5) | (rgba[at + 2] >> 3);

        private short Nearest(int bin)
        {
            // Takes the middle of the bin, so level 31 stands for 252.
            int r = ((bin >> 10) & 31) * 8 + 4, g = ((bin >> 5) & 31) * 8 + 4, b = (bin & 31) * 8 + 4;
            var best = 0;
            var bestDistance = int.MaxValue;
            for (var i = 0; i < count; i++)
            {
                int dr = Table[i * 3] - r, dg = Table[i * 3 + 1] - g, db = Table[i * 3 + 2] - b;
                // Weighted squared distance in which green differences count most and red least;
                // on a tie the lower index wins.
                var d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
                if (d < bestDistance) { bestDistance = d; best = i; }
            }
            return (short)best;
        }

        private static List<(int, int, int)> MedianCut(int[] histogram)
        {
            var used = new List<int>();
            for (var bin = 0; bin < histogram.Length; bin++) if (histogram[bin] > 0) used.Add(bin);
            // Keeps at least one box with one bin, so the palette is never empty.
            if (used.Count == 0) used.Add(0);
            var boxes = new List<List<int>> { used };
            while (boxes.Count < PaletteColours)
            {
                // Split the heaviest box that still has two bins, along its widest channel, at its weighted median.
                var pick = -1;
                long heaviest = -1;
                for (var i = 0; i < boxes.Count; i++)
                {
                    if (boxes[i].Count < 2) continue;
                    long weight = 0;
                    foreach (var bin in boxes[i]) weight += histogram[bin];
                    if (weight > heaviest) { heaviest = weight; pick = i; }
                }
                // Every box is down to a single bin, so the clip gets fewer than 255 colours.
                if (pick < 0) break;
                var box = boxes[pick];
                var shift = WidestChannelShift(box);
                box.Sort((a, b) => ((a >> shift) & 31).CompareTo((b >> shift) & 31));
                long half = heaviest / 2, run = 0;
                var cut = 1;
                // Starting at 1 and stopping before the last bin leaves both halves non-empty.
                // Weights 10, 1, 1 have half 6 and cut after the first bin; 1, 1, 10 cut after the
                // second.
                for (; cut < box.Count - 1; cut++)
                {
                    run += histogram[box[cut - 1]];
                    if (run >= half) break;
                }
                boxes[pick] = box.GetRange(0, cut);
                boxes.Add(box.GetRange(cut, box.Count - cut));
            }
            var colours = new List<(int, int, int)>(boxes.Count);
            foreach (var box in boxes)
            {
                long r = 0, g = 0, b = 0, weight = 0;
                foreach (var bin in box)
                {
                    // Counting at least 1 keeps the total weight above zero, even for the bin
                    // added to an empty histogram.
                    long h = Math.Max(1, histogram[bin]);
                    r += (((bin >> 10) & 31) * 8 + 4) * h;
                    g += (((bin >> 5) & 31) * 8 + 4) * h;
                    b += ((bin & 31) * 8 + 4) * h;
                    weight += h;
                }
                colours.Add(((int)(r / weight), (int)(g / weight), (int)(b / weight)));
            }
            return colours;
        }

        private static int WidestChannelShift(List<int> box)
        {
            int minR = 31, maxR = 0, minG = 31, maxG = 0, minB = 31, maxB = 0;
            foreach (var bin in box)
            {
                int r = (bin >> 10) & 31, g = (bin >> 5) & 31, b = bin & 31;
                minR = Math.Min(minR, r); maxR = Math.Max(maxR, r);
                minG = Math.Min(minG, g); maxG = Math.Max(maxG, g);
                minB = Math.Min(minB, b); maxB = Math.Max(maxB, b);
            }
            int wr = maxR - minR, wg = maxG - minG, wb = maxB - minB;
            // Returns the bit position of the widest channel within a bin number; ties go to
            // green, then red.
            return wg >= wr && wg >= wb ? 5 : wr >= wb ? 10 : 0;
        }
    }

    /// <summary>GIF's variable-length LZW, written in sub-blocks of at most 255 bytes.</summary>
    private static class Lzw
    {
        public static void Write(BinaryWriter w, byte[] indices, int minimumCodeSize)
        {
            w.Write((byte)minimumCodeSize);
            var blocks = new SubBlocks(w);
            // With 8-bit indices, 256 is the clear code, 257 the end code and 258 the first free
            // entry.
            var clear = 1 << minimumCodeSize;
            var end = clear + 1;
            var codeBits = minimumCodeSize + 1;
            var next = end + 1;
            // The dictionary: (prefix code << 8 | byte) to code.
            var table = new Dictionary<int, int>(4096);
            blocks.Code(clear, codeBits);
            // The size checks in the outer Write guarantee at least one pixel.
            int prefix = indices[0];
            for (var i = 1; i < indices.Length; i++)
            {
                var c = indices[i];
                // Prefix codes stay below 4096, so a key fits in 20 bits and no two pairs share
                // one.
                var key = (prefix << 8) | c;
                // The run so far is already known, so keep extending it and write nothing.
                if (table.TryGetValue(key, out var code)) { prefix = code; continue; }
                blocks.Code(prefix, codeBits);
                if (next < (1 << MaxCodeBits))
                {
                    // Adding entry 512 makes next 513, and codes are 10 bits wide from then on.
                    table[key] = next++;
                    // The decoder widens its codes one code later than the encoder adds them.
                    if (next > (1 << codeBits) && codeBits < MaxCodeBits) codeBits++;
                }
                else
                {
                    // The dictionary is full at 4096 codes. The clear code goes out at the old
                    // width, and only then do both sides start again at 9 bits.
                    blocks.Code(clear, codeBits);
                    table.Clear();
                    codeBits = minimumCodeSize + 1;
                    next = end + 1;
                }
                prefix = c;
            }
            // The last run is still unwritten when the pixels end.
            blocks.Code(prefix, codeBits);
            blocks.Code(end, codeBits);
            blocks.Finish();
        }

        private sealed class SubBlocks(BinaryWriter w)
        {
            private readonly byte[] block = new byte[255];
            private int length;
            private int bits;
            private int pending;

            public void Code(int code, int size)
            {
                // Codes are packed lowest bit first. At most 7 bits wait here before a code of up
                // to 12 joins them, so an int has room.
                pending |= code << bits;
                bits += size;
                while (bits >= 8) { Byte((byte)pending); pending >>= 8; bits -= 8; }
            }

            public void Finish()
            {
                // Sends the last partial byte with its unused high bits zero.
                if (bits > 0) Byte((byte)pending);
                Flush();
                w.Write((byte)0);
            }

            private void Byte(byte b)
            {
                block[length++] = b;
                if (length == block.Length) Flush();
            }

            private void Flush()
            {
                // An empty block would read as the end of the image data, which only Finish may
                // write.
                if (length == 0) return;
                w.Write((byte)length);
                w.Write(block, 0, length);
                length = 0;
            }
        }
    }
}
