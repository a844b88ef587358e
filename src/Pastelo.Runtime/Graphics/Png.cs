using System.Buffers.Binary;
using System.IO.Compression;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// PNG for RGBA buffers stored bottom row first. The encoder is deterministic (fixed filter and
/// compression level); the decoder reads every standard flavour and refuses anything else with a
/// <see cref="PngFormatException"/>.
/// </summary>
public static class Png
{
    /// <summary>No picture of the game is larger on a side; a bigger one is refused before any pixel is allocated.</summary>
    public const int MaxSide = 4096;

    internal static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int rowBytes = width * 4;
        if (rgba.Length < rowBytes * height) throw new ArgumentException("Pixel buffer smaller than the picture", nameof(rgba));
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            var line = new byte[rowBytes + 1];
            for (int y = height - 1; y >= 0; y--)
            {
                var row = rgba.Slice(y * rowBytes, rowBytes);
                // Filter "Sub": small, fast and the same bytes every time.
                line[0] = 1;
                for (int i = 0; i < rowBytes; i++)
                    line[i + 1] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
                z.Write(line);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(png, "IHDR"u8, ihdr);
        WriteChunk(png, "IDAT"u8, raw.GetBuffer().AsSpan(0, (int)raw.Length));
        WriteChunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    /// <summary>Decodes a PNG file; throws <see cref="PngFormatException"/> (and nothing else) when the bytes are not a usable picture.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> encoded, out int width, out int height) =>
        PngDecoder.Decode(encoded, out width, out height);

    /// <summary>The size a PNG file claims in its header, read without decoding it.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        try
        {
            (width, height) = PngDecoder.ReadSize(encoded);
            return true;
        }
        catch (PngFormatException)
        {
            width = height = 0;
            return false;
        }
    }

    public static bool TryDecode(ReadOnlySpan<byte> encoded, out byte[] rgba, out int width, out int height)
    {
        try
        {
            rgba = PngDecoder.Decode(encoded, out width, out height);
            return true;
        }
        catch (PngFormatException)
        {
            rgba = Array.Empty<byte>();
            width = height = 0;
            return false;
        }
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    /// <summary>The CRC-32 of a chunk's type and data, as stored after it.</summary>
    internal static uint Crc(ReadOnlySpan<byte> typeAndData) => Crc(0xFFFFFFFFu, typeAndData) ^ 0xFFFFFFFFu;

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
