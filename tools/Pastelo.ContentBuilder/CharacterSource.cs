using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>The hand-written description of a character (source.json beside its source.svg).</summary>
public sealed class CharacterSource
{
    public string Name { get; set; } = "";
    public string Mode { get; set; } = "";
    public string? DrawingPath { get; set; }
    public string Svg { get; set; } = "source.svg";
    public List<OutlineSource> Outlines { get; set; } = [];
    public List<InnerSource> Inner { get; set; } = [];
    /// <summary>What the card says when tapped.</summary>
    public string Voice { get; set; } = "";
    public string? Start { get; set; }
    public string? Complete { get; set; }
    public bool HideFirstSprite { get; set; }
    public bool DigitsMoreThanOne { get; set; }
    public bool OverWriteTab { get; set; }
    public float TabOffSet { get; set; } = 1.75f;
    /// <summary>Extra zoom-out for the final framings (1 = fit).</summary>
    public float FinalMargin { get; set; } = 1.15f;
    public AnimationSource Animation { get; set; } = new();

    [JsonIgnore] public string Folder { get; set; } = "";

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static CharacterSource Load(string file)
    {
        try
        {
            var s = JsonSerializer.Deserialize<CharacterSource>(File.ReadAllText(file), Options)
                    ?? throw new FormatException("empty");
            s.Folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
            return s;
        }
        catch (JsonException e) { throw new FormatException($"{file}: {e.Message}", e); }
    }
}

public sealed class OutlineSource
{
    public string Name { get; set; } = "";
    public int Pencil { get; set; }
    public int Brush { get; set; }
    public string? VoiceOver { get; set; }
    /// <summary>Optional framing override; computed from the picture's box when absent.</summary>
    public float? CamSize { get; set; }
}

public sealed class InnerSource
{
    public string Name { get; set; } = "";
    public float Z { get; set; }
    public int? Order { get; set; }
    public int Brush { get; set; }
}

public sealed class AnimationSource
{
    /// <summary>Parts that swing gently in the idle animation (tails, ears, flags).</summary>
    public List<string> Wiggle { get; set; } = [];
    /// <summary>Lines spoken by the animated copy: idle, happy, happy2.</summary>
    public List<string> Sounds { get; set; } = [];
}
