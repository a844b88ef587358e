using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// One option grid of the palette: choosing an option slides its button out, moves the grid's
/// highlighter beside it and hands the choice (colour, pattern, sticker) to every painting canvas.
/// </summary>
public sealed class AnimateToolsBackground : Component
{
    /// <summary>The grid's option buttons in order; pattern and sticker choices are positions in it.</summary>
    public SceneObject?[] Child = [];
    public SceneObject? HiLighter;
    public SceneObject? previousObj;
    public int actualTargetIndex;
    public Color32 paintColor = new(255, 0, 0, 255);

    private const float MoveTime = 0.4f;
    private const float BucketRestX = 74f, BucketSelectedX = 53f;

    /// <summary>The bucket colours by button name; other names leave the colour as it is.</summary>
    public static readonly IReadOnlyDictionary<string, Color32> BucketColors = new Dictionary<string, Color32>(StringComparer.Ordinal)
    {
        ["Yellow"] = new(255, 239, 64, 255),
        ["Red"] = new(255, 0, 0, 255),
        ["Purple"] = new(146, 70, 255, 255),
        ["Orange"] = new(255, 148, 16, 255),
        ["Green"] = new(71, 187, 14, 255),
        ["Black"] = new(0, 0, 0, 255),
        ["Blue"] = new(0, 0, 255, 255),
        ["Cyan"] = new(0, 255, 255, 255),
        ["Pink"] = new(231, 38, 239, 255),
        ["Brown"] = new(199, 112, 20, 255),
    };

    private readonly PaletteWarnings _warnings = new();

    private static float? RestX(HuevoraManager.DrawMode mode) => mode switch
    {
        HuevoraManager.DrawMode.Default => -34f,
        HuevoraManager.DrawMode.CustomBrush => 104f,
        HuevoraManager.DrawMode.Pattern => 70f,
        HuevoraManager.DrawMode.Sticker => -55f,
        HuevoraManager.DrawMode.FloodFillPattern => 70f,
        _ => null,
    };

    private static float? SelectedX(HuevoraManager.DrawMode mode) => mode switch
    {
        HuevoraManager.DrawMode.Default => -74f,
        HuevoraManager.DrawMode.CustomBrush => 60f,
        HuevoraManager.DrawMode.Pattern => 50f,
        HuevoraManager.DrawMode.Sticker => -74f,
        HuevoraManager.DrawMode.FloodFillPattern => 50f,
        _ => null,
    };

    /// <summary>An option of the pencil, brush, pattern or sticker grid.</summary>
    public void OnClick(SceneObject TargetObj)
    {
        if (TargetObj == null) return;
        PlayOptionSound();
        if (previousObj != null && CurrentMode() is { } before && RestX(before) is { } rest) MoveX(previousObj, rest);
        previousObj = TargetObj;
        if (CurrentMode() is { } now && SelectedX(now) is { } sel) MoveX(TargetObj, sel);
        MoveHighlighter(TargetObj);
        if (CurrentMode() is not { } mode) return;
        switch (mode)
        {
            case HuevoraManager.DrawMode.CustomBrush or HuevoraManager.DrawMode.Default or HuevoraManager.DrawMode.FloodFill:
                if (!TargetObj.CompareTag(PaletteLayout.MultiColorTag) && !BucketColors.ContainsKey(TargetObj.Name))
                {
                    // The canvas would keep its colour but store this name with it.
                    _warnings.Once(this, "colour:" + TargetObj.Name, $"Option '{TargetObj.Name}' is not a colour the pencil knows; the colour stays as it is");
                    return;
                }
                foreach (var c in Canvases()) c.SelectColor(TargetObj);
                break;
            case HuevoraManager.DrawMode.Sticker:
                if (!IndexOf(TargetObj, out actualTargetIndex)) return;
                foreach (var c in Canvases()) c.CurrentSticker = actualTargetIndex;
                break;
            case HuevoraManager.DrawMode.Pattern or HuevoraManager.DrawMode.FloodFillPattern:
                if (!IndexOf(TargetObj, out actualTargetIndex)) return;
                foreach (var c in Canvases()) StartRoutine(c.SetCustomPatternCoroutine(actualTargetIndex));
                break;
        }
    }

    /// <summary>A plain colour of the bucket grid.</summary>
    public void OnClickFloodFill(SceneObject TargetObj)
    {
        if (TargetObj == null) return;
        PlayOptionSound();
        SetValue(TargetObj);
        if (!BucketColors.TryGetValue(TargetObj.Name, out var color))
        {
            // Storing the old colour under this name would make the two disagree.
            _warnings.Once(this, "bucket:" + TargetObj.Name, $"Bucket option '{TargetObj.Name}' is not a bucket colour; the bucket keeps its colour");
            return;
        }
        paintColor = color;
        Engine.Settings.SetString("FloodFillModeColor", string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{color.R},{color.G},{color.B},{TargetObj.Name}"));
        foreach (var c in Canvases()) c.paintColor = color;
        if (CurrentMode() != HuevoraManager.DrawMode.FloodFill)
            foreach (var c in Canvases()) c.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, true);
    }

    /// <summary>The rainbow option of the bucket grid: the pattern bucket.</summary>
    public void OnClickRainbowFloodFill(SceneObject TargetObj)
    {
        if (TargetObj == null) return;
        PlayOptionSound();
        SetValue(TargetObj);
        foreach (var c in Canvases()) c.SetDrawMode((int)HuevoraManager.DrawMode.FloodFillPattern, false);
    }

    private void SetValue(SceneObject target)
    {
        if (previousObj != null) MoveX(previousObj, BucketRestX);
        previousObj = target;
        MoveX(target, BucketSelectedX);
        MoveHighlighter(target);
    }

    /// <summary>Puts the option buttons of this grid at the left of their slot at once.</summary>
    public void ResetButtonPos()
    {
        for (int i = 1; i < Transform.ChildCount; i++) PaletteLayout.SetAnchoredX(Transform.GetChild(i), -34f);
    }

    public void ButtonState(bool status)
    {
        foreach (var o in Child)
        {
            var b = o == null ? null : PaletteLayout.ButtonOf(o);
            if (b != null) b.Interactable = status;
        }
    }

    private bool IndexOf(SceneObject target, out int index)
    {
        index = Array.IndexOf(Child, target);
        if (index >= 0) return true;
        _warnings.Once(this, "index:" + target.Name, $"Option '{target.Name}' is not one of this grid's options; nothing chosen");
        return false;
    }

    private void MoveX(SceneObject o, float x)
    {
        var r = o.RectTransform;
        if (r != null) r.DoAnchorPosX(x, MoveTime);
    }

    private void MoveHighlighter(SceneObject target)
    {
        var hl = HiLighter == null ? null : HiLighter.RectTransform;
        var t = target.RectTransform;
        if (hl == null || t == null) return;
        Engine.Tweens.KillTarget(hl);
        hl.DoAnchorPosY(PaletteLayout.AnchoredYAt(hl, t), MoveTime);
    }

    private void PlayOptionSound()
    {
        var sm = SoundManager.instance;
        if (sm == null || sm.ButtonSounds == null)
        {
            _warnings.Once(this, "sound", "The palette has no button sound source; options are chosen silently");
            return;
        }
        if (!sm.ButtonSounds.IsPlaying) sm.PlayButtonSound(2);
    }

    /// <summary>The draw mode of the first painting canvas, which every canvas shares.</summary>
    private HuevoraManager.DrawMode? CurrentMode()
    {
        var first = PaletteLayout.FirstCanvas(this, _warnings);
        return first == null ? null : first.drawMode;
    }

    private List<HuevoraManager> Canvases() => PaletteLayout.Canvases();
}
