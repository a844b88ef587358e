using Pastelo.Runtime;

namespace Pastelo.EndToEnd.Tests.Harness;

public readonly record struct Rgb(byte R, byte G, byte B)
{
    public bool Near(Rgb other, int tolerance = 12) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;

    public override string ToString() => $"({R}, {G}, {B})";
}

/// <summary>A rectangle of screen pixels, top-left origin, X1/Y1 exclusive.</summary>
public readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public (int X, int Y) Centre => ((X0 + X1) / 2, (Y0 + Y1) / 2);
    public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;
    /// <summary>The point at fractions of the width and height.</summary>
    public (int X, int Y) At(float fx, float fy) => ((int)MathF.Round(X0 + Width * fx), (int)MathF.Round(Y0 + Height * fy));
}

/// <summary>A picture of the screen, read with x to the right and y down (as xdotool counts).</summary>
public sealed class Screenshot
{
    private readonly byte[] _rgba;

    public int Width { get; }
    public int Height { get; }
    public string File { get; }

    private Screenshot(byte[] rgba, int width, int height, string file)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
        File = file;
    }

    public static Screenshot Load(string pngFile)
    {
        var bytes = System.IO.File.ReadAllBytes(pngFile);
        if (!Png.TryDecode(bytes, out var rgba, out int w, out int h))
            throw new InvalidDataException($"{pngFile} is not a picture");
        return new Screenshot(rgba, w, h, pngFile);
    }

    public Rgb this[int x, int y]
    {
        get
        {
            // The decoder keeps the bottom row first.
            int o = ((Height - 1 - y) * Width + x) * 4;
            return new Rgb(_rgba[o], _rgba[o + 1], _rgba[o + 2]);
        }
    }

    public Rgb this[(int X, int Y) p] => this[p.X, p.Y];

    /// <summary>The smallest box holding every pixel that matches; null when none does.</summary>
    public PixelBox? Bounds(Func<Rgb, bool> match, PixelBox? within = null)
    {
        var area = within ?? new PixelBox(0, 0, Width, Height);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = area.Y0; y < area.Y1; y++)
            for (int x = area.X0; x < area.X1; x++)
            {
                if (!match(this[x, y])) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : new PixelBox(x0, y0, x1 + 1, y1 + 1);
    }

    /// <summary>Every pixel that matches, in reading order.</summary>
    public List<(int X, int Y)> Where(Func<Rgb, bool> match)
    {
        var list = new List<(int, int)>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y])) list.Add((x, y));
        return list;
    }
}
