/*
 * Checks two UI layout components by exact positions: a grid that places its children in rows, and
 * a vertical scroll that moves its content with a drag. The grid is arranged by a direct call,
 * while the scroll needs a stepped host and simulated pointer drags. The expected numbers follow
 * from the sizes set in each test and, for the scroll, from the 1008-pixel screen height.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class GridLayoutTests
{
    [Fact]
    public void CellsFillRowsFromTheTopCentredSkippingHiddenChildrenAndTheHeightFollows()
    {
        using var host = new HeadlessHost(1792, 1008);
        var e = host.Engine;
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var gridObj = e.CreateObject("Grid", ui.Transform, rect: true);
        var cells = Enumerable.Range(0, 6).Select(i => e.CreateObject("c" + i, gridObj.Transform, rect: true).RectTransform!).ToArray();
        // Hidden before Arrange, so five cells remain to place, in three rows of two columns.
        cells[1].SceneObject.SetActive(false);
        var grid = gridObj.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(20, 10);
        grid.Columns = 2;
        grid.PaddingTop = 5;
        grid.Arrange();

        // Two 200-wide cells with a 20 gap have their centres 110 either side of the middle. The
        // first row's centre lies 5 of padding plus half of 100 below the top, at -55.
        Assert.Equal(new Vector2(-110, -55), cells[0].AnchoredPosition);
        // The third child takes the second place, because the hidden one leaves no gap.
        Assert.Equal(new Vector2(110, -55), cells[2].AnchoredPosition);
        Assert.Equal(new Vector2(-110, -165), cells[3].AnchoredPosition);
        // Alone in the last row, it stays in the left column and is not centred. Rows are 110
        // apart: -55, -165, -275.
        Assert.Equal(new Vector2(-110, -275), cells[5].AnchoredPosition);
        Assert.Equal(new Vector2(200, 100), cells[5].SizeDelta);
        Assert.Equal(5 + 3 * 100 + 2 * 10, grid.ContentHeight);
        Assert.Equal(grid.ContentHeight, gridObj.RectTransform!.SizeDelta.Y);
    }

    [Fact]
    public void AVerticalScrollFollowsTheDragWithinTheContent()
    {
        using var host = new HeadlessHost(1792, 1008);
        var e = host.Engine;
        e.CreateObject("EventSystem").AddComponent<InputDispatcher>();
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var view = e.CreateObject("View", ui.Transform, rect: true);
        view.RectTransform!.Stretch();
        var content = e.CreateObject("Content", view.Transform, rect: true).RectTransform!;
        content.SizeDelta = new Vector2(1000, 1400);
        var scroll = view.AddComponent<VerticalScroll>();
        scroll.Content = content;
        host.Step();
        host.Drag(Enumerable.Range(0, 11).Select(i => new Vector2(800, 300 + 30 * i)).ToArray());
        // The pointer goes up from 300 to 600 and the content follows by the same 300, with one
        // unit of tolerance.
        Assert.Equal(300f, content.AnchoredPosition.Y, 1f);
        host.Drag(Enumerable.Range(0, 11).Select(i => new Vector2(800, 800 - 100 * i)).ToArray());
        // A drag of 1000 down from 300 would end at -700, but the content stops at its starting
        // position.
        Assert.Equal(0f, content.AnchoredPosition.Y);
        host.Drag(Enumerable.Range(0, 11).Select(i => new Vector2(800, 100 + 80 * i)).ToArray());
        // A drag of 800 up stops where the content's lower edge meets the view's: 1400 of content
        // less 1008 of view is 392.
        Assert.Equal(1400f - 1008f, content.AnchoredPosition.Y);
    }
}
