/*
 * Plays touches into a painting scene frame by frame and checks the canvas's pixel buffer and the
 * state on the Handler. A touch takes effect when a frame runs, so Down, Move and Up are each
 * followed by a step. Painted and PaintedCount find paint by comparing pixels with clearPixels.
 * Other tests set timers and flags directly and then let time pass, to check the idle hint, the
 * change to the next picture, the button effects and automatic colouring. Handler.AutoFill and
 * Handler.isPanelActive are static and so not tied to one scene.
 */
using System.Numerics;
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

public sealed class TouchLoopTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>
    /// The mode goes first: SetDrawMode restores the colour stored for the tool and would replace
    /// one picked earlier. The new object only lends its name to SelectColor.
    /// </summary>
    private static void Choose(PaintingScene s, HuevoraManager c, int mode, string colour = "Red")
    {
        c.SetDrawMode(mode, false);
        c.SelectColor(s.E.CreateObject(colour));
    }

    /// <summary>
    /// Pixels lie row by row with four bytes each, so at a width of 400 the pixel (200, 100) starts
    /// at byte (200 + 100 * 400) * 4 = 160800. Paint that equals the blank pixel counts as
    /// unpainted.
    /// </summary>
    private static bool Painted(HuevoraManager c, int x, int y)
    {
        int o = (x + y * c.texWidth) * 4;
        return !c.pixels.AsSpan(o, 4).SequenceEqual(c.clearPixels.AsSpan(o, 4));
    }

    /// <summary>
    /// Counts differing pixels, not bytes, by moving on four bytes at a time.
    /// </summary>
    private static int PaintedCount(HuevoraManager c)
    {
        int n = 0;
        for (int o = 0; o < c.pixels.Length; o += 4)
            if (!c.pixels.AsSpan(o, 4).SequenceEqual(c.clearPixels.AsSpan(o, 4))) n++;
        return n;
    }

    [Fact]
    public void A_finger_held_still_stamps_once()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Choose(s, c, 0);
        s.Down(c, 200, 100);
        s.Host.Step();
        Assert.Equal(Red, PaintingScene.PixelAt(c.pixels, 400, 200, 100));
        int first = PaintedCount(c);
        // A floor well above a single dot, showing that a whole stamp landed.
        Assert.True(first > 7000);

        // The colour changes under the resting finger, because a second stamp in red would cover
        // the same pixels and leave no trace in the count.
        c.paintColor = new Color32(0, 0, 255, 255);
        for (int i = 0; i < 5; i++)
        {
            s.Host.Step();
            // A still finger must not cause the drawing texture to be uploaded again either.
            Assert.DoesNotContain(s.Host.Platform.UploadsLastFrame, u => u.Texture == c.drawingTexture);
        }
        Assert.Equal(Red, PaintingScene.PixelAt(c.pixels, 400, 200, 100));
        Assert.Equal(first, PaintedCount(c));
        Assert.True(c.IsAbleToSaveGame);
        // The painting sound runs while the finger is down, even at rest, and stops in the frame
        // after it lifts.
        Assert.True(s.Sound.EffectsSource[2]!.IsPlaying);

        s.Host.Up();
        s.Host.Step();
        Assert.False(s.Sound.EffectsSource[2]!.IsPlaying);
    }

    [Fact]
    public void A_new_tap_on_the_very_place_of_the_last_one_paints_again()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        // The outline is switched off so that the touch goes to the inner canvas.
        s.Outline.Enabled = false;
        var c = s.Inner!;
        Choose(s, c, 0);
        s.Down(c, 200, 100);
        s.Host.Step();
        s.Host.Up();
        s.Host.Step();
        Assert.Equal(Red, PaintingScene.PixelAt(c.pixels, c.texWidth, 200, 100));

        // Another colour at the same place makes the second tap visible. The rule that a resting
        // finger stamps once must not carry over to a new touch.
        Choose(s, c, 0, "Blue");
        s.Down(c, 200, 100);
        s.Host.Step();
        s.Host.Up();
        s.Host.Step();
        Assert.Equal(new Color32(0, 0, 255, 255), PaintingScene.PixelAt(c.pixels, c.texWidth, 200, 100));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stroke_that_leaves_the_canvas_starts_a_new_line_where_it_comes_back(bool leaves)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // A brush one pixel wide gives the line exact ends, so the pixels next to them, 59 and
        // 341, can be checked as blank.
        s.Handler.PencilSizeForOutline = 1;
        Choose(s, c, 1);
        // A new size shows from the next rotated copy on; take it now.
        c.ReadCurrentCustomBrush();
        Assert.Equal(1, c.customBrushWidth);
        // Same column as the middle of the canvas but far enough up the screen to miss it.
        var off = new Vector2(s.ScreenOf(c, 200, 100).X, 950);

        s.Down(c, 60, 100);
        s.Host.Step();
        s.Move(c, 100, 100);
        s.Host.Step();
        if (leaves)
        {
            s.Host.Move(off.X, off.Y);
            s.Host.Step();
            // The miss has to be noticed in this frame, as it is what cuts the line before the
            // finger returns.
            Assert.True(c.IsHitMissingPaintingLayer);
        }
        s.Move(c, 300, 100);
        s.Host.Step();
        s.Move(c, 340, 100);
        s.Host.Step();
        s.Host.Up();
        s.Host.Step();

        for (int x = 60; x <= 100; x++) Assert.True(Painted(c, x, 100), $"first part, x = {x}");
        for (int x = 300; x <= 340; x++) Assert.True(Painted(c, x, 100), $"second part, x = {x}");
        // The gap from 101 to 299 is filled when the finger went straight from 100 to 300, and
        // blank when it left the canvas in between.
        for (int x = 101; x < 300; x++) Assert.Equal(!leaves, Painted(c, x, 100));
        Assert.False(Painted(c, 59, 100));
        Assert.False(Painted(c, 341, 100));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Default_stamps_are_joined_on_inner_canvases_but_not_on_the_outline(bool outline)
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        var c = outline ? s.Outline : s.Inner!;
        // Painting an inner part comes after the outline pictures.
        if (!outline) s.Outline.Enabled = false;
        s.Handler.PencilSizeForInner = 6;
        Choose(s, c, 0);

        // The two points lie 280 pixels apart, so paint halfway between them can only come from
        // joining the stamps.
        s.Stroke(c, (60, 100), (340, 100));

        Assert.True(Painted(c, 60, 100));
        Assert.True(Painted(c, 340, 100));
        Assert.Equal(!outline, Painted(c, 200, 100));
        // The range from 110 to 289 keeps at least 50 pixels from both centres, which leaves the
        // stamps themselves out of the check.
        if (outline)
            for (int x = 110; x < 290; x++) Assert.False(Painted(c, x, 100), $"x = {x}");
        else Assert.Equal(0, PaintedCount(s.Outline));
    }

    [Fact]
    public void Only_the_touched_inner_canvas_takes_paint()
    {
        using var s = PaintingScene.Build(new PaintingSceneOptions { InnerCanvas = true });
        s.Outline.Enabled = false;
        Choose(s, s.Inner!, 0);
        s.Down(s.Inner!, 200, 100);
        s.Host.Step();
        // The touched canvas is registered on the handler in the first frame, and the lift has to
        // release it along with both flags.
        Assert.Same(s.Inner, s.Handler.Selected);
        Assert.True(s.Handler.MouseDown);
        Assert.True(s.Handler.paint);
        s.Host.Up();
        s.Host.Step();
        Assert.Null(s.Handler.Selected);
        Assert.False(s.Handler.MouseDown);
        Assert.False(s.Handler.paint);
        // Counted after the lift, so the paint must outlast the release of the canvas.
        Assert.True(PaintedCount(s.Inner!) > 0);
    }

    [Fact]
    public void Multi_colour_runs_round_the_hue_circle_and_wraps_to_red_while_held()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.SetDrawMode(0, false);
        Assert.True(c.MultiColor);
        // Close to the end of the circle, so the wrap comes within a few frames. Each stamp adds
        // one degree: 357, 358, and then 0 in place of 359.
        c.Degree = 356;

        s.Down(c, 100, 100);
        s.Host.Step();
        Assert.Equal(357, c.Degree);
        s.Move(c, 140, 100);
        s.Host.Step();
        Assert.Equal(358, c.Degree);
        // The stamp uses the hue after the step, 358, not the one the frame began with.
        Assert.Equal(Color.FromHsv(358 / 360f, 1, 1).ToColor32(), PaintingScene.PixelAt(c.pixels, 400, 140, 100));
        s.Move(c, 180, 100);
        s.Host.Step();
        Assert.Equal(0, c.Degree);
        // Hue 0 is pure red, so the wrap can be checked against a plain colour.
        Assert.Equal(Red, c.paintColor);
        Assert.Equal(Red, PaintingScene.PixelAt(c.pixels, 400, 180, 100));
        s.Move(c, 220, 100);
        s.Host.Step();
        Assert.Equal(1, c.Degree);
        s.Host.Up();
        s.Host.Step();
    }

    [Fact]
    public void Without_a_finger_down_the_hue_wraps_to_a_random_one()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        var seen = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            // The next step would reach 359, the point where the hue wraps. With no touch down it
            // jumps to a random hue instead of 0.
            c.Degree = 358;
            c.LoopColor();
            Assert.InRange(c.Degree, 0, 359);
            seen.Add(c.Degree);
        }
        // More than five different hues in twenty draws rules out a fixed target, yet leaves ample
        // room for chance repeats.
        Assert.True(seen.Count > 5);
        // Away from the wrap the hue moves on by exactly one degree, with or without a finger.
        c.Degree = 100;
        c.LoopColor();
        Assert.Equal(101, c.Degree);
        Assert.Equal(Color.FromHsv(101 / 360f, 1, 1).ToColor32(), c.paintColor);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reward_panel_stops_painting_and_the_idle_hint(bool panel)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Choose(s, c, 0);
        Handler.isPanelActive = panel;
        // Idle for long enough and armed, so the hint would start in the next frame if no panel
        // were open.
        s.Handler.timeWithoutTouch = 10;
        s.Handler.ForIndication = true;
        s.Host.Step();
        // Starting the hint clears ForIndication; if it is still set, the hint was held back.
        Assert.Equal(panel, s.Handler.ForIndication);

        s.Stroke(c, (100, 100), (250, 100));

        Assert.Equal(!panel, PaintedCount(c) > 0);
    }

    [Fact]
    public void An_unknown_draw_mode_is_logged_and_paints_nothing()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        // A value outside the enum, which reaches the branch for unknown modes.
        c.drawMode = (HuevoraManager.DrawMode)42;
        s.Stroke(c, (100, 100), (250, 100));
        // The log entry carries the canvas's name as its context, so the canvas concerned can be
        // told from the others.
        Assert.Contains(s.E.Log.Lines, l => l.Message == "Unknown drawMode" && l.Context == "Outline");
        Assert.Equal(0, PaintedCount(c));
    }

    [Theory]
    [InlineData("at target", true)]
    [InlineData("camera elsewhere", false)]
    [InlineData("other size", false)]
    [InlineData("bucket", false)]
    [InlineData("nothing painted", false)]
    public void Lifting_the_finger_with_the_camera_on_the_picture_starts_the_save_check(string situation, bool started)
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Choose(s, c, 0);
        // Makes the target size equal to the scene's camera, so the first row meets the condition
        // and each other row breaks just one part of it.
        c.targetCamSize = PaintingScene.CameraSize;
        switch (situation)
        {
            // An offset of 0.01 already counts as being elsewhere.
            case "camera elsewhere": c.targetCamPosition += new Vector3(0.01f, 0, 0); break;
            case "other size": c.targetCamSize = 3f; break;
            case "bucket": c.drawMode = HuevoraManager.DrawMode.FloodFill; break;
        }
        if (situation == "nothing painted")
        {
            // A touch on the canvas edge's transparent surroundings never reaches it.
            s.Host.Down(5, 5);
            s.Host.Step();
            s.Host.Up();
            s.Host.Step();
        }
        else
        {
            s.Stroke(c, (100, 100), (250, 100));
        }

        // A stored routine means that the check has started.
        Assert.Equal(started, c.saveCheckRoutine is not null);
        // Painting sets this flag, and starting the check uses it up, so one stroke does not start
        // it twice.
        if (started) Assert.False(c.IsAbleToSaveGame);
    }

    [Fact]
    public void A_stroke_in_the_bucket_mode_fills_on_touch_down_only()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Choose(s, c, 1);
        // Assigned directly to keep the red just chosen; SetDrawMode would load the bucket's own
        // stored colour.
        c.drawMode = HuevoraManager.DrawMode.FloodFill;
        s.Down(c, 200, 100);
        s.Host.Step();
        // Read before the next frame can change it; false means that no upload is left waiting
        // after the fill.
        bool textureUpdateAfterFill = c.textureNeedsUpdate;
        // A copy is needed, because a second reference to the same array would compare equal
        // whatever the move painted.
        var afterDown = (byte[])c.pixels.Clone();
        s.Move(c, 250, 100);
        s.Host.Step();
        Assert.Equal(afterDown, c.pixels);
        Assert.False(textureUpdateAfterFill);
        s.Host.Up();
        s.Host.Step();
    }

    [Fact]
    public void The_idle_hint_pulses_three_times_then_waits_for_the_next_idle_spell()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        var material = c.myRenderer!.Material;
        // Past the idle limit already, so the hint starts in the very next frame.
        s.Handler.timeWithoutTouch = 5.5f;
        s.Handler.ForIndication = true;
        s.Host.Step();
        Assert.False(s.Handler.ForIndication);
        s.Host.StepSeconds(0.4f);
        // Early in a pulse the red channel is near its low end, 0.7411765, which shows that the
        // picture has been darkened.
        Assert.InRange(material.Color.R, 0.7411765f, 0.8f);
        s.Host.StepSeconds(2.7f);
        // After 3.1 s the three pulses are over: the hint is armed again, its counter is back at 0
        // and the material is white.
        Assert.True(s.Handler.ForIndication);
        Assert.Equal(0, c.iterator);
        Assert.Equal(Color.White, material.Color);
        // More than three seconds have passed since the hint began, so a value below 1 shows that
        // the idle time did not simply run on from 5.5.
        Assert.True(s.Handler.timeWithoutTouch < 1f);
    }

    [Fact]
    public void A_finished_picture_waits_a_second_and_a_half_before_the_next_one()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        c.LoadNextImage = true;
        s.Host.StepSeconds(1.4f);
        Assert.True(c.LoadNextImage);
        // Despite its name the timer counts up: after 1.4 s it stands near 1.4, where a countdown
        // from 1.5 would be near 0.1.
        Assert.InRange(c.nextPicRemainingTime, 1.3f, 1.5f);
        // Brings the total to 1.6 s, just past the limit, and the request is then taken.
        s.Host.StepSeconds(0.2f);
        Assert.False(c.LoadNextImage);
    }

    [Fact]
    public void Button_effects_shrink_the_tools_and_slide_the_pencils_in()
    {
        // Filled in by the callback while the scene is being built, so they hold objects by the
        // time Build returns.
        var buttons = new List<SceneObject>();
        SceneObject main = null!, magic = null!, particles = null!, grid = null!, top = null!;
        // The first frame is held back until the canvas has its buttons, because the effects begin
        // when the canvas starts up.
        using var s = PaintingScene.Build(new PaintingSceneOptions
        {
            StepFirstFrame = false,
            ConfigureOutline = c =>
            {
                for (int i = 0; i < 8; i++) buttons.Add(c.Engine.CreateObject("tool" + i));
                main = c.Engine.CreateObject("pencil");
                magic = c.Engine.CreateObject("magic");
                particles = c.Engine.CreateObject("sparkles");
                particles.AddComponent<ParticleBurst>();
                grid = c.Engine.CreateObject("grid");
                grid.SetActive(false);
                top = c.Engine.CreateObject("top");
                top.SetActive(false);
                c.ButtonEffect = buttons;
                c.pencilMainBtn = main;
                c.pencilMagicSubBtn = magic;
                c.particleEffect = particles;
                c.toolsGridHolder = grid;
                c.topBtnsHolder = top;
            },
        });
        // Both holders were hidden in the callback; the start on the first picture has to show
        // them.
        Assert.True(grid.ActiveSelf);
        Assert.True(top.ActiveSelf);
        s.Host.StepSeconds(1.5f);
        // Of the eight buttons the first six shrink to 0.8 and the last two keep their size, so
        // the effect does not run over the whole list.
        for (int i = 0; i < 6; i++) Assert.Equal(0.8f, buttons[i].Transform.LocalScale.X, 3);
        for (int i = 6; i < 8; i++) Assert.Equal(1f, buttons[i].Transform.LocalScale.X, 3);
        // Compared after 1.5 s, when the slides have come to rest.
        Assert.Equal(-19f, main.Transform.LocalPosition.X, 3);
        Assert.Equal(-61f, magic.Transform.LocalPosition.X, 3);
        Assert.Equal(1, particles.GetComponent<ParticleBurst>()!.PlayCount);
    }

    [Fact]
    public void After_a_reward_a_finished_picture_moves_on_without_the_wait()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Handler.AutoFill = true;
        c.LoadNextImage = true;
        // A single frame has to be enough here, where a picture finished by hand waits 1.5 s.
        s.Host.Step();
        Assert.False(c.LoadNextImage);
        Assert.False(c.textureNeedsUpdate);
    }

    [Fact]
    public void After_a_reward_the_outline_canvas_colours_itself_every_frame()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        Handler.AutoFill = true;
        s.Host.Step(2);
        // No finger has touched the canvas, so the flag can only come from the automatic
        // colouring.
        Assert.True(c.IsAbleToSaveGame);
        // Reset by the automatic colouring, then one frame's time added.
        Assert.Equal(s.Host.FixedStep, c.timeWithoutTouch, 4);
    }
}
