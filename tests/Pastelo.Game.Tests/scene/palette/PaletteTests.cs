/*
 * Presses tools and options in the real colouring scene and checks that the buttons, the option
 * grids, the canvases and the stored settings agree. Most tests start from WithEveryTool, then use
 * the driver's ChooseTool and Choose, which tap and wait for the slide to end; Tap alone is used
 * where a press must land during a slide. The tool index and the handler are static, so they are
 * read from their classes and not from the driver. Tools are numbered 0 to 5, and only the first
 * five have a grid. Later tests cover refused input, a missing sound source, missing canvases and
 * a missing picture file.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;
using static Wemble.Pastelo2.HuevoraManager;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>The palette of the real colouring scene, tapped through the pointer.</summary>
public sealed class PaletteTests
{
    /// <summary>
    /// Hands over a running driver that the caller must dispose. The second of stepping lets the
    /// returning sticker tool settle before the first tap.
    /// </summary>
    private static PaletteDriver WithEveryTool()
    {
        var p = new PaletteDriver();
        // The sticker tool comes back once the outline is done; bring it back now.
        Handler.MyHandler!.resetTool();
        p.D.Host.StepSeconds(1f);
        return p;
    }

    [Theory]
    [InlineData(0, DrawMode.Default)]
    [InlineData(1, DrawMode.CustomBrush)]
    [InlineData(2, DrawMode.Pattern)]
    [InlineData(3, DrawMode.FloodFillPattern)]
    [InlineData(4, DrawMode.Sticker)]
    [InlineData(5, DrawMode.Eraser)]
    public void Each_tool_button_sets_its_mode_on_every_canvas_and_opens_its_grid(int tool, DrawMode mode)
    {
        using var p = WithEveryTool();
        // The scene starts on tool 0, so another tool is chosen first to make the press on 0 a
        // real switch.
        if (tool == 0) p.ChooseTool(1);
        p.ChooseTool(tool);
        Assert.Equal(tool, SwitchToolsSubGrid.currentIndex);
        Assert.All(p.Canvases, c => Assert.Equal(mode, c.drawMode));
        // For the eraser, tool 5, no g matches, so all five grids must be closed.
        for (int g = 0; g < 5; g++) Assert.Equal(g == tool, p.Switch.ToolGrids[g]!.ActiveSelf);
        // The eraser has no options: the panel stays slid away.
        Assert.Equal(tool == 5 ? 50f : -200f, PaletteDriver.X(p.Switch.SubGridBackGround!));
        // The chosen tool stands out at -19 while the five others rest at 6.
        Assert.Equal(-19f, PaletteDriver.X(p.Tool(tool)));
        Assert.All(Enumerable.Range(0, 6).Where(i => i != tool), i => Assert.Equal(6f, PaletteDriver.X(p.Tool(i))));
        Assert.Equal(PaletteDriver.CentreY(p.Tool(tool)), PaletteDriver.CentreY(p.Switch.highlighter!), 2);
        if (tool < 5)
        {
            // The first option is chosen: slid out, with the grid's highlighter beside it.
            var first = p.Option(tool, 0);
            Assert.Same(first, p.Grid(tool).previousObj);
            Assert.Equal(PaletteLayout.SelectedX[tool], PaletteDriver.X(first));
            Assert.Equal(PaletteDriver.CentreY(first), PaletteDriver.CentreY(p.Grid(tool).HiLighter!), 2);
        }
    }

    /// <summary>
    /// The columns are tool, option name, expected mode, settings key and stored text. Tool 3
    /// appears with two modes because Rainbow fills with a pattern and Purple with a plain colour.
    /// An empty key, as for the sticker, skips the settings check.
    /// </summary>
    public static TheoryData<int, string, DrawMode, string, string> Options() => new()
    {
        { 0, "Red", DrawMode.Default, "DefaultModeColor", "255,0,0,Red" },
        { 0, "Multi", DrawMode.Default, "DefaultModeColor", "Multi" },
        { 1, "Blue", DrawMode.CustomBrush, "CustomModeColor", "0,0,255,Blue" },
        { 1, "Brown", DrawMode.CustomBrush, "CustomModeColor", "199,112,20,Brown" },
        { 2, "pattern3", DrawMode.Pattern, "PatternModeTexture", "3" },
        { 3, "Purple", DrawMode.FloodFill, "FloodFillModeColor", "146,70,255,Purple" },
        { 3, "Rainbow", DrawMode.FloodFillPattern, "FloodFillModeColor", "0,255,255,Multi" },
        { 4, "sticker5", DrawMode.Sticker, "", "" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void An_option_reaches_every_canvas_and_is_stored(int tool, string option, DrawMode mode, string key, string stored)
    {
        using var p = WithEveryTool();
        p.ChooseTool(tool == 0 ? 1 : tool);
        if (tool == 0) p.ChooseTool(0);
        // Choose another option first so the chosen one is a change.
        p.Choose(p.Option(tool, 1));
        var target = p.Option(tool, option);
        p.Choose(target);
        var grid = p.Grid(tool);
        Assert.Same(target, grid.previousObj);
        Assert.Equal(PaletteDriver.CentreY(target), PaletteDriver.CentreY(grid.HiLighter!), 2);
        // Canvases hold the option's place in the grid, so the expected number comes from the
        // child array and not from the digit in the option's name.
        int index = Array.IndexOf(grid.Child, target);
        foreach (var c in p.Canvases)
        {
            Assert.Equal(mode, c.drawMode);
            // The colour table is looked up by option name for the pencil and brush too. Names
            // without an entry skip this check, and Rainbow is excluded because it selects a
            // pattern fill instead of one plain colour.
            if (AnimateToolsBackground.BucketColors.TryGetValue(option, out var colour) && option != "Rainbow")
            {
                Assert.False(c.MultiColor);
                Assert.Equal((colour.R, colour.G, colour.B), (c.paintColor.R, c.paintColor.G, c.paintColor.B));
            }
            if (option == "Multi") Assert.True(c.MultiColor);
            if (mode == DrawMode.Pattern) Assert.Equal(index, c.selectedPattern);
            if (mode == DrawMode.Sticker) Assert.Equal(index, c.CurrentSticker);
        }
        if (key.Length > 0)
        {
            // The pattern is stored as a whole number and the colours as text, so the key's ending
            // decides which getter is used; PatternModeTexture gives 3, compared as "3".
            var value = key.EndsWith("Texture") ? p.E.Settings.GetInt(key).ToString() : p.E.Settings.GetString(key);
            Assert.Equal(stored, value);
        }
    }

    [Fact]
    public void A_second_tool_press_while_the_first_slides_is_refused()
    {
        using var p = WithEveryTool();
        // Tap is used instead of ChooseTool, whose one-second wait would let the slide finish
        // before the second press.
        p.Tap(p.Tool(1));
        p.D.Host.StepSeconds(0.1f);
        p.Tap(p.Tool(2));
        // After a full second the index is still 1, which shows that the refused press was dropped
        // and not kept for later.
        p.D.Host.StepSeconds(1f);
        Assert.Equal(1, SwitchToolsSubGrid.currentIndex);
        Assert.All(p.Canvases, c => Assert.Equal(DrawMode.CustomBrush, c.drawMode));
        Assert.True(p.Switch.ToolGrids[1]!.ActiveSelf);
        Assert.False(p.Switch.ToolGrids[2]!.ActiveSelf);
        // Once the switch is over, the next press goes through.
        p.ChooseTool(2);
        Assert.Equal(2, SwitchToolsSubGrid.currentIndex);
    }

    [Fact]
    public void The_bucket_goes_from_rainbow_to_a_colour_and_back()
    {
        using var p = WithEveryTool();
        p.ChooseTool(3);
        // Opening the bucket selects its first option, Rainbow, so the pattern fill is active
        // before any option is tapped.
        Assert.All(p.Canvases, c => Assert.Equal(DrawMode.FloodFillPattern, c.drawMode));
        Assert.Equal(53f, PaletteDriver.X(p.Option(3, "Rainbow")));
        p.Choose(p.Option(3, "Green"));
        Assert.All(p.Canvases, c => Assert.Equal((DrawMode.FloodFill, new Color32(71, 187, 14, 255)), (c.drawMode, c.paintColor)));
        Assert.Equal("71,187,14,Green", p.E.Settings.GetString("FloodFillModeColor"));
        // 53 is the slid-out place and 74 the resting one, so this checks that the old option went
        // back as the new one came out.
        Assert.Equal((74f, 53f), (PaletteDriver.X(p.Option(3, "Rainbow")), PaletteDriver.X(p.Option(3, "Green"))));
        p.Choose(p.Option(3, "Yellow"));
        Assert.All(p.Canvases, c => Assert.Equal((DrawMode.FloodFill, new Color32(255, 239, 64, 255)), (c.drawMode, c.paintColor)));
        p.Choose(p.Option(3, "Rainbow"));
        Assert.All(p.Canvases, c => Assert.Equal(DrawMode.FloodFillPattern, c.drawMode));
    }

    [Fact]
    public void In_eraser_mode_an_option_only_moves_the_highlighter()
    {
        using var p = WithEveryTool();
        p.ChooseTool(5);
        // Copied to a list now, since a lazy query would read the canvases only at the comparison
        // and find no difference.
        var colours = p.Canvases.Select(c => (c.paintColor, c.MultiColor)).ToList();
        var grid = p.Grid(0);
        var red = p.Option(0, "Red");
        float x = PaletteDriver.X(red);
        // Called directly because the pencil grid is closed while the eraser is chosen.
        grid.OnClick(red);
        p.D.Host.StepSeconds(0.5f);
        Assert.Same(red, grid.previousObj);
        Assert.Equal(PaletteDriver.CentreY(red), PaletteDriver.CentreY(grid.HiLighter!), 2);
        Assert.Equal(x, PaletteDriver.X(red));
        Assert.Equal(colours, p.Canvases.Select(c => (c.paintColor, c.MultiColor)).ToList());
        Assert.All(p.Canvases, c => Assert.Equal(DrawMode.Eraser, c.drawMode));
    }

    [Fact]
    public void A_new_colouring_scene_starts_on_the_pencil_and_its_first_switch_hides_the_pencil_grid()
    {
        using var p = WithEveryTool();
        // Read while the pencil is still the tool, as the comparison value for the new scene's
        // canvas.
        int pencil = p.D.Outline.BrushSize_Custom;
        p.ChooseTool(4);
        Assert.Equal(4, SwitchToolsSubGrid.currentIndex);
        // The tool index is static and would keep the sticker's 4 across the load unless the new
        // scene sets it back.
        p.E.Scenes.LoadNow("GamePlay");
        Assert.Equal(0, SwitchToolsSubGrid.currentIndex);
        Assert.True(p.D.WaitUntilPaintable());
        // The new outline canvas was set up with the pencil's size, not the sticker tool's brush size.
        Assert.Equal(pencil, p.D.Outline.BrushSize_Custom);
        Assert.False(Handler.isPanelActive);
        p.ChooseTool(1);
        // The pencil grid was open without having been pressed in this scene, so the first switch
        // has to close it as well as open grid 1.
        for (int g = 0; g < 5; g++) Assert.Equal(g == 1, p.Switch.ToolGrids[g]!.ActiveSelf);
    }

    [Fact]
    public void Bad_choices_are_ignored_and_said_once()
    {
        using var p = WithEveryTool();
        p.E.Log.Capture();
        p.ChooseTool(4);
        int sticker = p.Canvases[0].CurrentSticker;
        var stray = p.E.CreateObject("NotAnOption", rect: true);
        // Tool 9 is asked for twice and -1 once, yet one log line is expected for each number: the
        // repeat must stay silent, while a different bad number is still reported.
        p.Switch.OnClickSwitchGrid(9);
        p.Switch.OnClickSwitchGrid(-1);
        p.Switch.OnClickSwitchGrid(9);
        p.Grid(4).OnClick(stray);
        p.Grid(4).OnClick(stray);
        p.D.Host.StepSeconds(0.5f);
        Assert.Equal(4, SwitchToolsSubGrid.currentIndex);
        Assert.All(p.Canvases, c => Assert.Equal((DrawMode.Sticker, sticker), (c.drawMode, c.CurrentSticker)));

        // A bucket option that names no colour would store a colour and a name that disagree.
        p.ChooseTool(3);
        p.Choose(p.Option(3, "Red"));
        // Goes straight to the bucket handler, so the stray object meets the colour lookup and not
        // the grid's own check on its options.
        p.Grid(3).OnClickFloodFill(stray);
        Assert.Equal("255,0,0,Red", p.E.Settings.GetString("FloodFillModeColor"));
        Assert.All(p.Canvases, c => Assert.Equal(new Color32(255, 0, 0, 255), c.paintColor));

        var lines = p.E.Log.Lines.Select(l => l.Message).ToList();
        Assert.Single(lines, m => m.Contains("no tool 9"));
        Assert.Single(lines, m => m.Contains("no tool -1"));
        Assert.Single(lines, m => m.Contains("'NotAnOption' is not one of this grid's options"));
        Assert.Single(lines, m => m.Contains("'NotAnOption' is not a bucket colour"));
    }

    [Fact]
    public void Without_a_button_sound_source_or_a_canvas_the_palette_still_answers()
    {
        using var p = WithEveryTool();
        p.E.Log.Capture();
        // Two switches follow without a sound source, and the message about it may appear only
        // once.
        SoundManager.instance!.ButtonSounds = null;
        p.ChooseTool(1);
        p.ChooseTool(2);
        Assert.Equal(2, SwitchToolsSubGrid.currentIndex);
        var inner = Handler.MyHandler!.Inner;
        // Clearing empties the handler's own list, so a copy is needed to put the canvases back
        // into that same list.
        var kept = inner.ToList();
        inner.Clear();
        p.ChooseTool(0);
        p.Choose(p.Option(0, "Red"));
        Assert.Equal(0, SwitchToolsSubGrid.currentIndex);
        inner.AddRange(kept);
        var lines = p.E.Log.Lines.Select(l => l.Message).ToList();
        Assert.Single(lines, m => m.Contains("no button sound source; tools switch silently"));
        Assert.Single(lines, m => m.Contains("No painting canvas"));
        Assert.DoesNotContain(p.E.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_missing_palette_picture_leaves_a_plain_button_that_works()
    {
        var root = Directory.CreateTempSubdirectory("pastelo-content-").FullName;
        try
        {
            // The content is copied so that the picture can be deleted without touching the real
            // folder. Directories are made first because File.Copy does not create them.
            var from = Wemble.Pastelo2.Content.ContentRoot.Find();
            foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
                Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(from, dir)));
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
                File.Copy(file, Path.Combine(root, Path.GetRelativePath(from, file)));
            File.Delete(Path.Combine(root, PaletteSprites.File("tool_brush")));

            // Declared inside the try, so the driver is disposed before the finally block deletes
            // the folder it reads from.
            using var p = new PaletteDriver(contentRoot: root);
            var image = PaletteLayout.ButtonOf(p.Tool(1))!.SceneObject.GetComponent<Pastelo.Runtime.UI.Image>()!;
            // The sprite still carries the picture's name although the file is gone, so the button
            // keeps an image to show.
            Assert.Equal("tool_brush", image.Sprite!.Texture.Name);
            Assert.True(p.E.Log.Contains("Palette picture shared/palette/tool_brush.png is missing"));
            p.ChooseTool(1);
            Assert.All(p.Canvases, c => Assert.Equal(DrawMode.CustomBrush, c.drawMode));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
