using System.Numerics;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// An orthographic camera looking along +z. Screen coordinates are pixels with the origin at the
/// bottom-left corner; the camera covers the whole screen.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public bool Orthographic { get; set; } = true;
    public float Depth { get; set; }
    public int CullingMask { get; set; } = -1;
    public Color BackgroundColor { get; set; } = new(0.96f, 0.94f, 0.9f);
    public bool ClearBackground { get; set; } = true;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public int PixelWidth => Engine.Screen.Width;
    public int PixelHeight => Engine.Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The screen point (z = distance in front of the camera) as a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Transform.Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float x = p.X + (screen.X / PixelWidth * 2f - 1f) * halfW;
        float y = p.Y + (screen.Y / PixelHeight * 2f - 1f) * halfH;
        return new Vector3(x, y, p.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        float halfH = OrthographicSize, halfW = OrthographicSize * Aspect;
        float sx = ((world.X - p.X) / halfW + 1f) / 2f * PixelWidth;
        float sy = ((world.Y - p.Y) / halfH + 1f) / 2f * PixelHeight;
        return new Vector3(sx, sy, world.Z - p.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip));
        return new Ray(origin, Vector3.UnitZ);
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / PixelHeight;
}
