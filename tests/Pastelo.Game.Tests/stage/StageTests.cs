/*
 * Drives the animation stage on a coloured scene and checks opening, camera framing, moods, the
 * way back to painting and broken content. Most tests build a StageDriver, whose constructor
 * completes the outline pictures, then call OpenStage, which presses the play button and waits for
 * the animated copy, and step the host so that zoom and animation advance. Tests that need a
 * moment before the hand-over press the button or call PlayAnimation themselves. Broken files,
 * resources and camera switches must be in place before the step that reads them, so their setup
 * comes ahead of the opening.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Stage;

/// <summary>The animation stage on the real colouring scene, opened and closed through its buttons.</summary>
public sealed class StageTests
{
    /// <summary>
    /// Runs with the inner parts coloured as well, so that both outline and inner layers have
    /// something to show on the copy.
    /// </summary>
    [Fact]
    public void The_stage_shows_one_copy_wearing_exactly_the_saved_layers()
    {
        using var s = new StageDriver();
        var h = s.H;
        s.OpenStage();
        s.D.Host.StepSeconds(2f);

        Assert.True(h.StageOpen);
        Assert.Single(s.E.FindObjectsOfType<Painted_Sprite>());
        Assert.False(s.D.Selected.CurrentCharacter_new!.ActiveSelf);
        Assert.All(h.Inner, c => Assert.False(c!.SceneObject.ActiveSelf));
        Assert.True(s.H.AnimationPanel!.ActiveSelf);
        Assert.False(h.PaintingPanel!.ActiveSelf);
        Assert.Same(s.D.Selected.Transform, h.AnimatedObject!.Transform.Parent);

        // Every part with a layer file shows that file's picture, byte for byte.
        var painted = h.AnimatedObject.GetComponent<Painted_Sprite>()!;
        // Parts without a layer file are skipped in the loop, so the count is what makes a missing
        // file fail: it must reach the full number of parts.
        int compared = 0;
        foreach (var r in painted.Animation_Sprite)
        {
            var file = Path.Combine(s.LayerDir, r!.SceneObject.Name + ".dat");
            if (!File.Exists(file)) continue;
            var data = SaveData.TryLoad(file, s.E.Log)!;
            var expected = Texture2D.FromPng(data.mtexture)!;
            Assert.Equal(expected.GetRawTextureData(), r.Sprite!.Texture.GetRawTextureData());
            compared++;
        }
        Assert.Equal(painted.Animation_Sprite.Length, compared);

        // The animator runs: the figure moves between two moments, and the copy stays where it was put.
        var figure = h.AnimatedObject.Transform.Find(AnimatedTemplates.FigureName)!;
        var before = (figure.LocalPosition, figure.LocalScale);
        s.D.Host.StepSeconds(0.6f);
        Assert.NotEqual(before, (figure.LocalPosition, figure.LocalScale));
        var still = s.D.Selected.CurrentCharacter_new!.Transform.LocalPosition;
        // The copy stands one unit to the right of the painted character, at z 0. The clip moves
        // the figure below it, so the root must still be there after the figure has changed.
        Assert.Equal(new Vector3(still.X + 1, still.Y, 0), h.AnimatedObject.Transform.Position);

        // A second press makes no second copy.
        h.PlayAnimation();
        s.D.Host.Step(5);
        Assert.Single(s.E.FindObjectsOfType<Painted_Sprite>());
    }

    /// <summary>
    /// The first window is about 16:9 and gets the phone framing, size 7. The other two are 4:3:
    /// the tablet framing applies there unless OverWriteTab is set, which brings the phone framing
    /// back on the same window.
    /// </summary>
    [Theory]
    [InlineData(1792, 1008, false, false)]
    [InlineData(1024, 768, false, true)]
    [InlineData(1024, 768, true, false)]
    public void The_camera_zooms_to_the_stage_framing(int width, int height, bool overWriteTab, bool tabletFraming)
    {
        using var s = new StageDriver(width: width, height: height, colourInner: false);
        var cp = s.H.campos!;
        cp.OverWriteTab = overWriteTab;
        // Read before opening, so that a position changed by the zoom cannot slip into the
        // expected value; the last assertion ties it to CameraFinalPosition.
        var phonePos = s.H.CamPosAnimation;
        s.OpenStage();
        s.D.Host.StepSeconds(2f);
        var cam = s.H.HandlerCamera!;
        Assert.Equal(tabletFraming ? cp.CamSizeTab : 7f, cam.OrthographicSize, 3);
        var expected = tabletFraming ? cp.CameraFinalPositionTab : phonePos;
        Assert.Equal(expected, cam.Transform.Position);
        Assert.Equal(cp.CameraFinalPosition, phonePos);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Mood_buttons_switch_the_clip_and_its_sound_follows_the_effects_switch(int gameSound, bool sounds)
    {
        using var s = new StageDriver(colourInner: false);
        s.OpenStage();
        s.D.Host.StepSeconds(1.5f);
        // The driver's constructor switches GameSound on, so the case's value has to be written
        // after it and before the first mood press.
        s.E.Settings.SetInt("GameSound", gameSound);
        var copy = s.H.AnimatedObject!;
        var animator = copy.GetComponent<Animator>()!;
        var painted = copy.GetComponent<Painted_Sprite>()!;
        // Silences whatever the opening may have started; otherwise IsPlaying could be true
        // without the button having played anything.
        painted.source!.Stop();

        s.Press(StageScene.Names.MoodButton("happy"));
        Assert.Equal("happy", animator.CurrentState);
        Assert.Equal(sounds, painted.source.IsPlaying);
        if (sounds) Assert.Same(painted.clips[1], painted.source.Clip);

        s.D.Host.StepSeconds(0.3f);
        // About 0.3 seconds into the clip. A press runs only two frames, so a restarted clip would
        // show a smaller time than this.
        float t = animator.StateTime;
        s.Press(StageScene.Names.MoodButton("happy"));
        Assert.Equal("happy", animator.CurrentState);
        Assert.True(animator.StateTime >= t, "pressing the playing mood restarted it");

        s.Press(StageScene.Names.MoodButton("happy2"));
        Assert.Equal("happy2", animator.CurrentState);
        if (sounds) Assert.Same(painted.clips[2], painted.source.Clip);
        s.Press(StageScene.Names.MoodButton("idle"));
        Assert.Equal("idle", animator.CurrentState);
    }

    /// <summary>
    /// Goes to the stage and back, then paints and opens it once more, so state left over from the
    /// first visit would show in the second.
    /// </summary>
    [Fact]
    public void Back_to_painting_restores_the_canvases_and_destroys_the_copy()
    {
        using var s = new StageDriver(colourInner: false);
        var h = s.H;
        s.OpenStage();
        s.D.Host.StepSeconds(1.5f);
        var copy = h.AnimatedObject!;
        s.Press(StageScene.Names.BackButton);
        s.D.Host.StepSeconds(3f);

        Assert.False(h.StageOpen);
        // The variable still holds its reference; the engine's equality reports a destroyed object
        // as null, which a plain reference check would not show.
        Assert.True(copy == null);
        Assert.True(h.AnimatedObject == null);
        Assert.All(h.Inner, c => Assert.True(c!.SceneObject.ActiveSelf));
        // Still on the layer touches are cast against: the canvases take paint again.
        Assert.All(h.Inner, c => Assert.Equal(GamePlayScene.PaintingLayer, c!.SceneObject.Layer));
        var inner = h.Inner.MaxBy(c => c!.texWidth * c.texHeight)!;
        // Cloned because painting may write into the same array, and the later comparison would
        // then set the array against itself.
        var before = (byte[])inner.pixels.Clone();
        s.ColourInnerParts();
        Assert.NotEqual(before, inner.pixels);
        Assert.True(s.D.Selected.CurrentCharacter_new!.ActiveSelf);
        Assert.True(h.PaintingPanel!.ActiveSelf);
        Assert.False(s.H.AnimationPanel!.ActiveSelf);
        Assert.Equal(h.DefaultPosBG, h.AnimationBG!.Transform.LocalPosition);
        Assert.False(h.MouseDown);
        // And the stage opens again, with a fresh copy.
        s.OpenStage();
        // Compares references, since the destroyed first copy already equals null under the
        // engine's operator and would tell nothing about reuse.
        Assert.True(h.AnimatedObject != null && !ReferenceEquals(copy, h.AnimatedObject));
    }

    [Fact]
    public void The_stage_framing_wins_over_a_final_framing_still_on_its_way()
    {
        // Without settling, the constructor returns as soon as the inner canvases have pixels,
        // skipping the three seconds that would let the final framing finish.
        using var s = new StageDriver(colourInner: false, settle: false);
        var cam = s.H.HandlerCamera!;
        // Touches are off until the final framing has arrived, and the button waits for them.
        var play = s.E.Find(StageScene.Names.PlayButton);
        Assert.True(play == null || !play.ActiveSelf);
        // Called directly because the button is not available yet. Both camera moves then have
        // time to end, and the stage's values must be the ones left standing.
        s.H.PlayAnimation();
        s.D.Host.StepSeconds(3f);
        Assert.Equal(7f, cam.OrthographicSize, 3);
        Assert.Equal(s.H.CamPosAnimation, cam.Transform.Position);
        Assert.True(s.H.AnimatedObject != null && s.H.AnimatedObject.ActiveSelf);
    }

    [Fact]
    public void Back_to_painting_before_the_zoom_ends_keeps_the_canvases()
    {
        using var s = new StageDriver(colourInner: false);
        var h = s.H;
        // OpenStage would wait for the copy to appear, so the button is pressed alone and only 0.3
        // seconds pass before going back.
        s.Press(StageScene.Names.PlayButton);
        s.D.Host.StepSeconds(0.3f);
        h.BackToPaint();
        // Long enough for a hand-over still pending from the press to go off, which would hide the
        // canvases or leave a copy behind.
        s.D.Host.StepSeconds(3f);
        Assert.All(h.Inner, c => Assert.True(c!.SceneObject.ActiveSelf));
        Assert.True(h.AnimatedObject == null);
        // Inactive objects are searched too, so a copy that was made but kept hidden also fails.
        Assert.Empty(s.E.FindObjectsOfType<Painted_Sprite>(includeInactive: true));
        Assert.True(s.D.Selected.CurrentCharacter_new!.ActiveSelf);
        Assert.False(s.H.AnimationPanel!.ActiveSelf);
    }

    /// <summary>
    /// Uses the plain GamePlayDriver, since StageDriver would complete the outline in its
    /// constructor.
    /// </summary>
    [Fact]
    public void The_stage_stays_shut_until_the_outline_is_completed()
    {
        using var d = new Scene.GamePlayDriver(character: "Cat");
        Assert.True(d.WaitUntilPaintable());
        var h = Handler.MyHandler!;
        var play = d.E.Find(StageScene.Names.PlayButton);
        Assert.True(play == null || !play.ActiveSelf);
        // Bypasses the hidden button to show that PlayAnimation refuses by itself: the panel, the
        // canvas and the stored setting stay as they were, and the reason is logged.
        h.PlayAnimation();
        d.Host.Step(3);
        Assert.False(h.StageOpen);
        Assert.True(h.AnimatedObject == null);
        Assert.True(d.Outline.SceneObject.ActiveSelf);
        Assert.True(h.PaintingPanel!.ActiveSelf);
        Assert.Equal(0, d.E.Settings.GetInt(d.Selected.PrefName));
        Assert.True(d.E.Log.Contains("once the outline is completed"));
    }

    /// <summary>
    /// Each row pairs the name of a breakage, matched in the switch of the test below, with a
    /// fragment the log must then contain. A new row needs its own case there, or nothing is
    /// broken.
    /// </summary>
    public static TheoryData<string, string> BrokenResources => new()
    {
        { "missing", "No animated copy" },
        { "no painted sprite", "has no Painted_Sprite" },
        { "two clips", "fewer than three" },
    };

    [Theory]
    [MemberData(nameof(BrokenResources))]
    public void A_broken_animated_resource_keeps_the_child_painting(string broken, string logged)
    {
        using var s = new StageDriver(colourInner: false);
        var h = s.H;
        // The resource is broken only after the scene is ready, so the failure comes up when the
        // stage is opened. Two cases register a faulty template under the path in use; the first
        // points the path at nothing.
        var path = h.AnimationPath;
        switch (broken)
        {
            case "missing":
                h.AnimationPath = "Animations/Nobody";
                break;
            case "no painted sprite":
                s.E.Resources.Register(path, s.E.CreateTemplate("Plain"));
                break;
            case "two clips":
                var t = s.E.CreateTemplate("TwoClips");
                t.AddComponent<Painted_Sprite>().clips = new AudioClip?[2];
                s.E.Resources.Register(path, t);
                break;
        }
        s.Press(StageScene.Names.PlayButton);
        s.D.Host.StepSeconds(2f);
        Assert.False(h.StageOpen);
        Assert.True(h.AnimatedObject == null);
        Assert.All(h.Inner, c => Assert.True(c!.SceneObject.ActiveSelf));
        Assert.True(h.PaintingPanel!.ActiveSelf);
        Assert.False(h.MouseDown);
        Assert.True(s.E.Log.Contains(logged));
    }

    [Fact]
    public void A_corrupt_layer_file_leaves_that_part_plain_and_the_others_painted()
    {
        using var s = new StageDriver();
        // An outline picture's layer: the stage re-saves only the inner canvases.
        var broken = s.D.Selected.images[0].Name;
        var file = Path.Combine(s.LayerDir, broken + ".dat");
        // Five bytes that cannot be read as a saved layer. They are written after colouring, which
        // saves the layers, and before the opening that loads them.
        File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
        s.OpenStage();
        var painted = s.H.AnimatedObject!.GetComponent<Painted_Sprite>()!;
        var part = painted.Animation_Sprite.Single(r => r!.SceneObject.Name == broken)!;
        Assert.NotEqual(broken + ".dat", part.Sprite!.Texture.Name);
        Assert.Equal("anim/" + broken, AnimPath(s, broken));
        Assert.True(s.E.Log.Contains($"Layer file {file}"), string.Join("\n", s.E.Log.Lines.Select(l => l.Message).Where(m => m.Contains("Layer") || m.Contains("layer"))));
        // A neighbouring outline part must still match its own file, which shows that one failed
        // load does not stop the rest.
        var other = painted.Animation_Sprite.First(r => r!.SceneObject.Name == s.D.Selected.images[1].Name)!;
        var data = SaveData.TryLoad(Path.Combine(s.LayerDir, other.SceneObject.Name + ".dat"), s.E.Log)!;
        Assert.Equal(Texture2D.FromPng(data.mtexture)!.GetRawTextureData(), other.Sprite!.Texture.GetRawTextureData());
        // The unreadable file must survive byte for byte: opening the stage neither deletes nor
        // overwrites it.
        Assert.Equal([1, 2, 3, 4, 5], File.ReadAllBytes(file));
    }

    [Fact]
    public void A_missing_stage_picture_leaves_a_plain_button_that_still_works()
    {
        // Works on a copy of the content, so the deletion does not reach other tests. It is
        // declared before the driver and therefore disposed after it, once the scene no longer
        // uses the folder.
        using var content = new Fixtures.ContentCopy();
        File.Delete(content.File(StageArt.Folder + StageScene.Names.SaveButton + ".png"));
        using var s = new StageDriver(colourInner: false, contentRoot: content.Root);
        s.OpenStage();
        Assert.True(s.E.Log.Contains($"Picture {StageArt.Folder}{StageScene.Names.SaveButton}.png could not be read"));
        // A text label is the sign of a button without its picture: the save button has one, while
        // the back button, whose picture is intact, has none.
        Assert.NotNull(s.E.Find(StageScene.Names.SaveButton + "Label"));
        Assert.Null(s.E.Find(StageScene.Names.BackButton + "Label"));
        s.Press(StageScene.Names.SaveButton);
        Assert.True(s.H.galleryHelper!.PermissionPanel!.ActiveSelf);
    }

    /// <summary>
    /// Looks the part up in a freshly opened library, not on the stage, and cuts its file path down
    /// to the piece from "anim/" on without the last four characters: "x/anim/head.png" gives
    /// "anim/head". A path without "anim/" makes the slice throw, as IndexOf returns -1.
    /// </summary>
    private static string AnimPath(StageDriver s, string part)
    {
        var info = Wemble.Pastelo2.Content.GameAssets.Open(null, s.E.Log).FindCharacter("Cat")!;
        var f = info.Animated.Parts.Single(p => p.Name == part).File;
        return f[(f.IndexOf("anim/", StringComparison.Ordinal))..^4];
    }
}
