using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Pastelo.Runtime;
using Pastelo.Runtime.Core;

namespace Pastelo.Bench;

/// <summary>
/// Figures that only a fresh process shows, as the game runs: each contestant runs in a process of
/// its own started by this one, times every operation (no outliers dropped) and counts the page
/// faults the operations take (getrusage). BenchmarkDotNet's runs keep memory warm and drop the slow
/// iterations, which is exactly where a fresh 16 MB buffer per fill used to hide.
/// </summary>
public static class FreshProcess
{
    public const string ChildFlag = "--fresh-child";
    private const int RegionFills = 30, RegionRounds = 3;

    // The inner parts a child buckets: the four largest of the library.
    private static readonly string[] TapPictures =
    [
        "characters/animals/Fish/Fish_InBody.png",
        "characters/numbers/Three/Three_InDigit.png",
        "characters/numbers/Ten/Ten_InFrame.png",
        "characters/animals/Lion/Lion_InMane.png",
    ];

    private const string RevealGradient = "shared/reveal_gradient.png";

    /// <summary>Runs one contestant (the arguments after <see cref="ChildFlag"/>) and prints its figures.</summary>
    public static int RunChild(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "region-ours":
            case "region-opencv":
            case "region-opencv-rgba":
                using (var c = new RegionCase())
                {
                    Func<object> run = args[0] switch
                    {
                        "region-ours" => () => c.Ours(),
                        "region-opencv" => () => c.OpenCv(),
                        _ => () => c.OpenCvFromRgba(),
                    };
                    Action reset = args[0] == "region-ours" ? c.ResetCanvas : c.ResetOpenCv;
                    var times = new double[RegionFills];
                    long faults = 0;
                    for (int i = 0; i < RegionFills; i++)
                    {
                        reset();
                        long f0 = MinorFaults();
                        long t0 = Stopwatch.GetTimestamp();
                        run();
                        times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                        faults += MinorFaults() - f0;
                    }
                    Console.WriteLine(Invariant($"{Median(times)} {times.Average()} {times.Max()} {(double)faults / RegionFills}"));
                }
                return 0;
            case "first-tap":
                var gradient = BenchCanvas.ContentTexture(RevealGradient);
                foreach (var path in TapPictures)
                {
                    using var canvas = new BenchCanvas(BenchCanvas.FromContent(path, out var picture), gradient);
                    // A child taps once the picture has faded in, a second or more after the canvas
                    // is made; the canvas compiles the bucket's kernels in that time, off the frame.
                    Thread.Sleep(300);
                    var c = canvas.Canvas;
                    c.paintColor = new Color32(255, 148, 16, 255);
                    double first = Tap(c, 0.5f, 0.5f);
                    // The reveal blocks taps for a fifth of a second and more; the worker finishes the stretched gradient meanwhile.
                    Thread.Sleep(300);
                    double later = Tap(c, 0.3f, 0.6f);
                    Console.WriteLine(Invariant($"{picture.Name} {picture.Width} {picture.Height} {first} {later}"));
                }
                return 0;
            case "scene-taps":
                SceneTaps(touchFirst: false);
                return 0;
            case "scene-taps-after-touch":
                SceneTaps(touchFirst: true);
                return 0;
            default:
                Console.Error.WriteLine($"unknown child: {string.Join(' ', args)}");
                return 2;
        }
    }

    /// <summary>
    /// The frame of each bucket tap in the real colouring scene on the real content: the first four
    /// outline pictures of the Fish, each a fresh canvas, tapped on the line once it takes touches, after
    /// one touch elsewhere (the tool button a child presses first).
    /// </summary>
    private static void SceneTaps(bool touchFirst)
    {
        using var host = new Pastelo.Runtime.Headless.HeadlessHost(1792, 1008);
        var e = host.Engine;
        Wemble.Pastelo2.GameScenes.RegisterAll(e, new Wemble.Pastelo2.GameStartOptions { Character = "Fish", Tool = "bucket" });
        e.Scenes.LoadNow(Wemble.Pastelo2.GameScenes.GamePlay);
        // A child chooses the bucket and a colour on the palette before the first tap on a picture.
        host.Step(10);
        var palette = e.FindObjectOfType<Wemble.Pastelo2.SwitchToolsSubGrid>();
        if (palette == null) throw new InvalidOperationException("no tool palette");
        int bucket = Array.IndexOf(Wemble.Pastelo2.PaletteLayout.ToolNames, "Bucket");
        PressPaletteSlot(host, palette.ToolBtn[bucket]);
        host.StepSeconds(1f);
        var grid = palette.ToolGrids[bucket];
        var options = grid == null ? null : grid.GetComponent<Wemble.Pastelo2.AnimateToolsBackground>();
        PressPaletteSlot(host, options == null ? null : options.Child.FirstOrDefault(o => o != null && o.Name == "Orange"));
        host.StepSeconds(0.5f);
        if (Wemble.Pastelo2.PaletteLayout.Canvases().Any(c => c.drawMode != Wemble.Pastelo2.HuevoraManager.DrawMode.FloodFill))
            throw new InvalidOperationException("the palette did not choose the plain bucket");
        for (int i = 0; i < 4; i++)
        {
            Wemble.Pastelo2.HuevoraManager? canvas = null;
            if (!host.StepUntil(() => StampFrameBenchmarks.PaintableOutline(e, out canvas), 600) || canvas == null)
                throw new InvalidOperationException($"picture {i} never took touches");
            // The headless host runs frames as fast as it can; in the window the picture's fade-in alone
            // lasts a third of a second of real time, which the workers making the gradient get too.
            Thread.Sleep(300);
            var (x, y) = StampFrameBenchmarks.LinePixelNearCentre(canvas);
            var p = canvas.ScreenPointOfPixel(x, y);
            if (touchFirst && i == 0)
            {
                // The same touch with the bucket held back (as during a reveal): what a first touch costs without a fill.
                canvas.fillValue = 0.5f;
                host.Down(p.X, p.Y);
                long q = Stopwatch.GetTimestamp();
                host.Step();
                Console.WriteLine(Invariant($"first-touch-without-fill {canvas.texWidth} {canvas.texHeight} {Stopwatch.GetElapsedTime(q).TotalMilliseconds}"));
                host.Up();
                host.Step();
                canvas.fillValue = 0f;
                Thread.Sleep(300);
            }
            host.Down(p.X, p.Y);
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.Up();
            var tapped = canvas;
            if (!host.StepUntil(() => tapped.LoadNextImage, 240)) throw new InvalidOperationException($"picture {i} was not filled");
            Console.WriteLine(Invariant($"{tapped.SceneObject.Name}#{i} {tapped.texWidth} {tapped.texHeight} {ms}"));
        }
    }

    /// <summary>Press and release over a palette slot's button a frame apart.</summary>
    private static void PressPaletteSlot(Pastelo.Runtime.Headless.HeadlessHost host, SceneObject? slot)
    {
        var button = slot == null ? null : Wemble.Pastelo2.PaletteLayout.ButtonOf(slot);
        var rect = button == null ? null : button.SceneObject.RectTransform;
        if (rect == null) throw new InvalidOperationException("the palette has no such slot");
        var r = rect.ScreenRect;
        host.Down(r.X + r.Width / 2, r.Y + r.Height / 2);
        host.Step();
        host.Up();
        host.Step();
    }

    /// <summary>A bucket tap at the paintable pixel nearest (u, v), as the touch loop makes it; milliseconds.</summary>
    private static double Tap(Wemble.Pastelo2.HuevoraManager c, float u, float v)
    {
        int w = c.texWidth, h = c.texHeight;
        int x = -1, y = -1;
        long best = long.MaxValue;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                long dx = i - (int)(u * w), dy = j - (int)(v * h);
                if (dx * dx + dy * dy < best && c.clearPixels[(i + j * w) * 4 + 3] > 99) (x, y, best) = (i, j, dx * dx + dy * dy);
            }
        if (x < 0) throw new InvalidOperationException("the picture has nothing to bucket");
        c.fillValue = 0f;
        c.fillAnimate = false;
        long t0 = Stopwatch.GetTimestamp();
        c.FloodFill(x, y, (x + 0.5f) / w, (y + 0.5f) / h);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (!c.fillAnimate) throw new InvalidOperationException($"the tap at {x}, {y} of {w} x {h} filled nothing");
        return ms;
    }

    /// <summary>Starts each contestant in a fresh process and prints the figures with their goals.</summary>
    public static void Report()
    {
        Console.WriteLine();
        Console.WriteLine($"Region fill in fresh processes ({RegionRounds} rounds taking turns, {RegionFills} fills each, every one timed; median of the rounds' medians; page faults per fill from getrusage)");
        Console.WriteLine($"  {"contestant",-24} {"median",10} {"mean",10} {"max",10} {"faults",8} {"ratio",8}");
        var kinds = new[] { ("OpenCV floodFill", "region-opencv"), ("OpenCV RGBA->RGB + fill", "region-opencv-rgba"), ("ours", "region-ours") };
        // Three rounds, the contestants taking turns, so a change in the machine's load falls on all of them.
        var runs = kinds.Select(_ => new List<double[]>()).ToArray();
        for (int round = 0; round < RegionRounds; round++)
            for (int k = 0; k < kinds.Length; k++)
                runs[k].Add(Child(kinds[k].Item2).Split(' ').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray());
        var rows = kinds.Select((kind, k) => (kind.Item1, new[]
        {
            Median(runs[k].Select(r => r[0]).ToArray()), runs[k].Average(r => r[1]), runs[k].Max(r => r[2]), runs[k].Average(r => r[3]),
        })).ToArray();
        double opencv = rows[0].Item2[0];
        foreach (var (name, f) in rows)
            Console.WriteLine(Invariant($"  {name,-24} {f[0],8:0.00}ms {f[1],8:0.00}ms {f[2],8:0.00}ms {f[3],8:0} {f[0] / opencv,8:0.00}"));
        var ours = rows[2].Item2[0];
        Goals.Print(Invariant($"fresh process: region fill / OpenCV floodFill = {ours / opencv:0.00}"), ours / opencv, 0.6);
        Goals.Print(Invariant($"fresh process: region fill / OpenCV with RGBA->RGB = {ours / rows[1].Item2[0]:0.00}"), ours / rows[1].Item2[0], 0.6);

        Console.WriteLine();
        Console.WriteLine("The frame of the first bucket tap on each of four fresh pictures, real colouring scene, fresh process;");
        Console.WriteLine("then again after a first touch that fills nothing (the process's first touch of a canvas, measured apart)");
        foreach (var kind in new[] { "scene-taps", "scene-taps-after-touch" })
            foreach (var line in Child(kind).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var p = line.Split(' ');
                double ms = double.Parse(p[3], CultureInfo.InvariantCulture);
                if (p[0] == "first-touch-without-fill") Goals.Print(Invariant($"frame of the process's first touch of a canvas, no fill ({p[1]}x{p[2]}): {ms:0.00} ms"), ms, 4.0);
                else Goals.Print(Invariant($"tap frame, {p[0]} ({p[1]}x{p[2]}){(kind == "scene-taps" ? "" : ", after a first touch")}: {ms:0.00} ms"), ms, 4.0);
            }

        Console.WriteLine();
        Console.WriteLine("Bucket taps (fill and reveal start) on fresh canvases of four real inner parts in a fresh process, the canvas built");
        Console.WriteLine("directly (no picture set-up, so the first tap makes its gradient rows itself: the worst case), the later tap 0.3 s on");
        Console.WriteLine($"  {"picture",-16} {"size",10} {"first tap",10} {"later tap",10}");
        foreach (var line in Child("first-tap").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = line.Split(' ');
            double first = double.Parse(p[3], CultureInfo.InvariantCulture), later = double.Parse(p[4], CultureInfo.InvariantCulture);
            Console.WriteLine(Invariant($"  {p[0],-16} {p[1] + "x" + p[2],10} {first,8:0.00}ms {later,8:0.00}ms"));
            Goals.Print(Invariant($"first bucket tap on {p[0]}: {first:0.00} ms"), first, 4.0);
            Goals.Print(Invariant($"later bucket tap on {p[0]}: {later:0.00} ms"), later, 4.0);
        }
    }

    private static string Child(string kind)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run as "dotnet Pastelo.Bench.dll": the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(FreshProcess).Assembly.Location);
        info.ArgumentList.Add(ChildFlag);
        info.ArgumentList.Add(kind);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + self);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{kind} child failed ({p.ExitCode})");
        return output.Trim();
    }

    private static double Median(double[] values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxRss, SharedText, UnsharedData, UnsharedStack, MinorFaults, MajorFaults, Swaps,
            BlockIn, BlockOut, MessagesSent, MessagesReceived, Signals, VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>Minor page faults of this process so far (Linux; 0 where getrusage is missing).</summary>
    private static long MinorFaults()
    {
        try
        {
            return GetRUsage(0, out var u) == 0 ? u.MinorFaults : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
