/*
 * Builds small WAV files field by field and runs the sound reader on malformed variants and on
 * mutations. Wav writes a fixed layout, and Patched overwrites four bytes at offsets that depend
 * on it: frame size at 32, extra chunk size at 40, data size at 52. Changing what Wav writes
 * before the samples therefore means changing those offsets in Hostile.
 */
using System.Buffers.Binary;
using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

public sealed class WavFuzzTests
{
    /// <summary>A WAV file of the given format fields and sample bytes, with an odd-sized extra chunk before the samples.</summary>
    private static byte[] Wav(ushort format, ushort channels, uint rate, ushort bits, int sampleBytes)
    {
        // Bytes per frame: 2 channels of 24 bits give 6. The cast keeps 16 bits, so 65535 channels
        // of 16 bits give 65534 instead of 131070.
        ushort block = (ushort)(channels * bits / 8);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // The byte rate is a 32-bit product and may wrap: 0x7FFFFFFF * 8 is stored as 0xFFFFFFF8.
        w.Write("fmt "u8); w.Write(16); w.Write(format); w.Write(channels); w.Write(rate); w.Write(rate * block); w.Write(block); w.Write(bits);
        // The size says 3 but four bytes follow, since RIFF pads odd chunks to an even length.
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8); w.Write(sampleBytes);
        for (int i = 0; i < sampleBytes; i++) w.Write((byte)(i * 31));
        w.Flush();
        var bytes = ms.ToArray();
        // Fills in the size written as 0 above; it excludes the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static IReadOnlyList<byte[]> Seeds()
    {
        var content = ContentRoot.Find(null, AppContext.BaseDirectory);
        // Needs at least one .wav in the content, as First throws on none. The smallest keeps
        // mutations quick.
        var smallest = Directory.EnumerateFiles(content, "*.wav", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length).First();
        return
        [
            Wav(1, 1, 22050, 16, 64), Wav(1, 2, 44100, 16, 64), Wav(1, 1, 8000, 8, 33), Wav(1, 2, 48000, 24, 60),
            Wav(1, 1, 16000, 32, 64), Wav(3, 2, 44100, 32, 64), File.ReadAllBytes(smallest),
        ];
    }

    private static byte[] Patched(byte[] wav, int at, uint value)
    {
        var p = (byte[])wav.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(p.AsSpan(at), value);
        return p;
    }

    public static IEnumerable<(string, byte[])> Hostile()
    {
        var good = Wav(1, 1, 22050, 16, 64);
        yield return ("a rate that overflowed the old length", Wav(1, 2, 0x7FFFFFFF, 32, 64));
        yield return ("65535 channels", Wav(1, 65535, 22050, 16, 64));
        yield return ("no channels", Wav(1, 0, 22050, 16, 64));
        yield return ("three channels", Wav(1, 3, 22050, 16, 64));
        // Little-endian, so the frame size becomes 7 instead of 2 while the upper half keeps the
        // 16 bits per sample.
        yield return ("a frame size that lies", Patched(good, 32, 0x00100007));
        yield return ("a data chunk past the end", Patched(good, 52, 1_000_000));
        // Adding the 8-byte chunk header to this size wraps to 0 in 32 bits, which would keep a
        // careless walk on the same chunk.
        yield return ("a chunk past 4 GiB", Patched(good, 40, 0xFFFFFFF8));
        yield return ("compressed samples", Wav(2, 1, 22050, 16, 64));
        yield return ("12-bit samples", Wav(1, 1, 22050, 12, 64));
        yield return ("cut in the format", good[..30]);
        // 200,000 empty chunks before a missing data chunk: walked quickly, refused.
        var many = new MemoryStream();
        // Keeps everything up to the end of the format chunk.
        many.Write(good.AsSpan(0, 36));
        for (int i = 0; i < 200_000; i++) many.Write("junk\0\0\0\0"u8);
        yield return ("200,000 chunks and no samples", many.ToArray());
    }

    [Fact]
    public void Hostile_sounds_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(FuzzTargets.Wav, Hostile());
    }

    [Fact]
    public void Thousands_of_mutated_sounds_keep_the_rules()
    {
        // Uses FuzzRun's default mutation, as no mutate function is passed.
        int accepted = FuzzRun.Mutations(FuzzTargets.Wav, Seeds(), seed: 2);
        Assert.InRange(accepted, FuzzRun.MutationsPerReader / 100, FuzzRun.MutationsPerReader);
    }
}
