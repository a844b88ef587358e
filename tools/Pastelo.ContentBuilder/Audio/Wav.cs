/*
 * Turns float samples into the bytes of a complete WAV file, scaling the buffer so its loudest
 * sample lands at peak.
 */
namespace Wemble.Pastelo2.ContentBuilder.Audio;

/// <summary>Mono 16-bit PCM WAV at 22050 Hz: small, and every audio backend reads it.</summary>
public static class Wav
{
    public const int Rate = 22050;

    public static byte[] Encode(float[] samples, float peak = 0.8f)
    {
        // The tiny floor keeps the division below finite for silent or empty input.
        float max = 1e-6f;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        float gain = peak / max;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int dataBytes = samples.Length * 2;
        // The RIFF size skips its own first 8 bytes; 4 + 24 + 8 further header bytes give the 36.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * gain * 32767f), -32767, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
