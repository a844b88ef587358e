/*
 * Builds one character twice from a single picture list: as sprite renderers under a root object
 * that a camera sees, and as Skia bitmaps paired with rectangles in world units. The Skia
 * benchmark paints those bitmaps through a matrix that repeats the camera's framing, while the
 * engine benchmarks render the camera into a target, encode that target, or do both. SetUp must
 * run first, since the benchmarks share its scene, targets and surface. DescribeWork calls SetUp
 * and CleanUp itself, so it needs no benchmark run around it.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using SkiaSharp;
using Wemble.Pastelo2.Content;

namespace Pastelo.Bench;

/// <summary>
/// The finished-character capture: the Cat's pictures (every outline and inner part, as the thumbnail
/// camera sees them) drawn into a render target and encoded as PNG, at the thumbnail's size and at the
/// reference resolution, beside SkiaSharp drawing the same pictures into a raster of the same size and
/// encoding it. Goal: capture and encode within 50 ms at the reference resolution.
/// </summary>
[MemoryDiagnoser]
public class CaptureBenchmarks : IWorkReport
{
    private HeadlessHost _host = null!;
    private Camera _camera = null!;
    private RenderTarget _thumb = null!, _reference = null!;
    private List<(SKBitmap Bitmap, SKRect Rect)> _skiaParts = null!;
    private SKSurface _skiaSurface = null!;
    private Matrix3x2 _skiaView;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new HeadlessHost(1792, 1008);
        var e = _host.Engine;
        var assets = GameAssets.Open(null, e.Log);
        var cat = assets.FindCharacter("Cat")!;
        // Outlines follow the inner parts and take orders 50, 51, 52 and so on. Skia is given no
        // sorting order and paints in list sequence, so the list position matters as much as the
        // number.
        var pictures = cat.InnerParts.Select(p => (p.File, p.Position, p.SortingOrder))
            .Concat(cat.Outlines.Select((o, i) => (o.File, o.Position, 50 + i))).ToList();
        _skiaParts = new();
        var root = e.CreateObject("Cat");
        foreach (var (file, pos, order) in pictures)
        {
            var tex = assets.Texture(file)!;
            var o = e.CreateObject(tex.Name, root.Transform);
            // Must stay the layer whose bit is set in the camera's culling mask below.
            o.Layer = 9;
            o.Transform.LocalPosition = new Vector3(pos.X, pos.Y, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(tex);
            sr.SortingOrder = order;
            // Dividing by 200 gives half the size at 100 pixels per unit: a 400 pixel wide picture
            // reaches 2 units either side of its position. Top holds the smaller y here, because
            // world y grows upwards.
            _skiaParts.Add((ToBitmap(tex), new SKRect(pos.X - tex.Width / 200f, pos.Y - tex.Height / 200f, pos.X + tex.Width / 200f, pos.Y + tex.Height / 200f)));
        }
        var camObj = e.CreateObject("CaptureCamera");
        _camera = camObj.AddComponent<Camera>();
        _camera.CullingMask = 1 << 9;
        _camera.Enabled = false;
        // Framed to the character's bounds as the capture does it.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>()) { min = Vector3.Min(min, r.WorldBounds.Min); max = Vector3.Max(max, r.WorldBounds.Max); }
        var c = (min + max) / 2;
        camObj.Transform.Position = new Vector3(c.X, c.Y, -10);
        // Half the longer side, used as half the view's height: bounds of 6 x 8 units give 4,
        // which fits the square thumbnail both ways and leaves spare width at 1792 x 1008.
        _camera.OrthographicSize = MathF.Max(max.X - min.X, max.Y - min.Y) / 2;
        _thumb = new RenderTarget(512, 512);
        _reference = new RenderTarget(1792, 1008);
        _skiaSurface = SKSurface.Create(new SKImageInfo(1792, 1008, SKColorType.Rgba8888, SKAlphaType.Premul));
        float halfH = _camera.OrthographicSize, halfW = halfH * 1792f / 1008f;
        // World to pixels with y turned over: the character's centre lands on (896, 504) and world
        // y = c.Y + halfH on row 0. With halfH = 5.04 both scales are 100 pixels per unit, the y
        // one negative.
        _skiaView = new Matrix3x2(1792 / (2 * halfW), 0, 0, -1008 / (2 * halfH), (halfW - c.X) * 1792 / (2 * halfW), (halfH + c.Y) * 1008 / (2 * halfH));
    }

    private static SKBitmap ToBitmap(Texture2D t)
    {
        var b = new SKBitmap(new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var src = t.GetRawTextureData();
        var dst = b.GetPixelSpan();
        int row = t.Width * 4;
        // Texture rows run bottom to top and bitmap rows top to bottom, so row 0 is copied from
        // the texture's last row.
        for (int y = 0; y < t.Height; y++) src.AsSpan((t.Height - 1 - y) * row, row).CopyTo(dst.Slice(y * row, row));
        return b;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        foreach (var (b, _) in _skiaParts) b.Dispose();
        _skiaSurface.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public byte[] SkiaDrawAndEncodeReference()
    {
        var canvas = _skiaSurface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // SKMatrix takes its values row by row, so the translation (M31, M32) goes third and
        // sixth.
        canvas.SetMatrix(new SKMatrix(_skiaView.M11, 0, _skiaView.M31, 0, _skiaView.M22, _skiaView.M32, 0, 0, 1));
        using var paint = new SKPaint();
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        foreach (var (b, r) in _skiaParts)
        {
            using var image = SKImage.FromBitmap(b);
            // y flipped by the view: draw with the rectangle's top at its larger y.
            canvas.DrawImage(image, new SKRect(r.Left, r.Bottom, r.Right, r.Top), sampling, paint);
        }
        canvas.ResetMatrix();
        using var snapshot = _skiaSurface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Benchmark]
    public byte[] CaptureAndEncodeReference()
    {
        _reference.Render(_host.Engine, _camera);
        return _reference.EncodeToPNG();
    }

    [Benchmark]
    public void CaptureReference() => _reference.Render(_host.Engine, _camera);

    [Benchmark]
    public byte[] EncodeReference() => _reference.EncodeToPNG();

    [Benchmark]
    public byte[] CaptureAndEncodeThumbnail()
    {
        _thumb.Render(_host.Engine, _camera);
        return _thumb.EncodeToPNG();
    }

    public string DescribeWork()
    {
        SetUp();
        try
        {
            var png = CaptureAndEncodeReference();
            int covered = 0;
            var px = _reference.Texture.GetRawTextureData();
            // Starts at the first alpha byte and steps a whole pixel, so any pixel that is not
            // fully transparent counts; 903,168 of the 1,806,336 would print as 50.0 %.
            for (int o = 3; o < px.Length; o += 4) if (px[o] > 0) covered++;
            return string.Create(CultureInfo.InvariantCulture,
                $"{_skiaParts.Count} pictures into 1792 x 1008 ({100.0 * covered / (px.Length / 4):0.0} % covered), PNG {png.Length} bytes; thumbnail 512 x 512 PNG {CaptureAndEncodeThumbnail().Length} bytes");
        }
        finally { CleanUp(); }
    }
}
