using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Bench;

/// <summary>
/// Whole engine frames (<see cref="Engine.Step"/>: hooks, routines, tweens, drawing on the headless host)
/// of the real colouring scene on the real content at 1792 × 1008: idle, and with a finger painting
/// along the outline. Both must allocate nothing. One operation is ten seconds of frames, long enough to
/// hold the idle hint's journeys and several blinks of the outline; figures are per frame.
/// The goal is judged on the frame's own thread (<see cref="DescribeWork"/>): BenchmarkDotNet's column also
/// counts what other threads allocate just after the collection it forces before measuring (a few KB,
/// idle too), and the memory check reading the collector's figures once after that collection.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks : IWorkReport
{
    private const float Step = 1f / 60f;
    private const int FramesPerOp = 600;
    private const int WarmPaintingFrames = 240;

    private HeadlessHost _host = null!;
    private Vector2[] _path = [];
    private int _at;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(1792, 1008);
        var e = _host.Engine;
        GameScenes.RegisterAll(e, new GameStartOptions { ContentRoot = ContentRoot.Find(null, AppContext.BaseDirectory) });
        e.Scenes.LoadNow(GameScenes.GamePlay);
        if (!_host.StepUntil(() => Outline(e) is { } o && !o.SetNextCanvas && !o.isGoingForward && !o.LoadNextImage && o.pixels.Length > 0, 1200))
            throw new InvalidOperationException("The colouring scene did not become paintable");
        _path = LinePoints(Outline(e)!);
        // Past the scene's opening motion and the first hint, so "idle" is the resting state.
        _host.StepSeconds(8);
        // Warm: a frame's code reaches its final tier only after some 15,000 frames (5x slower before), so a
        // shorter warm-up makes whichever case runs first in the process look slow.
        _host.StepSeconds(300);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerOp)]
    public void IdleFrame()
    {
        for (int i = 0; i < FramesPerOp; i++) Idle();
    }

    /// <summary>Frames with the finger held and moved to the next point along the picture's line.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void PaintingFrame()
    {
        for (int i = 0; i < FramesPerOp; i++) Paint();
    }

    private void Idle() => _host.Engine.Step(Step);

    private void Paint()
    {
        var p = _path[_at++ % _path.Length];
        if (_at == 1) _host.Down(p.X, p.Y);
        else _host.Move(p.X, p.Y);
        _host.Engine.Step(Step);
    }

    public string DescribeWork()
    {
        SetUp();
        try
        {
            long idle = BytesPerFrame(Idle);
            long drawnBefore = _host.Engine.Frames.FramesDrawn;
            for (int i = 0; i < 120; i++) Idle();
            long idleDrawn = _host.Engine.Frames.FramesDrawn - drawnBefore;
            // Warm: the first painting line, 3 s into a stroke, makes the routine every later line reuses.
            for (int i = 0; i < WarmPaintingFrames; i++) Paint();
            int linesBefore = PaintingLines();
            long painting = BytesPerFrame(Paint);
            int lines = PaintingLines() - linesBefore;
            var (down, up) = StrokeEdges();
            return string.Create(CultureInfo.InvariantCulture,
                $"allocated per frame: idle {idle} B, painting {painting} B (goal 0 B each: {(idle == 0 && painting == 0 ? "met" : "NOT MET")}); idle frames drawn: {idleDrawn} of 120; painting lines said while measured: {lines}; a stroke's first frame {down} B, its last {up} B");
        }
        finally { CleanUp(); }
    }

    /// <summary>The most a finger's touching down and lifting allocate in their frames, over several strokes after a few warm ones.</summary>
    private (long Down, long Up) StrokeEdges()
    {
        long down = 0, up = 0;
        for (int stroke = 0; stroke < 8; stroke++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _host.Up();
            _host.Engine.Step(Step);
            long lifted = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < 30; i++) Idle();
            var p = _path[_at++ % _path.Length];
            before = GC.GetAllocatedBytesForCurrentThread();
            _host.Down(p.X, p.Y);
            _host.Engine.Step(Step);
            long touched = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < 60; i++) Paint();
            if (stroke < 3) continue;
            down = Math.Max(down, touched);
            up = Math.Max(up, lifted);
        }
        return (down, up);
    }

    /// <summary>Bytes over as many frames as one benchmark operation, rounded up: a few bytes a second show.</summary>
    private static long BytesPerFrame(Action frame)
    {
        for (int i = 0; i < 30; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FramesPerOp; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes + FramesPerOp - 1) / FramesPerOp;
    }

    // The lines said while painting come from a routine run again every few seconds: they must be in the measured frames.
    private static int PaintingLines()
    {
        var sound = SoundManager.instance;
        return sound != null && sound.InPaintSource != null ? sound.InPaintSource.PlayCount : 0;
    }

    private static HuevoraManager? Outline(Engine e) =>
        e.Find(GamePlayScene.Names.OutlineCanvas) is { } o ? o.GetComponent<HuevoraManager>() : null;

    /// <summary>Screen points over the dark line of the picture on show, a few pixels apart.</summary>
    private static Vector2[] LinePoints(HuevoraManager canvas)
    {
        var mesh = canvas.GetComponent<MeshFilter>()!.Mesh!;
        var m = canvas.Transform.LocalToWorld;
        var bl = Vector3.Transform(mesh.Vertices[0], m);
        var tr = Vector3.Transform(mesh.Vertices[2], m);
        var cam = canvas.CurrentCam!;
        var points = new List<Vector2>();
        var px = canvas.clearPixels;
        int w = canvas.texWidth, h = canvas.texHeight;
        for (int y = 0; y < h; y += 16)
            for (int x = 0; x < w; x += 4)
            {
                int o = (x + y * w) * 4;
                if (px[o + 3] != 255 || px[o] > 50 || px[o + 1] > 50 || px[o + 2] > 50) continue;
                var world = new Vector3(bl.X + (tr.X - bl.X) * (x + 0.5f) / w, bl.Y + (tr.Y - bl.Y) * (y + 0.5f) / h, bl.Z);
                var s = cam.WorldToScreenPoint(world);
                points.Add(new Vector2(s.X, s.Y));
                break;
            }
        if (points.Count == 0) throw new InvalidOperationException("The picture has no dark line");
        return points.ToArray();
    }
}
