/*
 * Plays the colouring scene from start to inner parts with real content, using GamePlayDriver for
 * the pointer and the frames. The tests follow the order of play: the first picture is framed,
 * painted by stroke or bucket, saved and followed by the next, until the outline canvas gives way
 * to one canvas per inner part. Most steps take several frames, so a test first waits for a state
 * and only then reads it. The last tests start the scene with an unknown tool and with a damaged
 * picture.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>The colouring scene on the real content, driven by the pointer like a child would.</summary>
public sealed class GamePlaySceneTests
{
    [Fact]
    public void The_first_picture_is_framed_on_the_character_and_takes_paint()
    {
        using var d = new GamePlayDriver();
        Assert.True(d.WaitUntilPaintable(), "the first picture never became paintable");
        var canvas = d.Outline;
        var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
        var first = d.Selected.images[0];
        // The canvas takes its size from the picture, so canvas pixels and picture pixels
        // correspond one to one.
        Assert.Equal((first.Width, first.Height), (canvas.texWidth, canvas.texHeight));
        Assert.Same(Handler.MyHandler, d.E.FindObjectOfType<Handler>());

        // The camera stands where the character's framing says.
        Assert.Equal(cp.PositionAndScale[0].pos, canvas.CurrentCam!.Transform.Position);
        Assert.Equal(cp.PositionAndScale[0].camSize, canvas.CurrentCam.OrthographicSize, 3);

        // The quad covers the picture's sprite exactly (100 pixels per unit).
        var sprite = cp.objects[0]!.WorldBounds;
        var quad = canvas.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.Equal(sprite.Center.X, quad.Center.X, 2);
        Assert.Equal(sprite.Center.Y, quad.Center.Y, 2);
        Assert.Equal(sprite.Extents.X, quad.Extents.X, 2);
        Assert.Equal(sprite.Extents.Y, quad.Extents.Y, 2);

        // DarkLeft counts opaque pixels whose three colour channels are at most 50, which is how
        // the unpainted line is recognised; paint must lower the count.
        int before = GamePlayDriver.DarkLeft(canvas);
        var path = GamePlayDriver.LinePath(canvas, 24);
        d.Stroke(canvas, path.Take(3).ToList());
        Assert.True(GamePlayDriver.DarkLeft(canvas) < before, "a stroke on the line left every dark pixel dark");
    }

    /// <summary>
    /// Ratios of about 1.33 and 2.17, both of which have to be classed as tablet.
    /// </summary>
    [Theory]
    [InlineData(2048, 1536)]
    [InlineData(2340, 1080)]
    public void On_tablet_shaped_screens_the_picture_is_framed_with_room_to_spare(int width, int height)
    {
        using var d = new GamePlayDriver(width: width, height: height);
        Assert.True(splash.isTablet);
        Assert.True(d.WaitUntilPaintable());
        var canvas = d.Outline;
        var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
        Assert.True(canvas.tabSize >= 0);
        // On these screens the camera size is the character's framing plus tabSize, and a larger
        // orthographic size shows more around the picture.
        Assert.Equal(cp.PositionAndScale[0].camSize + canvas.tabSize, canvas.CurrentCam!.OrthographicSize, 3);
        // The whole picture is on screen.
        var quad = canvas.GetComponent<MeshRenderer>()!.WorldBounds;
        var cam = canvas.CurrentCam;
        var lo = cam.WorldToScreenPoint(quad.Min);
        var hi = cam.WorldToScreenPoint(quad.Max);
        // One pixel of slack on each side absorbs rounding in the projection.
        Assert.True(lo.X >= -1 && lo.Y >= -1 && hi.X <= width + 1 && hi.Y <= height + 1, $"picture spans {lo} to {hi} on a {width} x {height} screen");
    }

    [Fact]
    public void Tracing_the_whole_line_saves_the_picture_and_moves_on_to_the_next()
    {
        using var d = new GamePlayDriver();
        Assert.True(d.WaitUntilPaintable());
        var canvas = d.Outline;
        var firstName = d.Selected.images[0].Name;
        d.Stroke(canvas, GamePlayDriver.LinePath(canvas, 24));

        // Checked right after the stroke with no further frames: tracing one point per 24-pixel
        // cell must be enough to complete the picture.
        Assert.True(canvas.LoadNextImage, $"still {GamePlayDriver.DarkLeft(canvas)} dark pixels of {canvas.totalLightBluePixels}");
        var file = Path.Combine(d.E.Storage.PersistentDataPath, GameFolders.Layers, d.Selected.CharacterLocalPath, firstName + ".dat");
        // The layer file is expected on disk as soon as the picture counts as finished, without
        // waiting.
        Assert.True(File.Exists(file));

        Assert.True(d.WaitUntilPaintable(), "the second picture never became paintable");
        // The same canvas object goes on to the second picture, so the variable stays valid and
        // only its index and size change.
        Assert.Equal(1, canvas.ShapeIndex);
        Assert.Equal((d.Selected.images[1].Width, d.Selected.images[1].Height), (canvas.texWidth, canvas.texHeight));
        // The finished picture now shows its painted layer on the character.
        var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
        Assert.NotSame(d.Selected.images[0], cp.objects[0]!.Sprite!.Texture);
    }

    [Fact]
    public void Leaving_a_tenth_of_the_line_keeps_the_picture_open()
    {
        using var d = new GamePlayDriver();
        Assert.True(d.WaitUntilPaintable());
        var canvas = d.Outline;
        var path = GamePlayDriver.LinePath(canvas, 24);
        // Keep the pencil (radius 50) well away from the last tenth of the line.
        var untouched = path.Skip(path.Count * 9 / 10).ToList();
        // Also drops earlier points that pass near the untouched end. The distance is the pencil's
        // radius plus one cell, 50 + 24 = 74 pixels, because each point stands for a whole cell of
        // line.
        var visited = path.Take(path.Count * 9 / 10).Where(p => untouched.All(q => Vector2.Distance(p, q) > 50 + 24)).ToList();
        d.Stroke(canvas, visited);
        // Half a second more gives a wrong completion time to show itself.
        d.Host.StepSeconds(0.5f);
        Assert.False(canvas.LoadNextImage);
        Assert.Equal(0, canvas.ShapeIndex);
    }

    [Fact]
    public void A_bucket_tap_reveals_the_fill_and_completes_the_picture()
    {
        using var d = new GamePlayDriver(tool: "bucket");
        Assert.True(d.WaitUntilPaintable());
        var canvas = d.Outline;
        // The bucket tool starts in the pattern mode, not in the plain FloodFill.
        Assert.Equal(HuevoraManager.DrawMode.FloodFillPattern, canvas.drawMode);
        var onLine = GamePlayDriver.LinePath(canvas, 24)[0];
        var s = d.ScreenOf(canvas, onLine.X, onLine.Y);
        d.Host.Down(s.X, s.Y);
        d.Host.Step();
        d.Host.Up();
        Assert.True(d.Host.StepUntil(() => canvas.LoadNextImage, 120), "the bucket fill never completed the picture");
        // Less than a hundredth of the line may stay dark: with 20000 line pixels that is fewer
        // than 200.
        Assert.True(GamePlayDriver.DarkLeft(canvas) < canvas.totalLightBluePixels / 100);
        Assert.True(d.WaitUntilPaintable());
        Assert.Equal(1, canvas.ShapeIndex);
    }

    [Theory]
    [InlineData("Cat")]
    [InlineData("Ten")]
    public void Filling_every_outline_picture_hands_over_to_one_canvas_per_inner_part(string character)
    {
        using var d = new GamePlayDriver(character: character, tool: "bucket");
        Assert.Equal(character, d.Selected.CharacterBeenDrawn!.Name);
        int parts = d.Selected.White_Image.Length;
        d.BucketEveryPicture();
        // The handover is recognised by the outline canvas no longer being found in the scene, so
        // the handler is examined only after that.
        Assert.True(d.Host.StepUntil(() => d.E.Find(GamePlayScene.Names.OutlineCanvas) is null, 600), "the outline canvas is still there");
        var handler = Handler.MyHandler!;
        Assert.True(handler.OutlineCompleted);
        Assert.Equal(parts, handler.Inner.Count);
        // The list order must match Self_Index, running from 0 without gaps, since that index also
        // picks the sprite in Inner_part and forms the object's name.
        Assert.Equal(Enumerable.Range(0, parts), handler.Inner.Select(c => c!.Self_Index));
        Assert.All(handler.Inner, c => Assert.Equal("inner" + c!.Self_Index, c.SceneObject.Name));
        foreach (var name in d.Selected.images.Select(t => t.Name))
            Assert.True(File.Exists(Path.Combine(d.E.Storage.PersistentDataPath, GameFolders.Layers, d.Selected.CharacterLocalPath, name + ".dat")), $"no layer file for {name}");
    }

    [Fact]
    public void After_the_outline_each_inner_part_is_framed_and_takes_paint_on_its_own()
    {
        using var d = new GamePlayDriver(character: "Cat", tool: "bucket");
        d.BucketEveryPicture();
        var handler = Handler.MyHandler!;
        // Completion alone is not enough: an inner canvas has no pixels until it is set up, and
        // the checks below need them all.
        Assert.True(d.Host.StepUntil(() => handler.OutlineCompleted && handler.Inner.All(c => c!.pixels.Length > 0), 600));
        // Leaves the camera time to reach its final framing before its position is compared.
        d.Host.StepSeconds(3f);

        var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
        var cam = d.E.MainCamera!;
        // Works out the expected framing from the same fit for this screen size, so the test holds
        // no fixed camera numbers.
        Assert.True(FinalFramingFit.TryFit(cp, d.E.Screen.Width, d.E.Screen.Height, out var size, out var centre));
        Assert.Equal(new Vector3(centre, -10), cam.Transform.Position);
        Assert.Equal(size, cam.OrthographicSize, 3);

        // The biggest part: its quad lies over its white sprite, and a stroke paints it alone.
        var inner = handler.Inner.MaxBy(c => c!.texWidth * c.texHeight)!;
        var sprite = cp.Inner_part[inner.Self_Index]!.WorldBounds;
        var quad = inner.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.Equal(sprite.Center.X, quad.Center.X, 2);
        Assert.Equal(sprite.Center.Y, quad.Center.Y, 2);
        Assert.Equal(sprite.Extents.X, quad.Extents.X, 2);

        // Copies of the other canvases' pixels, taken before the stroke, so paint spilling onto a
        // neighbouring part is noticed.
        var others = handler.Inner.Where(c => c != inner).Select(c => (c!, (byte[])c!.pixels.Clone())).ToList();
        var before = (byte[])inner.pixels.Clone();
        // Leaves the bucket mode, so the stroke paints only where it passes.
        inner.SetDrawMode((int)HuevoraManager.DrawMode.Default, false);
        float cx = inner.texWidth / 2f, cy = inner.texHeight / 2f;
        // A level stroke of 80 pixels through the middle; the largest part is used so that its
        // ends stay on the canvas.
        d.Stroke(inner, [new Vector2(cx - 40, cy), new Vector2(cx, cy), new Vector2(cx + 40, cy)]);
        Assert.NotEqual(before, inner.pixels);
        foreach (var (other, pixels) in others) Assert.Equal(pixels, other.pixels);
    }

    [Fact]
    public void An_unknown_tool_is_reported_and_the_scene_still_opens()
    {
        using var d = new GamePlayDriver(tool: "spraycan");
        Assert.True(d.WaitUntilPaintable());
        // The wrong name must only be logged: the scene is already paintable by this point.
        Assert.True(d.E.Log.Contains("Unknown tool 'spraycan'"));
    }

    [Fact]
    public void A_broken_picture_is_reported_and_the_others_are_still_coloured()
    {
        // The content is copied to a temporary folder, so damaging a picture there leaves the real
        // content as it is for other tests.
        var root = Directory.CreateTempSubdirectory("pastelo-content-").FullName;
        try
        {
            CopyDirectory(Wemble.Pastelo2.Content.ContentRoot.Find(), root);
            // The file still exists but cannot be read as a PNG, which differs from a picture that
            // is missing.
            File.WriteAllBytes(Path.Combine(root, "characters/animals/Lion/Lion_Mane.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it reads from.
            using var d = new GamePlayDriver(character: "Lion", contentRoot: root);
            Assert.True(d.WaitUntilPaintable());
            Assert.True(d.E.Log.Contains("Picture characters/animals/Lion/Lion_Mane.png is not a readable PNG"));
            // With the mane left out, the head is the picture being coloured.
            Assert.Equal("Lion_Head", d.Outline.images[d.Outline.ShapeIndex].Name);
            Assert.DoesNotContain(d.Selected.images, t => t.Name == "Lion_Mane");
            // The framing tables lost the same picture: the head is framed by its own framing.
            var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
            // Pictures and framings are matched by index, so both lists must have lost the same
            // entry; otherwise the head would be framed as the mane.
            Assert.Equal(d.Selected.images.Length, cp.PositionAndScale.Length);
            Assert.Equal("Lion_Head", cp.Character_Sprite[0]!.Name);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One bucket tap on the line of each outline picture in turn, waiting for each to complete.</summary>
    private static void CopyDirectory(string from, string to)
    {
        // Directories come first, because File.Copy does not create them. The relative path
        // carries the structure over, so from/a/b.png becomes to/a/b.png.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // File.Copy without an overwrite flag throws if the target exists, so the destination must
        // not already hold these files.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
