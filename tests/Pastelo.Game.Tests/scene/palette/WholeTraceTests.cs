using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>Every character of the library traced to the end with the pencil, as a new player would.</summary>
public sealed class WholeTraceTests
{
    [Theory]
    [MemberData(nameof(FinalFramingTests.Characters), MemberType = typeof(FinalFramingTests))]
    public void Every_picture_is_completed_by_a_trace_along_its_line_and_the_palette_comes_back(string character)
    {
        using var d = new GamePlayDriver(character);
        int pictures = d.Selected.NumberOfImages;
        for (int i = 0; i < pictures; i++)
        {
            Assert.True(d.WaitUntilPaintable(), $"{character}: picture {i} never became paintable");
            var canvas = d.Outline;
            Assert.Equal(i, canvas.ShapeIndex);
            d.Stroke(canvas, GamePlayDriver.LinePath(canvas, 24));
            Assert.True(d.Host.StepUntil(() => canvas.LoadNextImage, 30), $"{character}: picture {i} still has {GamePlayDriver.DarkLeft(canvas)} dark pixels");
        }
        var handler = Handler.MyHandler!;
        Assert.True(d.Host.StepUntil(() => handler.OutlineCompleted, 600));
        // Camera on the whole character, then the tools are back: pencil grid, sticker tool, input on.
        d.Host.StepSeconds(3f);
        Assert.Equal(0, SwitchToolsSubGrid.currentIndex);
        Assert.True(handler.stickerButton!.ActiveSelf);
        // Each tool in its own place again: the eraser no longer stands in for the sticker.
        Assert.Equal(PaletteLayout.ToolY(4), handler.stickerButton.RectTransform!.AnchoredPosition.Y);
        Assert.Equal(PaletteLayout.ToolY(5), handler.eraserButton!.RectTransform!.AnchoredPosition.Y);
        Assert.True(handler.events!.ActiveSelf);
        Assert.True(handler.delBtn!.ActiveSelf);
        Assert.All(handler.Inner, c => Assert.Equal(HuevoraManager.DrawMode.Default, c!.drawMode));
    }

    [Fact]
    public void After_a_walk_done_with_the_bucket_the_painting_ui_is_visible_again()
    {
        using var d = new GamePlayDriver("Cat", tool: "bucket");
        d.BucketEveryPicture();
        var handler = Handler.MyHandler!;
        Assert.True(d.Host.StepUntil(() => handler.OutlineCompleted, 600));
        d.Host.StepSeconds(3f);
        var group = d.E.Find(GamePlayScene.Names.UiCanvas)!.GetComponent<Pastelo.Runtime.UI.CanvasGroup>();
        float alpha = group == null ? 1f : group.Alpha;
        Assert.Equal(1f, alpha);
    }
}
