/*
 * Turns the bytes of a WAV file into interleaved 16-bit samples, or throws WavFormatException.
 * Read walks the chunks once, has ReadFormat check the format chunk, remembers the data chunk as a
 * slice, and calls Decode only after the whole walk has passed. Decode repeats none of the format
 * checks: it relies on ReadFormat for a known sample type and a frame size that is never zero.
 */
using System.Buffers.Binary;

namespace Pastelo.Runtime.Audio;

/// <summary>
/// Reads a RIFF/WAVE file entirely here and gives its samples as interleaved 16-bit PCM, so the audio
/// device only ever sees samples we decoded. Integer PCM of 8, 16, 24 or 32 bits and 32-bit float, one or
/// two channels, plain or extensible format header; every chunk must lie inside the file. Anything else is
/// a <see cref="WavFormatException"/>.
/// </summary>
public static class WavReader
{
    public const int MinRate = 1000, MaxRate = 192_000, MaxChannels = 2;

    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    // The fixed tail of the sub-format GUID of the extensible header (after its first two bytes).
    private static ReadOnlySpan<byte> GuidTail => [0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71];

    public static short[] Read(ReadOnlySpan<byte> file, out int rate, out int channels)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new WavFormatException("not a RIFF/WAVE file");
        // -1 means that no format chunk has been seen yet; an accepted format is 1 or 3, so the
        // sign is enough to tell.
        int format = -1, bits = 0, block = 0;
        rate = channels = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        // A long, because a chunk size can be close to 4 GB and would overflow an int when added.
        // The casts to int below hold because pos stays under file.Length.
        long pos = 12;
        while (pos < file.Length)
        {
            if (file.Length - pos < 8) throw new WavFormatException("a chunk header is cut short");
            var id = file.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file[((int)pos + 4)..]);
            long body = pos + 8;
            // Compares with the bytes that remain after the header, so the slice below cannot
            // leave the file.
            if (size > file.Length - body) throw new WavFormatException($"a chunk of {size} bytes runs past the end of the file");
            var chunk = file.Slice((int)body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (format >= 0) throw new WavFormatException("two format chunks");
                (format, channels, rate, bits, block) = ReadFormat(chunk);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format < 0) throw new WavFormatException("the samples come before their format");
                if (haveData) throw new WavFormatException("two data chunks");
                data = chunk;
                haveData = true;
            }
            // A missing pad byte after the last chunk is common and harmless.
            pos = Math.Min(body + size + (size & 1), file.Length);
        }
        if (format < 0) throw new WavFormatException("no format chunk");
        if (!haveData) throw new WavFormatException("no data chunk");
        return Decode(data, format, bits, block);
    }

    private static (int Format, int Channels, int Rate, int Bits, int Block) ReadFormat(ReadOnlySpan<byte> f)
    {
        if (f.Length < 16) throw new WavFormatException("the format chunk is too short");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(f);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
        // Held as a long so that a rate above int.MaxValue stays positive and fails the range
        // check instead of wrapping.
        long rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
        int block = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
        if (format == FormatExtensible)
        {
            if (f.Length < 40 || BinaryPrimitives.ReadUInt16LittleEndian(f[16..]) < 22 || !f.Slice(26, 14).SequenceEqual(GuidTail))
                throw new WavFormatException("a malformed extensible format header");
            // In the extensible layout the first two bytes of the sub-format GUID carry the real
            // format code, which then passes the same checks as a plain header.
            format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
        }
        if (format != FormatPcm && format != FormatFloat) throw new WavFormatException($"sample format {format} is not PCM or float");
        if (channels < 1 || channels > MaxChannels) throw new WavFormatException($"{channels} channels");
        if (rate < MinRate || rate > MaxRate) throw new WavFormatException($"{rate} samples a second");
        bool bitsOk = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!bitsOk) throw new WavFormatException($"{bits}-bit samples");
        // For example, 24-bit stereo must have frames of 2 x 24 / 8 = 6 bytes.
        if (block != channels * bits / 8) throw new WavFormatException($"a frame of {block} bytes for {channels} x {bits} bits");
        return (format, channels, (int)rate, bits, block);
    }

    private static short[] Decode(ReadOnlySpan<byte> data, int format, int bits, int block)
    {
        int bytesPerSample = bits / 8;
        // A partial frame at the end is dropped.
        long frames = data.Length / block;
        // The inner division gives the channel count. Ten bytes of 16-bit stereo have 4-byte
        // frames, so 2 frames and 4 samples result and the last 2 bytes are ignored.
        var samples = new short[checked(frames * (block / bytesPerSample))];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Wider integers keep their top 16 bits, so the 24-bit case skips s[0], the lowest
            // byte. 8-bit samples are unsigned around 128: 0 becomes -32768, 128 becomes 0 and 255
            // becomes 32512.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => FromFloat(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (_, 24) => (short)(s[1] | s[2] << 8),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
        }
        return samples;
    }

    /// <summary>
    /// Clamping comes before scaling so that loud samples saturate instead of wrapping: 1.5 gives
    /// 32767 and -1 gives -32767. NaN passes through Clamp, so it is turned into silence first.
    /// </summary>
    private static short FromFloat(float v) => float.IsNaN(v) ? (short)0 : (short)(Math.Clamp(v, -1f, 1f) * short.MaxValue);
}
