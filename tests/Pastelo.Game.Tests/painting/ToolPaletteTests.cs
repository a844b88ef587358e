/*
 * Checks how colour buttons and tools share their state on the outline canvas. SelectColor turns a
 * button's name or tag into paint and writes it to the setting of the current tool; SetDrawMode
 * picks a tool and restores what was stored for it. The tool therefore has to be set before the
 * colour, or the colour lands under another key. The tests call the canvas directly and step no
 * frames themselves, so each result must be there when the call returns.
 */
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Wemble.Pastelo2;
using static Wemble.Pastelo2.HuevoraManager;

namespace Pastelo.Game.Tests.Painting;

public sealed class ToolPaletteTests
{
    /// <summary>
    /// A bare scene object is enough, because the choice depends on its name and tag. The default
    /// tag leaves the decision to the name.
    /// </summary>
    private static SceneObject Button(PaintingScene s, string name, string tag = "Untagged")
    {
        var b = s.E.CreateObject(name);
        b.Tag = tag;
        return b;
    }

    /// <summary>
    /// Each name stands for fixed channels, and Black alone has alpha 254. The stored text leaves
    /// alpha out, so that value shows only in paintColor.
    /// </summary>
    [Theory]
    [InlineData("Yellow", 255, 239, 64, 255)]
    [InlineData("Red", 255, 0, 0, 255)]
    [InlineData("Purple", 146, 70, 255, 255)]
    [InlineData("Orange", 255, 148, 16, 255)]
    [InlineData("Green", 71, 187, 14, 255)]
    [InlineData("Black", 0, 0, 0, 254)]
    [InlineData("Blue", 0, 0, 255, 255)]
    [InlineData("Cyan", 0, 255, 255, 255)]
    [InlineData("Pink", 231, 38, 239, 255)]
    [InlineData("Brown", 199, 112, 20, 255)]
    public void Colour_buttons_set_the_paint_and_store_it_for_the_pencil(string name, byte r, byte g, byte b, byte a)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetDrawMode(0, false);
        c.SelectColor(Button(s, name));
        // In a fresh scene the pencil starts in multi-colour, so this shows that picking a plain
        // colour switches it off.
        Assert.False(c.MultiColor);
        Assert.Equal(new Color32(r, g, b, a), c.paintColor);
        // Channels come first and the button's name last, so Red is stored as 255,0,0,Red.
        Assert.Equal($"{r},{g},{b},{name}", s.E.Settings.GetString("DefaultModeColor"));
    }

    /// <summary>
    /// A null key marks a tool that must leave all three settings untouched.
    /// </summary>
    [Theory]
    [InlineData(DrawMode.Default, "DefaultModeColor")]
    [InlineData(DrawMode.CustomBrush, "CustomModeColor")]
    [InlineData(DrawMode.FloodFill, "FloodFillModeColor")]
    [InlineData(DrawMode.Pattern, null)]
    [InlineData(DrawMode.Eraser, null)]
    public void Each_tool_keeps_its_own_colour(DrawMode mode, string? key)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // Remembers the settings as the scene built them, so that an unwanted write to another
        // tool's key shows up.
        var before = new Dictionary<string, string>();
        foreach (var k in new[] { "DefaultModeColor", "CustomModeColor", "FloodFillModeColor" }) before[k] = s.E.Settings.GetString(k);
        // Assigned directly, which avoids SetDrawMode loading a stored colour and lets modes
        // without a tool number of their own be tried the same way.
        c.drawMode = mode;
        c.SelectColor(Button(s, "Green"));
        // For CustomBrush just CustomModeColor may become 71,187,14,Green; the other two are
        // compared with their earlier values.
        foreach (var k in before.Keys)
            Assert.Equal(k == key ? "71,187,14,Green" : before[k], s.E.Settings.GetString(k));
    }

    [Fact]
    public void The_multi_colour_button_keeps_the_paint_and_stores_Multi()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.drawMode = DrawMode.CustomBrush;
        // Gives the paint a known value first, so that keeping it can be told from resetting it.
        c.SelectColor(Button(s, "Blue"));
        // Here the tag decides; the name Rainbow is not stored, only the word Multi, which
        // replaces the Blue entry.
        c.SelectColor(Button(s, "Rainbow", "MultiColorBtn"));
        Assert.True(c.MultiColor);
        Assert.Equal(new Color32(0, 0, 255, 255), c.paintColor);
        Assert.Equal("Multi", s.E.Settings.GetString("CustomModeColor"));
    }

    [Fact]
    public void A_button_of_another_name_keeps_the_colour_but_stores_it_under_its_name()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.drawMode = DrawMode.Default;
        // A colour that no button in the table produces, so finding it again proves the paint was
        // left alone.
        c.paintColor = new Color32(1, 2, 3, 255);
        c.SelectColor(Button(s, "Teal"));
        Assert.False(c.MultiColor);
        Assert.Equal(new Color32(1, 2, 3, 255), c.paintColor);
        // The channels come from the current paint and only the last part from the button.
        Assert.Equal("1,2,3,Teal", s.E.Settings.GetString("DefaultModeColor"));
    }

    /// <summary>
    /// Stored channels of exactly 0,255,255 select the rainbow bucket under either name, unless the
    /// call comes from the sub-grid. One step away in blue, as in 0,255,254, gives the plain
    /// bucket.
    /// </summary>
    [Theory]
    // stored bucket colour, called from the sub-grid → mode, paint
    [InlineData("0,255,255,Multi", false, DrawMode.FloodFillPattern, 0, 255, 255)]
    [InlineData("0,255,255,Cyan", false, DrawMode.FloodFillPattern, 0, 255, 255)]
    [InlineData("0,255,255,Cyan", true, DrawMode.FloodFill, 0, 255, 255)]
    [InlineData("", false, DrawMode.FloodFillPattern, 0, 255, 255)]
    [InlineData("", true, DrawMode.FloodFill, 0, 255, 255)]
    [InlineData("0,0,255,Blue", false, DrawMode.FloodFill, 0, 0, 255)]
    [InlineData("0,0,255,Blue", true, DrawMode.FloodFill, 0, 0, 255)]
    [InlineData("0,255,254,Mint", false, DrawMode.FloodFill, 0, 255, 254)]
    public void The_bucket_is_the_rainbow_one_for_cyan_unless_chosen_from_the_sub_grid(string stored, bool subGrid, DrawMode mode, byte r, byte g, byte b)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        s.E.Settings.SetString("FloodFillModeColor", stored);
        // Switched on beforehand, so the check below shows that choosing the bucket clears it.
        c.MultiColor = true;
        c.SetDrawMode(2, subGrid);
        Assert.Equal(mode, c.drawMode);
        Assert.False(c.MultiColor);
        Assert.Equal(new Color32(r, g, b, 255), c.paintColor);
    }

    [Fact]
    public void Choosing_cyan_in_the_bucket_stores_it_and_gives_the_rainbow_bucket_next_time()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // Going through the sub-grid gives the plain bucket, whose colour choice is written to
        // FloodFillModeColor; the rainbow bucket is another mode.
        c.SetDrawMode(2, true);
        Assert.Equal(DrawMode.FloodFill, c.drawMode);
        c.SelectColor(Button(s, "Cyan"));
        Assert.Equal("0,255,255,Cyan", s.E.Settings.GetString("FloodFillModeColor"));
        // The stored text is the same for this call and the next, so the flag alone makes the
        // difference between the two modes.
        c.SetDrawMode(2, false);
        Assert.Equal(DrawMode.FloodFillPattern, c.drawMode);
        c.SetDrawMode(2, true);
        Assert.Equal(DrawMode.FloodFill, c.drawMode);
    }

    [Theory]
    [InlineData(0, "DefaultModeColor", DrawMode.Default)]
    [InlineData(1, "CustomModeColor", DrawMode.CustomBrush)]
    public void Pencil_and_brush_take_their_stored_colour_back(int mode, string key, DrawMode drawMode)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        s.E.Settings.SetString(key, "255,148,16,Orange");
        c.SetDrawMode(mode, false);
        Assert.Equal(drawMode, c.drawMode);
        Assert.False(c.MultiColor);
        Assert.Equal(new Color32(255, 148, 16, 255), c.paintColor);

        // The word Multi has no channels to read; it switches multi-colour on.
        s.E.Settings.SetString(key, "Multi");
        c.SetDrawMode(mode, false);
        Assert.True(c.MultiColor);
        s.E.Settings.SetString(key, "");
        // Cleared by hand, because it is still on from the step before and would hide a call that
        // does nothing.
        c.MultiColor = false;
        c.SetDrawMode(mode, false);
        Assert.True(c.MultiColor);
    }

    /// <summary>
    /// The rows fail in different ways: no separators at all, a channel of 300 that does not fit in
    /// a byte, and too few parts.
    /// </summary>
    [Theory]
    [InlineData("DefaultModeColor", 0, "red")]
    [InlineData("CustomModeColor", 1, "12,300,4,Odd")]
    [InlineData("DefaultModeColor", 0, "1,2")]
    public void A_stored_colour_that_is_not_one_falls_back_to_multi_colour(string key, int mode, string stored)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // Must survive unchanged, so a half-read colour, such as the 12 from 12,300,4, may not
        // leak into the paint.
        c.paintColor = new Color32(5, 6, 7, 255);
        s.E.Settings.SetString(key, stored);
        c.SetDrawMode(mode, false);
        Assert.True(c.MultiColor);
        Assert.Equal(new Color32(5, 6, 7, 255), c.paintColor);
        // The warning has to quote the rejected text, which lets a damaged setting be found from
        // the log.
        Assert.Contains(s.E.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(stored, StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike the pencil and the brush, the bucket does not fall back to multi-colour but to cyan
    /// paint, the colour that goes with the rainbow bucket.
    /// </summary>
    [Fact]
    public void A_stored_bucket_colour_that_is_not_one_falls_back_to_the_rainbow_bucket()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        s.E.Settings.SetString("FloodFillModeColor", "blue");
        c.SetDrawMode(2, false);
        Assert.Equal(DrawMode.FloodFillPattern, c.drawMode);
        Assert.Equal(new Color32(0, 255, 255, 255), c.paintColor);
    }

    /// <summary>
    /// Number 4 shares the Default mode with numbers outside the range, here -1 and 99. Numbers 0
    /// to 2 depend on stored colours and have tests of their own.
    /// </summary>
    [Theory]
    [InlineData(3, DrawMode.Pattern)]
    [InlineData(4, DrawMode.Default)]
    [InlineData(5, DrawMode.Eraser)]
    [InlineData(6, DrawMode.FloodFillPattern)]
    [InlineData(7, DrawMode.Sticker)]
    [InlineData(-1, DrawMode.Default)]
    [InlineData(99, DrawMode.Default)]
    public void Other_tools_set_their_mode(int mode, DrawMode expected)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // No row expects this mode, so a call that leaves the mode as it was fails in every row.
        c.drawMode = DrawMode.CustomBrush;
        c.SetDrawMode(mode, false);
        Assert.Equal(expected, c.drawMode);
    }

    [Fact]
    public void The_sticker_button_picks_the_sticker()
    {
        using var s = PaintingScene.Build();
        s.Outline.SetCurrentStickerIndex(4);
        Assert.Equal(4, s.Outline.CurrentSticker);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_tool_grid_appears_on_the_first_picture_only(int picture, bool shown)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.toolsGridHolder = s.E.CreateObject("grid");
        // Both holders start hidden, so finding them active can only come from EnableToolsGrid.
        c.toolsGridHolder.SetActive(false);
        c.topBtnsHolder = s.E.CreateObject("top");
        c.topBtnsHolder.SetActive(false);
        // Set directly, without walking there, because the call decides by the index alone.
        c.ShapeIndex = picture;
        c.EnableToolsGrid();
        Assert.Equal(shown, c.toolsGridHolder.ActiveSelf);
        Assert.Equal(shown, c.topBtnsHolder.ActiveSelf);
    }
}
