using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>Opens the real colouring scene on the real content and drives it with the pointer.</summary>
public sealed class GamePlayDriver : IDisposable
{
    public HeadlessHost Host { get; }
    public Engine E => Host.Engine;

    /// <param name="selectionScreens">Also register the screens before colouring; off, the colouring scene is alone, as these tests were written for.</param>
    public GamePlayDriver(string? character = null, int width = 1792, int height = 1008, string? tool = null, string? contentRoot = null, bool selectionScreens = false)
    {
        Host = new HeadlessHost(width, height);
        GameScenes.RegisterAll(E, new GameStartOptions { Character = character, Tool = tool, ContentRoot = contentRoot, SelectionScreens = selectionScreens });
        E.Scenes.LoadNow(GameScenes.GamePlay);
    }

    public void Dispose() => Host.Dispose();

    public HuevoraManager Outline => E.Find(GamePlayScene.Names.OutlineCanvas)!.GetComponent<HuevoraManager>()!;
    public SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    /// <summary>Waits until the current picture is set up, framed and faded in, so it takes touches.</summary>
    public bool WaitUntilPaintable(int maxFrames = 600) => Host.StepUntil(() =>
    {
        var o = E.Find(GamePlayScene.Names.OutlineCanvas)?.GetComponent<HuevoraManager>();
        return o is not null && !o.SetNextCanvas && !o.isGoingForward && !o.LoadNextImage
            && o.GetComponent<MeshCollider>() is { Enabled: true } && o.pixels.Length > 0;
    }, maxFrames);

    /// <summary>Screen point of a canvas pixel, through the quad's corners and the painting camera.</summary>
    public Vector2 ScreenOf(HuevoraManager canvas, float px, float py) => canvas.ScreenPointOfPixel(px, py);

    /// <summary>Pixels of the picture's dark line, one per cell of the given size, in a nearest-neighbour walk.</summary>
    public static List<Vector2> LinePath(HuevoraManager canvas, int cell, double keep = 1.0)
    {
        var cells = new Dictionary<(int, int), Vector2>();
        var px = canvas.clearPixels;
        for (int y = 0; y < canvas.texHeight; y++)
            for (int x = 0; x < canvas.texWidth; x++)
            {
                int o = (x + y * canvas.texWidth) * 4;
                if (px[o + 3] == 255 && px[o] <= 50 && px[o + 1] <= 50 && px[o + 2] <= 50)
                    cells.TryAdd((x / cell, y / cell), new Vector2(x, y));
            }
        var left = cells.Values.ToList();
        var path = new List<Vector2>();
        var at = left.OrderBy(p => p.Y).ThenBy(p => p.X).First();
        while (left.Count > 0)
        {
            var next = left.MinBy(p => Vector2.DistanceSquared(p, at));
            left.Remove(next);
            path.Add(next);
            at = next;
        }
        return path.Take((int)Math.Ceiling(path.Count * keep)).ToList();
    }

    /// <summary>One held stroke through the canvas pixels, a frame per point.</summary>
    public void Stroke(HuevoraManager canvas, IReadOnlyList<Vector2> pixels)
    {
        var first = ScreenOf(canvas, pixels[0].X, pixels[0].Y);
        Host.Down(first.X, first.Y);
        Host.Step();
        foreach (var p in pixels.Skip(1))
        {
            var s = ScreenOf(canvas, p.X, p.Y);
            Host.Move(s.X, s.Y);
            Host.Step();
        }
        Host.Up();
        Host.Step();
    }

    public static int DarkLeft(HuevoraManager canvas)
    {
        int n = 0;
        var px = canvas.pixels;
        for (int o = 0; o < px.Length; o += 4)
            if (px[o + 3] == 255 && px[o] <= 50 && px[o + 1] <= 50 && px[o + 2] <= 50) n++;
        return n;
    }

    /// <summary>A bucket tap on the line of every outline picture in turn, each waited for until it completes.</summary>
    public void BucketEveryPicture()
    {
        for (int i = 0; i < Selected.NumberOfImages; i++)
        {
            Assert.True(WaitUntilPaintable(), $"picture {i} never became paintable");
            var canvas = Outline;
            Assert.Equal(i, canvas.ShapeIndex);
            var onLine = LinePath(canvas, 24)[0];
            var s = ScreenOf(canvas, onLine.X, onLine.Y);
            Host.Down(s.X, s.Y);
            Host.Step();
            Host.Up();
            Assert.True(Host.StepUntil(() => canvas.LoadNextImage, 120), $"picture {i} was not completed by the bucket");
        }
    }
}
