/*
 * Builds a headless canvas whose picture and marker layer come from a per-pixel function, so
 * painting code can run without loading content. The constructor attaches a new engine, activates
 * the component and only then gives it its buffers. Tests afterwards call the canvas and compare
 * its byte layers, through Pixel and Get or directly. The gradient makers supply repeatable
 * textures for reveals, patterns and stickers.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fills;

/// <summary>
/// A canvas component with its buffers laid out directly from a clearing picture, for the painting
/// kernels; <see cref="FillScene"/> is the variant driven through the real touch loop.
/// </summary>
internal sealed class FillCanvas : IDisposable
{
    public readonly HeadlessHost Host = new();
    public Engine E => Host.Engine;
    public HuevoraManager Canvas { get; }
    public int W { get; }
    public int H { get; }

    public FillCanvas(int width, int height, Func<int, int, Color32> clearing, Texture2D? gradient = null)
    {
        PasteloGame.Attach(E);
        W = width;
        H = height;
        var o = E.CreateObject("Canvas");
        // The object stays inactive until renderer, shader and gradient are in place, so that
        // activation does not meet a half-built canvas.
        o.SetActive(false);
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Shader.Unlit, "CanvasInner");
        Canvas = o.AddComponent<HuevoraManager>();
        Canvas.myRenderer = renderer;
        Canvas.radialFillShader = HuevoraManager.RadialFillShader;
        Canvas.radialFillTexture = gradient ?? Gradients.Radial(64);
        o.SetActive(true);
        Canvas.SetNextCanvas = false;

        var clear = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Set(clear, (x + y * width) * 4, clearing(x, y));
        var marker = new byte[clear.Length];
        for (int i = 0; i < clear.Length; i += 4)
        {
            // Pure white of alpha 200 or more is marked opaque white; (255, 255, 255, 199) and
            // (254, 255, 255, 255) both get the other marker.
            bool white = clear[i] == 255 && clear[i + 1] == 255 && clear[i + 2] == 255 && clear[i + 3] >= 200;
            Set(marker, i, white ? new Color32(255, 255, 255, 255) : new Color32(225, 255, 255, 1));
        }
        Canvas.Buffers = CanvasBuffers.FromLayers(width, height, clear, marker);
        Canvas.drawingTexture = new Texture2D(width, height, "drawing");
        Canvas.drawingTexture.LoadRawTextureData(clear);
        Canvas.tex = new Texture2D(width, height, "reveal");
        Canvas.usingClearingImage = true;
        Canvas.DrawingPath = Path.Combine(E.Storage.PersistentDataPath, "Fills");
        Canvas.SavePath = Path.Combine(Canvas.DrawingPath, "picture.dat");
    }

    /// <summary>
    /// Here o is a byte offset, whereas Get takes pixel coordinates: (3, 2) on a canvas 10 wide
    /// lies at (3 + 2 * 10) * 4 = 92.
    /// </summary>
    public static void Set(byte[] b, int o, Color32 c)
    {
        b[o] = c.R; b[o + 1] = c.G; b[o + 2] = c.B; b[o + 3] = c.A;
    }

    public static Color32 Get(byte[] b, int x, int y, int w)
    {
        int o = (x + y * w) * 4;
        return new Color32(b[o], b[o + 1], b[o + 2], b[o + 3]);
    }

    /// <summary>
    /// W is the width given to the constructor, so this reads the right pixel only while the canvas
    /// keeps that size.
    /// </summary>
    public Color32 Pixel(int x, int y) => Get(Canvas.pixels, x, y, W);

    public bool Logged(string fragment) => E.Log.Contains(fragment);

    public void Dispose() => Host.Dispose();
}

internal static class Gradients
{
    /// <summary>A reveal gradient: opaque colour in the middle fading out, with every alpha value present.</summary>
    public static Texture2D Radial(int side)
    {
        var t = new Texture2D(side, side, "gradient");
        // The fixed seed gives the same picture for the same side on each call.
        var rng = new Random(7);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                // Distance in half sides: 0 in the middle gives alpha 255, 1 gives 0, and 1.41 in
                // a corner gives about -106, hence the clamp. The noise adds -3 to 3.
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(side / 2f, side / 2f)) / (side / 2f);
                byte a = (byte)Math.Clamp(255 - d * 255 + rng.Next(-3, 4), 0, 255);
                t.SetPixel(x, y, new Color32((byte)rng.Next(256), (byte)rng.Next(256), (byte)rng.Next(256), a));
            }
        return t;
    }

    public static Texture2D Uniform(Color32 c, int side = 8)
    {
        var t = new Texture2D(side, side, "uniform");
        t.Fill(c);
        return t;
    }
}
