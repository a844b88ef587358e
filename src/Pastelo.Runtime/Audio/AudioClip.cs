namespace Pastelo.Runtime.Audio;

/// <summary>A sound: its samples (interleaved 16-bit PCM, decoded by <see cref="WavReader"/>) and its length.</summary>
public sealed class AudioClip : EngineObject
{
    public float Length { get; }
    public int Frequency { get; }
    public int Channels { get; }

    /// <summary>Interleaved 16-bit samples; empty for a clip that only keeps time.</summary>
    public short[] Samples { get; }

    /// <summary>Opaque handle of the host's decoded copy.</summary>
    public object? HostHandle { get; set; }

    public AudioClip(string name, float length, short[]? samples = null, int frequency = 22050, int channels = 1)
    {
        Name = name;
        Length = length;
        Samples = samples ?? [];
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>A clip from a WAV file's bytes; null when they are not a WAV file the game can play.</summary>
    public static AudioClip? FromWav(string name, byte[] bytes) => FromWav(name, bytes, out _);

    /// <summary>As <see cref="FromWav(string, byte[])"/>, with the reason when the bytes are refused.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes, out string problem)
    {
        try
        {
            var samples = WavReader.Read(bytes, out int rate, out int channels);
            problem = "";
            // Frames over rate, in double: no file length can overflow it.
            return new AudioClip(name, (float)(samples.LongLength / channels / (double)rate), samples, rate, channels);
        }
        catch (WavFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }
}
