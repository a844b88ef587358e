namespace Wemble.Pastelo2.Content;

// Plain data read from a character's manifest. Paths are relative to the content root ('/' separated);
// positions are world units (100 px per unit) relative to the character's root, y up.

public readonly record struct Vec2(float X, float Y);

public readonly record struct Vec3(float X, float Y, float Z);

/// <summary>A camera framing: position and orthographic size.</summary>
public sealed record CameraFraming(Vec3 Position, float CamSize);

/// <summary>One outline picture to trace. Pencil/Brush 0 means the default size.</summary>
public sealed record OutlinePicture(
    string Name, string File, int Width, int Height, Vec2 Position, CameraFraming Framing,
    int PencilSize, int BrushSize, string? VoiceOver);

/// <summary>One inner part to colour freely: a white picture. ZPosition is the depth offset of its canvas.</summary>
public sealed record InnerPart(
    string Name, string File, int Width, int Height, Vec2 Position, float ZPosition, int SortingOrder,
    int BrushSize, string PreviewColor);

/// <summary>Card voice, the clip when colouring starts and the one when the final framing is reached.</summary>
public sealed record CharacterClips(string CardVoice, string? StartClip, string? CompleteClip);

public sealed record CharacterInfo(
    string Name,
    string Mode,
    string Folder,
    string DrawingPath,
    IReadOnlyList<OutlinePicture> Outlines,
    IReadOnlyList<InnerPart> InnerParts,
    CameraFraming FinalPhone,
    CameraFraming FinalTablet,
    float TabOffSet,
    bool HideFirstSprite,
    bool DigitsMoreThanOne,
    bool OverWriteTab,
    CharacterClips Clips,
    string Icon,
    AnimatedFigure Animated)
{
    /// <summary>Per-picture voice-overs in picture order (null where a picture has none).</summary>
    public IReadOnlyList<string?> VoiceOvers => Outlines.Select(o => o.VoiceOver).ToArray();
}

public sealed record ModeInfo(int Index, string Name, string Title, string Icon, IReadOnlyList<CharacterInfo> Characters);

public sealed record ContentLibrary(string Root, IReadOnlyList<ModeInfo> Modes, SharedAssets Assets)
{
    /// <summary>Absolute path of a content-relative path.</summary>
    public string FullPath(string relative) => Path.Combine(Root, relative);

    public IEnumerable<CharacterInfo> AllCharacters => Modes.SelectMany(m => m.Characters);

    /// <summary>Why each character (or mode) left out of the library was left out.</summary>
    public IReadOnlyList<ContentException> Skipped { get; init; } = [];
}
