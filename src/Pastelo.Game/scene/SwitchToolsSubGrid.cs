/*
 * OnClickSwitchGrid checks the tool index, puts the option buttons at their resting places and
 * slides the panel out; FinishSwitch then swaps the grids while the panel is away. Until that
 * moment currentIndex still names the old tool, which is how FinishSwitch knows what to hide.
 * IsChanging covers the time between the two, so a second click can't start an overlapping switch.
 * Draw modes go to the canvases before the first option is chosen, because the option grid reads
 * the mode back from them.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The tool column of the palette: a tool switch slides the option panel away and back with the new
/// grid, sets the draw mode of every painting canvas and picks the grid's first option. Its static
/// index tells the canvases which tool is open.
/// </summary>
public sealed class SwitchToolsSubGrid : Component
{
    public const int EraserIndex = 5;
    public const int BucketIndex = 3;

    /// <summary>0 … 5: pencil, brush, pattern, bucket, sticker, eraser; 0 and 2 select the pencil sizes.</summary>
    public static int currentIndex { get => PasteloGame.State.ToolIndex; set => PasteloGame.State.ToolIndex = value; }

    public static bool PencilSelected => currentIndex is 0 or 2;

    /// <summary>The option grids by tool index 0 to 4.</summary>
    public SceneObject?[] ToolGrids = [];
    public SceneObject? SubGridBackGround;
    /// <summary>
    /// True from an accepted click until the end of FinishSwitch; each path that sets it must reach
    /// FinishSwitch, or the palette would stay locked.
    /// </summary>
    public bool IsChanging;
    public RectTransform? SubGridBackGroundRectTransform;
    /// <summary>The tool buttons by tool index 0 to 5.</summary>
    public SceneObject?[] ToolBtn = [];
    public SceneObject? highlighter;
    /// <summary>
    /// Resting X of the option buttons by tool index; highLightedPos holds the X of a chosen option
    /// in the same order. Brush options, for example, rest at 104 and stand at 60 when chosen.
    /// </summary>
    public float[] defaultSize = [0, 104, 70, 74, -55];
    public float[] highLightedPos = [-74, 60, 50, 53, -74];

    /// <summary>
    /// A chosen tool button stands 25 units left of its resting place, and the panel travels 250
    /// units between shown and away.
    /// </summary>
    private const float ToolRestX = 6f, ToolSelectedX = -19f, ToolMoveTime = 0.2f;
    private const float PanelAwayX = 50f, PanelShownX = -200f, PanelMoveTime = 0.3f;

    /// <summary>
    /// Indexed by tool, so the order must follow the tool indexes. Its length is also the limit for
    /// a valid tool: 5 is accepted, 6 is refused.
    /// </summary>
    private static readonly HuevoraManager.DrawMode[] ModeOfTool =
    [
        HuevoraManager.DrawMode.Default,
        HuevoraManager.DrawMode.CustomBrush,
        HuevoraManager.DrawMode.Pattern,
        HuevoraManager.DrawMode.FloodFill,
        HuevoraManager.DrawMode.Sticker,
        HuevoraManager.DrawMode.Eraser,
    ];

    private readonly PaletteWarnings _warnings = new();

    // A new colouring scene starts on the pencil whatever the last scene left here.
    protected override void Awake() => currentIndex = 0;

    protected override void Start()
    {
        if (SubGridBackGround != null) SubGridBackGroundRectTransform = SubGridBackGround.RectTransform;
    }

    public void OnClickSwitchGrid(int targetIndex)
    {
        if (targetIndex < 0 || targetIndex >= ModeOfTool.Length)
        {
            _warnings.Once(this, "tool:" + targetIndex, $"There is no tool {targetIndex}; the palette keeps tool {currentIndex}");
            return;
        }
        PlayButtonSound(1);
        // Starts at 1, so the pencil grid is not reset here; child 0 of each grid is skipped as
        // well.
        for (int i = 1; i < ToolGrids.Length && i < defaultSize.Length; i++)
        {
            var grid = ToolGrids[i];
            if (grid == null) continue;
            for (int c = 1; c < grid.Transform.ChildCount; c++) PaletteLayout.SetAnchoredX(grid.Transform.GetChild(c), defaultSize[i]);
        }
        // A click during a running switch ends here, after its sound and the reset of the option
        // buttons.
        if (IsChanging) return;
        IsChanging = true;
        MoveToolX(currentIndex, ToolRestX);
        MoveToolX(targetIndex, ToolSelectedX);
        PlaceHighlighter(targetIndex);
        var panel = SubGridBackGround == null ? null : SubGridBackGround.RectTransform;
        // The eraser, index 5, fails this test because highLightedPos has five entries.
        if (targetIndex < ToolGrids.Length && targetIndex < highLightedPos.Length)
        {
            var grid = ToolGrids[targetIndex];
            if (grid != null && grid.Transform.ChildCount > 1) PaletteLayout.SetAnchoredX(grid.Transform.GetChild(1), highLightedPos[targetIndex]);
        }
        if (panel == null)
        {
            _warnings.Once(this, "panel", "The palette has no option panel; tools switch without sliding");
            // Nothing slides, so the switch completes at once, which also releases IsChanging.
            FinishSwitch(targetIndex, null);
            return;
        }
        // The grids are exchanged when the panel is out, after 0.3 s, and sliding back takes
        // another 0.3 s.
        panel.DoAnchorPosX(PanelAwayX, PanelMoveTime).OnComplete(() => FinishSwitch(targetIndex, panel));
    }

    private void FinishSwitch(int targetIndex, RectTransform? panel)
    {
        var old = Grid(currentIndex);
        // Hiding comes before showing, so choosing the open tool again leaves its grid visible.
        if (currentIndex != EraserIndex && old != null) old.SetActive(false);
        // The eraser has no options to show, so after switching to it the panel stays away.
        if (targetIndex != EraserIndex)
        {
            var shown = Grid(targetIndex);
            if (shown != null) shown.SetActive(true);
            if (panel != null) panel.DoAnchorPosX(PanelShownX, PanelMoveTime);
        }
        currentIndex = targetIndex;
        var mode = (int)ModeOfTool[targetIndex];
        // Must precede the option click below: OnClick decides between colour, pattern and sticker
        // by the canvases' current mode.
        foreach (var c in PaletteLayout.Canvases()) c.SetDrawMode(mode, false);
        var gridObject = Grid(currentIndex);
        var grid = gridObject == null ? null : gridObject.GetComponent<AnimateToolsBackground>();
        var first = grid == null || grid.Child.Length == 0 ? null : grid.Child[0];
        if (grid != null && first != null)
        {
            // The bucket opens on its rainbow option, which changes the mode just set from
            // FloodFill to FloodFillPattern.
            if (currentIndex == BucketIndex) grid.OnClickRainbowFloodFill(first);
            else if (currentIndex != EraserIndex) grid.OnClick(first);
        }
        // Released while the panel may still be sliding back in.
        IsChanging = false;
    }

    private SceneObject? Grid(int index)
    {
        // An index without a grid gives null, which callers treat as nothing to show or hide.
        if (index < 0 || index >= ToolGrids.Length) return null;
        var g = ToolGrids[index];
        return g == null ? null : g;
    }

    private void MoveToolX(int index, float x)
    {
        var o = index < 0 || index >= ToolBtn.Length ? null : ToolBtn[index];
        if (o == null) return;
        var r = o.RectTransform;
        if (r != null) r.DoAnchorPosX(x, ToolMoveTime);
    }

    /// <summary>
    /// Expects an index that isn't negative, which OnClickSwitchGrid has already checked. The
    /// highlighter jumps to the button's height at once, while the button itself slides sideways.
    /// </summary>
    private void PlaceHighlighter(int index)
    {
        var hl = highlighter == null ? null : highlighter.RectTransform;
        var o = index < ToolBtn.Length ? ToolBtn[index] : null;
        if (hl == null || o == null) return;
        var target = o.RectTransform;
        if (target == null) return;
        hl.AnchoredPosition = hl.AnchoredPosition with { Y = PaletteLayout.AnchoredYAt(hl, target) };
    }

    /// <summary>Enables or disables every tool button.</summary>
    public void ButtonState(bool status)
    {
        foreach (var o in ToolBtn)
        {
            var b = o == null ? null : PaletteLayout.ButtonOf(o);
            if (b != null) b.Interactable = status;
        }
    }

    /// <summary>Hides every grid, then shows grid index.</summary>
    public void SubGridStatus(int index)
    {
        // Changes visibility only; currentIndex and the draw modes stay as they are. An index
        // without a grid leaves all of them hidden.
        foreach (var g in ToolGrids)
            if (g != null) g.SetActive(false);
        var g2 = Grid(index);
        if (g2 != null) g2.SetActive(true);
    }

    private void PlayButtonSound(int kind)
    {
        var sm = SoundManager.instance;
        if (sm == null || sm.ButtonSounds == null)
        {
            // Reported once, and the tool switch goes on without sound.
            _warnings.Once(this, "sound", "The palette has no button sound source; tools switch silently");
            return;
        }
        sm.PlayButtonSound(kind);
    }
}
