namespace Wemble.Pastelo2.ContentBuilder.Audio;

/// <summary>The effect, button and music clips, all synthesised here.</summary>
public static class Sounds
{
    public static float[] Click()
    {
        var b = Synth.Buffer(0.09);
        Synth.Note(b, 0, 0.09, 1320, 0.8f, 45f, harmonics: [1f, 0.2f]);
        Synth.Noise(b, 0, 0.02, 0.3f, 200f, 0.5f, 7);
        return b;
    }

    /// <summary>Rising major arpeggio with a sparkle on top.</summary>
    public static float[] Completion()
    {
        var b = Synth.Buffer(1.3);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++) Synth.Note(b, i * 0.11, 1.3 - i * 0.11, Synth.Midi(notes[i]), 0.5f, 3.5f);
        Synth.Note(b, 0.45, 0.8, Synth.Midi(91), 0.25f, 5f, harmonics: [1f]);
        return b;
    }

    public static float[] BrushLoop() => Synth.LoopedNoise(1.0, 300, 2400, 12345);

    public static float[] Loading()
    {
        var b = Synth.Buffer(0.7);
        Synth.Sweep(b, 0, 0.7, 300, 900, 0.6f);
        Synth.Noise(b, 0, 0.7, 0.15f, 3f, 0.1f, 99);
        return b;
    }

    public static float[] Mute()
    {
        var b = Synth.Buffer(0.35);
        Synth.Note(b, 0, 0.17, Synth.Midi(79), 0.6f, 12f);
        Synth.Note(b, 0.15, 0.2, Synth.Midi(72), 0.6f, 12f);
        return b;
    }

    public static float[] Button(int index)
    {
        var b = Synth.Buffer(0.18);
        int[] notes = [67, 74, 81];
        Synth.Sweep(b, 0, 0.05, 200, Synth.Midi(notes[index]), 0.4f);
        Synth.Note(b, 0.02, 0.16, Synth.Midi(notes[index]), 0.6f, 22f);
        return b;
    }

    /// <summary>Camera shutter: two quick clacks.</summary>
    public static float[] Shutter()
    {
        var b = Synth.Buffer(0.25);
        Synth.Noise(b, 0, 0.06, 0.9f, 60f, 0.6f, 3);
        Synth.Noise(b, 0.1, 0.08, 0.7f, 50f, 0.4f, 5);
        return b;
    }

    /// <summary>
    /// A cheerful 24-second loop: C–Am–F–G, bass on every beat, a marimba-like tune.
    /// Notes that ring past the end are mixed back into the start, so the loop has no seam.
    /// </summary>
    public static float[] Music()
    {
        const double beat = 0.5; // 120 beats per minute
        var b = Synth.Buffer(48 * beat);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        int[] bass = [48, 45, 41, 43];
        // Two-bar phrases over the pentatonic scale, chosen by hand to stay singable.
        int[][] tunes =
        [
            [76, 79, 81, 79, 76, 74, 72, 74],
            [72, 76, 79, 76, 74, 72, 69, 72],
            [79, 81, 84, 81, 79, 76, 74, 76],
        ];
        for (int bar = 0; bar < 12; bar++)
        {
            var chord = chords[bar % 4];
            double t0 = bar * 4 * beat;
            for (int k = 0; k < 4; k++)
                Synth.Note(b, t0 + k * beat, beat * 1.5, Synth.Midi(bass[bar % 4]), 0.35f, 4f, wrap: true, harmonics: [1f, 0.5f, 0.1f]);
            foreach (var n in chord)
                Synth.Note(b, t0, 4 * beat + 0.3, Synth.Midi(n), 0.08f, 0.8f, wrap: true, harmonics: [1f, 0.2f]);
            var tune = tunes[(bar / 4) % 3];
            for (int k = 0; k < 8; k++)
            {
                // Rest on the last eighth of every second bar so the phrases breathe.
                if (bar % 2 == 1 && k == 7) continue;
                int note = tune[(bar % 2) * 4 + k / 2];
                if (k % 2 == 1) note = tune[((bar % 2) * 4 + k / 2 + 1) % 8];
                Synth.Note(b, t0 + k * beat / 2, beat * 0.9, Synth.Midi(note), 0.22f, 7f, wrap: true, harmonics: [1f, 0.05f, 0.25f]);
            }
        }
        return b;
    }
}
