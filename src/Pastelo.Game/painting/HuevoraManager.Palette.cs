/*
 * Turns a palette choice into the canvas's drawing state and remembers it in the engine settings.
 * SetDrawMode picks the tool by number, restoring a stored colour or pattern index where the tool
 * has one, and SelectColor applies a colour button and writes it back under the key of the current
 * tool. The two share a text form, "R,G,B,name" or "Multi", so a change to one side must be
 * matched on the other. MultiColor and paintColor carry the result, and LoopColor replaces
 * paintColor with the next hue on each call.
 */
using System.Globalization;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The tool palette's operations on a canvas: the draw mode, the paint colour and its stored form, the sticker.</summary>
public partial class HuevoraManager
{
    /// <summary>
    /// Keyed by button name with exact case; SelectColor leaves paintColor unchanged for a name
    /// that is not listed.
    /// </summary>
    private static readonly Dictionary<string, Color32> NamedColors = new(StringComparer.Ordinal)
    {
        ["Yellow"] = new(255, 239, 64, 255),
        ["Red"] = new(255, 0, 0, 255),
        ["Purple"] = new(146, 70, 255, 255),
        ["Orange"] = new(255, 148, 16, 255),
        ["Green"] = new(71, 187, 14, 255),
        ["Black"] = new(0, 0, 0, 254),
        ["Blue"] = new(0, 0, 255, 255),
        ["Cyan"] = new(0, 255, 255, 255),
        ["Pink"] = new(231, 38, 239, 255),
        ["Brown"] = new(199, 112, 20, 255),
    };

    public void SetDrawMode(int Mode, bool IsCallFromSubGrid)
    {
        var settings = Engine.Settings;
        switch (Mode)
        {
            case 0:
                ReadStoredColor("DefaultModeColor");
                drawMode = DrawMode.Default;
                ChangeBrushSize();
                break;
            case 1:
                ReadStoredColor("CustomModeColor");
                drawMode = DrawMode.CustomBrush;
                ChangeBrushSize();
                break;
            case 2:
                // The bucket never runs in multi-colour mode: a missing colour, or text such as
                // "Multi" that does not parse, becomes cyan, which selects the rainbow pattern
                // below.
                MultiColor = false;
                var stored = settings.GetString("FloodFillModeColor");
                Color32 bucket = new(0, 255, 255, 255);
                if (stored.Length > 0 && !TryParseColor(stored, out bucket))
                {
                    Engine.Log.Warning($"Stored bucket colour '{stored}' is not a colour; using the rainbow bucket", SceneObject);
                    // The failed parse has already overwritten bucket with the default colour, so
                    // cyan must be assigned again.
                    bucket = new Color32(0, 255, 255, 255);
                }
                paintColor = bucket;
                // Cyan doubles as the rainbow marker: "255,0,0,Red" gives a plain red fill, while
                // "0,255,255,Multi" goes on to the pattern.
                if (bucket.R != 0 || bucket.G != 255 || bucket.B != 255)
                {
                    drawMode = DrawMode.FloodFill;
                    break;
                }
                // Set before the routine starts, because the routine reads drawMode to decide what
                // to prepare and which setting to write.
                drawMode = DrawMode.FloodFillPattern;
                StartRoutine(SetCustomPatternCoroutine(0));
                // The sub-grid's cyan is the plain bucket; the pattern stays loaded for the rainbow one.
                if (IsCallFromSubGrid) drawMode = DrawMode.FloodFill;
                break;
            case 3:
                drawMode = DrawMode.Pattern;
                StartRoutine(SetCustomPatternCoroutine(settings.GetInt("PatternModeTexture")));
                ChangeBrushSize();
                break;
            case 5:
                drawMode = DrawMode.Eraser;
                break;
            case 6:
                drawMode = DrawMode.FloodFillPattern;
                StartRoutine(SetCustomPatternCoroutine(settings.GetInt("FloodPatternModeTexture")));
                ChangeBrushSize();
                break;
            case 7:
                drawMode = DrawMode.Sticker;
                break;
            default:
                drawMode = DrawMode.Default;
                break;
        }
    }

    private void ReadStoredColor(string key)
    {
        var stored = Engine.Settings.GetString(key);
        if (stored.Length == 0 || stored == "Multi")
        {
            // paintColor keeps its previous value here; the flag alone marks the multi-colour
            // pencil.
            MultiColor = true;
            return;
        }
        if (!TryParseColor(stored, out var color))
        {
            Engine.Log.Warning($"Stored colour '{stored}' of {key} is not a colour; using the multi-colour pencil", SceneObject);
            MultiColor = true;
            return;
        }
        MultiColor = false;
        paintColor = color;
    }

    /// <summary>The red, green and blue bytes of a stored colour string, with alpha 255.</summary>
    private static bool TryParseColor(string stored, out Color32 color)
    {
        color = default;
        var parts = stored.Split(',');
        // A fourth part, the button name, is allowed and ignored, so "255,148,16,Orange" gives
        // (255, 148, 16).
        if (parts.Length < 3) return false;
        Span<byte> rgb = stackalloc byte[3];
        for (int i = 0; i < 3; i++)
            if (!byte.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out rgb[i])) return false;
        color = new Color32(rgb[0], rgb[1], rgb[2], 255);
        return true;
    }

    public void SelectColor(SceneObject SelectedButton)
    {
        if (SelectedButton.CompareTag("MultiColorBtn")) MultiColor = true;
        else
        {
            MultiColor = false;
            if (NamedColors.TryGetValue(SelectedButton.Name, out var named)) paintColor = named;
        }
        string? key = drawMode switch
        {
            DrawMode.FloodFill => "FloodFillModeColor",
            DrawMode.CustomBrush => "CustomModeColor",
            DrawMode.Default => "DefaultModeColor",
            _ => null,
        };
        // Other tools, such as the pattern brush or the eraser, have no stored colour; the choice
        // still applies to this canvas.
        if (key is null) return;
        // Invariant digits and commas match what TryParseColor reads; alpha is not stored.
        var value = MultiColor
            ? "Multi"
            : string.Create(CultureInfo.InvariantCulture, $"{paintColor.R},{paintColor.G},{paintColor.B},{SelectedButton.Name}");
        Engine.Settings.SetString(key, value);
    }

    public void SetCurrentStickerIndex(int index) => CurrentSticker = index;

    public void LoopColor()
    {
        Degree += 1;
        // Past 358 the hue restarts at 0 while btnDown is set, and otherwise jumps to a random
        // degree. A step from 120 gives 121 / 360, a hue of about 0.336.
        if (Degree > 358) Degree = btnDown ? 0 : Engine.Random.Range(0, 360);
        paintColor = Color.FromHsv(Degree / 360f, 1f, 1f).ToColor32() with { A = 255 };
    }
}
