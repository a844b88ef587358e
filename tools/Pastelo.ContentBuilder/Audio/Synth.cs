namespace Wemble.Pastelo2.ContentBuilder.Audio;

/// <summary>Small additive synthesiser for the game's effects and music. Integer seeds keep it deterministic.</summary>
public static class Synth
{
    const float Tau = MathF.PI * 2;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Wav.Rate)];

    /// <summary>A plucked/bell-like note: a few harmonics under an attack-decay envelope.</summary>
    public static void Note(float[] buf, double start, double length, double freq, float amp, float decay = 6f, bool wrap = false, float[]? harmonics = null)
    {
        harmonics ??= [1f, 0.35f, 0.12f];
        int s0 = (int)Math.Round(start * Wav.Rate);
        int n = (int)Math.Round(length * Wav.Rate);
        int attack = Math.Max(1, Wav.Rate / 200);
        for (int i = 0; i < n; i++)
        {
            int idx = s0 + i;
            if (idx >= buf.Length) { if (!wrap) break; idx %= buf.Length; }
            float t = i / (float)Wav.Rate;
            float env = (i < attack ? i / (float)attack : 1f) * MathF.Exp(-decay * t);
            // Short fade at the very end avoids a click when the note is cut.
            int left = n - i;
            if (left < 200) env *= left / 200f;
            float v = 0;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * MathF.Sin(Tau * (float)freq * (h + 1) * t);
            buf[idx] += amp * env * v;
        }
    }

    /// <summary>A sweep from f0 to f1 with a smooth hump envelope.</summary>
    public static void Sweep(float[] buf, double start, double length, double f0, double f1, float amp)
    {
        int s0 = (int)Math.Round(start * Wav.Rate);
        int n = (int)Math.Round(length * Wav.Rate);
        double phase = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double u = i / (double)n;
            double f = f0 + (f1 - f0) * u;
            phase += Tau * f / Wav.Rate;
            float env = MathF.Sin(MathF.PI * (float)u);
            buf[s0 + i] += amp * env * (float)Math.Sin(phase);
        }
    }

    /// <summary>Deterministic noise burst, low-passed by a one-pole filter.</summary>
    public static void Noise(float[] buf, double start, double length, float amp, float decay, float smooth, uint seed)
    {
        int s0 = (int)Math.Round(start * Wav.Rate);
        int n = (int)Math.Round(length * Wav.Rate);
        uint x = seed;
        float y = 0;
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float r = (x & 0xFFFF) / 32768f - 1f;
            y += smooth * (r - y);
            buf[s0 + i] += amp * y * MathF.Exp(-decay * i / (float)Wav.Rate);
        }
    }

    /// <summary>
    /// A seamless loop of soft scratchy noise: a sum of sines whose frequencies are whole multiples
    /// of 1/length, so the last sample runs straight into the first.
    /// </summary>
    public static float[] LoopedNoise(double seconds, int lowHz, int highHz, uint seed)
    {
        var buf = Buffer(seconds);
        uint x = seed;
        int cyclesLow = (int)(lowHz * seconds), cyclesHigh = (int)(highHz * seconds);
        for (int k = cyclesLow; k <= cyclesHigh; k += 3)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float phase = (x % 6283) / 1000f;
            float amp = 1f / MathF.Sqrt(k);
            double w = Tau * k / buf.Length;
            for (int i = 0; i < buf.Length; i++) buf[i] += amp * (float)Math.Sin(w * i + phase);
        }
        // Slow swell, itself a whole number of cycles, like a brush going back and forth.
        for (int i = 0; i < buf.Length; i++) buf[i] *= 0.7f + 0.3f * MathF.Sin(Tau * 2 * i / buf.Length);
        return buf;
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
