/*
 * Turns PNG bytes into RGBA pixels in three stages. ReadHeader validates the fixed-size start and
 * fills a Header; ReadChunks walks the remaining chunks, adds palette and transparency to that
 * Header and returns the joined compressed data; DecodePass then inflates, unfilters and expands
 * it row by row into the result. An interlaced picture runs DecodePass once for each non-empty
 * pass on the same stream, so the passes must be read in order. The Header is the only state the
 * stages share, and it lives for one call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// Reads PNG files of every standard flavour (grey, RGB, palette, with alpha, 1 to 16 bits, interlaced)
/// into an RGBA buffer stored bottom row first. The header is checked before anything is allocated, the
/// pixels are decoded straight into the one result buffer, and every problem is a <see cref="PngFormatException"/>.
/// </summary>
internal static class PngDecoder
{
    /// <summary>
    /// Chunk types as their four ASCII letters read big-endian, so a type is compared as one
    /// integer.
    /// </summary>
    private const uint Ihdr = 0x49484452, Plte = 0x504C5445, Idat = 0x49444154, Iend = 0x49454E44, Trns = 0x74524E53;

    private sealed class Header
    {
        public int Width, Height, Depth, ColorType, Channels;
        public bool Interlaced;
        public byte[]? Palette;      // RGBA per entry
        /// <summary>
        /// The colour to treat as transparent: one sample for grey, three for RGB, at the file's
        /// own depth and not scaled to 8 bits. Null when the file names none.
        /// </summary>
        public ushort[]? TransparentKey;
        public int BitsPerPixel => Depth * Channels;
    }

    /// <summary>Width and height from the header alone; throws when the header is not a usable PNG header.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> png)
    {
        // Only the first 33 bytes are looked at, so a file damaged further on still reports a
        // size.
        var h = ReadHeader(png);
        return (h.Width, h.Height);
    }

    public static byte[] Decode(ReadOnlySpan<byte> png, out int width, out int height)
    {
        var h = ReadHeader(png);
        var compressed = ReadChunks(png, h);
        // Deflate cannot expand more than about 1032 to 1: fewer compressed bytes than that cannot hold
        // the picture, so a huge claimed size with little data is refused before its buffer exists.
        if (InflatedSize(h) > compressed.LongLength * 1032 + 64) throw new PngFormatException("far too little pixel data for the picture's size");
        width = h.Width;
        height = h.Height;
        // With both sides capped by ReadHeader at 4096, this is at most 67,108,864 bytes.
        var rgba = new byte[(long)h.Width * h.Height * 4];
        try
        {
            using var z = new Adler32Stream(new ZLibStream(new MemoryStream(compressed, writable: false), CompressionMode.Decompress));
            // A plain picture is a single pass with step 1; the null scratch tells DecodePass to
            // write its rows straight into the result.
            if (h.Interlaced) DecodeInterlaced(z, h, rgba);
            else DecodePass(z, h, rgba, 0, 0, 1, 1, h.Width, h.Height, null);
            // The rest of the stream must still be sound, and short: damage past the last row is damage too.
            Span<byte> rest = stackalloc byte[256];
            int extra = 0, got;
            // Reading to the end also matters for the checksum compared below, which covers all
            // the inflated data and not just the rows used.
            while ((got = z.Read(rest)) > 0)
                if ((extra += got) > 64 * 1024) throw new PngFormatException("more pixel data than the picture holds");
            // A stream cut short ends without an error from the inflater; its checksum tells.
            if (compressed.Length < 6 || z.Value != BinaryPrimitives.ReadUInt32BigEndian(compressed.AsSpan(compressed.Length - 4)))
                throw new PngFormatException("the pixel data is cut short or damaged (checksum)");
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            // Damaged compressed data, and data that ends before the last row.
            throw new PngFormatException($"the pixel data is damaged ({e.Message})");
        }
        return rgba;
    }

    /// <summary>
    /// The exact number of inflated bytes the rows need. A 4096 x 4096 picture with 8-bit RGBA
    /// takes 4096 * (1 + 16384) = 67,112,960 bytes, so Decode refuses it with fewer than 65,032
    /// compressed bytes.
    /// </summary>
    private static long InflatedSize(Header h)
    {
        // Each row is one filter byte plus its bits rounded up to whole bytes: 5 pixels of 1 bit
        // take 1 + 1 = 2 bytes.
        long RowsOf(int w, int rows) => rows * (1 + ((long)w * h.BitsPerPixel + 7) / 8);
        if (!h.Interlaced) return RowsOf(h.Width, h.Height);
        long total = 0;
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            // Rounded up, counting the columns and rows that fall in this pass. For x0 = 4 and dx
            // = 8, a width of 5 gives 1 column and a width of 4 gives 0. An empty pass has no
            // bytes in the stream, not even filter bytes.
            int w = (h.Width - x0 + dx - 1) / dx, rows = (h.Height - y0 + dy - 1) / dy;
            if (w > 0 && rows > 0) total += RowsOf(w, rows);
        }
        return total;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> png)
    {
        // The signature takes 8 bytes and the header chunk 25: length 4, type 4, data 13, checksum
        // 4. This one length check covers every fixed offset read below.
        if (png.Length < 8 + 25 || !png[..8].SequenceEqual(Png.Signature)) throw new PngFormatException("not a PNG file");
        if (BinaryPrimitives.ReadUInt32BigEndian(png[8..]) != 13 || BinaryPrimitives.ReadUInt32BigEndian(png[12..]) != Ihdr)
            throw new PngFormatException("the file does not start with its header chunk");
        var d = png.Slice(16, 13);
        var h = new Header
        {
            Width = BinaryPrimitives.ReadInt32BigEndian(d),
            Height = BinaryPrimitives.ReadInt32BigEndian(d[4..]),
            Depth = d[8],
            ColorType = d[9],
            Interlaced = d[12] == 1,
        };
        // A size of 2^31 or more reads as a negative int and is caught by the test for 0 or less;
        // the message casts back to show the number the file claims.
        if (h.Width <= 0 || h.Height <= 0 || h.Width > Png.MaxSide || h.Height > Png.MaxSide)
            throw new PngFormatException($"{(uint)h.Width} x {(uint)h.Height} pixels: outside 1..{Png.MaxSide} on a side");
        // An unknown colour type gets 0 channels here and is refused by the depth check that
        // follows.
        h.Channels = h.ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthOk = h.ColorType switch
        {
            0 => h.Depth is 1 or 2 or 4 or 8 or 16,
            3 => h.Depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.Depth is 8 or 16,
            _ => false,
        };
        if (!depthOk) throw new PngFormatException($"colour type {h.ColorType} with {h.Depth} bits is not a PNG format");
        if (d[10] != 0 || d[11] != 0 || d[12] > 1) throw new PngFormatException("unknown compression, filter or interlace method");
        // The checksum covers the type and the data, 17 bytes from offset 12, but not the length
        // field.
        if (Png.Crc(png.Slice(12, 17)) != BinaryPrimitives.ReadUInt32BigEndian(png[29..])) throw new PngFormatException("the header chunk is damaged");
        return h;
    }

    /// <summary>Walks the chunks after the header: palette, transparency, and the compressed pixels joined.</summary>
    private static byte[] ReadChunks(ReadOnlySpan<byte> png, Header h)
    {
        var idat = new List<(int Start, int Length)>();
        long total = 0;
        // The first byte after the signature and the header chunk, 8 + 25.
        int pos = 33;
        bool ended = false;
        while (!ended)
        {
            // 12 bytes is the size of an empty chunk: length, type and checksum. Passing this
            // keeps the subtraction in the next check from going negative.
            if (png.Length - pos < 12) throw new PngFormatException("the file ends before its last chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // Compared unsigned, so a length above int.MaxValue is refused here and the casts to
            // int below cannot overflow.
            if (length > (uint)(png.Length - pos - 12)) throw new PngFormatException("a chunk runs past the end of the file");
            uint type = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 4)..]);
            var data = png.Slice(pos + 8, (int)length);
            if (Png.Crc(png.Slice(pos + 4, 4 + (int)length)) != BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]))
                throw new PngFormatException("a chunk is damaged (checksum)");
            switch (type)
            {
                case Ihdr: throw new PngFormatException("a second header chunk");
                case Plte:
                    // At most one palette, ahead of the pixel data, holding 1 to 256 whole RGB
                    // entries.
                    if (h.Palette is not null || idat.Count > 0 || length % 3 != 0 || length == 0 || length > 768)
                        throw new PngFormatException("a misplaced or malformed palette");
                    h.Palette = new byte[length / 3 * 4];
                    for (int i = 0; i < length / 3; i++)
                    {
                        data.Slice(i * 3, 3).CopyTo(h.Palette.AsSpan(i * 4));
                        // Opaque until a transparency chunk lowers it.
                        h.Palette[i * 4 + 3] = 255;
                    }
                    break;
                case Trns: ReadTransparency(h, data); break;
                case Idat:
                    // Only the position is noted, since the joined size is not known before the
                    // last chunk; the bytes are copied once, after the loop.
                    idat.Add((pos + 8, (int)length));
                    total += length;
                    break;
                case Iend:
                    if (length != 0) throw new PngFormatException("a malformed end chunk");
                    ended = true;
                    break;
                default:
                    // Upper-case first letter: a chunk the picture cannot be drawn without.
                    if ((type >> 24 & 0x20) == 0) throw new PngFormatException("an unknown critical chunk");
                    // An optional chunk is passed over, though its checksum had to match above.
                    break;
            }
            pos += 12 + (int)length;
        }
        if (h.ColorType == 3 && h.Palette is null) throw new PngFormatException("a palette picture without a palette");
        if (idat.Count == 0) throw new PngFormatException("no pixel data");
        var joined = new byte[total];
        int at = 0;
        foreach (var (start, len) in idat)
        {
            png.Slice(start, len).CopyTo(joined.AsSpan(at));
            at += len;
        }
        return joined;
    }

    /// <summary>
    /// What the data means depends on the colour type. A palette picture gets one alpha per entry,
    /// must have its palette already, and keeps 255 for entries the chunk leaves out. Grey and RGB
    /// get a key colour. The types with their own alpha channel end in the default case and are
    /// refused.
    /// </summary>
    private static void ReadTransparency(Header h, ReadOnlySpan<byte> data)
    {
        switch (h.ColorType)
        {
            case 3 when h.Palette is not null && data.Length <= h.Palette.Length / 4:
                for (int i = 0; i < data.Length; i++) h.Palette[i * 4 + 3] = data[i];
                break;
            case 0 when data.Length == 2:
                h.TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                break;
            case 2 when data.Length == 6:
                h.TransparentKey = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
                break;
            default:
                throw new PngFormatException("a transparency chunk that does not fit the picture");
        }
    }

    /// <summary>
    /// First column and row, then the steps, of the seven passes in stream order. Together they hit
    /// each pixel once: in an 8 x 8 block they cover 1 + 1 + 2 + 4 + 8 + 16 + 32 = 64.
    /// </summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    private static void DecodeInterlaced(Stream z, Header h, byte[] rgba)
    {
        // One full-width row is enough for every pass, as the last pass, with dx = 1, is the
        // widest.
        var scratch = new byte[h.Width * 4];
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            int w = (h.Width - x0 + dx - 1) / dx, rows = (h.Height - y0 + dy - 1) / dy;
            if (w > 0 && rows > 0) DecodePass(z, h, rgba, x0, y0, dx, dy, w, rows, scratch);
        }
    }

    /// <summary>One image of <paramref name="w"/> x <paramref name="rows"/> pixels placed every (dx, dy) from (x0, y0).</summary>
    private static void DecodePass(Stream z, Header h, byte[] rgba, int x0, int y0, int dx, int dy, int w, int rows, byte[]? scratch)
    {
        int rowBytes = (int)(((long)w * h.BitsPerPixel + 7) / 8);
        // Distance in bytes to the matching byte of the pixel on the left, as the filters need it:
        // 6 for 16-bit RGB, and 1 when several pixels share a byte.
        int stride = Math.Max(1, h.BitsPerPixel / 8);
        // All zero, which is what the filters expect above the first row. It is made anew for each
        // pass, because a pass must not refer to rows of the one before. The two buffers swap
        // after each row.
        var prev = new byte[rowBytes];
        var cur = new byte[rowBytes];
        Span<byte> filter = stackalloc byte[1];
        for (int r = 0; r < rows; r++)
        {
            // Data that runs out here throws EndOfStreamException, an IOException that Decode
            // reports as damaged pixel data.
            z.ReadExactly(filter);
            z.ReadExactly(cur);
            Unfilter(filter[0], cur, prev, stride);
            int y = y0 + r * dy;
            // Files run top to bottom and the result bottom to top: with height 3, row 0 of the
            // file lands in row 2.
            var dest = rgba.AsSpan((h.Height - 1 - y) * h.Width * 4, h.Width * 4);
            if (scratch is null && h.ColorType == 6 && h.Depth == 8) cur.CopyTo(dest);
            else if (scratch is null) Expand(h, cur, w, dest);
            else
            {
                Expand(h, cur, w, scratch);
                // Spreads the pass's packed pixels over the row: with x0 = 4 and dx = 8, pixel 1
                // goes to column 12.
                for (int i = 0; i < w; i++) scratch.AsSpan(i * 4, 4).CopyTo(dest[((x0 + i * dx) * 4)..]);
            }
            (prev, cur) = (cur, prev);
        }
    }

    /// <summary>
    /// Undoes a row's filter in place. It must run left to right, because cur[i - stride] has to be
    /// the restored byte and not the filtered one. Additions wrap modulo 256, as the format
    /// requires.
    /// </summary>
    private static void Unfilter(byte type, Span<byte> cur, ReadOnlySpan<byte> prev, int stride)
    {
        switch (type)
        {
            case 0: break;
            case 1: for (int i = stride; i < cur.Length; i++) cur[i] += cur[i - stride]; break;
            case 2: for (int i = 0; i < cur.Length; i++) cur[i] += prev[i]; break;
            case 3:
                // The sum is taken as an int before halving: 200 and 100 give 150, where a byte
                // sum would have wrapped.
                for (int i = 0; i < cur.Length; i++)
                    cur[i] += (byte)(((i >= stride ? cur[i - stride] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < cur.Length; i++)
                {
                    int a = i >= stride ? cur[i - stride] : 0, b = prev[i], c = i >= stride ? prev[i - stride] : 0;
                    // Picks whichever of left, above and upper left is nearest to a + b - c, ties
                    // going in that order. With a = 10, b = 20, c = 12, p is 18 and the distances
                    // are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new PngFormatException($"unknown row filter {type}");
        }
    }

    /// <summary>One unfiltered row of any format as <paramref name="w"/> RGBA pixels.</summary>
    private static void Expand(Header h, ReadOnlySpan<byte> row, int w, Span<byte> dest)
    {
        int depth = h.Depth;
        var key = h.TransparentKey;
        for (int i = 0; i < w; i++)
        {
            var o = dest.Slice(i * 4, 4);
            switch (h.ColorType)
            {
                case 6 when depth == 8: row.Slice(i * 4, 4).CopyTo(o); break;
                // Samples of 16 bits are big-endian, so the first byte of each pair is the high
                // one, and it alone is kept.
                case 6: for (int c = 0; c < 4; c++) o[c] = row[i * 8 + c * 2]; break;
                case 2:
                    {
                        ushort r = Sample(row, i * 3, depth), g = Sample(row, i * 3 + 1, depth), b = Sample(row, i * 3 + 2, depth);
                        o[0] = To8(r, depth); o[1] = To8(g, depth); o[2] = To8(b, depth);
                        // Compared at full depth: after To8, 16-bit colours that differ only in
                        // their low bytes would match the key too.
                        o[3] = key is not null && key[0] == r && key[1] == g && key[2] == b ? (byte)0 : (byte)255;
                        break;
                    }
                case 4:
                    o[0] = o[1] = o[2] = To8(Sample(row, i * 2, depth), depth);
                    o[3] = To8(Sample(row, i * 2 + 1, depth), depth);
                    break;
                case 0:
                    {
                        // Samples under 8 bits are packed from the high bit down. Sample 5 at 2
                        // bits sits in byte 5 * 2 / 8 = 1, shifted right by 8 - 2 - 2 = 4 and
                        // masked with 3.
                        ushort v = Sample(row, i, depth);
                        o[0] = o[1] = o[2] = To8(v, depth);
                        o[3] = key is not null && key[0] == v ? (byte)0 : (byte)255;
                        break;
                    }
                default:
                    {
                        int index = Sample(row, i, depth);
                        var palette = h.Palette!;
                        // The depth may allow more indexes than the palette has entries: with 3
                        // entries at 2 bits, index 3 gives 12 >= 12 and is refused.
                        if (index * 4 >= palette.Length) throw new PngFormatException("a pixel points past the end of the palette");
                        palette.AsSpan(index * 4, 4).CopyTo(o);
                        break;
                    }
            }
        }
    }

    /// <summary>Sample <paramref name="n"/> of a row of samples <paramref name="depth"/> bits each.</summary>
    private static ushort Sample(ReadOnlySpan<byte> row, int n, int depth) => depth switch
    {
        8 => row[n],
        16 => BinaryPrimitives.ReadUInt16BigEndian(row[(n * 2)..]),
        _ => (ushort)((row[n * depth / 8] >> (8 - depth - n * depth % 8)) & ((1 << depth) - 1)),
    };

    /// <summary>
    /// Small depths are stretched so that the highest value becomes 255: at 2 bits, 0 to 3 become
    /// 0, 85, 170 and 255. 16-bit samples keep their high byte, without rounding.
    /// </summary>
    private static byte To8(ushort v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)(v >> 8),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };
}
