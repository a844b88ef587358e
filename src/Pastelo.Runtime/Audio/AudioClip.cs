using System.Buffers.Binary;

namespace Pastelo.Runtime;

/// <summary>A sound: its encoded file bytes (WAV) and its length. The host decodes it for the device.</summary>
public sealed class AudioClip : EngineObject
{
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public byte[] FileBytes { get; }
    public string FileType { get; }

    /// <summary>Opaque handle of the host's decoded copy.</summary>
    public object? HostHandle { get; set; }

    public AudioClip(string name, float length, byte[]? fileBytes = null, string fileType = ".wav", int frequency = 22050, int channels = 1)
    {
        Name = name;
        Length = length;
        FileBytes = fileBytes ?? [];
        FileType = fileType;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>Reads a RIFF/WAVE file's format and length; null when the bytes are not a PCM WAV file.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int channels = 0, rate = 0, bits = 0;
        long dataBytes = -1;
        // Chunk sizes come from the file: a lying one must end the walk, not overflow it.
        long pos = 12;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice((int)pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(s.Slice((int)pos + 4, 4));
            if (size < 0) return null;
            int body = (int)pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= s.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(s.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(s.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataBytes = Math.Min(size, s.Length - body);
                break;
            }
            pos = (long)body + size + (size & 1);
        }
        if (channels <= 0 || rate <= 0 || bits < 8 || bits % 8 != 0 || dataBytes < 0) return null;
        float length = (float)(dataBytes / (double)(channels * (bits / 8) * rate));
        return new AudioClip(name, length, bytes, ".wav", rate, channels);
    }
}
