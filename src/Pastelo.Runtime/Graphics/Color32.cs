namespace Pastelo.Runtime.Graphics;

/// <summary>A colour with byte channels, the layout of texture memory.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
