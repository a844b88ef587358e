/*
 * Tests the layer file reader with files built to mislead it, with random mutations of valid
 * files, and with paths that are not ordinary files. Record and Seeds produce valid bytes through
 * SaveData.ToBytes, and Hostile patches such bytes at known places. FuzzRun applies the time,
 * allocation and rejection rules. A further test decodes each accepted mutation again with the
 * platform's NrbfDecoder and compares every field.
 */
using System.Formats.Nrbf;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Fuzz;

public sealed class LayerFuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pastelo-fuzz-layer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each pixel takes four bytes. The factors 1, 3 and 7 give the arrays different contents, so
    /// mixing them up would show: Record(4, 3) has 16 bytes 0, 1, 2…, 16 bytes 0, 3, 6… and the
    /// picture 0, 7, 14.
    /// </summary>
    private static SaveData Record(int pixels, int picture, string path = "layers/Cat/Cat_Head.png") => new()
    {
        path = path,
        savedPixels = Enumerable.Range(0, pixels * 4).Select(i => (byte)i).ToArray(),
        savedPixelsOnlyDrawn = Enumerable.Range(0, pixels * 4).Select(i => (byte)(i * 3)).ToArray(),
        mtexture = Enumerable.Range(0, picture).Select(i => (byte)(i * 7)).ToArray(),
        targetCamPositionX = 1.5f,
        targetCamPositionY = -2f,
        targetCamPositionZ = -10f,
        targetCamSize = 3.2f,
    };

    /// <summary>
    /// The seeds cover an empty record, a picture smaller and larger than the pixels, and a path
    /// whose 16 characters take 19 bytes in UTF-8.
    /// </summary>
    private static IReadOnlyList<byte[]> Seeds() =>
    [
        Record(0, 0, "").ToBytes(), Record(4, 3).ToBytes(), Record(16, 40, "Ünïcode/ñame.png").ToBytes(), Record(1, 200).ToBytes(),
    ];

    /// <summary>
    /// Only the first match is replaced, and the lengths may differ. A missing pattern fails the
    /// test, so a changed file layout cannot quietly feed in an undamaged file.
    /// </summary>
    private static byte[] Replace(byte[] bytes, byte[] what, byte[] with)
    {
        int at = bytes.AsSpan().IndexOf(what);
        Assert.True(at >= 0);
        return [.. bytes[..at], .. with, .. bytes[(at + what.Length)..]];
    }

    public static IEnumerable<(string, byte[])> Hostile()
    {
        var good = Record(4, 3).ToBytes();
        var ms = new MemoryStream();
        // The last byte, the end record, is held back here and written again after the extra
        // records.
        ms.Write(good, 0, good.Length - 1);
        var w = new BinaryWriter(ms);
        // A million unreferenced records (13 MB): refused at the first one.
        for (int i = 0; i < 1_000_000; i++) { w.Write((byte)15); w.Write(100 + i); w.Write(0); w.Write((byte)2); }
        w.Write((byte)11);
        yield return ("a million records the layer does not use", ms.ToArray());
        // The 8 is the member count, one for each field set in Record; the new bytes, lowest
        // first, are 0x05F5E100, or 100,000,000.
        yield return ("a class that claims 100 million members", Replace(good, [.. "SaveData"u8, 8, 0, 0, 0], [.. "SaveData"u8, 0x00, 0xE1, 0xF5, 0x05]));
        // Record(4, 3) has 16 bytes of pixels, hence the length 16; it becomes 0x7FFFFFF0, with no
        // more data behind it.
        yield return ("an array that claims 2 GB", Replace(good, [15, 4, 0, 0, 0, 16, 0, 0, 0], [15, 4, 0, 0, 0, 0xF0, 0xFF, 0xFF, 0x7F]));
        // String lengths carry seven bits per byte, lowest first, so these five bytes say
        // 2,147,483,647. They go in ahead of the real length.
        yield return ("a string that claims 2 GB", Replace(good, [6, 3, 0, 0, 0], [6, 3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07]));
        // The top bit of 0xFF announces another length byte, so the length runs past the five
        // bytes a 32-bit number can need.
        yield return ("a string length that never ends", Replace(good, [6, 3, 0, 0, 0], [6, 3, 0, 0, 0, .. Enumerable.Repeat((byte)0xFF, 40)]));
        yield return ("the record twice", [.. good, .. good]);
        yield return ("the end record only", [11]);
        // The reference to array 4 is turned to id 1, the record that holds it.
        yield return ("a member that points at itself", Replace(good, [9, 4, 0, 0, 0], [9, 1, 0, 0, 0]));
    }

    [Fact]
    public void Hostile_layer_files_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(FuzzTargets.Layer, Hostile());
    }

    [Fact]
    public void Thousands_of_mutated_layer_files_keep_the_rules()
    {
        int accepted = FuzzRun.Mutations(FuzzTargets.Layer, Seeds(), seed: 3);
        // At least 30 of the 3,000 must be accepted, or the run would have tried little beyond
        // early refusals.
        Assert.InRange(accepted, FuzzRun.MutationsPerReader / 100, FuzzRun.MutationsPerReader);
    }

    [Fact]
    public void Every_mutated_file_the_reader_accepts_reads_the_same_through_the_standard_decoder()
    {
        var m = new Mutator(9);
        var seeds = Seeds();
        int compared = 0;
        for (int i = 0; i < FuzzRun.MutationsPerReader; i++)
        {
            var input = m.Bytes(seeds[m.Next(seeds.Count)], seeds);
            // The comparison goes one way: a file this reader refuses is skipped, even if the
            // standard decoder would take it.
            if (SaveData.FromBytes(input, out _) is not { } ours) continue;
            compared++;
            using var stream = new MemoryStream(input);
            var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
            Assert.Equal(SaveData.ClassName, root.TypeName.FullName);
            Assert.Equal(ours.path, root.GetString("path") ?? "");
            Assert.Equal(ours.savedPixels, Array(root, "savedPixels"));
            Assert.Equal(ours.savedPixelsOnlyDrawn, Array(root, "savedPixelsOnlyDrawn"));
            Assert.Equal(ours.mtexture, Array(root, "mtexture"));
            // Tuple equality uses float.Equals, so a NaN made by a mutation equals itself.
            Assert.Equal(
                (ours.targetCamPositionX, ours.targetCamPositionY, ours.targetCamPositionZ, ours.targetCamSize),
                (root.GetSingle("targetCamPositionX"), root.GetSingle("targetCamPositionY"), root.GetSingle("targetCamPositionZ"), root.GetSingle("targetCamSize")));
        }
        Assert.True(compared > 30, $"only {compared} mutations were accepted");

        // A null or non-byte array counts as empty.
        static byte[] Array(ClassRecord r, string member) => r.GetArrayRecord(member) is SZArrayRecord<byte> a ? a.GetArray() : [];
    }

    public static TheoryData<string> OddFiles => ["a folder", "a dangling link", "a link to a device"];

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_layer_path_that_is_not_a_readable_file_gives_no_layer_and_a_log_line(string what)
    {
        var file = Path.Combine(_dir, "Cat_Head.dat");
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(file); break;
            case "a dangling link": File.CreateSymbolicLink(file, Path.Combine(_dir, "gone")); break;
            // /dev/zero never ends, so reading it to the end would never return.
            default: File.CreateSymbolicLink(file, "/dev/zero"); break;
        }
        var log = new Log();
        log.Capture();
        // Taken after the log is set up, so that setup does not count towards the limit.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var data = SaveData.TryLoad(file, log);

        Assert.True(data is null, what);
        Assert.Contains(log.Lines, l => l.Message.Contains(file));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }
}
