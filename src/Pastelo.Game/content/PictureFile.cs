using System.Buffers.Binary;

namespace Wemble.Pastelo2.Content;

/// <summary>A cheap look at a picture file before anything decodes it: the PNG signature and a sane header.</summary>
public static class PictureFile
{
    /// <summary>The largest picture side the game uses.</summary>
    public const int MaxSide = 4096;

    static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// True when the file starts like a PNG of at most <see cref="MaxSide"/> pixels a side. A file that
    /// passes can still fail to decode; the assets log that when it is loaded.
    /// </summary>
    public static bool LooksReadable(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            if (s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
            if (!head[..8].SequenceEqual(Signature)) return false;
            if (BinaryPrimitives.ReadUInt32BigEndian(head[8..]) != 13 || !head[12..16].SequenceEqual("IHDR"u8)) return false;
            uint width = BinaryPrimitives.ReadUInt32BigEndian(head[16..]);
            uint height = BinaryPrimitives.ReadUInt32BigEndian(head[20..]);
            return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
