/*
 * Walks the outline canvas through its three pictures in a stepped host and checks the canvas, the
 * character, the camera and the layer files after each step. Each test builds its own fixture,
 * waits until the picture is paintable, then traces it, clicks undo, requests a step directly or
 * switches on automatic colouring. AssertFramedAndShown is the shared check for a picture that has
 * just arrived and must run before anything is painted on it. ShapeIndex tells how far the walk
 * has come; it reaches 3, one past the last picture, before the canvas is removed.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The walk through the outline pictures: forward after each completion, back on the undo button.</summary>
public sealed class SequenceTests
{
    private static float UndoAlpha(QuadLayersSequenceFixture fx) => fx.Outline.UndoBtn!.GetComponent<Image>()!.Color.A;

    /// <summary>
    /// Takes the expected values from the character's own data at the same index: PositionAndScale
    /// for the camera, objects for the quad's bounds. Call it after WaitUntilPaintable, because the
    /// camera is compared without tolerance and a move still under way would fail.
    /// </summary>
    private static void AssertFramedAndShown(QuadLayersSequenceFixture fx, int picture)
    {
        var canvas = fx.Outline;
        Assert.Equal(picture, canvas.ShapeIndex);
        var framing = fx.Character.PositionAndScale[picture];
        Assert.Equal(framing.pos, fx.MainCam.Transform.Position);
        Assert.Equal(framing.camSize, fx.MainCam.OrthographicSize);
        var quad = canvas.GetComponent<MeshRenderer>()!;
        Assert.True(quad.Enabled);
        Assert.True(quad.Material.Color.A >= 1f);
        var sprite = fx.Character.objects[picture]!.WorldBounds;
        Assert.Equal(sprite.Center.X, quad.WorldBounds.Center.X, 3);
        Assert.Equal(sprite.Center.Y, quad.WorldBounds.Center.Y, 3);
        Assert.Equal(sprite.Size.X, quad.WorldBounds.Size.X, 3);
        Assert.Equal(QuadLayersSequenceFixture.PictureName(picture) + ".dat", Path.GetFileName(canvas.SavePath));
        Assert.True(canvas.GetComponent<MeshCollider>()!.Enabled);
        // A picture must arrive blank, so paint carried over from the one before would fail here.
        Assert.Equal(canvas.clearPixels, canvas.pixels);
    }

    [Fact]
    public void Three_pictures_are_walked_one_after_the_other_and_the_walk_hands_over_to_the_inner_parts()
    {
        using var fx = new QuadLayersSequenceFixture();
        var canvas = fx.Outline;
        fx.WaitUntilPaintable();
        AssertFramedAndShown(fx, 0);

        for (int picture = 0; picture < 3; picture++)
        {
            // One trace has to colour enough to complete the picture, as LoadNextImage is checked
            // straight after it.
            fx.TraceLine();
            Assert.True(canvas.LoadNextImage, $"picture {picture} did not complete");
            Assert.True(File.Exists(fx.LayerFile(picture)));
            // True for pictures 0 and 1, false for picture 2, which has no successor to be
            // painted.
            Assert.Equal(picture < 2, canvas.eventS!.ActiveSelf);

            // The finished picture stays on screen for 1.5 s before it fades out.
            fx.Host.StepSeconds(1.4f);
            Assert.Equal(picture, canvas.ShapeIndex);
            Assert.Equal(1f, canvas.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
            // The index moves on only after the pause and the fade, so the wait is on the
            // condition, with a limit, and not on an exact time.
            Assert.True(fx.Host.StepUntil(() => canvas.ShapeIndex == picture + 1, 30));
            Assert.True(canvas.isGoingForward);
            // Index 3 has no picture behind it, so the framing checks below would have nothing to
            // compare with.
            if (picture == 2) break;

            Assert.Equal(picture + 1, canvas.maxShapeIndex);
            Assert.Equal(picture + 1, fx.Character.maxShapeIndex);
            fx.WaitUntilPaintable();
            AssertFramedAndShown(fx, picture + 1);
            Assert.True(canvas.eventS!.ActiveSelf);
            Assert.Equal(1f, UndoAlpha(fx));
            // The finished picture now shows its painted layer on the character.
            var painted = fx.Character.objects[picture]!;
            Assert.Equal(Camera_Pos.PaintedLayer, painted.SortingLayerName);
            // A visible texel shows that the paint itself reached the sprite, not just that its
            // sorting layer changed.
            Assert.NotEqual(0, painted.Sprite!.Texture.GetPixel32(100, 60).A);
        }

        Assert.True(canvas.isComplete);
        Assert.True(canvas.isLast);
        // The highest picture reached stays at 2 although ShapeIndex has gone on to 3.
        Assert.Equal(2, canvas.maxShapeIndex);
        var handler = fx.Handler;
        Assert.True(fx.Host.StepUntil(() => !canvas, 40));
        Assert.True(handler.OutlineCompleted);
        Assert.Same(fx.MainCam, handler.HandlerCamera);
        // Identity is compared, so the removed canvas would still be recognised if it were left in
        // the list.
        Assert.DoesNotContain(handler.Inner, c => ReferenceEquals(c, canvas));
        Assert.Equal(["inner0", "inner1"], handler.Inner.Select(c => c!.Name));
        Assert.Null(fx.E.Find(GamePlayScene.Names.OutlineCanvas));
        // No fourth picture was ever set up, and the camera heads for the whole character.
        Assert.False(File.Exists(fx.LayerFile(3)));
        fx.Host.StepSeconds(1.6f);
        // The whole character, fitted to this window beside the palette.
        Assert.True(FinalFramingFit.TryFit(fx.Character, fx.E.Screen.Width, fx.E.Screen.Height, out var size, out var centre));
        Assert.Equal(new Vector3(centre, -10), fx.MainCam.Transform.Position);
        Assert.Equal(size, fx.MainCam.OrthographicSize);
        Assert.All(handler.Inner, c => Assert.True(c!.isComplete));
    }

    [Fact]
    public void Stepping_back_blanks_the_previous_picture_and_it_must_be_coloured_again()
    {
        using var fx = new QuadLayersSequenceFixture();
        var canvas = fx.Outline;
        fx.WaitUntilPaintable();
        for (int picture = 0; picture < 2; picture++)
        {
            fx.TraceLine();
            // Covers the pause, the fade and the change of index in one wait.
            Assert.True(fx.Host.StepUntil(() => canvas.ShapeIndex == picture + 1, 200));
            fx.WaitUntilPaintable();
        }
        Assert.Equal(2, canvas.ShapeIndex);
        Assert.True(File.Exists(fx.LayerFile(1)));
        // Plants an image next to the layer file, so that its removal by the step back can be
        // checked too.
        File.WriteAllBytes(Path.ChangeExtension(fx.LayerFile(1), ".png"), [1, 2, 3]);

        fx.Click(fx.E.Find(GamePlayScene.Names.UndoButton)!);

        // The step goes from 2 to 1 and deletes the files of picture 1, the one returned to;
        // picture 0 keeps its file.
        Assert.Equal(1, canvas.ShapeIndex);
        Assert.False(File.Exists(fx.LayerFile(1)));
        Assert.False(File.Exists(Path.ChangeExtension(fx.LayerFile(1), ".png")));
        Assert.True(File.Exists(fx.LayerFile(0)));
        fx.WaitUntilPaintable();
        AssertFramedAndShown(fx, 1);
        Assert.True(canvas.isBackButtonUsed);
        // Undo stays fully opaque on picture 1, since picture 0 still lies behind it.
        Assert.Equal(1f, UndoAlpha(fx));
        Assert.Equal(1f, canvas.RedoBtn!.GetComponent<Image>()!.Color.A);

        // Nothing moves on by itself: the picture has to be coloured again.
        fx.Host.StepSeconds(3f);
        // Three seconds is twice the pause after a finished picture, so a leftover completion
        // would have moved the index by now.
        Assert.Equal(1, canvas.ShapeIndex);
        fx.TraceLine();
        Assert.True(canvas.LoadNextImage);
        Assert.False(canvas.isBackButtonUsed);
        Assert.True(fx.Host.StepUntil(() => canvas.ShapeIndex == 2, 200));
        fx.WaitUntilPaintable();

        // Waiting between the two clicks keeps the second one from falling into a step that is
        // still running.
        fx.Click(fx.E.Find(GamePlayScene.Names.UndoButton)!);
        fx.WaitUntilPaintable();
        fx.Click(fx.E.Find(GamePlayScene.Names.UndoButton)!);
        fx.WaitUntilPaintable();
        Assert.Equal(0, canvas.ShapeIndex);
        Assert.Equal(HuevoraManager.UndoDimmedAlpha, UndoAlpha(fx), 6);
        Assert.False(File.Exists(fx.LayerFile(0)));

        // From the first picture there is nowhere to go back to.
        canvas.BackImage();
        Assert.Equal(0, canvas.ShapeIndex);
        Assert.False(canvas.isGoingBack);
    }

    [Fact]
    public void A_second_forward_request_during_a_step_is_ignored()
    {
        using var fx = new QuadLayersSequenceFixture();
        var canvas = fx.Outline;
        fx.WaitUntilPaintable();

        // No frame runs between the two calls, so the second meets the first step still in
        // progress; if both counted, the index would be 2.
        canvas.NextImage();
        canvas.NextImage();

        Assert.Equal(1, canvas.ShapeIndex);
        fx.WaitUntilPaintable();
        // Checked again once the step has ended, which would expose a request that was queued
        // instead of dropped.
        Assert.Equal(1, canvas.ShapeIndex);
    }

    [Fact]
    public void Colouring_automatically_skips_the_pauses_and_the_camera_moves()
    {
        using var fx = new QuadLayersSequenceFixture();
        var canvas = fx.Outline;
        var particle = fx.E.CreateObject("AutoParticle");
        particle.SetActive(false);
        fx.Handler.AutoParticle = particle;
        fx.WaitUntilPaintable();
        // Set only once the first picture is paintable, so camera moves from the set-up are not
        // counted below. The flag is static, and the finished walk must clear it again.
        Handler.AutoFill = true;

        var seen = new SortedSet<int>();
        bool cameraMoved = false;
        bool done = fx.Host.StepUntil(() =>
        {
            // The canvas has to be tested before its index is read, because the walk ends by
            // removing it.
            if (!canvas) return true;
            seen.Add(canvas.ShapeIndex);
            // Size and position can be tweened on different targets, the camera and its transform,
            // so both are watched in each frame.
            cameraMoved |= fx.E.Tweens.IsTweening(fx.MainCam) || fx.E.Tweens.IsTweening(fx.MainCam.Transform);
            return false;
        }, 300);

        Assert.True(done, "the automatic walk did not finish");
        // The set is sorted and free of duplicates, so the number of frames spent on each index
        // does not matter, but skipping one does.
        Assert.Equal([0, 1, 2, 3], seen);
        Assert.False(cameraMoved);
        for (int picture = 0; picture < 3; picture++) Assert.True(File.Exists(fx.LayerFile(picture)));
        Assert.True(particle.ActiveSelf);
        Assert.False(Handler.AutoFill);
        Assert.True(fx.Handler.OutlineCompleted);
    }
}
