/*
 * Checks that layer files written in the background hold the right bytes and are finished before
 * anything depends on them. Open starts the scene with background writing on, HoldWriter blocks
 * the queue of one file behind a gate, and TapLine triggers a fill whose save then has to wait
 * there. While it waits, a test changes the canvas or moves on, and afterwards compares what
 * reached the disk. The gate has to be in place before the tap, or the save could finish too early
 * to prove anything.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>The colouring scene on the real content with its layer files written beside the frames, as in the window.</summary>
public sealed class BackgroundLayerSaveTests
{
    private static GamePlayDriver Open()
    {
        var d = new GamePlayDriver(tool: "bucket");
        PasteloGame.State.LayerWrites.InBackground = true;
        Assert.True(d.WaitUntilPaintable());
        d.Host.Step(2);
        // The bucket tool opens in the pattern mode, so the plain colour is stored first and the
        // mode then switched to FloodFill.
        d.E.Settings.SetString("FloodFillModeColor", "255,0,0,Red");
        d.Outline.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, false);
        return d;
    }

    private static string LayerFile(GamePlayDriver d, int picture) =>
        Path.Combine(d.E.Storage.PersistentDataPath, GameFolders.Layers, d.Selected.CharacterLocalPath, d.Selected.images[picture].Name + ".dat");

    /// <summary>Keeps the writer of <paramref name="file"/> busy until the gate opens, so whatever is saved next waits behind it.</summary>
    private static void HoldWriter(string file, ManualResetEventSlim gate, byte[] bytes) =>
        PasteloGame.State.LayerWrites.Write(file, () =>
        {
            // The time limit lets the writer go on by itself when the gate is not opened.
            gate.Wait(TimeSpan.FromSeconds(10));
            return bytes;
        }, new Pastelo.Runtime.Platform.Log());

    private static void TapLine(GamePlayDriver d)
    {
        var canvas = d.Outline;
        // The first point of the walk is a dark pixel of the line, which a bucket tap needs in
        // order to fill.
        var onLine = GamePlayDriver.LinePath(canvas, 24)[0];
        var s = d.ScreenOf(canvas, onLine.X, onLine.Y);
        d.Host.Down(s.X, s.Y);
        d.Host.Step();
        d.Host.Up();
    }

    [Fact]
    public void The_layer_file_after_a_fill_holds_the_canvas_as_it_was_when_the_reveal_ended_byte_for_byte()
    {
        using var d = Open();
        var canvas = d.Outline;
        var file = LayerFile(d, 0);
        var writes = PasteloGame.State.LayerWrites;
        using var gate = new ManualResetEventSlim();
        HoldWriter(file, gate, [0]);
        // Read while the held write is still blocked, so that write is not yet counted and shows
        // up in the total of two below.
        int written = writes.Written;

        TapLine(d);
        Assert.True(d.Host.StepUntil(() => canvas.LoadNextImage, 120), "the fill never ended");
        // The frame that ended the reveal queued the save; the canvas changes before it is encoded.
        var pixels = (byte[])canvas.pixels.Clone();
        var toSave = (byte[])canvas.toSavePixels.Clone();
        // Overwrites the live arrays with other values, so a save that read the canvas only when
        // encoding would put 77s and 78s in the file.
        Array.Fill(canvas.pixels, (byte)77);
        Array.Fill(canvas.toSavePixels, (byte)78);
        gate.Set();
        writes.WaitAll();
        // Has to be read before the second save below, which writes to the same path.
        var inBackground = File.ReadAllBytes(file);
        // The held write and the fill's save.
        Assert.Equal(written + 2, writes.Written);

        pixels.CopyTo(canvas.pixels, 0);
        toSave.CopyTo(canvas.toSavePixels, 0);
        // Saving the restored canvas directly gives the reference bytes for the comparison.
        writes.InBackground = false;
        canvas.SaveGame();

        Assert.Equal(File.ReadAllBytes(file), inBackground);
        var data = SaveData.FromBytes(inBackground, out var problem);
        Assert.True(data is not null, problem);
        Assert.Equal(pixels, data!.savedPixels);
    }

    [Theory]
    [InlineData("leaving the scene")]
    [InlineData("moving on to the next picture")]
    public void What_reads_or_leaves_the_layer_files_waits_for_the_ones_still_being_written(string reader)
    {
        using var d = Open();
        var file = LayerFile(d, 0);
        using var gate = new ManualResetEventSlim();
        HoldWriter(file, gate, [0]);
        TapLine(d);
        Assert.True(d.Host.StepUntil(() => d.Outline.LoadNextImage, 120), "the fill never ended");
        // No file yet proves that the fill's save is still queued behind the gate.
        Assert.False(File.Exists(file));
        // The gate opens from a timer thread after 300 ms, because the test's own thread is
        // expected to block in the step below until the writes are done.
        using var open = new Timer(_ => gate.Set(), null, 300, Timeout.Infinite);

        // Moving on reads the finished picture's layer file back onto the character.
        if (reader == "leaving the scene") d.E.Scenes.LoadNow(GameScenes.GamePlay);
        else Assert.True(d.WaitUntilPaintable(), "the second picture never became paintable");

        Assert.Equal(0, PasteloGame.State.LayerWrites.Pending);
        var saved = SaveData.FromBytes(File.ReadAllBytes(file), out var problem);
        Assert.True(saved is not null, problem);
        Assert.Contains(saved!.savedPixelsOnlyDrawn, b => b != 255);
        if (reader != "leaving the scene")
        {
            // Only moving on keeps this character on screen, so only then can its first sprite be
            // compared with the saved layer.
            var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
            Assert.Equal(saved.savedPixelsOnlyDrawn, cp.objects[0]!.Sprite!.Texture!.GetRawTextureData());
        }
    }
}
