namespace Wemble.Pastelo2.Content;

/// <summary>A spoken line: its name, clip and what it says.</summary>
public sealed record VoiceLine(string Name, string File, string Text);

/// <summary>Effects are indexed by number (0 click, 1 completion, 2 brush loop, 3 loading, 4 mute); buttons likewise.</summary>
public sealed record SoundSet(
    IReadOnlyList<string> Effects, IReadOnlyList<string> Buttons, string Capture,
    IReadOnlyList<VoiceLine> PaintingVoices, IReadOnlyList<VoiceLine> CharacterVoices);

/// <summary>The mode screen's mascot. Lines are in the order welcome, tap, then the return lines; each has a clip of the same name.</summary>
public sealed record MascotInfo(IReadOnlyList<AnimatedPart> Parts, IReadOnlyList<FigureClip> Clips, IReadOnlyList<VoiceLine> Lines);

public sealed record FontInfo(string File, string Licence);

/// <summary>One sprite of an intro clip. Keys give x, y (reference pixels from the centre, y up), scale, rotation and alpha over time.</summary>
public sealed record IntroLayer(string Name, string File, IReadOnlyList<IntroKey> Keys);

public readonly record struct IntroKey(float Time, float X, float Y, float Scale, float Rotation, float Alpha);

public sealed record IntroClip(string Name, int Width, int Height, float Length, string Background, IReadOnlyList<IntroLayer> Layers);

/// <summary>Intro clips for 16:9 phones, wide phones and tablets.</summary>
public sealed record IntroClips(IntroClip Phone, IntroClip WidePhone, IntroClip Tablet);

public sealed record SharedAssets(
    IReadOnlyList<string> Brushes,
    int InnerDefaultBrush,
    IReadOnlyList<string> Patterns,
    string Rainbow,
    string RevealGradient,
    IReadOnlyList<string> Stickers,
    SoundSet Sounds,
    string Music,
    IntroClips Intro,
    MascotInfo Mascot,
    FontInfo Font);
