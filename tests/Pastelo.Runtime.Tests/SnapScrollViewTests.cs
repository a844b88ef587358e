/*
 * Tests a paged scroll view with simulated pointer drags: where a release settles, how flings
 * differ from slow drags, clamping of page numbers, and clicks on a button inside the content.
 * Strip builds the scene, four pages 600 units wide, and records the target page of every
 * PageChanged event. Tests read TargetPage right after the release, then run a second of frames so
 * that CurrentPage and the content position catch up.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class SnapScrollViewTests
{
    // 1792 x 1008 screen, scale 1: a canvas unit is a pixel. Pages 600 wide, page 0 at x = 0.
    private sealed class Strip : IDisposable
    {
        public readonly HeadlessHost Host = new(1792, 1008);
        public readonly SnapScrollView View;
        public readonly RectTransform Content;
        public readonly Button Card;
        public readonly List<int> Changes = new();

        public Strip()
        {
            var e = Host.Engine;
            e.CreateObject("EventSystem").AddComponent<InputDispatcher>();
            var ui = e.CreateObject("UI", rect: true);
            ui.AddComponent<Canvas>();
            var view = e.CreateObject("View", ui.Transform, rect: true);
            view.RectTransform!.Stretch();
            var content = e.CreateObject("Content", view.Transform, rect: true);
            Content = content.RectTransform!;
            var group = content.AddComponent<CanvasGroup>();
            var card = e.CreateObject("Card", content.Transform, rect: true);
            card.RectTransform!.SizeDelta = new Vector2(1792, 1008);
            card.AddComponent<Image>();
            Card = card.AddComponent<Button>();
            View = view.AddComponent<SnapScrollView>();
            View.Content = Content;
            View.PageWidth = 600;
            View.PageCount = 4;
            View.Blocker = group;
            View.PageChanged += v => Changes.Add(v.TargetPage);
            // Runs one frame with everything in place before a test sends pointer input.
            Host.Step();
        }

        /// <summary>Drags horizontally by dx pixels in the given number of frames.</summary>
        public void Drag(float dx, int frames, float x0 = 900)
        {
            var points = new Vector2[frames + 1];
            // Spreads the way evenly over frames + 1 points: -400 in 40 frames goes from 900 to
            // 500 in steps of 10 pixels. The same distance in fewer frames is therefore a faster
            // drag.
            for (int i = 0; i <= frames; i++) points[i] = new Vector2(x0 + dx * i / frames, 500);
            Host.Drag(points);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // Slow drags settle on the nearest page; quick flings move on one page in their direction.
    [InlineData(-200f, 40, 0)]
    [InlineData(-400f, 40, 1)]
    [InlineData(-700f, 120, 1)]
    [InlineData(-1000f, 120, 2)]
    [InlineData(-120f, 3, 1)]
    [InlineData(300f, 40, 0)]
    public void ReleasingSnapsToTheNearestPageOrFlingsToTheNext(float dx, int frames, int expected)
    {
        using var s = new Strip();
        // Slow cases go by distance: 400 / 600 is 0.67 pages and rounds to 1, 1000 / 600 is 1.67
        // and rounds to 2. The -120 case covers only 0.2 pages but moves 40 pixels a frame, so it
        // counts as a fling. Dragging right from page 0 has nowhere to go and returns to 0.
        s.Drag(dx, frames);
        Assert.Equal(expected, s.View.TargetPage);
        s.Host.StepSeconds(1f);
        Assert.Equal(expected, s.View.CurrentPage);
        Assert.Equal(-600f * expected, s.Content.AnchoredPosition.X, 0.5f);
        // Settling back on the page it started from raises no event.
        Assert.Equal(expected == 0 ? [] : [expected], s.Changes);
    }

    [Fact]
    public void AFlingBackFromALaterPageReturnsOnePage()
    {
        using var s = new Strip();
        s.View.GoToPage(2, instant: true);
        // A quarter of a page would settle back on page 2 by distance alone; the speed of 50
        // pixels a frame makes it a fling.
        s.Drag(150f, 3);
        Assert.Equal(1, s.View.TargetPage);
        Assert.Equal([2, 1], s.Changes);
    }

    [Fact]
    public void ADragOverAButtonDoesNotClickItButATapDoes()
    {
        using var s = new Strip();
        s.Drag(-400f, 20);
        Assert.Equal(0, s.Card.ClickCount);
        s.Host.StepSeconds(1f);
        // A drag of zero length presses and releases on one spot, which is a tap.
        s.Drag(0f, 2, x0: 300 + 600);
        Assert.Equal(1, s.Card.ClickCount);
    }

    [Fact]
    public void GoToPageClampsAndTheShownPageFollowsTheMove()
    {
        using var s = new Strip();
        s.View.GoToPage(9);
        Assert.Equal(3, s.View.TargetPage);
        // The target is set at once, but the shown page changes only as the content moves during
        // later frames.
        Assert.Equal(0, s.View.CurrentPage);
        s.Host.StepSeconds(1f);
        Assert.Equal(3, s.View.CurrentPage);
        // Below the range it clamps to 0, and an instant move updates page and position without a
        // frame in between.
        s.View.GoToPage(-4, instant: true);
        Assert.Equal(0, s.View.CurrentPage);
        Assert.Equal(0f, s.Content.AnchoredPosition.X);
    }
}
