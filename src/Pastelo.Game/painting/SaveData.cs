using System.Text;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The layer record of a painted picture, as stored in its ".dat" file: one class record of the binary
/// object-stream format (MS-NRBF), written by our own writer and read by <see cref="SaveDataReader"/>, which
/// takes that one record and nothing else.
/// </summary>
public sealed class SaveData
{
    /// <summary>The library every layer record names; the writer and all readers agree on it.</summary>
    public const string LibraryName = "Pastelo, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "Wemble.Pastelo2.SaveData";

    /// <summary>No layer file is larger than two 4096 × 4096 canvases and their picture; bigger is not ours.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    internal static readonly string[] MemberNames =
    [
        "path", "savedPixels", "savedPixelsOnlyDrawn", "mtexture",
        "targetCamPositionX", "targetCamPositionY", "targetCamPositionZ", "targetCamSize",
    ];

    public string path = "";
    public byte[] savedPixels = [];
    public byte[] savedPixelsOnlyDrawn = [];
    public byte[] mtexture = [];
    public float targetCamPositionX;
    public float targetCamPositionY;
    public float targetCamPositionZ;
    public float targetCamSize;

    /// <summary>The PNG bytes of the paint-only layer.</summary>
    public byte[] texture
    {
        get => mtexture;
        set => mtexture = value;
    }

    // Record kinds and type codes of the format that this record uses.
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6, MemberReference = 9,
        MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte TypeString = 1, TypePrimitive = 0, TypePrimitiveArray = 7;
    private const byte PrimitiveByte = 2, PrimitiveSingle = 11;
    private const int RootId = 1, LibraryId = 2, PathId = 3, FirstArrayId = 4;

    /// <summary>The whole file: header, library, the class record, its arrays, end.</summary>
    public byte[] ToBytes() =>
        ToBytes(path ?? "", savedPixels ?? [], savedPixelsOnlyDrawn ?? [], mtexture ?? [],
            targetCamPositionX, targetCamPositionY, targetCamPositionZ, targetCamSize);

    /// <summary>The same file from the members' values, the arrays read where they lie.</summary>
    public static byte[] ToBytes(string path, ReadOnlySpan<byte> savedPixels, ReadOnlySpan<byte> savedPixelsOnlyDrawn, ReadOnlySpan<byte> texture,
        float targetCamPositionX, float targetCamPositionY, float targetCamPositionZ, float targetCamSize)
    {
        long size = 512 + Encoding.UTF8.GetByteCount(path) + savedPixels.Length + savedPixelsOnlyDrawn.Length + texture.Length + 3 * 16L;
        using var stream = new MemoryStream((int)Math.Min(size, int.MaxValue));
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(LibraryName);

            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(ClassName);
            w.Write(MemberNames.Length);
            foreach (var name in MemberNames) w.Write(name);
            w.Write(TypeString);
            for (int i = 0; i < 3; i++) w.Write(TypePrimitiveArray);
            for (int i = 0; i < 4; i++) w.Write(TypePrimitive);
            for (int i = 0; i < 3; i++) w.Write(PrimitiveByte);
            for (int i = 0; i < 4; i++) w.Write(PrimitiveSingle);
            w.Write(LibraryId);

            w.Write(BinaryObjectString);
            w.Write(PathId);
            w.Write(path);
            for (int i = 0; i < 3; i++)
            {
                w.Write(MemberReference);
                w.Write(FirstArrayId + i);
            }
            w.Write(targetCamPositionX);
            w.Write(targetCamPositionY);
            w.Write(targetCamPositionZ);
            w.Write(targetCamSize);

            WriteArray(w, 0, savedPixels);
            WriteArray(w, 1, savedPixelsOnlyDrawn);
            WriteArray(w, 2, texture);
            w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteArray(BinaryWriter w, int index, ReadOnlySpan<byte> array)
    {
        w.Write(ArraySinglePrimitive);
        w.Write(FirstArrayId + index);
        w.Write(array.Length);
        w.Write(PrimitiveByte);
        w.Write(array);
    }

    /// <summary>Writes the file whole or not at all, so a crash mid-save keeps the previous layer.</summary>
    public void WriteTo(string file) => AtomicFile.Write(file, ToBytes());

    /// <summary>Reads a layer file; null (with a log line) when it is missing, truncated or not a layer record.</summary>
    public static SaveData? TryLoad(string file, Log log)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists)
            {
                log.Warning($"Layer file {file} does not exist; nothing to restore");
                return null;
            }
            bytes = ReadBounded(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Layer file {file} could not be read ({e.Message}); ignored");
            return null;
        }
        var data = FromBytes(bytes, out var problem);
        if (data is null) log.Error($"Layer file {file} is not a readable layer record ({problem}); ignored");
        return data;
    }

    /// <summary>The whole file, refused past <see cref="MaxFileBytes"/> even when it grows while being read.</summary>
    private static byte[] ReadBounded(string file)
    {
        using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (!fs.CanSeek) throw new IOException("not a plain file");
        long claimed = fs.Length;
        if (claimed > MaxFileBytes) throw new IOException($"{claimed} bytes, larger than any layer");
        var buffer = new byte[claimed];
        int n = 0, got;
        while (n < buffer.Length && (got = fs.Read(buffer, n, buffer.Length - n)) > 0) n += got;
        if (n < buffer.Length) throw new IOException("the file shrank while it was read");
        if (fs.ReadByte() >= 0) throw new IOException("the file grew while it was read");
        return buffer;
    }

    /// <summary>Decodes a layer record; null with the reason when the bytes are not one.</summary>
    public static SaveData? FromBytes(byte[] bytes, out string problem) => SaveDataReader.Read(bytes, out problem);
}
