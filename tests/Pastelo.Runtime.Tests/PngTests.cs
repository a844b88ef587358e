/*
 * Compares Png.Decode with a reference decoder on well-formed files, then feeds it damaged ones
 * that it must refuse. PngWriter produces the good files, and small helpers alter chosen bytes,
 * mostly repairing the chunk checksum so that the decoder gets as far as the altered field. The
 * byte offsets in these helpers rely on a fixed layout: an 8-byte signature, a 25-byte header
 * chunk, then the next chunk at offset 33. Two further tests bound the memory of a large decode
 * and read a size from the header alone.
 */
using System.Buffers.Binary;
using StbImageSharp;

namespace Pastelo.Runtime.Tests;

/// <summary>The PNG decoder: every standard flavour agrees with stb_image, and hostile files are refused cheaply and only one way.</summary>
public sealed class PngTests
{
    /// <summary>
    /// Several widths do not fill the last byte of a row: 13 pixels of 1 bit take two bytes and
    /// leave 3 bits unused. A transparent colour is stored as 16-bit samples, so [0, 0, 0, 1, 0, 2]
    /// is (0, 1, 2), which the sample function yields wherever x + y is even. For a palette the
    /// same field lists alpha by entry, and entries beyond its end are opaque. The interlaced 1 x 1
    /// picture has pixels in the first pass only.
    /// </summary>
    public static TheoryData<string, PngWriter> Flavours() => new()
    {
        { "RGBA 8", new PngWriter() },
        { "RGBA 16", new PngWriter { Depth = 16, Sample = (x, y, c) => x * 9000 + y * 700 + c * 13 } },
        { "RGB 8 with a transparent colour", new PngWriter { ColorType = 2, Sample = (x, y, c) => (x + y) % 2 * 200 + c, Transparency = [0, 0, 0, 1, 0, 2] } },
        { "RGB 16", new PngWriter { ColorType = 2, Depth = 16, Sample = (x, y, c) => x * 5000 + c } },
        { "grey 1", new PngWriter { ColorType = 0, Depth = 1, Width = 13, Sample = (x, y, _) => (x + y) & 1 } },
        { "grey 2", new PngWriter { ColorType = 0, Depth = 2, Width = 7, Sample = (x, y, _) => x + y } },
        { "grey 4 with a transparent level", new PngWriter { ColorType = 0, Depth = 4, Width = 9, Sample = (x, y, _) => x + y, Transparency = [0, 3] } },
        { "grey 8", new PngWriter { ColorType = 0 } },
        { "grey 16", new PngWriter { ColorType = 0, Depth = 16, Sample = (x, y, _) => x * 4000 + y } },
        { "grey and alpha 8", new PngWriter { ColorType = 4 } },
        { "grey and alpha 16", new PngWriter { ColorType = 4, Depth = 16, Sample = (x, y, c) => x * 3000 + c * 999 } },
        { "palette 8 with alpha", new PngWriter { ColorType = 3, Palette = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9], Transparency = [0, 128], Sample = (x, y, _) => (x + y) % 4 } },
        { "palette 1", new PngWriter { ColorType = 3, Depth = 1, Width = 11, Palette = [10, 20, 30, 200, 210, 220], Sample = (x, y, _) => (x * y) & 1 } },
        { "palette 4", new PngWriter { ColorType = 3, Depth = 4, Width = 6, Palette = Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray(), Sample = (x, y, _) => (x + 3 * y) % 16 } },
        { "interlaced RGBA", new PngWriter { Interlaced = true, Width = 13, Height = 11 } },
        { "interlaced grey 2", new PngWriter { Interlaced = true, ColorType = 0, Depth = 2, Width = 10, Height = 9, Sample = (x, y, _) => x ^ y } },
        { "interlaced 1 x 1", new PngWriter { Interlaced = true, Width = 1, Height = 1 } },
    };

    [Theory]
    [MemberData(nameof(Flavours))]
    public void Every_standard_flavour_decodes_to_the_same_pixels_as_stb_image_bottom_row_first(string what, PngWriter writer)
    {
        var png = writer.Write();
        var reference = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

        var rgba = Png.Decode(png, out int w, out int h);

        Assert.Equal((reference.Width, reference.Height), (w, h));
        int row = w * 4;
        // The reference stores the top row first and Png.Decode the bottom row first, so row y is
        // matched with row h - 1 - y.
        for (int y = 0; y < h; y++)
            Assert.True(reference.Data.AsSpan((h - 1 - y) * row, row).SequenceEqual(rgba.AsSpan(y * row, row)), $"{what}: row {y}");
    }

    /// <summary>
    /// Overwrites width and height at offsets 16 and 20 in a copy, then redoes the header checksum
    /// at 29 over the chunk's type and 13 data bytes. The pixel data stays as it was, so it no
    /// longer fits the claimed size.
    /// </summary>
    private static byte[] WithSize(byte[] png, uint width, uint height)
    {
        var p = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(20), height);
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(29), PngWriter.Crc(p.AsSpan(12, 17)));
        return p;
    }

    private static byte[] Small => new PngWriter { Width = 16, Height = 16 }.Write();

    public static TheoryData<string, byte[]> Hostile()
    {
        // The shared base for most cases. The helpers clone it before changing anything, so the
        // cases cannot affect one another.
        var good = Small;
        var flipped = (byte[])good.Clone();
        flipped[20] ^= 0x40; // one bit of the height, checksum left as it was
        var corruptZlib = (byte[])good.Clone();
        // Starts after the two-byte header of the compressed stream at 41 and 42, so the damage
        // falls in the compressed data itself.
        for (int i = 43; i < 60; i++) corruptZlib[i] = 0xFF;
        var lyingChunk = (byte[])good.Clone();
        // Offset 33 is the length field of the chunk after the header. This value still fits a
        // signed 32-bit integer, while the separate "past 2 GiB" case turns negative when read as
        // one.
        BinaryPrimitives.WriteUInt32BigEndian(lyingChunk.AsSpan(33), 0x7FFFFFF0);
        // The palette has a single colour, so index 7 points past its end for every pixel.
        var pastPalette = new PngWriter { ColorType = 3, Palette = [1, 2, 3], Sample = (_, _, _) => 7 }.Write();
        // Cutting 12 bytes removes the whole end chunk, which is a length, a type and a checksum
        // with no data. The size claims differ in kind: some exceed the allowed side, while 4096 x
        // 4096 and 16 x 200 are refused for having too little pixel data.
        return new()
        {
            { "claims 16384 x 16384", WithSize(good, 16384, 16384) },
            { "claims 4097 x 1", WithSize(good, 4097, 1) },
            { "claims 4096 x 4096 with a few hundred bytes of pixels", WithSize(good, 4096, 4096) },
            { "claims a negative width", WithSize(good, 0x80000000, 16) },
            { "claims 0 x 0", WithSize(good, 0, 0) },
            { "one flipped bit in the height", flipped },
            { "damaged compressed pixels", corruptZlib },
            { "compressed with an unknown method", ZlibHeader(good, 0x7A) },
            { "pixel data ends early", WithSize(good, 16, 200) },
            { "a chunk that claims 2 GiB", lyingChunk },
            { "no end chunk", good[..^12] },
            { "a chunk whose length is past 2 GiB", [.. good[..^12], 0xD9, 0xA0, 0x00, 0x09, .. "cfAy"u8, 1, 2, 3] },
            { "cut in the header", good[..20] },
            { "a pixel past the palette", pastPalette },
            { "colour type 7", Patched(good, 25, 7) },
            { "bit depth 3", Patched(good, 24, 3) },
            { "a jpeg", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, 74, 70, 73, 70, 0, 1] },
            { "an unknown row filter", Tiny(raw => raw[0] = 9, z => z) },
            { "compressed stream cut after the last row", Tiny(_ => { }, z => z[..^4]) },
            { "compressed stream with a wrong checksum", Tiny(_ => { }, z => [.. z[..^1], (byte)(z[^1] ^ 1)]) },
        };
    }

    /// <summary>The first byte of the compressed stream (its method) replaced, checksum repaired.</summary>
    private static byte[] ZlibHeader(byte[] png, byte method)
    {
        var p = (byte[])png.Clone();
        p[41] = method;
        // Relies on the pixel chunk coming straight after the header, which a palette file would
        // not satisfy. The checksum covers type and data, 4 + length bytes from 37, and sits right
        // behind them.
        int length = BinaryPrimitives.ReadInt32BigEndian(p.AsSpan(33));
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(41 + length), PngWriter.Crc(p.AsSpan(37, 4 + length)));
        return p;
    }

    /// <summary>
    /// Suits only bytes inside the header chunk, since that is the one checksum redone; 24 is the
    /// bit depth and 25 the colour type.
    /// </summary>
    private static byte[] Patched(byte[] png, int at, byte value)
    {
        var p = (byte[])png.Clone();
        p[at] = value;
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(29), PngWriter.Crc(p.AsSpan(12, 17)));
        return p;
    }

    /// <summary>A 3 x 2 RGBA picture from its raw rows and compressed stream, each changed as given.</summary>
    private static byte[] Tiny(Action<byte[]> changeRows, Func<byte[], byte[]> changeStream)
    {
        // Each row is a filter byte followed by 3 pixels of 4 bytes, so 2 * 13 = 26 bytes. All
        // zeros means no filter and transparent black, and raw[0] is the first row's filter.
        var raw = new byte[2 * (1 + 3 * 4)];
        changeRows(raw);
        var z = new MemoryStream();
        // The stream must be disposed before z is read, because the last compressed bytes and the
        // 4-byte checksum are written only then. The cases that trim or flip the tail depend on
        // that checksum being there.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 3);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), 2);
        // 8 bits per sample and colour type 6, RGBA. The three bytes left at zero select the
        // standard compression and filter methods and no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        PngWriter.Chunk(png, "IHDR", ihdr);
        PngWriter.Chunk(png, "IDAT", changeStream(z.ToArray()));
        PngWriter.Chunk(png, "IEND", []);
        return png.ToArray();
    }

    [Fact]
    public void The_tiny_picture_of_the_hostile_cases_is_itself_good()
    {
        // With nothing changed the picture decodes, so each refusal of a Tiny case is due to its
        // one alteration.
        Assert.True(Png.TryDecode(Tiny(_ => { }, z => z), out _, out int w, out _));
        Assert.Equal(3, w);
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_only_as_a_format_error_and_before_allocating_its_claimed_size(string what, byte[] png)
    {
        // Counts allocations of this thread only, so tests running in parallel do not disturb the
        // figure.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var e = Record.Exception(() => Png.Decode(png, out _, out _));

        // Any other exception type, such as an index or overflow error from the depths of the
        // decoder, fails the test just as acceptance does.
        Assert.True(e is PngFormatException, $"{what}: {e?.GetType().Name ?? "accepted"} {e?.Message}");
        // A decoder that trusted the header would allocate 4096 * 4096 * 4 = 67,108,864 bytes for
        // one of the cases, far above this limit.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4_000_000, $"{what}: allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        // The Try form reports the same refusal as false, with an empty array and not null.
        Assert.False(Png.TryDecode(png, out var none, out _, out _));
        Assert.Empty(none);
    }

    [Fact]
    public void The_largest_picture_the_game_uses_decodes_into_one_buffer_of_its_size()
    {
        var png = Png.Encode(new byte[Png.MaxSide * 512 * 4], Png.MaxSide, 512);
        // Taken after encoding, so the source buffer and the encoder's work are not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var rgba = Png.Decode(png, out int w, out int h);

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((Png.MaxSide, 512), (w, h));
        // The upper bound leaves room for the result, one copy of the compressed input and 256 KiB
        // of working memory, but not for a second full-size pixel buffer.
        Assert.InRange(allocated, rgba.Length, rgba.Length + png.Length + 256 * 1024);
    }

    [Fact]
    public void The_size_is_read_from_the_header_alone()
    {
        // 33 bytes are the signature and the complete header chunk with its checksum, so no pixel
        // data is available. The side of 5000 is refused at this stage already, even with the rest
        // of the file present.
        Assert.True(Png.TryReadSize(WithSize(Small, 300, 200).AsSpan(0, 33).ToArray(), out int w, out int h));
        Assert.Equal((300, 200), (w, h));
        Assert.False(Png.TryReadSize(WithSize(Small, 5000, 200), out _, out _));
    }
}
