using System.Numerics;
using Pastelo.Game.Tests.Scene;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Stage;

/// <summary>The real colouring scene on real content, coloured to the end with the bucket, ready for the stage.</summary>
public sealed class StageDriver : IDisposable
{
    public GamePlayDriver D { get; }
    public Engine E => D.E;
    public Handler H => Handler.MyHandler!;

    /// <summary>A strongly coloured pixel: the rainbow's, not white, grey or the dark line.</summary>
    public static bool IsColoured(byte[] px, int o) =>
        px[o + 3] > 200 && Math.Max(px[o], Math.Max(px[o + 1], px[o + 2])) - Math.Min(px[o], Math.Min(px[o + 1], px[o + 2])) > 120;

    public StageDriver(string character = "Cat", int width = 1792, int height = 1008, bool colourInner = true, string? contentRoot = null, bool settle = true)
    {
        D = new GamePlayDriver(character: character, width: width, height: height, tool: "bucket", contentRoot: contentRoot);
        E.Settings.SetInt("GameSound", 1);
        for (int i = 0; i < D.Selected.NumberOfImages; i++)
        {
            Assert.True(D.WaitUntilPaintable(), $"picture {i} never became paintable");
            var canvas = D.Outline;
            var onLine = GamePlayDriver.LinePath(canvas, 24)[0];
            Tap(canvas, onLine);
            Assert.True(D.Host.StepUntil(() => canvas.LoadNextImage, 120), $"picture {i} was not completed by the bucket");
        }
        Assert.True(D.Host.StepUntil(() => Handler.MyHandler != null && Handler.MyHandler.OutlineCompleted && Handler.MyHandler.Inner.Count > 0 && Handler.MyHandler.Inner.All(c => c!.pixels.Length > 0), 900));
        if (!settle) return;
        D.Host.StepSeconds(3f);
        if (colourInner) ColourInnerParts();
    }

    public void Dispose() => D.Dispose();

    /// <summary>
    /// Steps frames while the gallery save runs (its files are written off the frame loop, so this
    /// waits in real time too); whether the polaroid showed on any frame.
    /// </summary>
    public bool StepThroughSave(double seconds = 3, bool answerGate = true)
    {
        var helper = H.galleryHelper!;
        bool framed = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while ((helper.Saving || frames < seconds * 60) && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            D.Host.Step();
            frames++;
            framed |= helper.BorderImage!.SceneObject.ActiveSelf;
            if (GateShown) { if (answerGate) AnswerGate(right: true); else Press(ParentalGate.CloseName); }
            if (helper.Saving) Thread.Sleep(1);
        }
        Assert.False(helper.Saving, "the save never ended");
        return framed;
    }

    /// <summary>A rainbow bucket tap on a white pixel of every inner part, each reveal run to its end.</summary>
    public void ColourInnerParts()
    {
        E.Settings.SetString("FloodFillModeColor", "0,255,255,Multi");
        foreach (var c in H.Inner)
        {
            c!.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, false);
            var px = c.pixels;
            int w = c.texWidth, cx = w / 2, cy = c.texHeight / 2;
            // The white pixel nearest the middle.
            int best = -1; long bestD = long.MaxValue;
            for (int i = 0; i < px.Length / 4; i++)
            {
                if (px[i * 4] != 255 || px[i * 4 + 1] != 255 || px[i * 4 + 2] != 255 || px[i * 4 + 3] != 255) continue;
                long dx = i % w - cx, dy = i / w - cy, d = dx * dx + dy * dy;
                if (d < bestD) { bestD = d; best = i; }
            }
            Assert.True(best >= 0, $"no white pixel on {c.SceneObject.Name}");
            Tap(c, new Vector2(best % w, best / w));
            Assert.True(D.Host.StepUntil(() => !c.fillAnimate, 300), $"the reveal on {c.SceneObject.Name} never ended");
            D.Host.Step(2);
        }
    }

    public void Tap(HuevoraManager canvas, Vector2 pixel)
    {
        var s = D.ScreenOf(canvas, pixel.X, pixel.Y);
        D.Host.Down(s.X, s.Y);
        D.Host.Step();
        D.Host.Up();
        D.Host.Step();
    }

    /// <summary>Presses a UI button through the pointer, at its centre on the screen.</summary>
    public bool GateShown
    {
        get
        {
            var holder = E.FindObjectOfType<GalleryGate>(includeInactive: true);
            return holder != null && holder.Gate.SceneObject.ActiveInHierarchy;
        }
    }

    /// <summary>Taps the gallery's parental gate's digits: the right answer or a wrong one.</summary>
    public void AnswerGate(bool right)
    {
        Assert.True(GateShown, "the parental gate is not shown");
        Assert.True(Handler.isPanelActive, "painting goes on under the gate");
        var gate = E.FindObjectOfType<GalleryGate>(includeInactive: true)!.Gate;
        int value = right ? gate.answer : (gate.answer == 99 ? 98 : 99);
        foreach (char c in value.ToString(System.Globalization.CultureInfo.InvariantCulture)) Press(ParentalGate.DigitName(c - '0'));
        D.Host.StepSeconds(1.2f);
    }

    public void Press(string buttonName)
    {
        var o = E.Find(buttonName);
        Assert.True(o != null && o.ActiveInHierarchy, $"{buttonName} is not shown");
        var r = o!.RectTransform!.ScreenRect;
        D.Host.Down(r.X + r.Width / 2, r.Y + r.Height / 2);
        D.Host.Step();
        D.Host.Up();
        D.Host.Step();
    }

    /// <summary>Opens the stage and waits for the hand-over.</summary>
    public void OpenStage()
    {
        Press(StageScene.Names.PlayButton);
        Assert.True(D.Host.StepUntil(() => H.AnimatedObject != null && H.AnimatedObject.ActiveSelf, 200), "the animated copy never came on stage");
        D.Host.Step(2);
    }

    public string LayerDir => Path.Combine(E.Storage.PersistentDataPath, GameFolders.Layers, D.Selected.CharacterLocalPath);
    public string ThumbnailFile => GameFolders.ThumbnailFile(E.Storage.PersistentDataPath, D.Selected.PrefName)!;
}
