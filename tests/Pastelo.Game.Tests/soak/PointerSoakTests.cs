using System.Numerics;
using Pastelo.Game.Tests.Scene;
using Pastelo.Runtime;
using Wemble.Pastelo2;
using Xunit.Abstractions;

namespace Pastelo.Game.Tests.Soak;

/// <summary>
/// Ten thousand seeded random pointer actions on the real colouring scene, as a restless child (or a
/// cat on the keyboard) would make them: taps, taps whose press and release share a frame, drags,
/// holds, strokes along the line, moves and releases outside the window, pauses. Nothing may throw,
/// nothing may log an error, and the managed memory must not grow.
/// </summary>
public sealed class PointerSoakTests(ITestOutputHelper output)
{
    const int Actions = 10_000;
    const int Settled = 1_000;
    const int Seed = 12_2026;
    const int Width = 1792, Height = 1008;
    const string CardsScene = "SubSelection";

    enum Kind { Tap, SameFrameTap, Drag, Hold, Trace, Outside, Pause }

    static readonly (Kind Kind, int Weight)[] Mix =
    [
        (Kind.Tap, 30), (Kind.SameFrameTap, 8), (Kind.Drag, 22), (Kind.Hold, 8), (Kind.Trace, 12), (Kind.Outside, 10), (Kind.Pause, 10),
    ];

    /// <summary>Set in the test process the soak runs in.</summary>
    public const string ChildVariable = "PASTELO_SOAK_PROCESS";

    /// <summary>
    /// Managed memory is the whole process's, and other tests of this assembly leave theirs behind
    /// (and let it go) at any time: so the soak runs alone in a test process of its own.
    /// </summary>
    [Fact]
    public async Task Ten_thousand_random_pointer_actions_throw_nothing_log_no_error_and_leak_nothing()
    {
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "test", typeof(PointerSoakTests).Assembly.Location, "--filter", $"FullyQualifiedName={typeof(PointerSoakTests).FullName}.{nameof(Soak)}", "--logger", "console;verbosity=detailed" })
            psi.ArgumentList.Add(a);
        psi.Environment[ChildVariable] = "1";
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        output.WriteLine(stdout);
        // Run, and passed: not skipped, not missed by the filter.
        bool passed = System.Text.RegularExpressions.Regex.IsMatch(stdout, @"Total tests: 1\s+Passed: 1\s");
        Assert.True(p.ExitCode == 0 && passed,
            $"the soak failed (exit {p.ExitCode}):\n{stdout}\n{await stderr}");
    }

    [SoakProcessFact]
    public void Soak()
    {
        using var d = new GamePlayDriver("Cat", Width, Height);
        // The home button goes to the character cards. Where they are not built, an empty scene stands
        // in for them, and the loop below comes back to colouring from there as from the cards.
        if (d.E.Scenes.IndexOf(CardsScene) < 0) d.E.Scenes.Register(CardsScene, _ => { });
        var exceptions = new List<string>();
        d.E.ExceptionRaised += (e, context) => exceptions.Add($"{e.GetType().Name}: {e.Message} ({(context == null ? "-" : context.Name)})");
        Assert.True(d.WaitUntilPaintable(), "the first picture never became paintable");

        var random = new Random(Seed);
        int total = Mix.Sum(m => m.Weight);
        var counts = new Dictionary<Kind, int>();
        long settledBytes = 0;
        int reopened = 0;
        for (int i = 0; i < Actions; i++)
        {
            int pick = random.Next(total);
            var kind = Mix.First(m => (pick -= m.Weight) < 0).Kind;
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            try
            {
                Act(d, kind, random);
            }
            catch (Exception e)
            {
                Assert.Fail($"action {i} ({kind}, seed {Seed}) threw {e}\nlast log lines:\n{string.Join('\n', d.E.Log.Lines.TakeLast(12).Select(l => $"{l.Level} {l.Message}"))}");
            }
            // Leaving the scene is allowed (the home button); come back as a child would, to go on.
            if (d.E.Scenes.Active?.Name != GameScenes.GamePlay)
            {
                d.E.Scenes.LoadNow(GameScenes.GamePlay);
                d.Host.Step();
                reopened++;
            }
            if (i + 1 == Settled) settledBytes = FreshSceneBytes(d);
        }
        long endBytes = FreshSceneBytes(d);

        var errors = d.E.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        output.WriteLine($"actions: {string.Join(", ", counts.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value}"))}; scene reopened {reopened} times");
        output.WriteLine($"managed memory after {Settled} actions {settledBytes / 1024} KiB, at the end {endBytes / 1024} KiB");
        output.WriteLine($"{d.E.Log.Lines.Count} log lines; last: {string.Join(" | ", d.E.Log.Lines.TakeLast(5).Select(l => l.Message))}");
        Assert.True(exceptions.Count == 0, $"{exceptions.Count} exceptions, first: {exceptions.FirstOrDefault()}");
        Assert.True(errors.Count == 0, $"{errors.Count} error lines: {string.Join("\n", errors.Distinct().Take(10))}");
        Assert.InRange(endBytes, settledBytes * 0.8, settledBytes * 1.2);
    }

    /// <summary>
    /// The managed memory of a freshly opened colouring scene. How much a scene holds depends on where
    /// the child is (a bigger picture, the inner parts' canvases), so both measurements are taken in the
    /// same place: anything the earlier actions left behind shows as growth. Before measuring, one press
    /// outside the window and two seconds: the engine keeps its last UI hit list and the delayed calls of
    /// the scene before (each holds on to that destroyed scene) until the next press and their time.
    /// </summary>
    static long FreshSceneBytes(GamePlayDriver d)
    {
        d.Host.Up();
        d.E.Scenes.LoadNow(GameScenes.GamePlay);
        Assert.True(d.WaitUntilPaintable(), "the reopened scene never became paintable");
        d.Host.Down(-20, -20);
        d.Host.Step();
        d.Host.Up();
        d.Host.Step(120);
        return ManagedBytes();
    }

    static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    /// <summary>A point in the window (origin bottom-left, as the host counts).</summary>
    static Vector2 Inside(Random r) => new(r.Next(Width), r.Next(Height));

    /// <summary>A point beyond one of the window's edges.</summary>
    static Vector2 Beyond(Random r) => r.Next(4) switch
    {
        0 => new(-r.Next(1, 400), r.Next(Height)),
        1 => new(Width + r.Next(0, 400), r.Next(Height)),
        2 => new(r.Next(Width), -r.Next(1, 400)),
        _ => new(r.Next(Width), Height + r.Next(0, 400)),
    };

    static void Act(GamePlayDriver d, Kind kind, Random r)
    {
        var host = d.Host;
        switch (kind)
        {
            case Kind.Tap:
                {
                    var p = Inside(r);
                    host.Down(p.X, p.Y);
                    host.Step(r.Next(1, 4));
                    host.Up();
                    host.Step();
                    break;
                }
            case Kind.SameFrameTap:
                {
                    var p = Inside(r);
                    host.Down(p.X, p.Y);
                    host.Up();
                    host.Step();
                    break;
                }
            case Kind.Drag:
                {
                    var path = new List<Vector2> { Inside(r) };
                    int steps = r.Next(2, 14);
                    for (int s = 0; s < steps; s++) path.Add(path[^1] + new Vector2(r.Next(-120, 121), r.Next(-120, 121)));
                    host.Drag([.. path]);
                    break;
                }
            case Kind.Hold:
                {
                    var p = Inside(r);
                    host.Down(p.X, p.Y);
                    host.Step(r.Next(5, 60));
                    host.Up();
                    host.Step();
                    break;
                }
            case Kind.Trace:
                {
                    // Along the dark line of the picture on show, so pictures get done and the scene moves on.
                    var found = d.E.Find(GamePlayScene.Names.OutlineCanvas);
                    var canvas = found == null ? null : found.GetComponent<HuevoraManager>();
                    var filter = canvas == null ? null : canvas.GetComponent<MeshFilter>();
                    if (canvas == null || filter == null || filter.Mesh == null || filter.Mesh.Vertices.Length < 4 || canvas.CurrentCam == null
                        || canvas.clearPixels.Length == 0 || canvas.texWidth == 0)
                    {
                        host.Step();
                        break;
                    }
                    var line = GamePlayDriver.LinePath(canvas, 24);
                    if (line.Count < 2)
                    {
                        host.Step();
                        break;
                    }
                    int start = r.Next(line.Count);
                    var stroke = line.Skip(start).Take(r.Next(5, 40)).ToList();
                    if (stroke.Count < 2) stroke = line.Take(2).ToList();
                    // The finger's path is fixed when it starts: the canvas may change under it (a picture done).
                    host.Drag([.. stroke.Select(p => d.ScreenOf(canvas, p.X, p.Y))]);
                    break;
                }
            case Kind.Outside:
                {
                    if (r.Next(2) == 0)
                    {
                        // Pressed inside, dragged out of the window, released out there.
                        var p = Inside(r);
                        host.Down(p.X, p.Y);
                        host.Step();
                        var q = Beyond(r);
                        host.Move(q.X, q.Y);
                        host.Step(r.Next(1, 5));
                        host.Up();
                    }
                    else
                    {
                        // Wandering about outside, or pressed outside and brought in.
                        var q = Beyond(r);
                        host.Move(q.X, q.Y);
                        host.Step();
                        host.Down(q.X, q.Y);
                        host.Step();
                        var p = Inside(r);
                        host.Move(p.X, p.Y);
                        host.Step();
                        host.Up();
                    }
                    host.Step();
                    break;
                }
            case Kind.Pause:
                host.Step(r.Next(1, 90));
                break;
        }
    }
}

/// <summary>The soak itself: runs only in the test process that the visible test starts for it.</summary>
public sealed class SoakProcessFactAttribute : FactAttribute
{
    public SoakProcessFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(PointerSoakTests.ChildVariable) != "1")
            Skip = $"runs in a test process of its own, started by {nameof(PointerSoakTests.Ten_thousand_random_pointer_actions_throw_nothing_log_no_error_and_leak_nothing)}";
    }
}
