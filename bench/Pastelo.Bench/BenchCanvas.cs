using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Bench;

/// <summary>
/// A canvas component outside any scene, for the bucket fills (which live on the component): its
/// buffers are a <see cref="CanvasBuffers"/> built directly. The kernels that need no component are
/// benchmarked on their own types.
/// </summary>
internal sealed class BenchCanvas : IDisposable
{
    private readonly HeadlessHost _host = new();
    public HuevoraManager Canvas { get; }

    public BenchCanvas(CanvasBuffers buffers, Texture2D? gradient = null)
    {
        PasteloGame.Attach(_host.Engine);
        var o = _host.Engine.CreateObject("Canvas");
        o.SetActive(false);
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Shader.Unlit, "CanvasInner");
        Canvas = o.AddComponent<HuevoraManager>();
        Canvas.myRenderer = renderer;
        Canvas.radialFillShader = HuevoraManager.RadialFillShader;
        Canvas.radialFillTexture = gradient;
        o.SetActive(true);
        Canvas.SetNextCanvas = false;
        Canvas.Buffers = buffers;
        Canvas.drawingTexture = new Texture2D(buffers.Width, buffers.Height);
        Canvas.MakeRevealTexture();
        Canvas.usingClearingImage = true;
    }

    /// <summary>A square canvas whose every layer starts as the picture.</summary>
    public static CanvasBuffers Square(int side, byte[] picture) =>
        CanvasBuffers.FromLayers(side, side, (byte[])picture.Clone(), (byte[])picture.Clone());

    /// <summary>The buffers the game lays out for a content picture (path under content/).</summary>
    public static CanvasBuffers FromContent(string relativePath, out Texture2D picture)
    {
        picture = ContentTexture(relativePath);
        var buffers = new CanvasBuffers { Width = picture.Width, Height = picture.Height };
        buffers.LayOutClearingPicture(picture.GetRawTextureData());
        buffers.Pixels = (byte[])buffers.Clear.Clone();
        return buffers;
    }

    public static Texture2D ContentTexture(string relativePath)
    {
        var path = Path.Combine(ContentRoot.Find(), relativePath);
        return Texture2D.FromPng(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path))
            ?? throw new InvalidDataException($"{path} is not a picture");
    }

    /// <summary>A picture like a character part: paintable white with a dark outline and see-through corners.</summary>
    public static byte[] Part(int side)
    {
        var b = new byte[side * side * 4];
        float c = side / 2f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                int o = (x + y * side) * 4;
                (byte v, byte a) = d < c * 0.9f ? ((byte)255, (byte)255) : d < c * 0.93f ? ((byte)20, (byte)255) : ((byte)200, (byte)40);
                b[o] = b[o + 1] = b[o + 2] = v;
                b[o + 3] = a;
            }
        return b;
    }

    public static Texture2D Gradient(int side)
    {
        var t = new Texture2D(side, side);
        float c = side / 2f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float d = MathF.Min(1f, MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c);
                t.SetPixel(x, y, new Color32((byte)(255 * d), 255, (byte)(255 - 255 * d), (byte)(255 * (1 - d))));
            }
        return t;
    }

    public void Dispose() => _host.Dispose();
}
