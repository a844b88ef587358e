/*
 * Tests the capture that draws a character's painted layers into one thumbnail file and then sets
 * the character's PrefName to 1 in the settings. The file must be complete before the mark is set,
 * so each failure case checks that the mark is still 0. One test lets the opened stage make the
 * capture, while the failure tests save the inner parts themselves and call TryCapture directly.
 * FailingStream is slipped in through writeWrap to break a write partway. The last test checks the
 * camera framing on a box whose size is known by hand.
 */
using Pastelo.Game.Tests.Stage;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Gallery;

/// <summary>The finished character's thumbnail, captured on the real coloured scene.</summary>
public sealed class ThumbnailTests
{
    private static MergeImagesInOne Capture(StageDriver s) => s.H.thumbnailCapture!;

    [Fact]
    public void The_thumbnail_is_a_render_of_the_painted_layers_and_marks_the_character_after_it_is_written()
    {
        using var s = new StageDriver();
        var key = s.D.Selected.PrefName;
        Assert.Equal(0, s.E.Settings.GetInt(key));
        Assert.False(File.Exists(s.ThumbnailFile));
        // Opening the stage is enough to produce the thumbnail and the mark; the test makes no
        // capture call of its own up to here.
        s.OpenStage();
        Assert.True(File.Exists(s.ThumbnailFile));
        Assert.Equal(1, s.E.Settings.GetInt(key));

        // The same camera and layers drawn again into a fresh target give the same picture.
        var capture = Capture(s);
        s.H.BackToPaint();
        s.D.Host.StepSeconds(3f);
        // The parts stay as they were captured until SetPaintedImagesToDefault runs, so the same
        // camera can draw them a second time in between. Resetting earlier would change what the
        // second render sees.
        capture.SetPaintedAndCapture();
        var written = Texture2D.FromPng(File.ReadAllBytes(s.ThumbnailFile))!;
        var again = new RenderTarget(written.Width, written.Height);
        again.Render(s.E, capture._camera!);
        capture.SetPaintedImagesToDefault();
        // PNG is lossless, so the decoded file can be compared with the fresh render byte for
        // byte.
        Assert.Equal(again.Texture.GetRawTextureData(), written.GetRawTextureData());
        Assert.All(s.H.Inner, c => Assert.Equal(GamePlayScene.PaintingLayer, c!.SceneObject.Layer));

        // It shows the child's colours on a clear background: the inner parts' paint covers much of it.
        var px = written.GetRawTextureData();
        int coloured = 0, clear = 0;
        for (int o = 0; o < px.Length; o += 4)
        {
            // The fourth byte of a pixel is its alpha, and 0 means that nothing was drawn there.
            // Such pixels are counted apart, so the background cannot pass as paint.
            if (px[o + 3] == 0) clear++;
            else if (StageDriver.IsColoured(px, o)) coloured++;
        }
        // More than one pixel in eight must be coloured: a 256 x 256 picture has 65536 pixels and
        // needs over 8192.
        Assert.True(coloured > px.Length / 4 / 8, $"only {coloured} coloured pixels");
        Assert.True(clear > 0);
        Assert.Equal(MergeImagesInOne.DefaultSize, written.Width);
    }

    [Fact]
    public void A_crash_mid_write_keeps_the_old_thumbnail_and_leaves_the_character_unmarked()
    {
        using var s = new StageDriver(colourInner: false);
        var key = s.D.Selected.PrefName;
        Directory.CreateDirectory(Path.GetDirectoryName(s.ThumbnailFile)!);
        byte[] old = [9, 9, 9];
        File.WriteAllBytes(s.ThumbnailFile, old);
        // The stage is never opened in this test, so the parts are saved by hand to give the
        // capture layers to read.
        foreach (var c in s.H.Inner) c!.Save();
        var capture = Capture(s);
        // The first 100 bytes get through before the exception, which leaves a truly partial write
        // behind rather than none at all.
        capture.writeWrap = inner => new FailingStream(inner, failAfter: 100);

        Assert.False(capture.TryCapture());
        Assert.Equal(old, File.ReadAllBytes(s.ThumbnailFile));
        Assert.Equal(0, s.E.Settings.GetInt(key));
        // One file in the folder means that the old thumbnail is alone, with no half-written one
        // beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(s.ThumbnailFile)!));
        Assert.True(s.E.Log.Contains("is not marked finished"));

        // The same capture object must work again once the wrapper is gone, so a failure may not
        // leave it stuck.
        capture.writeWrap = null;
        Assert.True(capture.TryCapture());
        Assert.NotEqual(old, File.ReadAllBytes(s.ThumbnailFile));
        Assert.Equal(1, s.E.Settings.GetInt(key));
    }

    public static TheoryData<string> NothingToCapture => new() { "no renderers", "no layers", "hostile key", "folder cannot be made" };

    [Theory]
    [MemberData(nameof(NothingToCapture))]
    public void Without_a_picture_or_a_safe_name_nothing_is_written_or_marked(string why)
    {
        using var s = new StageDriver(colourInner: false);
        var sel = s.D.Selected;
        // The layers are saved for each case, so the switch below takes away just one condition at
        // a time.
        foreach (var c in s.H.Inner) c!.Save();
        switch (why)
        {
            case "no renderers":
                foreach (var child in sel.Transform.Children) child.SceneObject.SetActive(false);
                break;
            case "no layers":
                Directory.Delete(s.LayerDir, recursive: true);
                break;
            case "hostile key":
                // From Assets/Outputs this name would lead up to Assets/Cat.png, the path checked
                // at the end of the test.
                sel.PrefName = "../Cat";
                break;
            case "folder cannot be made":
                Directory.Delete(Path.Combine(s.E.Storage.PersistentDataPath, "Assets"), recursive: true);
                // A file named "Assets" stands where the folder should be, so nothing can be
                // created below it.
                File.WriteAllText(Path.Combine(s.E.Storage.PersistentDataPath, "Assets"), "in the way");
                break;
        }
        // Read after the switch, because one case replaces PrefName and the mark has to be looked
        // up under the new name.
        var key = sel.PrefName;
        Assert.False(Capture(s).TryCapture());
        Assert.Equal(0, s.E.Settings.GetInt(key));
        var thumbs = Path.Combine(s.E.Storage.PersistentDataPath, GameFolders.Thumbnails);
        Assert.True(!Directory.Exists(thumbs) || Directory.GetFiles(thumbs).Length == 0);
        if (why == "folder cannot be made") Assert.True(s.E.Log.Contains("is not marked finished"));
        Assert.False(File.Exists(Path.Combine(s.E.Storage.PersistentDataPath, "Assets", "Cat.png")));
    }

    [Fact]
    public void Bounds_grow_over_every_active_renderer_and_size_the_camera_to_the_larger_side()
    {
        using var s = new StageDriver(colourInner: false);
        var e = s.E;
        var root = e.CreateObject("Box");
        var tex = new Texture2D(200, 100);
        // Adds one sprite of 200 x 100 pixels, which is 2 x 1 units, centred on the given point
        // below the box.
        void Part(float x, float y, bool active)
        {
            var o = e.CreateObject("p", root.Transform);
            o.Transform.LocalPosition = new System.Numerics.Vector3(x, y, 0);
            o.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(tex);
            o.SetActive(active);
        }
        // Two 2 x 1 sprites spanning 6 x 4 units; an inactive one far away does not count.
        Part(-2f, -1.5f, true);
        Part(2f, 1.5f, true);
        Part(50f, 50f, false);
        var capture = Capture(s);
        var b = capture.CalculateBounds(root);
        // The centres at -2 and 2 reach one unit further on each side, so x runs from -3 to 3, and
        // y from -2 to 2. Counting the inactive part would stretch x to 51 and give a width of 54.
        Assert.Equal(6f, b.Size.X, 4);
        Assert.Equal(4f, b.Size.Y, 4);
        capture.targetObject = root;
        capture.Frame();
        // OrthographicSize is half of the visible height, so the larger side of 6 gives 3. The
        // parts lie evenly around zero, which puts the camera at x = 0.
        Assert.Equal(3f, capture._camera!.OrthographicSize, 4);
        Assert.Equal(0f, capture.Transform.Position.X, 4);
    }

    /// <summary>
    /// Passes on the first failAfter bytes and throws once more than that has been offered. With a
    /// limit of 100, two writes of 60 bytes pass on 60 and then 40 before the exception. Reaching
    /// exactly 100 does not throw.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Counts the bytes offered, including those that were cut off, so each write after the
        /// failure throws too.
        /// </summary>
        private int _written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Never below zero, since a negative length would make the slice throw a different
            // exception from the intended IOException.
            int room = Math.Max(0, failAfter - _written);
            inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            _written += buffer.Length;
            if (_written > failAfter) throw new IOException("disk gone mid-write");
        }
    }
}
