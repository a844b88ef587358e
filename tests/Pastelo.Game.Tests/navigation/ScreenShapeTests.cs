/*
 * Checks how the game adapts to window shape: the screen class, the canvas scaler's width or
 * height match, the safe area and elements pinned inside it. The first tests open the real modes
 * screen through ScreensDriver. The others attach the game to a bare HeadlessHost and build just
 * the objects they need. A resize takes effect on a later frame, so each one is followed by a step
 * before anything is read.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class ScreenShapeTests
{
    /// <summary>
    /// The class does not follow the ratio in one direction: 1.4 and 1.6 are tab, but 1.5 between
    /// them is iphone6.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536, ResType.tab)]     // 1.33
    [InlineData(1280, 800, ResType.tab)]      // 1.6
    [InlineData(2160, 1080, ResType.iphonex)] // 2.0
    [InlineData(2340, 1080, ResType.iphonex)]
    [InlineData(1920, 1080, ResType.iphone6)] // 1.78
    [InlineData(2400, 1600, ResType.iphone6)] // 1.5
    [InlineData(1900, 1000, ResType.iphone6)] // 1.9
    [InlineData(1400, 1000, ResType.tab)]     // 1.4
    public void TheScreenClasses(int w, int h, ResType expected)
    {
        using var d = new ScreensDriver(w, h);
        d.Open(MainSelectionScene.Name);
        Assert.Equal(expected, ResCheck.instance!.resType);
        // The match has its own limit at 1.9 and does not follow the class: 1900 x 1000 is iphone6
        // yet matches height with 1, while 1920 x 1080 gives 0.
        Assert.Equal(ScreenAspect.Of(w, h) >= 1.9f ? 1f : 0f, d.Obj("MainSelectionCanvas").GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void AResizeClassifiesAgainAndAZeroSizeWindowChangesNothing()
    {
        using var d = new ScreensDriver(1920, 1080);
        d.Open(MainSelectionScene.Name);
        var scaler = d.Obj("MainSelectionCanvas").GetComponent<CanvasScaler>()!;
        Assert.Equal(ResType.iphone6, ResCheck.instance!.resType);
        d.E.Screen.Resize(2340, 1080);
        d.Host.Step();
        Assert.Equal(ResType.iphonex, ResCheck.instance!.resType);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // A minimised window reports (clamped) 1 x 1: no class and no match are taken from it.
        d.E.Screen.Resize(0, 0);
        d.Host.Step();
        Assert.Equal(ResType.iphonex, ResCheck.instance!.resType);
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
        // A usable size after the minimised one is classified again: 1024 x 768 is 1.33, so tab
        // with match 0.
        d.E.Screen.Resize(1024, 768);
        d.Host.Step();
        Assert.Equal(ResType.tab, ResCheck.instance!.resType);
        Assert.Equal(0f, scaler.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData(2048, 1536, true, 1f)]
    [InlineData(1920, 1080, false, 0f)]
    [InlineData(2340, 1080, false, 1f)]
    public void TheColouringCanvasRuleFollowsTheTabletCallsOnlyOnA43Tablet(int w, int h, bool tablet, float match)
    {
        using var host = new HeadlessHost(w, h);
        PasteloGame.Attach(host.Engine);
        var o = host.Engine.CreateObject("Canvas", rect: true);
        o.AddComponent<Canvas>();
        var scaler = o.AddComponent<CanvasScaler>();
        var item = host.Engine.CreateObject("Item", o.Transform, rect: true);
        item.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(10, 5);
        // The object is inactive while the component is added and filled in, so its start-up
        // already sees IsGameplayScene and the element list.
        o.SetActive(false);
        var c = o.AddComponent<huevora.CanvasMatchwidth>();
        c.IsGameplayScene = true;
        c.positionsToChangeForSafeArea.Add(item);
        o.SetActive(true);
        host.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
        Assert.Equal(tablet, c.IsTablet);
        // No notch on a desktop: the element stays, but the shift counts as done.
        Assert.True(c.IsChanged);
        Assert.Equal(10f, item.RectTransform.AnchoredPosition.X);
        // On 2048 x 1536 these calls move the match from 1 to 0 and back. On the other two shapes
        // they change nothing, so it stays 0 at 1920 x 1080 and 1 at 2340 x 1080.
        c.setCanvasMatchWidth0();
        Assert.Equal(tablet ? 0f : match, scaler.MatchWidthOrHeight);
        c.setCanvasMatchWidth1();
        Assert.Equal(tablet ? 1f : match, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void TheSafeAreaIsWatchedAndPanelsFollowIt()
    {
        using var host = new HeadlessHost(1280, 720);
        PasteloGame.Attach(host.Engine);
        var e = host.Engine;
        e.CreateObject("SafeArea").AddComponent<SafeAreaDetection>();
        var panel = e.CreateObject("Panel", rect: true);
        ((RectTransform)panel.Transform).AnchorMin = new System.Numerics.Vector2(0.3f, 0.3f);
        panel.AddComponent<SafeAreaPanel>();
        var seen = new List<RectF>();
        void Listen(RectF r) => seen.Add(r);
        // The event is static and would hold this listener beyond the test, hence the removal at
        // the end.
        SafeAreaDetection.OnSafeAreaChanged += Listen;
        host.Step();
        // The panel overwrites the 0.3 anchors with 0 and 1, because the safe area here covers the
        // whole window.
        Assert.Equal(System.Numerics.Vector2.Zero, ((RectTransform)panel.Transform).AnchorMin);
        Assert.Equal(System.Numerics.Vector2.One, ((RectTransform)panel.Transform).AnchorMax);
        // The first reading sets the starting area and is not announced as a change.
        Assert.Empty(seen);
        e.Screen.Resize(1000, 700);
        host.Step(2);
        // Two frames ran after the resize, yet the area is announced once.
        Assert.Equal([new RectF(0, 0, 1000, 700)], seen);
        SafeAreaDetection.OnSafeAreaChanged -= Listen;
    }

    [Fact]
    public void APinnedElementIsBroughtBackInsideTheScreenAfterAResize()
    {
        using var host = new HeadlessHost(1792, 1008);
        PasteloGame.Attach(host.Engine);
        var e = host.Engine;
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var button = e.CreateObject("Button", ui.Transform, rect: true);
        var r = (RectTransform)button.Transform;
        r.AnchorMin = r.AnchorMax = new System.Numerics.Vector2(0, 1);
        r.SizeDelta = new System.Numerics.Vector2(100, 100);
        r.AnchoredPosition = new System.Numerics.Vector2(1700, -50);
        button.AddComponent<PinToSafeArea>();
        host.Step();
        // At 1700 the button fits a window 1792 wide, so pinning leaves it alone. In a window 1200
        // wide the same position is outside, and only then must it move.
        Assert.Equal(new System.Numerics.Vector2(1700, -50), r.AnchoredPosition);
        e.Screen.Resize(1200, 1008);
        host.Step();
        var box = r.ScreenRect;
        // The extra 0.01 on the right and top edges allows for float rounding.
        Assert.True(box.X >= 0 && box.XMax <= 1200.01f && box.Y >= 0 && box.YMax <= 1008.01f, $"{box}");
    }
}
