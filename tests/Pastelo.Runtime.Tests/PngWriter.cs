using System.Buffers.Binary;
using System.IO.Compression;

namespace Pastelo.Runtime.Tests;

/// <summary>
/// Writes PNG files in any standard colour type, bit depth, filter and interlace, for checking the
/// decoder against another one. Samples come from a function of (x, y, channel); the file is top row first.
/// </summary>
public sealed class PngWriter
{
    public int Width = 5, Height = 4, ColorType = 6, Depth = 8;
    public bool Interlaced;
    public byte[]? Palette;      // RGB triples
    public byte[]? Transparency; // the tRNS chunk as stored
    public Func<int, int, int, int> Sample = (x, y, c) => (x * 37 + y * 11 + c * 5) & 0xFF;

    private int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public byte[] Write()
    {
        var raw = new MemoryStream();
        if (!Interlaced) WritePass(raw, 0, 0, 1, 1);
        else foreach (var (x, y, dx, dy) in Adam7) WritePass(raw, x, y, dx, dy);
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), Height);
        ihdr[8] = (byte)Depth; ihdr[9] = (byte)ColorType; ihdr[12] = (byte)(Interlaced ? 1 : 0);
        Chunk(png, "IHDR", ihdr);
        if (Palette is not null) Chunk(png, "PLTE", Palette);
        if (Transparency is not null) Chunk(png, "tRNS", Transparency);
        var data = z.ToArray();
        // Two pixel chunks, as many encoders write them.
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "tEXt", "Comment\0test"u8.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private void WritePass(Stream raw, int x0, int y0, int dx, int dy)
    {
        int w = (Width - x0 + dx - 1) / dx, h = (Height - y0 + dy - 1) / dy;
        if (w <= 0 || h <= 0) return;
        int bits = Channels * Depth, rowBytes = (w * bits + 7) / 8, stride = Math.Max(1, bits / 8);
        var prev = new byte[rowBytes];
        for (int r = 0; r < h; r++)
        {
            var row = new byte[rowBytes];
            for (int i = 0; i < w; i++)
                for (int c = 0; c < Channels; c++)
                {
                    int v = Sample(x0 + i * dx, y0 + r * dy, c) & ((1 << Depth) - 1);
                    int n = i * Channels + c;
                    if (Depth == 16) BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(n * 2), (ushort)v);
                    else if (Depth == 8) row[n] = (byte)v;
                    else row[n * Depth / 8] |= (byte)(v << (8 - Depth - n * Depth % 8));
                }
            // Every filter in turn, so the decoder's reverse of each is checked.
            byte filter = (byte)(r % 5);
            raw.WriteByte(filter);
            for (int i = 0; i < rowBytes; i++)
            {
                int a = i >= stride ? row[i - stride] : 0, b = prev[i], c = i >= stride ? prev[i - stride] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int predictor = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                raw.WriteByte((byte)(row[i] - predictor));
            }
            prev = row;
        }
    }

    public static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    /// <summary>The CRC-32 stored after a chunk, over its type and data; kept here so the writer checks the decoder's own.</summary>
    public static uint Crc(ReadOnlySpan<byte> typeAndData)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in typeAndData)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
