/*
 * Tests the layer file from both sides: bytes from SaveData are read by the platform's
 * NrbfDecoder, and bytes built by HandAssembled are read by SaveData. Damaged variants are made by
 * patching a good record at computed offsets, and each must load as null with one error line
 * naming the file. Allocation counters around the reads check that a claimed length or a flood of
 * records does not cost memory. Files go into a temporary directory that belongs to one test
 * instance.
 */
using System.Formats.Nrbf;
using System.Text;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The ".dat" layer file: what it holds, that standard readers and writers agree with it, and bad files.</summary>
public sealed class LayerFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own directory and
    /// its own log, and a count of log lines covers that case alone.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pastelo-layers-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();

    public LayerFileTests()
    {
        Directory.CreateDirectory(_dir);
        _log.Capture();
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Two 148-byte pixel arrays (37 pixels) with different contents, so swapped members would
    /// show; the byte cast wraps, for example 37 * 7 = 259 becomes 3. The "é" in the path matters
    /// too, because NotUtf8 searches for its bytes.
    /// </summary>
    private static SaveData Sample() => new()
    {
        path = "/data/pastelo/drawings/Lion/Lion_Héad.png",
        savedPixels = Enumerable.Range(0, 4 * 37).Select(i => (byte)(i * 7)).ToArray(),
        savedPixelsOnlyDrawn = Enumerable.Range(0, 4 * 37).Select(i => (byte)(255 - i)).ToArray(),
        mtexture = [137, 80, 78, 71, 1, 2, 3],
        targetCamPositionX = -1.25f,
        targetCamPositionY = 0.38f,
        targetCamPositionZ = -10f,
        targetCamSize = 3.75f,
    };

    [Fact]
    public void What_the_game_writes_a_standard_decoder_reads_member_by_member()
    {
        var data = Sample();
        using var stream = new MemoryStream(data.ToBytes());

        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));

        Assert.Equal("Wemble.Pastelo2.SaveData", root.TypeName.FullName);
        Assert.Equal(SaveData.LibraryName, root.TypeName.AssemblyName?.FullName);
        // Compares the names in sequence, so a reordered member fails as well as a missing or
        // renamed one.
        Assert.Equal(
            ["path", "savedPixels", "savedPixelsOnlyDrawn", "mtexture", "targetCamPositionX", "targetCamPositionY", "targetCamPositionZ", "targetCamSize"],
            root.MemberNames);
        Assert.Equal(data.path, root.GetString("path"));
        Assert.Equal(data.savedPixels, ((SZArrayRecord<byte>)root.GetArrayRecord("savedPixels")!).GetArray());
        Assert.Equal(data.savedPixelsOnlyDrawn, ((SZArrayRecord<byte>)root.GetArrayRecord("savedPixelsOnlyDrawn")!).GetArray());
        Assert.Equal(data.mtexture, ((SZArrayRecord<byte>)root.GetArrayRecord("mtexture")!).GetArray());
        Assert.Equal(-1.25f, root.GetSingle("targetCamPositionX"));
        Assert.Equal(0.38f, root.GetSingle("targetCamPositionY"));
        Assert.Equal(-10f, root.GetSingle("targetCamPositionZ"));
        Assert.Equal(3.75f, root.GetSingle("targetCamSize"));
    }

    [Fact]
    public void The_game_reads_a_record_assembled_by_hand_with_inline_arrays()
    {
        // Here the arrays sit inline as member values, whereas the game's own output holds
        // references to them, which Rereferenced patches; the reader has to accept both layouts.
        var bytes = HandAssembled("Wemble.Pastelo2.SaveData", SaveData.LibraryName, "p/x.png", [1, 2, 3, 4], [9, 9, 9, 9], [5], 1.5f, -2f, -10f, 6f);

        var data = SaveData.FromBytes(bytes, out var problem);

        Assert.True(data is not null, problem);
        Assert.Equal("p/x.png", data!.path);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, data.savedPixels);
        Assert.Equal(new byte[] { 9, 9, 9, 9 }, data.savedPixelsOnlyDrawn);
        // The bytes go in under the member name mtexture and are read back through texture.
        Assert.Equal(new byte[] { 5 }, data.texture);
        Assert.Equal((1.5f, -2f, -10f, 6f), (data.targetCamPositionX, data.targetCamPositionY, data.targetCamPositionZ, data.targetCamSize));
    }

    [Fact]
    public void A_written_file_reads_back_equal()
    {
        var file = Path.Combine(_dir, "Lion_Head.dat");
        var data = Sample();

        data.WriteTo(file);
        var back = SaveData.TryLoad(file, _log);

        Assert.NotNull(back);
        Assert.Equal(data.path, back!.path);
        Assert.Equal(data.savedPixels, back.savedPixels);
        Assert.Equal(data.savedPixelsOnlyDrawn, back.savedPixelsOnlyDrawn);
        Assert.Equal(data.mtexture, back.mtexture);
        Assert.Equal(data.targetCamSize, back.targetCamSize);
        // Only the finished file may remain after a write; a leftover temporary file beside it
        // would fail here.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = Sample().ToBytes();
        // HandAssembled numbers its arrays from 21, so that is the id to look for when patching
        // the first one.
        var hostile = HandAssembled("Wemble.Pastelo2.SaveData", SaveData.LibraryName, "p", [1, 2, 3, 4], [1], [1], 0, 0, 0, 0);
        // The first array's length field sits right after its record kind, id and the array id.
        int at = IndexOfArrayRecord(hostile, 21);
        // Offset 5 skips the one-byte record kind and the four-byte id. The file keeps its small
        // size while the length claims about 2 GB.
        BitConverter.TryWriteBytes(hostile.AsSpan(at + 5), int.MaxValue - 8);
        var hostileMid = (byte[])hostile.Clone();
        BitConverter.TryWriteBytes(hostileMid.AsSpan(at + 5), 200_000_000);
        // The cuts follow the layout: the header takes 17 bytes (one kind byte and four integers),
        // so good[17..] is everything after it, and the last byte is the end record. The text in
        // each row is the message shown when that case fails.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "header only", good[..17] },
            { "cut in the class record", good[..60] },
            { "cut in an array", good[..(good.Length / 2)] },
            { "missing the end record", good[..^1] },
            { "array longer than the file", hostile },
            { "array of 200 MB in a small file", hostileMid },
            { "another class", HandAssembled("Wemble.Pastelo2.Other", SaveData.LibraryName, "p", [1], [1], [1], 0, 0, 0, 0) },
            { "another library", HandAssembled("Wemble.Pastelo2.SaveData", "Somebody.Else, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", "p", [1], [1], [1], 0, 0, 0, 0) },
            { "a PNG instead", [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0] },
            { "text", Encoding.UTF8.GetBytes("{\"savedPixels\": [1, 2, 3]}") },
            { "a class that claims 100 million members", ClaimsMembers(100_000_000) },
            { "an unreferenced record before the end", WithExtraRecords(good, 1) },
            { "bytes after the end record", [.. good, 0] },
            { "a second root after the end", [.. good, .. good[17..]] },
            { "a member pointing at a record that is not there", Rereferenced(good, 4, 99) },
            { "two members pointing at one array", Rereferenced(good, 5, 4) },
            { "a path that is not UTF-8", NotUtf8(good) },
        };
    }

    /// <summary>A small file whose class record claims <paramref name="count"/> members.</summary>
    private static byte[] ClaimsMembers(int count)
    {
        // The member count is the four-byte integer right after the class name, so it is
        // overwritten in place and the file length stays the same.
        var good = Sample().ToBytes();
        int at = IndexOf(good, Encoding.UTF8.GetBytes(SaveData.ClassName)) + SaveData.ClassName.Length;
        BitConverter.TryWriteBytes(good.AsSpan(at), count);
        return good;
    }

    /// <summary>The good record with <paramref name="count"/> empty, unreferenced arrays before its end record.</summary>
    private static byte[] WithExtraRecords(byte[] good, int count)
    {
        var ms = new MemoryStream();
        // Leaves off the final end-record byte, so that the extra records land before the end; it
        // is written again after them.
        ms.Write(good, 0, good.Length - 1);
        var w = new BinaryWriter(ms);
        // Each extra record takes ten bytes: kind 15, an id counting up from 1000, length 0 and
        // element type 2. No member refers to these ids.
        for (int i = 0; i < count; i++) { w.Write((byte)15); w.Write(1000 + i); w.Write(0); w.Write((byte)2); }
        w.Write((byte)11);
        return ms.ToArray();
    }

    /// <summary>The member reference to array <paramref name="from"/> made to point at <paramref name="to"/>.</summary>
    private static byte[] Rereferenced(byte[] good, int from, int to)
    {
        var bad = (byte[])good.Clone();
        // A reference is the byte 9 followed by a four-byte id, so for array 4 the search is for
        // 9, 4, 0, 0, 0. Only the id after the 9 is replaced.
        int at = IndexOf(bad, [9, .. BitConverter.GetBytes(from)]);
        BitConverter.TryWriteBytes(bad.AsSpan(at + 1), to);
        return bad;
    }

    /// <summary>The "é" of the sample's path with its lead byte broken.</summary>
    private static byte[] NotUtf8(byte[] good)
    {
        var bad = (byte[])good.Clone();
        // "é" is C3 A9 in UTF-8. With E9 in front, a three-byte sequence is announced, but the "a"
        // that follows A9 cannot continue it. The byte count is unchanged, so the string's length
        // prefix still fits.
        bad[IndexOf(bad, "é"u8.ToArray())] = 0xE9;
        return bad;
    }

    /// <summary>
    /// Gives the first match only, so the searched bytes must not occur earlier in the file than
    /// the place to be patched.
    /// </summary>
    private static int IndexOf(byte[] bytes, byte[] what) => bytes.AsSpan().IndexOf(what);

    [Fact]
    public void A_file_of_a_hundred_thousand_unused_records_is_refused_quickly_and_without_decoding_them()
    {
        var file = Path.Combine(_dir, "bloated.dat");
        File.WriteAllBytes(file, WithExtraRecords(Sample().ToBytes(), 100_000));
        // Taken after the file has been built and written, so that only the load is measured; the
        // counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var data = SaveData.TryLoad(file, _log);

        Assert.Null(data);
        // The file itself is read once (1.3 MB); nothing is built for the records it does not need.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 2 * new FileInfo(file).Length + 100_000);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("a record after the layer"));
    }

    [Fact]
    public void A_layer_of_two_canvases_of_the_largest_picture_and_its_picture_is_read_into_exactly_its_arrays()
    {
        // 4096 × 4096 pixels at four bytes each make 67,108,864 bytes per canvas.
        int canvas = 4096 * 4096 * 4;
        var data = new SaveData { savedPixels = new byte[canvas], savedPixelsOnlyDrawn = new byte[canvas], mtexture = new byte[300_000] };
        // Marks the very last byte, so an array of the right length whose end was never filled
        // would be noticed.
        data.savedPixels[^1] = 7;
        var bytes = data.ToBytes();
        long before = GC.GetAllocatedBytesForCurrentThread();

        var back = SaveData.FromBytes(bytes, out var problem);

        Assert.True(back is not null, problem);
        Assert.Equal(7, back!.savedPixels[^1]);
        // The lower bound is the three arrays themselves; the 64,000 bytes above it leave room for
        // small objects, but not for a second copy of the picture or of a canvas.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 2L * canvas + 300_000, 2L * canvas + 300_000 + 64_000);
        // One byte more than a canvas is not a canvas of this game.
        data.savedPixels = new byte[canvas + 1];
        Assert.Null(SaveData.FromBytes(data.ToBytes(), out problem));
        Assert.Contains("array", problem);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_treated_as_absent_with_a_log_line(string what, byte[] bytes)
    {
        var file = Path.Combine(_dir, "bad.dat");
        File.WriteAllBytes(file, bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();

        var data = SaveData.TryLoad(file, _log);

        Assert.True(data is null, what);
        // The limit lies far below the 200 MB and 2 GB that two of the files claim, so allocating
        // from the length field before checking it against the file would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16_000_000, "a hostile length made the reader allocate");
        // Exactly one line is expected, so a reader that reports the same bad file twice fails
        // too.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file, line.Message);
    }

    [Fact]
    public void A_missing_file_is_absent_with_a_log_line()
    {
        var file = Path.Combine(_dir, "never-written.dat");

        Assert.Null(SaveData.TryLoad(file, _log));
        Assert.Contains(_log.Lines, l => l.Message.Contains(file));
    }

    /// <summary>
    /// Matches kind 15, the id at offset 1 and element type 2 at offset 9; the length in between is
    /// not compared. Stopping at i + 9 keeps each read inside the array, and a missing record
    /// throws, so no patch lands in the wrong place.
    /// </summary>
    private static int IndexOfArrayRecord(byte[] bytes, int id)
    {
        for (int i = 0; i + 9 < bytes.Length; i++)
            if (bytes[i] == 15 && BitConverter.ToInt32(bytes, i + 1) == id && bytes[i + 9] == 2) return i;
        throw new InvalidOperationException("no such array record");
    }

    /// <summary>
    /// The record written the way another conforming writer may: arrays inline as member values, other
    /// object ids, and the type information spelled out here byte by byte.
    /// </summary>
    private static byte[] HandAssembled(string className, string library, string path, byte[] a, byte[] b, byte[] c,
        float x, float y, float z, float size)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // Writes a string with its length in front, counted in UTF-8 bytes and not in characters.
        // The length goes out seven bits at a time, lowest first, with the top bit set while more
        // follow: 200 becomes C8 01.
        void Lps(string s)
        {
            var utf8 = Encoding.UTF8.GetBytes(s);
            int n = utf8.Length;
            while (n >= 0x80) { w.Write((byte)(n | 0x80)); n >>= 7; }
            w.Write((byte)n);
            w.Write(utf8);
        }
        w.Write((byte)0); w.Write(7); w.Write(-1); w.Write(1); w.Write(0);          // header, root object 7
        w.Write((byte)12); w.Write(3); Lps(library);                                 // library 3
        w.Write((byte)5); w.Write(7); Lps(className); w.Write(8);                     // class with members and types
        foreach (var m in new[] { "path", "savedPixels", "savedPixelsOnlyDrawn", "mtexture", "targetCamPositionX", "targetCamPositionY", "targetCamPositionZ", "targetCamSize" })
            Lps(m);
        w.Write(new byte[] { 1, 7, 7, 7, 0, 0, 0, 0 });                              // string, 3 primitive arrays, 4 primitives
        // Extra type information for the seven primitive entries only; the string member has none,
        // so this list is one shorter than the one above.
        w.Write(new byte[] { 2, 2, 2, 11, 11, 11, 11 });                             // byte, byte, byte, single × 4
        // Ties the class to its library by the id given to the library record above.
        w.Write(3);
        w.Write((byte)6); w.Write(20); Lps(path);                                     // string object 20
        // Continues after the path's id 20, so the arrays become 21, 22 and 23 in member order.
        int id = 21;
        foreach (var arr in new[] { a, b, c })
        {
            w.Write((byte)15); w.Write(id++); w.Write(arr.Length); w.Write((byte)2); w.Write(arr);
        }
        // The floats follow as bare four-byte values without a record kind, because their type was
        // already declared with the class.
        w.Write(x); w.Write(y); w.Write(z); w.Write(size);
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }
}
