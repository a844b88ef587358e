using System.Diagnostics;
using System.Globalization;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>
/// The frame where a bucket fill's reveal ends (the canvas takes the fill, is checked and saves its
/// layer), in the real colouring scene on the real content, each way of writing in a fresh process of
/// its own: the layer written in the frame (as headless hosts do) and beside the frames (as the window
/// does). Also the frames after it, and the frame that moves on to the next picture and reads the
/// finished layer back. Run: dotnet run -c Release --project bench/Pastelo.Bench -- --reveal-end
/// </summary>
public static class RevealEndFrame
{
    public const string Flag = "--reveal-end";
    private const string Child = "--reveal-end-child";
    private const int Rounds = 3;
    private static readonly string[] Characters = ["Fish", "Lion"];

    public static int Run(string[] args)
    {
        if (args.Length >= 3 && args[0] == Child) return RunChild(args[1], args[2] == "background");
        Report();
        return 0;
    }

    private static void Report()
    {
        Console.WriteLine("The frame where a bucket fill's reveal ends (fill shown, completion check, layer save), real colouring scene,");
        Console.WriteLine($"each way in a fresh process, {Rounds} rounds taking turns; worst of the rounds per picture");
        Console.WriteLine($"  {"picture",-18} {"size",9} {"in the frame",13} {"beside it",10} {"next 10 max",12} {"moving on",10}");
        foreach (var character in Characters)
        {
            var rows = new Dictionary<string, (string Size, double Sync, double Bg, double After, double MoveOn)>();
            for (int round = 0; round < Rounds; round++)
                foreach (var mode in new[] { "frame", "background" })
                    foreach (var line in RunInFreshProcess(character, mode).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var p = line.Split(' ');
                        double end = Parse(p[2]), after = Parse(p[3]), moveOn = Parse(p[4]);
                        var r = rows.GetValueOrDefault(p[0], (p[1], 0, 0, 0, 0));
                        if (mode == "frame") r.Sync = Math.Max(r.Sync, end);
                        else r = (r.Size, r.Sync, Math.Max(r.Bg, end), Math.Max(r.After, after), Math.Max(r.MoveOn, moveOn));
                        rows[p[0]] = r;
                    }
            foreach (var (name, r) in rows)
            {
                Console.WriteLine(Invariant($"  {name,-18} {r.Size,9} {r.Sync,11:0.00}ms {r.Bg,8:0.00}ms {r.After,10:0.00}ms {r.MoveOn,8:0.00}ms"));
                Goals.Print(Invariant($"end-of-reveal frame, layer written beside the frames, {name} ({r.Size}): {r.Bg:0.00} ms"), r.Bg, 4.0);
            }
        }
    }

    /// <summary>One line per picture: name, size, end-of-reveal frame, worst of the next ten frames, the frame moving on (ms).</summary>
    private static int RunChild(string character, bool background)
    {
        using var host = new HeadlessHost(1792, 1008);
        var e = host.Engine;
        GameScenes.RegisterAll(e, new GameStartOptions { Character = character, Tool = "bucket" });
        e.Scenes.LoadNow(GameScenes.GamePlay);
        PasteloGame.State.LayerWrites.InBackground = background;
        host.Step(10);
        e.Settings.SetString("FloodFillModeColor", "255,148,16,Orange");
        int pictures = Math.Min(4, Singleton<ServiceManager>.instance.selectedCharacter.NumberOfImages);
        for (int i = 0; i < pictures; i++)
        {
            HuevoraManager? canvas = null;
            if (!host.StepUntil(() => StampFrameBenchmarks.PaintableOutline(e, out canvas), 600) || canvas == null)
                throw new InvalidOperationException($"picture {i} never took touches");
            canvas.SetDrawMode((int)HuevoraManager.DrawMode.FloodFill, false);
            // The window's picture fades in for a third of a second of real time; the canvas's workers get it too.
            Thread.Sleep(300);
            var (x, y) = StampFrameBenchmarks.LinePixelNearCentre(canvas);
            var p = canvas.ScreenPointOfPixel(x, y);
            host.Down(p.X, p.Y);
            host.Step();
            host.Up();
            double end = -1;
            for (int f = 0; f < 240 && end < 0; f++)
            {
                double ms = Timed(host);
                if (canvas.LoadNextImage) end = ms;
            }
            if (end < 0) throw new InvalidOperationException($"picture {i} was not filled");
            double after = 0;
            for (int f = 0; f < 10; f++) after = Math.Max(after, Timed(host));
            // The window waits a second and a half of real time before the next picture; the writer has had it.
            Thread.Sleep(200);
            double moveOn = 0;
            for (int f = 0; f < 240 && canvas.LoadNextImage; f++) moveOn = Math.Max(moveOn, Timed(host));
            for (int f = 0; f < 5; f++) moveOn = Math.Max(moveOn, Timed(host));
            Console.WriteLine(Invariant($"{canvas.SceneObject.Name}#{i} {canvas.texWidth}x{canvas.texHeight} {end} {after} {moveOn}"));
        }
        PasteloGame.State.LayerWrites.WaitAll();
        return 0;
    }

    private static double Timed(HeadlessHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static string RunInFreshProcess(string character, string mode)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(RevealEndFrame).Assembly.Location);
        foreach (var a in new[] { Flag, Child, character, mode }) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + self);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{character} {mode} child failed ({p.ExitCode})");
        return output.Trim();
    }

    private static double Parse(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
