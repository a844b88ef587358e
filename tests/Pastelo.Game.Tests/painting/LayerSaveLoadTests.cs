/*
 * Follows a canvas's painted layer out to its SaveData file and back. The first theory feeds
 * PaintOnlyLayer single pixels, and the next test traces a picture and compares the saved file
 * with the canvas's own buffers. The loading tests put a file at SavePath by hand, set the
 * step-back flag and call LoadGame, then compare pixels with clones taken beforehand. Failing
 * saves and unreadable files are expected to end in a log line, with the earlier state intact.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>A canvas saving its painted layer and reading it back when the child steps back.</summary>
public sealed class LayerSaveLoadTests
{
    [Theory]
    // paint-only buffer     set-up marker          saved as
    [InlineData(255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255, 255)] // unpainted white marker: opaque white
    [InlineData(225, 255, 255, 1, 225, 255, 255, 1, 225, 255, 255, 1)]       // the other marker passes through
    [InlineData(10, 200, 30, 255, 225, 255, 255, 1, 10, 200, 30, 255)]       // painted: kept exactly
    [InlineData(255, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255)]         // painted on white
    [InlineData(40, 40, 90, 255, 40, 40, 90, 255, 255, 255, 255, 0)]         // marker colour, r = g: unpainted, r not 0/255 → clear
    [InlineData(0, 0, 90, 7, 0, 0, 90, 7, 255, 255, 255, 0)]                 // unpainted, r = 0 → alpha of the marker's r (0)
    [InlineData(255, 255, 9, 3, 255, 255, 9, 3, 255, 255, 255, 255)]         // unpainted, r = 255 → alpha 255
    [InlineData(40, 90, 40, 255, 40, 90, 40, 255, 255, 255, 255, 0)]         // r = b counts as unpainted too
    [InlineData(40, 90, 60, 255, 40, 90, 60, 255, 40, 90, 60, 255)]          // r differs from g and b: painted
    public void The_paint_only_layer_keeps_paint_and_whitens_the_rest(
        byte r, byte g, byte b, byte a, byte cr, byte cg, byte cb, byte ca, byte er, byte eg, byte eb, byte ea)
    {
        // The pixel under test is the second one, at bytes 4 to 7, so a conversion that handled
        // just the start of the buffer would fail. The leading 1, 1, 1, 1 follows the same rule as
        // the rows: r equals g, so it is unpainted, and as r is not 255 it becomes white with
        // alpha 0.
        var layer = HuevoraManager.PaintOnlyLayer(new byte[] { 1, 1, 1, 1, r, g, b, a }, new byte[] { 1, 1, 1, 1, cr, cg, cb, ca });

        Assert.Equal(new byte[] { er, eg, eb, ea }, layer[4..]);
        Assert.Equal(new byte[] { 255, 255, 255, 0 }, layer[..4]);
    }

    [Fact]
    public void The_saved_file_holds_the_canvas_its_paint_only_picture_and_the_framing()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        // SaveGame is not called here: tracing the line has to finish the picture and make the
        // canvas save by itself.
        fx.TraceLine();

        var data = SaveData.TryLoad(fx.LayerFile(0), fx.E.Log);

        Assert.NotNull(data);
        Assert.Equal(canvas.pixels, data!.savedPixels);
        // The expected bytes are rebuilt from the canvas's two buffers with the function the
        // theory above pins down, so this line checks which buffers the save uses, not the
        // conversion rule.
        Assert.Equal(HuevoraManager.PaintOnlyLayer(canvas.toSavePixels, canvas.toSaveClearPixels), data.savedPixelsOnlyDrawn);
        Assert.Equal(Path.Combine(fx.DrawingDir, QuadLayersSequenceFixture.PictureName(0) + ".png"), data.path);
        Assert.Equal((canvas.targetCamPosition.X, canvas.targetCamPosition.Y, canvas.targetCamPosition.Z, canvas.targetCamSize),
            (data.targetCamPositionX, data.targetCamPositionY, data.targetCamPositionZ, data.targetCamSize));
        // PNG is lossless, so the decoded picture must match the paint-only bytes exactly, row
        // order included.
        var picture = Texture2D.FromPng(data.texture);
        Assert.NotNull(picture);
        Assert.Equal((canvas.texWidth, canvas.texHeight), (picture!.Width, picture.Height));
        Assert.Equal(data.savedPixelsOnlyDrawn, picture.GetRawTextureData());
    }

    [Fact]
    public void A_canvas_without_a_layer_path_logs_instead_of_saving()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        fx.Outline.SavePath = "";
        fx.Outline.SaveGame();
        Assert.True(fx.E.Log.Contains("its painted layer has no file to go to"));
        // The folder may not exist at all, and EnumerateFiles would throw on that, hence the
        // Exists test first.
        Assert.False(Directory.Exists(fx.DrawingDir) && Directory.EnumerateFiles(fx.DrawingDir).Any());
    }

    /// <summary>
    /// Fills a buffer with a repeatable pattern, cut to a byte: with seed 3 it runs 3, 34, 65 and
    /// at i = 9 wraps from 282 to 26. Two seeds below 256 differ at every index, so swapped buffers
    /// cannot pass for each other.
    /// </summary>
    private static byte[] Pattern(int length, int seed) => Enumerable.Range(0, length).Select(i => (byte)(i * 31 + seed)).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_saved_layer_is_read_back_only_when_stepping_back(bool steppedBack)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        // Cloned because a load may write into the same array; a plain reference would then be
        // compared with itself.
        var before = (byte[])canvas.pixels.Clone();
        var beforeSave = (byte[])canvas.toSavePixels.Clone();
        // Shorter than the canvas: only the start of the buffers is replaced.
        var saved = new SaveData { savedPixels = Pattern(400, 3), savedPixelsOnlyDrawn = Pattern(400, 7) };
        // The file is written in both cases, so when the canvas stays unchanged it is the flag
        // that held it back and not a missing file.
        saved.WriteTo(canvas.SavePath);
        canvas.isBackButtonUsed = steppedBack;
        // Raised by hand because WaitUntilPaintable leaves it false; otherwise the check that
        // LoadGame lowers it would prove nothing.
        canvas.isGoingForward = true;

        canvas.LoadGame();

        Assert.False(canvas.isGoingForward);
        Assert.Equal(steppedBack ? saved.savedPixels : before[..400], canvas.pixels[..400]);
        Assert.Equal(steppedBack ? saved.savedPixelsOnlyDrawn : beforeSave[..400], canvas.toSavePixels[..400]);
        // The saved arrays hold 400 bytes, or 100 pixels of four bytes; what lies beyond them must
        // survive either way.
        Assert.Equal(before[400..], canvas.pixels[400..]);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("hostile")]
    [InlineData("missing")]
    public void A_bad_or_missing_layer_leaves_the_cleared_canvas_as_it_is(string kind)
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        // A full-size, valid save: if any of it were loaded in spite of the damage, the pixels
        // would visibly change.
        var good = new SaveData { savedPixels = Pattern(canvas.pixels.Length, 1), savedPixelsOnlyDrawn = Pattern(canvas.pixels.Length, 2) }.ToBytes();
        // File.WriteAllBytes does not create folders, so the folder has to be there first.
        Directory.CreateDirectory(fx.DrawingDir);
        // The "missing" kind has no case: nothing is written and SavePath points at no file.
        switch (kind)
        {
            case "truncated": File.WriteAllBytes(canvas.SavePath, good[..(good.Length / 3)]); break;
            case "hostile":
                var bad = (byte[])good.Clone();
                // The first array record (kind 15, id 4): its length claims 2 GB.
                int at = Enumerable.Range(0, bad.Length - 9).First(i => bad[i] == 15 && BitConverter.ToInt32(bad, i + 1) == 4 && bad[i + 9] == 2);
                // The length sits after the kind byte and the four-byte id, hence at + 5, and the
                // byte tested at offset 9 follows it. The search range ends so that i + 9 is at
                // most the last index.
                BitConverter.TryWriteBytes(bad.AsSpan(at + 5), int.MaxValue);
                File.WriteAllBytes(canvas.SavePath, bad);
                break;
        }
        var before = (byte[])canvas.pixels.Clone();
        var sprite = fx.Character.objects[0]!.Sprite;
        canvas.isBackButtonUsed = true;
        // Remembers how long the log is, so that an error logged earlier cannot satisfy the check
        // below.
        int lines = fx.E.Log.Lines.Count;

        canvas.LoadGame();
        fx.Character.Apply1(1);

        Assert.Equal(before, canvas.pixels);
        Assert.False(canvas.isGoingForward);
        if (kind != "missing") Assert.Contains(fx.E.Log.Lines.Skip(lines), l => l.Level == LogLevel.Error && l.Message.Contains(canvas.SavePath));
        // The character keeps its sprite as well.
        Assert.Same(sprite, fx.Character.objects[0]!.Sprite);
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_previous_layer_whole()
    {
        using var fx = new QuadLayersSequenceFixture();
        fx.WaitUntilPaintable();
        var canvas = fx.Outline;
        var old = new SaveData { path = "previous", savedPixels = [1, 2, 3, 4] };
        old.WriteTo(canvas.SavePath);
        var oldBytes = File.ReadAllBytes(canvas.SavePath);
        // Block the temporary file the new layer is first written to.
        var temp = Path.Combine(fx.DrawingDir, "." + Path.GetFileName(canvas.SavePath) + "." + Environment.ProcessId + ".tmp");
        // A folder standing where the temporary file should go makes opening that file fail. The
        // name must match the writer's pattern exactly, process id included, or the save would
        // simply succeed.
        Directory.CreateDirectory(temp);

        canvas.SaveGame();

        Assert.Equal(oldBytes, File.ReadAllBytes(canvas.SavePath));
        Assert.Contains(fx.E.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Could not save the painted layer"));

        Directory.Delete(temp);
        // With the block gone the same canvas saves normally, so the failure left nothing behind.
        // The file is read straight afterwards, which relies on the save being finished when
        // SaveGame returns.
        canvas.SaveGame();
        Assert.Equal(canvas.pixels, SaveData.TryLoad(canvas.SavePath, fx.E.Log)!.savedPixels);
    }
}
