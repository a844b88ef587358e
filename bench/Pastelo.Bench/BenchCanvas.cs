using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Bench;

/// <summary>A canvas component with buffers laid out from a picture, outside any scene.</summary>
internal sealed class BenchCanvas : IDisposable
{
    private readonly HeadlessHost _host = new();
    public HuevoraManager Canvas { get; }

    public BenchCanvas(int side, byte[] picture)
    {
        PasteloGame.Attach(_host.Engine);
        var o = _host.Engine.CreateObject("Canvas");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        Canvas = o.AddComponent<HuevoraManager>();
        Canvas.SetNextCanvas = false;
        Canvas.texWidth = side;
        Canvas.texHeight = side;
        Canvas.clearPixels = (byte[])picture.Clone();
        Canvas.pixels = (byte[])picture.Clone();
        Canvas.toSavePixels = (byte[])picture.Clone();
        Canvas.toSaveClearPixels = (byte[])picture.Clone();
        Canvas.drawingTexture = new Texture2D(side, side);
        Canvas.tex = new Texture2D(side, side);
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
