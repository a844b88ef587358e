/*
 * Checks how UI rectangles are laid out, scaled to the screen and collected for drawing. Make
 * builds a host of a given screen size with a root canvas and scaler, and Rect adds rectangles
 * below it. Layout is written in reference units, 1792 x 1008 for the whole canvas, and ScreenRect
 * gives the result in pixels with the origin at the bottom left. Tests that run at 1792 x 1008
 * have a scale of 1, so there units and pixels agree.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class UiTests
{
    /// <summary>
    /// A match of 0 takes the width ratio, 1 takes the height ratio, and values between blend the
    /// logarithms: (w / 1792)^(1 - match) * (h / 1008)^match. For 2560 x 1008 at 0.5 that is
    /// sqrt(1.428571 * 1) = 1.1952286, where a plain average would give 1.214.
    /// </summary>
    [Theory]
    [InlineData(1792, 1008, 1f, 1f)]
    [InlineData(1280, 720, 1f, 720f / 1008f)]
    [InlineData(1280, 720, 0f, 1280f / 1792f)]
    [InlineData(2560, 1008, 0.5f, 1.1952286f)] // sqrt(2560 / 1792 * 1)
    [InlineData(1008, 1792, 1f, 1792f / 1008f)]
    public void The_scaler_matches_width_height_or_a_blend_in_log_space(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScale(w, h), 5);
    }

    /// <summary>
    /// The screen sizes passed in by these tests keep the 16:9 shape of the reference size, so
    /// width and height ratios agree and the scaler's default match does not affect the results.
    /// The caller disposes of the host.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Canvas) Make(int w = 1280, int h = 720)
    {
        var host = new HeadlessHost(w, h);
        var canvas = host.Engine.CreateObject("UI", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        return (host, canvas);
    }

    /// <summary>
    /// RectTransform is nullable, but an object created with rect: true has one, which is what the
    /// null-forgiving operator relies on.
    /// </summary>
    private static RectTransform Rect(HeadlessHost host, Transform parent, string name) =>
        host.Engine.CreateObject(name, parent, rect: true).RectTransform!;

    [Fact]
    public void A_canvas_spans_the_screen_in_reference_units_whatever_the_screen_size()
    {
        var (host, canvas) = Make(1280, 720);
        using var _ = host;
        var r = canvas.RectTransform!;
        r.Stretch();
        // The scale is 720 / 1008, so dividing the 1280 pixel width by it gives 1792 units.
        // ScreenRect multiplies by the scale again and arrives back at the pixel size.
        Assert.Equal(new RectF(0, 0, 1280 * 1008f / 720, 1008), r.CanvasRect);
        Assert.Equal(1280f, r.ScreenRect.Width, 3);
        Assert.Equal(720f, r.ScreenRect.Height, 3);
    }

    [Fact]
    public void Anchors_pivot_and_anchored_position_place_a_rectangle_in_its_parent()
    {
        var (host, canvas) = Make(1792, 1008);
        using var _ = host;
        canvas.RectTransform!.Stretch();
        // A 200 x 100 button hanging from the top-right corner, 20 units in.
        var button = Rect(host, canvas.Transform, "Home");
        button.AnchorMin = button.AnchorMax = new Vector2(1, 1);
        button.Pivot = new Vector2(1, 1);
        button.AnchoredPosition = new Vector2(-20, -20);
        button.SizeDelta = new Vector2(200, 100);
        // The anchor point is (1792, 1008) and the offset puts the pivot at (1772, 988). As the
        // pivot is the top-right corner, subtracting the size gives the lower-left corner (1572,
        // 888).
        Assert.Equal(new RectF(1572, 888, 200, 100), button.ScreenRect);

        // A bar stretched along the bottom with 10 units of margin each side.
        var bar = Rect(host, canvas.Transform, "Bar");
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.OffsetMin = new Vector2(10, 0);
        bar.OffsetMax = new Vector2(-10, 80);
        // Offsets are measured from the anchors at 0 and 1792, so the bar runs from 10 to 1782.
        Assert.Equal(new RectF(10, 0, 1772, 80), bar.ScreenRect);
        // SizeDelta is the size beyond the anchor span, OffsetMax - OffsetMin, so it is negative
        // in X for a bar narrower than its parent.
        Assert.Equal(new Vector2(-20, 80), bar.SizeDelta);

        // Children are placed in their parent's rectangle.
        var icon = Rect(host, bar, "Icon");
        // The anchor is the middle of the bar's left edge, (10, 40) on screen. Adding 30 puts the
        // icon's centre at (40, 40), and half its size takes the corner to (20, 20).
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.SizeDelta = new Vector2(40, 40);
        icon.AnchoredPosition = new Vector2(30, 0);
        Assert.Equal(new RectF(20, 20, 40, 40), icon.ScreenRect);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_without_being_stretched_by_hand()
    {
        var (host, canvas) = Make(1792, 1008);
        using var _ = host;
        // Stretch is deliberately not called on the canvas, so the anchors here work only if the
        // root canvas takes the screen's size by itself.
        var home = Rect(host, canvas.Transform, "Home");
        home.AnchorMin = home.AnchorMax = home.Pivot = new Vector2(1, 1);
        home.AnchoredPosition = new Vector2(-40, -40);
        home.SizeDelta = new Vector2(140, 140);

        Assert.Equal(new RectF(0, 0, 1792, 1008), canvas.RectTransform!.ScreenRect);
        Assert.Equal(new RectF(1792 - 180, 1008 - 180, 140, 140), home.ScreenRect);
    }

    [Fact]
    public void A_nested_canvas_lays_out_inside_its_parent_and_takes_the_root_canvas_scale()
    {
        var (host, root) = Make(896, 504); // scale 0.5
        using var _ = host;
        var panel = Rect(host, root.Transform, "Panel");
        panel.AnchorMin = new Vector2(0.5f, 0);
        panel.AnchorMax = new Vector2(1, 1);
        panel.SizeDelta = Vector2.Zero;
        var inner = Rect(host, panel, "Popup");
        inner.SceneObject.AddComponent<Canvas>().SortingOrder = 3;
        inner.Stretch();
        var button = Rect(host, inner, "Ok");
        // The size is in the root's units, so at scale 0.5 it covers 100 x 50 pixels. Centred in
        // the popup at (672, 252), its corner lies at (622, 227).
        button.SizeDelta = new Vector2(200, 100);
        button.SceneObject.AddComponent<Image>();

        Assert.Equal(new RectF(448, 0, 448, 504), inner.ScreenRect);
        Assert.Equal(new RectF(622, 227, 100, 50), button.ScreenRect);
        // The image lies below two canvases but must be collected once, not once for the nested
        // canvas and again for the root.
        Assert.Single(UiDrawList.Collect(host.Engine));
    }

    [Fact]
    public void A_smaller_screen_scales_the_whole_layout_by_the_scaler()
    {
        var (host, canvas) = Make(896, 504);
        using var _ = host;
        canvas.RectTransform!.Stretch();
        var button = Rect(host, canvas.Transform, "Play");
        button.SizeDelta = new Vector2(200, 100);
        // The button is centred on the screen at (448, 252) and is 100 x 50 pixels at scale 0.5,
        // which puts its corner at (398, 227).
        Assert.Equal(new RectF(398, 227, 100, 50), button.ScreenRect);
    }

    [Fact]
    public void A_scaled_rectangle_grows_about_its_pivot()
    {
        var (host, canvas) = Make(1792, 1008);
        using var _ = host;
        canvas.RectTransform!.Stretch();
        var button = Rect(host, canvas.Transform, "Pulse");
        button.SizeDelta = new Vector2(100, 100);
        // The pivot is at the centre by default, so the extra 20 units are split between both
        // sides: the left edge goes from 846 to 896 - 60 = 836 and the centre stays put.
        button.LocalScale = new Vector3(1.2f, 1.2f, 1);
        var r = button.ScreenRect;
        Assert.Equal(836f, r.X, 3);
        Assert.Equal(120f, r.Width, 3);
        Assert.Equal(new Vector2(896, 504), r.Center);
    }

    [Fact]
    public void Native_size_makes_the_rectangle_as_large_as_the_sprites_pixels()
    {
        var (host, canvas) = Make();
        using var _ = host;
        var image = host.Engine.CreateObject("Icon", canvas.Transform, rect: true).AddComponent<Image>();
        image.Sprite = Sprite.Create(new Texture2D(120, 60));
        image.SetNativeSize();
        // SizeDelta is in reference units, so the sprite's pixel counts are taken over unchanged
        // although this screen's scale is below 1.
        Assert.Equal(new Vector2(120, 60), image.Rect.SizeDelta);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy()
    {
        var (host, canvas) = Make();
        using var _ = host;
        canvas.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = host.Engine.CreateObject("Panel", canvas.Transform, rect: true);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = host.Engine.CreateObject("Icon", panel.Transform, rect: true).AddComponent<Image>();
        image.Color = new Color(1, 1, 1, 0.8f);
        // Both groups and the image's own colour take part: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.Equal(0.2f, image.EffectiveAlpha, 5);
    }

    [Fact]
    public void Graphics_draw_canvas_by_canvas_in_sorting_order_then_depth_first_and_skip_hidden_ones()
    {
        var (host, back) = Make();
        using var _ = host;
        var e = host.Engine;
        var front = e.CreateObject("Front UI", rect: true);
        front.AddComponent<Canvas>().SortingOrder = 10;
        back.GetComponent<Canvas>()!.SortingOrder = 1;
        Image Add(string name, Transform parent) => e.CreateObject(name, parent, rect: true).AddComponent<Image>();
        // Added first but expected last, because its canvas has the higher sorting order.
        Add("popup", front.Transform);
        var panel = Add("panel", back.Transform);
        Add("panel icon", panel.Transform);
        Add("hidden", back.Transform).SceneObject.SetActive(false);
        Add("disabled", back.Transform).Enabled = false;
        Add("last", back.Transform);

        // Inside a canvas a parent comes before its children and siblings keep their order, so
        // later entries are drawn on top. An inactive object and a disabled component are both
        // left out.
        Assert.Equal(["panel", "panel icon", "last", "popup"], UiDrawList.Collect(e).Select(g => g.Name));
    }
}
