/*
 * Tests the PNG reader with hand-built malformed pictures and with mutations of small valid ones.
 * Hostile patches, cuts or rebuilds one good picture, and FuzzRun runs such cases against
 * FuzzTargets.Png. Another test calls Png.TryDecode itself and compares the pixels with stb_image.
 * The fixed offsets rely on the PNG layout: an 8-byte signature, then a 25-byte header chunk, so
 * the next chunk starts at 33.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Pastelo.Runtime;
using Pastelo.Runtime.Tests;

namespace Pastelo.Fuzz;

public sealed class PngFuzzTests
{
    /// <summary>
    /// Fills all four channels, alpha included, with a pattern that wraps at 251: byte 20 is 260 %
    /// 251 = 9.
    /// </summary>
    private static byte[] Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 13 % 251);
        return Png.Encode(rgba, w, h);
    }

    /// <summary>
    /// The variants cover different row layouts: 9 pixels of 4 bits and 13 of 1 bit both end inside
    /// a byte. The 48 palette bytes make 16 colours, matching the indexes 0 to 15 that Sample
    /// returns.
    /// </summary>
    private static IReadOnlyList<byte[]> Seeds() =>
    [
        Gradient(1, 1),
        Gradient(16, 9),
        new PngWriter { ColorType = 3, Depth = 4, Width = 9, Palette = Enumerable.Range(0, 48).Select(i => (byte)(i * 5)).ToArray(), Transparency = [0, 9], Sample = (x, y, _) => (x + y) % 16 }.Write(),
        new PngWriter { ColorType = 0, Depth = 1, Width = 13, Sample = (x, y, _) => (x ^ y) & 1 }.Write(),
        new PngWriter { ColorType = 2, Depth = 16, Transparency = [0, 0, 0, 0, 0, 0] }.Write(),
        new PngWriter { ColorType = 4, Interlaced = true, Width = 11, Height = 10 }.Write(),
    ];

    /// <summary>
    /// Width is at 16, after the signature (8), chunk length (4) and type (4); height follows at
    /// 20. The checksum is repaired so that the claimed size, not a bad checksum, is what the
    /// reader meets.
    /// </summary>
    private static byte[] WithSize(byte[] png, uint width, uint height)
    {
        var p = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(20), height);
        return FixCrcs(p);
    }

    /// <summary>Recomputes the checksum of every whole chunk, so a mutation is judged by what it changed, not by its checksum.</summary>
    private static byte[] FixCrcs(byte[] png)
    {
        // Works in place and returns the same array. The walk starts after the signature.
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            // The unsigned length is compared before any cast to int, so a huge value ends the
            // walk instead of turning negative. That chunk and what follows keep their bytes.
            if (length > png.Length - pos - 12) break;
            // The checksum covers type and data but not the length: for 13 data bytes, 17 bytes
            // from pos + 4, stored at pos + 21.
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + (int)length), PngWriter.Crc(png.AsSpan(pos + 4, 4 + (int)length)));
            pos += 12 + (int)length;
        }
        return png;
    }

    /// <summary>
    /// Takes only the signature and header chunk from header, which may be a whole picture.
    /// </summary>
    private static byte[] Chunks(byte[] header, IEnumerable<(string Type, byte[] Data)> chunks)
    {
        var ms = new MemoryStream();
        ms.Write(header.AsSpan(0, 33));
        foreach (var (type, data) in chunks) PngWriter.Chunk(ms, type, data);
        return ms.ToArray();
    }

    private static byte[] Zlib(byte[] raw)
    {
        var ms = new MemoryStream();
        // Disposing the stream writes the final block and checksum, so it must happen before
        // ToArray.
        using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    public static IEnumerable<(string, byte[])> Hostile()
    {
        var good = Gradient(16, 16);
        yield return ("claims 16384 x 16384", WithSize(good, 16384, 16384));
        yield return ("claims 4096 x 4096 with a few hundred bytes", WithSize(good, 4096, 4096));
        yield return ("claims 4097 x 4096", WithSize(good, 4097, 4096));
        // The 12-byte end chunk gives way to a length of 0xD9A00009, which is negative when read
        // as a signed int.
        yield return ("a chunk length past 2 GiB", [.. good[..^12], 0xD9, 0xA0, 0x00, 0x09, .. "cfAy"u8, 1, 2, 3]);
        var flipped = (byte[])good.Clone();
        // Byte 21 is the height's second-highest byte, so 16 becomes 1,048,592. The checksum is
        // left stale here.
        flipped[21] ^= 0x10;
        yield return ("one flipped bit in the height", flipped);
        yield return ("no end chunk", good[..^12]);
        yield return ("cut in the pixels", good[..(good.Length - 30)]);
        // 100,000 empty pixel chunks after the real one: walked, never decoded.
        var idat = good.AsSpan(41, BinaryPrimitives.ReadInt32BigEndian(good.AsSpan(33))).ToArray();
        // The pixel chunk has its length at 33 and its data at 41. The end chunk carries one byte
        // where the format allows none.
        yield return ("100,000 chunks and a wrong end", Chunks(good, new[] { ("IDAT", idat) }.Concat(Enumerable.Repeat(("IDAT", Array.Empty<byte>()), 100_000)).Append(("IEND", [1]))));
        // A bomb one row over the limit: 4096 x 4097 of zeros compresses to a few kilobytes.
        var ihdr = WithSize(good, 4096, 4097);
        // Each row is a filter byte plus 4096 * 4 colour bytes, so the data really fills the
        // claimed size.
        yield return ("a compressed bomb over the size limit", Chunks(ihdr, [("IDAT", Zlib(new byte[4097 * (1 + 4096 * 4)])), ("IEND", [])]));
        // Ten bytes unpack where 64 x 64 needs 64 * (1 + 256) = 16,448, and zeros replace the zlib
        // checksum.
        yield return ("a pixel data stream that never ends", Chunks(WithSize(good, 64, 64), [("IDAT", Zlib(new byte[10])[..^4].Concat(new byte[4000]).ToArray()), ("IEND", [])]));
    }

    [Fact]
    public void Hostile_pictures_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(FuzzTargets.Png, Hostile());
    }

    [Fact]
    public void A_bomb_of_exactly_the_largest_size_decodes_within_its_bound()
    {
        var good = Gradient(16, 16);
        var bomb = Chunks(WithSize(good, 4096, 4096), [("IDAT", Zlib(new byte[4096 * (1 + 4096 * 4)])), ("IEND", [])]);
        // The allocation bound depends on input length, so this keeps the input small while it
        // unpacks to 67,112,960 bytes.
        Assert.True(bomb.Length < 100_000);
        var (failure, accepted) = FuzzRun.Check(FuzzTargets.Png, "bomb", bomb);
        Assert.Null(failure);
        Assert.True(accepted);
    }

    [Fact]
    public void Every_mutated_picture_the_decoder_accepts_decodes_to_the_same_pixels_as_stb_image()
    {
        var m = new Mutator(10);
        var seeds = Seeds();
        int compared = 0;
        for (int i = 0; i < FuzzRun.MutationsPerReader; i++)
        {
            var input = FixCrcs(m.Bytes(seeds[m.Next(seeds.Count)], seeds));
            // Refused mutations are skipped: only pictures that both decoders read are compared.
            if (!Png.TryDecode(input, out var ours, out int w, out int h)) continue;
            StbImageSharp.ImageResult reference;
            // stb_image may refuse a stream whose pixels are whole and match their checksum but whose last
            // block is cut (one in tens of thousands here); what both read must be the same picture.
            try { reference = StbImageSharp.ImageResult.FromMemory(input, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
            catch (InvalidOperationException) { continue; }
            compared++;
            Assert.Equal((reference.Width, reference.Height), (w, h));
            // Our rows run bottom to top and the reference's top to bottom, so for a height of 9
            // our row 0 is checked against its row 8.
            int row = w * 4;
            for (int y = 0; y < h; y++)
                Assert.True(reference.Data.AsSpan((h - 1 - y) * row, row).SequenceEqual(ours.AsSpan(y * row, row)), $"mutation {i}: row {y}");
        }
        // Without this the test would pass even if nothing had been compared.
        Assert.True(compared > 30, $"only {compared} mutations were accepted");
    }

    [Fact]
    public void Thousands_of_mutated_pictures_keep_the_rules()
    {
        // Repairs about half of the mutations; the others keep whatever checksums the mutation
        // left, so checksum handling is exercised too.
        int accepted = FuzzRun.Mutations(FuzzTargets.Png, Seeds(), seed: 1,
            fixUp: (m, png) => m.Next(2) == 0 ? FixCrcs(png) : png);
        // With checksums repaired, a good share of mutations still decode: the run reaches the pixel decoding.
        Assert.InRange(accepted, FuzzRun.MutationsPerReader / 100, FuzzRun.MutationsPerReader);
    }
}
