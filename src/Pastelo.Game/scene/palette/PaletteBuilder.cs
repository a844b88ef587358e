/*
 * Assembles a tree of UI objects: a root at the right edge of the screen that holds the sliding
 * option panel and the tool column. Build makes the option grids through ColourGrid and
 * PictureGrid, which both start from Grid and fill it with Option and AddButton. A grid's place in
 * the array is its tool's index, and that index also picks its X values in PaletteLayout. Taps on
 * tools reach the SwitchToolsSubGrid on the root, while taps on options reach the
 * AnimateToolsBackground on their grid.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>Builds the palette of the colouring scene under its UI canvas and wires it to the controller.</summary>
public static class PaletteBuilder
{
    public const string RootName = "Palette";
    public const string PanelName = "SubGridBackGround";
    public const string ToolHighlighterName = "ToolHighlighter";
    public static string ToolName(int i) => "Tool" + PaletteLayout.ToolNames[i];
    public static string GridName(int i) => "ToolGrid" + i;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static SwitchToolsSubGrid Build(Engine engine, SceneObject ui, PaletteSprites art, Handler handler, int patterns, int stickers)
    {
        var root = engine.CreateObject(RootName, ui.Transform, rect: true);
        // Pivoted at mid-height, the root needs a Y of half its height (441 of 882) for its bottom
        // to meet the canvas's bottom.
        var rootRect = PaletteLayout.Place(root, new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(0, PaletteLayout.PaletteY),
            new Vector2(PaletteLayout.PaletteWidth, PaletteLayout.PaletteHeight));

        // The panel first, so the column draws over it while it is slid away.
        var panel = engine.CreateObject(PanelName, root.Transform, rect: true);
        // The column's left edge as a fraction of the root's width: (330 - 130) / 330, about 0.61.
        // The panel hangs from there, and its offset of -200 is its own width, so its right side
        // touches the column.
        float columnEdge = (PaletteLayout.PaletteWidth - PaletteLayout.ColumnWidth) / PaletteLayout.PaletteWidth;
        PaletteLayout.Place(panel, new Vector2(columnEdge, 0.5f), new Vector2(0, 0.5f), new Vector2(-200, PaletteLayout.OptionCentreY),
            new Vector2(PaletteLayout.PanelWidth, PaletteLayout.PanelHeight));
        panel.AddComponent<Image>().Sprite = art.Get("panel", new Color32(255, 244, 214, 255));

        // Five grids for six tools: the eraser, index 5, has no options.
        var grids = new SceneObject?[5];
        grids[0] = ColourGrid(engine, panel, art, 0, PaletteLayout.PencilColours, bucket: false);
        grids[1] = ColourGrid(engine, panel, art, 1, PaletteLayout.PencilColours, bucket: false);
        grids[2] = PictureGrid(engine, panel, art, 2, patterns, "pattern");
        grids[3] = ColourGrid(engine, panel, art, 3, PaletteLayout.BucketColours, bucket: true);
        grids[4] = PictureGrid(engine, panel, art, 4, stickers, "sticker");
        // Only the pencil's grid starts visible, in step with the highlighter, which starts on
        // tool 0.
        for (int i = 1; i < grids.Length; i++) grids[i]!.SetActive(false);

        var column = engine.CreateObject("ToolColumn", root.Transform, rect: true);
        PaletteLayout.Place(column, new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(PaletteLayout.ColumnWidth, 700));
        column.AddComponent<Image>().Sprite = art.Get("column", new Color32(255, 214, 150, 255));

        var hl = engine.CreateObject(ToolHighlighterName, column.Transform, rect: true);
        // Shares the X of -19 that tool 0 gets below, so the two start aligned; the other tools
        // sit at 6.
        PaletteLayout.Place(hl, Centre, Centre, new Vector2(-19, PaletteLayout.ToolY(0)), new Vector2(116, 116));
        var hlImage = hl.AddComponent<Image>();
        hlImage.Sprite = art.Get("highlight_tool", new Color32(255, 255, 255, 200));
        hlImage.RaycastTarget = false;

        // Added before the tool loop because the click handlers capture it; its arrays are filled
        // after the loop.
        var switcher = root.AddComponent<SwitchToolsSubGrid>();
        var tools = new SceneObject?[PaletteLayout.ToolNames.Length];
        for (int i = 0; i < tools.Length; i++)
        {
            var slot = engine.CreateObject(ToolName(i), column.Transform, rect: true);
            PaletteLayout.Place(slot, Centre, Centre, new Vector2(i == 0 ? -19 : 6, PaletteLayout.ToolY(i)),
                new Vector2(PaletteLayout.ToolSize, PaletteLayout.ToolSize));
            // A copy for each pass: the lambda would otherwise share the loop variable, and every
            // button would report 6, its value after the loop.
            int index = i;
            AddButton(engine, slot, art.Get("tool_" + PaletteLayout.ToolNames[i].ToLowerInvariant(), ToolColour(i)), () => switcher.OnClickSwitchGrid(index));
            tools[i] = slot;
        }

        switcher.ToolGrids = grids;
        switcher.SubGridBackGround = panel;
        switcher.ToolBtn = tools;
        switcher.highlighter = hl;
        // One X per grid. From index 1 on these repeat PaletteLayout.RestX, and highLightedPos
        // repeats SelectedX, so a change to either table must be made in both places.
        switcher.defaultSize = [0, 104, 70, 74, -55];
        switcher.highLightedPos = [-74, 60, 50, 53, -74];

        handler.switchToolsSubGrid = switcher;
        // These fixed indexes rely on the order of PaletteLayout.ToolNames.
        handler.stickerButton = tools[4];
        handler.eraserButton = tools[5];
        handler.GridHolder = rootRect;
        return switcher;
    }

    private static Color32 ToolColour(int i) => i switch
    {
        0 => new Color32(255, 120, 90, 255),
        1 => new Color32(120, 170, 255, 255),
        2 => new Color32(160, 120, 230, 255),
        3 => new Color32(90, 200, 120, 255),
        4 => new Color32(255, 200, 60, 255),
        _ => new Color32(255, 160, 200, 255),
    };

    private static SceneObject Grid(Engine engine, SceneObject panel, PaletteSprites art, int index, int count)
    {
        var grid = engine.CreateObject(GridName(index), panel.Transform, rect: true);
        // Options at their resting X line up in the middle of the panel.
        PaletteLayout.Place(grid, Centre, Centre, new Vector2(-PaletteLayout.RestX[index], 0), new Vector2(PaletteLayout.PanelWidth, PaletteLayout.PanelHeight));
        var hl = engine.CreateObject("HiLighter", grid.Transform, rect: true);
        // OptionY is measured from the root's middle, but the panel is already shifted by
        // OptionCentreY, so that is taken off again. With 8 options the first lands at 323 + 27 =
        // 350 and the last at -350.
        float y0 = PaletteLayout.OptionY(0, count) - PaletteLayout.OptionCentreY;
        PaletteLayout.Place(hl, Centre, Centre, new Vector2(PaletteLayout.SelectedX[index], y0), new Vector2(108, 108));
        var image = hl.AddComponent<Image>();
        image.Sprite = art.Get("highlight_option", new Color32(255, 255, 255, 200));
        image.RaycastTarget = false;
        var animate = grid.AddComponent<AnimateToolsBackground>();
        animate.HiLighter = hl;
        // Sized here and filled by the caller, slot k holding option k.
        animate.Child = new SceneObject?[count];
        return grid;
    }

    private static SceneObject Option(Engine engine, SceneObject grid, int index, int k, int count, string name)
    {
        var o = engine.CreateObject(name, grid.Transform, rect: true);
        // The first option starts pulled out to the selected X, matching the highlighter and
        // previousObj.
        float x = k == 0 ? PaletteLayout.SelectedX[index] : PaletteLayout.RestX[index];
        PaletteLayout.Place(o, Centre, Centre, new Vector2(x, PaletteLayout.OptionY(k, count) - PaletteLayout.OptionCentreY),
            new Vector2(PaletteLayout.OptionSize, PaletteLayout.OptionSize));
        return o;
    }

    private static SceneObject ColourGrid(Engine engine, SceneObject panel, PaletteSprites art, int index, string[] colours, bool bucket)
    {
        var grid = Grid(engine, panel, art, index, colours.Length);
        var animate = grid.GetComponent<AnimateToolsBackground>()!;
        for (int k = 0; k < colours.Length; k++)
        {
            var name = colours[k];
            var o = Option(engine, grid, index, k, colours.Length, name);
            if (name == "Multi") o.Tag = PaletteLayout.MultiColorTag;
            // The bucket fills areas, so its options take other handlers: "Red" goes to OnClick in
            // a pencil grid but to OnClickFloodFill in the bucket's, where "Rainbow" has a handler
            // of its own.
            Action click = !bucket ? () => animate.OnClick(o)
                : name == "Rainbow" ? () => animate.OnClickRainbowFloodFill(o)
                : () => animate.OnClickFloodFill(o);
            AddButton(engine, o, art.Get("swatch_" + name, SwatchColour(name)), click);
            animate.Child[k] = o;
        }
        animate.previousObj = animate.Child[0];
        return grid;
    }

    private static SceneObject PictureGrid(Engine engine, SceneObject panel, PaletteSprites art, int index, int count, string kind)
    {
        var grid = Grid(engine, panel, art, index, count);
        var animate = grid.GetComponent<AnimateToolsBackground>()!;
        for (int k = 0; k < count; k++)
        {
            var o = Option(engine, grid, index, k, count, kind + k);
            AddButton(engine, o, art.Get($"{kind}_{k}", new Color32(230, 230, 240, 255)), () => animate.OnClick(o));
            animate.Child[k] = o;
        }
        // With no pictures the grid holds just its highlighter, and previousObj is left unset.
        if (count > 0) animate.previousObj = animate.Child[0];
        return grid;
    }

    /// <summary>
    /// Seen only when the swatch picture is missing; names without an entry in BucketColors turn
    /// grey.
    /// </summary>
    private static Color32 SwatchColour(string name) =>
        AnimateToolsBackground.BucketColors.TryGetValue(name, out var c) ? c : new Color32(200, 200, 200, 255);

    /// <summary>
    /// The button is a stretched child, not part of the slot itself, because PaletteLayout.ButtonOf
    /// looks for it on the slot's first child.
    /// </summary>
    private static void AddButton(Engine engine, SceneObject slot, Sprite sprite, Action click)
    {
        var b = engine.CreateObject(slot.Name + "Button", slot.Transform, rect: true);
        ((RectTransform)b.Transform).Stretch();
        b.AddComponent<Image>().Sprite = sprite;
        b.AddComponent<Button>().OnClick.Add(click);
    }
}
