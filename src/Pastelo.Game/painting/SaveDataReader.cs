/*
 * Walks one cursor, _pos, forward through the input span and builds a SaveData from the fields it
 * meets. Read is the only way in: it runs ReadRecord and turns a Refused thrown at any depth into
 * null and a reason, so a half-filled record never reaches the caller. The small readers at the
 * end check the bytes left before they move the cursor, and since each one consumes what it reads,
 * the calls in ReadRecord must keep the order of the fields in the file. Members are handled by
 * their index in SaveData.MemberNames.
 */
using System.Buffers.Binary;
using System.Text;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Reads exactly one layer record of the binary object-stream format and nothing else: the header, one
/// library, the record's class with its eight members, the string and the three byte arrays it points to,
/// and the end. Any other record, an extra one, or bytes after the end refuse the file, so the work and
/// the memory are bounded by the record itself (at most two canvases and a picture), whatever the file claims.
/// </summary>
internal ref struct SaveDataReader
{
    /// <summary>A canvas is at most the largest picture the game uses, four bytes a pixel.</summary>
    public const int MaxCanvasBytes = Png.MaxSide * Png.MaxSide * 4;

    /// <summary>
    /// These values must agree with the private constants SaveData writes with. ObjectNull is
    /// extra: ToBytes writes no nulls, but a null member is accepted here.
    /// </summary>
    private const byte SerializedStreamHeader = 0, ClassWithMembersAndTypes = 5, BinaryObjectString = 6, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ArraySinglePrimitive = 15;
    private const byte TypePrimitive = 0, TypeString = 1, TypePrimitiveArray = 7, PrimitiveByte = 2, PrimitiveSingle = 11;

    /// <summary>
    /// Throws on malformed bytes, where Encoding.UTF8 would put replacement characters into the
    /// text; String turns that exception into a refusal.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _bytes;
    /// <summary>
    /// Index of the next unread byte. It stays within 0 to _bytes.Length because each advance
    /// follows a check of what is left.
    /// </summary>
    private int _pos;

    private SaveDataReader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

    private sealed class Refused(string message) : Exception(message);

    /// <summary>The record, or null with the reason.</summary>
    public static SaveData? Read(ReadOnlySpan<byte> bytes, out string problem)
    {
        var r = new SaveDataReader(bytes);
        try
        {
            var data = r.ReadRecord();
            problem = "";
            return data;
        }
        catch (Refused e)
        {
            problem = e.Message;
            return null;
        }
    }

    private SaveData ReadRecord()
    {
        if (Byte() != SerializedStreamHeader) throw new Refused("no serialization header");
        int rootId = Int();
        // The second header id is skipped whatever its value; ToBytes writes -1 there.
        Int();
        if (Int() != 1 || Int() != 0) throw new Refused("an unknown format version");

        if (Byte() != BinaryLibrary) throw new Refused("no library record before the class");
        int libraryId = Int();
        var library = String(1024);
        if (Byte() != ClassWithMembersAndTypes) throw new Refused("the root is not a class record");
        if (Int() != rootId) throw new Refused("the first class is not the root");
        var className = String(1024);
        // The whole library string is compared, version included, so changing either constant
        // makes layers already saved unreadable.
        if (className != SaveData.ClassName || library != SaveData.LibraryName)
            throw new Refused($"class {className}, {library} instead of {SaveData.ClassName}, {SaveData.LibraryName}");

        var names = SaveData.MemberNames;
        if (Int() != names.Length) throw new Refused($"not the {names.Length} members of a layer");
        // order[i]: which of our members the i-th member in the file is.
        var order = new int[names.Length];
        var seen = new bool[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var name = String(64);
            int k = Array.IndexOf(names, name);
            // With the count equal and no name unknown or repeated, order is a permutation: each
            // member comes exactly once, in whatever order the file lists them.
            if (k < 0 || seen[k]) throw new Refused($"an unexpected member '{name}'");
            seen[k] = true;
            order[i] = k;
        }
        var types = new byte[names.Length];
        for (int i = 0; i < names.Length; i++) types[i] = Byte();
        // The type bytes of all members come first and the element types follow as a second list,
        // hence two loops. A string has no entry in the second list; reading one for it would
        // shift everything after it by a byte.
        for (int i = 0; i < names.Length; i++)
        {
            var (type, primitive) = Expected(order[i]);
            if (types[i] != type) throw new Refused($"member {names[order[i]]} has the wrong type");
            if (type != TypeString && Byte() != primitive) throw new Refused($"member {names[order[i]]} has the wrong element type");
        }
        if (Int() != libraryId) throw new Refused("the class names another library");

        var data = new SaveData();
        // Members written as references to records that follow the class: object id -> member.
        var pending = new Dictionary<int, int>();
        var ids = new HashSet<int> { rootId };
        foreach (int k in order)
        {
            // Floats lie inline with no record kind before them, so they must be taken before the
            // switch reads a byte.
            if (k >= 4)
            {
                Set(data, k, BitConverter.Int32BitsToSingle(Int()));
                continue;
            }
            switch (Byte())
            {
                // The member keeps the empty string or array that SaveData starts with.
                case ObjectNull: break;
                case MemberReference:
                    if (!pending.TryAdd(Int(), k)) throw new Refused("two members point at one record");
                    break;
                case BinaryObjectString when k == 0: data.path = ObjectString(ids); break;
                case ArraySinglePrimitive when k > 0: SetArray(data, k, ByteArray(ids, k)); break;
                default: throw new Refused($"member {names[k]} is not a {(k == 0 ? "string" : "byte array")}");
            }
        }
        // Each pass settles one reference or throws, so the loop ends after at most four. A file
        // from ToBytes gets here with ids 4, 5 and 6 waiting for members 1, 2 and 3; the records
        // may come in any order.
        while (pending.Count > 0)
        {
            byte kind = Byte();
            // Only peeked, because ObjectString and ByteArray read the same id again through
            // NewId.
            int id = Peek();
            if (!pending.Remove(id, out int k)) throw new Refused($"a record ({kind}) that the layer does not use");
            if (k == 0 && kind == BinaryObjectString) data.path = ObjectString(ids);
            else if (k > 0 && kind == ArraySinglePrimitive) SetArray(data, k, ByteArray(ids, k));
            else throw new Refused($"member {names[k]} points at a record of the wrong kind");
        }
        if (Byte() != MessageEnd) throw new Refused("a record after the layer");
        if (_pos != _bytes.Length) throw new Refused("bytes after the end record");
        return data;
    }

    /// <summary>
    /// Index 0 is the path, 1 to 3 the arrays, 4 to 7 the floats. Reordering MemberNames means
    /// changing this, Set, SetArray and the tests on k together.
    /// </summary>
    private static (byte Type, byte Primitive) Expected(int member) => member switch
    {
        0 => (TypeString, 0),
        < 4 => (TypePrimitiveArray, PrimitiveByte),
        _ => (TypePrimitive, PrimitiveSingle),
    };

    private static void Set(SaveData d, int member, float v)
    {
        switch (member)
        {
            case 4: d.targetCamPositionX = v; break;
            case 5: d.targetCamPositionY = v; break;
            case 6: d.targetCamPositionZ = v; break;
            default: d.targetCamSize = v; break;
        }
    }

    private static void SetArray(SaveData d, int member, byte[] a)
    {
        switch (member)
        {
            case 1: d.savedPixels = a; break;
            case 2: d.savedPixelsOnlyDrawn = a; break;
            default: d.mtexture = a; break;
        }
    }

    private string ObjectString(HashSet<int> ids)
    {
        NewId(ids);
        return String(64 * 1024);
    }

    private byte[] ByteArray(HashSet<int> ids, int member)
    {
        NewId(ids);
        int length = Int();
        if (Byte() != PrimitiveByte) throw new Refused("an array that is not of bytes");
        // Member 3 holds PNG bytes rather than raw pixels, so the file limit bounds it instead of
        // the canvas size.
        int bound = member == 3 ? (int)Math.Min(SaveData.MaxFileBytes, int.MaxValue) : MaxCanvasBytes;
        // Checked before the copy is allocated: a claim of 1,000,000 bytes with 10 left is refused
        // without reserving memory.
        if (length < 0 || length > bound || length > _bytes.Length - _pos)
            throw new Refused($"an array of {length} bytes in a file of {_bytes.Length}");
        var a = _bytes.Slice(_pos, length).ToArray();
        _pos += length;
        return a;
    }

    private void NewId(HashSet<int> ids)
    {
        int id = Int();
        // Add returns false for an id already taken, the root's included, as ReadRecord puts that
        // in the set first.
        if (id <= 0 || !ids.Add(id)) throw new Refused("an object id used twice");
    }

    /// <summary>
    /// Little-endian on every machine, and the cursor stays put; Int is the version that advances.
    /// </summary>
    private int Peek() => _bytes.Length - _pos >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(_bytes[_pos..]) : throw new Refused("the file ends early");

    private byte Byte() => _pos < _bytes.Length ? _bytes[_pos++] : throw new Refused("the file ends early");

    private int Int()
    {
        int v = Peek();
        _pos += 4;
        return v;
    }

    /// <summary>A string with its length in 7-bit groups before it, at most <paramref name="max"/> bytes.</summary>
    private string String(int max)
    {
        int length = 0;
        // The lowest group comes first and the high bit means another byte follows: 0xAC 0x02
        // gives 44 + (2 << 7) = 300. Shifts run 0, 7, 14, 21, 28, so a sixth byte is refused.
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new Refused("a string length that does not end");
            byte b = Byte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        // The fifth byte can reach the sign bit, so a negative length is possible and has to be
        // ruled out before Slice.
        if (length < 0 || length > max || length > _bytes.Length - _pos) throw new Refused($"a string of {length} bytes");
        try
        {
            var s = StrictUtf8.GetString(_bytes.Slice(_pos, length));
            _pos += length;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw new Refused("a string that is not UTF-8");
        }
    }
}
