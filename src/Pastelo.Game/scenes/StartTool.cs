using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Puts the canvases in a chosen draw mode on the first frame, after their creation has reset the
/// stored tool settings; a developer option until the tool palette exists.
/// </summary>
public sealed class StartTool : Component
{
    public static readonly IReadOnlyDictionary<string, HuevoraManager.DrawMode> Names =
        new Dictionary<string, HuevoraManager.DrawMode>(StringComparer.OrdinalIgnoreCase)
        {
            ["pencil"] = HuevoraManager.DrawMode.Default,
            ["brush"] = HuevoraManager.DrawMode.CustomBrush,
            ["bucket"] = HuevoraManager.DrawMode.FloodFill,
            ["pattern"] = HuevoraManager.DrawMode.Pattern,
            ["eraser"] = HuevoraManager.DrawMode.Eraser,
            ["patternbucket"] = HuevoraManager.DrawMode.FloodFillPattern,
            ["sticker"] = HuevoraManager.DrawMode.Sticker,
        };

    public HuevoraManager.DrawMode Mode;

    protected override void Start() => StartRoutine(ApplyOnceSetUp());

    // Pattern tools size their patterns from the canvas, so wait for the first picture's set-up.
    private IEnumerator ApplyOnceSetUp()
    {
        yield return new WaitUntil(() => Engine.FindObjectsOfType<HuevoraManager>().All(c => c.texWidth > 0));
        foreach (var canvas in Engine.FindObjectsOfType<HuevoraManager>())
            canvas.SetDrawMode((int)Mode, false);
    }
}
