using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

/// <summary>Which part of the screen a frame redraws, and how often frames only animations change are drawn.</summary>
public sealed class FrameDamageTests
{
    // 640 x 360 and an orthographic size of 5: 36 pixels a world unit, the world origin at (320, 180).
    private const float PixelsPerUnit = 36f;

    private sealed class Scene : IDisposable
    {
        public required HeadlessHost Host;
        public required Camera Camera;
        public required SpriteRenderer Sprite;
        public required SpriteRenderer Blank;
        public required Image Image;

        public FrameScheduler Frames => Host.Engine.Frames;

        public void Dispose() => Host.Dispose();
    }

    // A camera; a 1 x 1 unit sprite painted in its left half only, at the origin; a 1 x 1 sprite with a blank
    // picture at (3, 0); a 100 x 50 UI image at the bottom-left corner. Settled: nothing left to draw.
    private static Scene Settled()
    {
        var host = new HeadlessHost(640, 360);
        var e = host.Engine;
        var camera = Fixtures.MainCamera(e);
        var painted = new Texture2D(100, 100, "half");
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 50; x++) painted.SetPixel(x, y, new Color32(0, 0, 255, 255));
        painted.Apply();
        var sprite = e.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(painted);
        var blank = e.CreateObject("Blank").AddComponent<SpriteRenderer>();
        blank.Sprite = Sprite.Create(new Texture2D(100, 100, "blank"));
        blank.Transform.Position = new Vector3(3, 0, 0);
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var image = e.CreateObject("Badge", ui.Transform, rect: true).AddComponent<Image>();
        var rt = image.Rect;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(100, 50);
        var scene = new Scene { Host = host, Camera = camera, Sprite = sprite, Blank = blank, Image = image };
        host.Step(3);
        return scene;
    }

    private static void AssertCovers(RectInt damage, float x0, float y0, float x1, float y1)
    {
        Assert.True(damage.X <= x0 && damage.Y <= y0 && damage.XMax >= x1 && damage.YMax >= y1, $"{damage} does not cover ({x0}, {y0})-({x1}, {y1})");
        // Tight: a few pixels of margin, not the screen.
        Assert.True(damage.X >= x0 - 4 && damage.Y >= y0 - 4 && damage.XMax <= x1 + 4 && damage.YMax <= y1 + 4, $"{damage} is much larger than ({x0}, {y0})-({x1}, {y1})");
    }

    [Fact]
    public void A_moving_sprite_redraws_where_its_picture_was_and_where_it_is_and_no_more()
    {
        using var s = Settled();
        s.Sprite.Transform.Position = new Vector3(1, 0, 0);
        s.Host.Step();
        Assert.False(s.Frames.WholeScreen);
        // Only the painted left half shows: from x = -0.5 (before) to x = 1 (after, the right edge of the half).
        AssertCovers(s.Frames.Damage, 320 - 0.5f * PixelsPerUnit, 180 - 0.5f * PixelsPerUnit, 320 + 1f * PixelsPerUnit, 180 + 0.5f * PixelsPerUnit);
    }

    public static TheoryData<string> Changes() => ["UI image colour", "UI image appears", "UI image goes"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_UI_image_redraws_its_rectangle(string change)
    {
        using var s = Settled();
        switch (change)
        {
            case "UI image colour": s.Image.Color = new Color(1, 0, 0); break;
            case "UI image goes": s.Image.Enabled = false; break;
            case "UI image appears":
                s.Image.Enabled = false;
                s.Host.Step();
                s.Image.Enabled = true;
                break;
        }
        s.Host.Step();
        AssertCovers(s.Frames.Damage, 0, 0, 100, 50);
    }

    [Fact]
    public void A_change_nobody_can_see_draws_a_frame_with_nothing_to_redraw_and_a_camera_move_redraws_everything()
    {
        using var s = Settled();
        long drawn = s.Frames.FramesDrawn;
        s.Blank.Color = new Color(1, 0, 0);
        s.Host.Step();
        Assert.Equal(drawn + 1, s.Frames.FramesDrawn);
        Assert.True(s.Frames.Damage.IsEmpty, $"{s.Frames.Damage}");

        s.Camera.Transform.Position += new Vector3(0.5f, 0, 0);
        s.Host.Step();
        Assert.True(s.Frames.WholeScreen);
        Assert.Equal(new RectInt(0, 0, 640, 360), s.Frames.Damage);
    }

    [Fact]
    public void Items_that_change_their_order_redraw_the_whole_screen()
    {
        using var s = Settled();
        var ui = s.Image.Transform.Parent!;
        var second = s.Host.Engine.CreateObject("Second", ui, rect: true).AddComponent<Image>();
        s.Host.Step();
        Assert.False(s.Frames.WholeScreen);
        second.Transform.SetSiblingIndex(0);
        s.Host.Step();
        Assert.Equal(new RectInt(0, 0, 640, 360), s.Frames.Damage);
    }

    [Fact]
    public void When_nobody_has_touched_for_a_while_animation_frames_are_drawn_at_the_quiet_rate_and_none_is_lost()
    {
        using var s = Settled();
        s.Frames.QuietFrameInterval = 0.1;
        s.Frames.QuietSeconds = 1;
        s.Host.Step(60);
        long before = s.Frames.FramesDrawn;
        var journey = s.Sprite.Transform.DoMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear);
        var left = new List<float>();
        for (int i = 0; i < 62; i++)
        {
            long d = s.Frames.FramesDrawn;
            s.Host.Step();
            if (s.Frames.FramesDrawn > d) left.Add(s.Frames.Damage.X);
        }
        // 1 s of motion at one frame each 0.1 s, and the last position drawn.
        Assert.InRange(s.Frames.FramesDrawn - before, 9, 12);
        Assert.False(journey.IsActive);
        // Each drawn frame takes in the motion of the frames left out: its damage starts where the last drawn frame left the sprite.
        for (int i = 1; i < left.Count; i++) Assert.True(left[i] > left[i - 1], $"damage {i} starts at {left[i]}, not past {left[i - 1]}");

        Assert.True(s.Frames.Quiet);

        // After a tap, the motion it starts runs at the full rate.
        s.Host.Down(600, 300);
        s.Host.Step();
        Assert.False(s.Frames.Quiet);
        s.Host.Up();
        s.Host.Step();
        s.Sprite.Transform.DoMove(new Vector3(0, 0, 0), 0.5f);
        long tapped = s.Frames.FramesDrawn;
        s.Host.Step(20);
        Assert.Equal(tapped + 20, s.Frames.FramesDrawn);
    }

    [Fact]
    public void A_scene_that_asks_for_the_full_rate_gets_every_frame_until_the_next_scene_loads()
    {
        using var host = new HeadlessHost(640, 360);
        SpriteRenderer? sprite = null;
        void Build(Engine e)
        {
            Fixtures.MainCamera(e);
            var t = new Texture2D(10, 10, "dot");
            t.Fill(new Color32(9, 9, 9, 255));
            t.Apply();
            sprite = e.CreateObject("Dot").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(t);
        }
        Fixtures.Scenes(host, ("Intro", Build), ("Next", Build));
        var frames = host.Engine.Frames;
        frames.QuietFrameInterval = 0.1;
        frames.QuietSeconds = 0.5;
        host.Step(60);

        frames.FullRate = true;
        sprite!.Transform.DoMove(new Vector3(2, 0, 0), 0.5f);
        long before = frames.FramesDrawn;
        host.Step(30);
        Assert.Equal(before + 30, frames.FramesDrawn);

        host.Engine.Scenes.LoadNow(1);
        Assert.False(frames.FullRate);
        host.Step(60);
        sprite!.Transform.DoMove(new Vector3(2, 0, 0), 0.5f);
        before = frames.FramesDrawn;
        host.Step(30);
        Assert.InRange(frames.FramesDrawn - before, 4, 7);
    }

    [Fact]
    public void A_quiet_change_over_half_the_screen_is_drawn_half_as_often_as_a_small_one()
    {
        using var s = Settled();
        s.Frames.QuietFrameInterval = 0.1;
        s.Frames.QuietSeconds = 1;
        s.Host.Step(60);
        long Drawn(Action start)
        {
            start();
            long before = s.Frames.FramesDrawn;
            s.Host.Step(60);
            return s.Frames.FramesDrawn - before;
        }
        // The 36-pixel sprite moving a little, then grown until its painted half covers 55 % of the screen, fading.
        long small = Drawn(() => s.Sprite.Transform.DoMove(new Vector3(1, 0, 0), 1f));
        s.Sprite.Transform.LocalScale = new Vector3(20, 9.75f, 1);
        s.Host.Step(2);
        long big = Drawn(() => s.Sprite.DoColor(new Color(1, 1, 1, 0.5f), 1f));
        Assert.InRange(small, 9, 11);
        Assert.InRange(big, 4, 6);
    }
}
