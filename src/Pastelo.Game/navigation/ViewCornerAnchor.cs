using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Keeps a world object at a fixed offset from the lower right corner of the camera's view, whatever the window's shape.</summary>
public sealed class ViewCornerAnchor : Component
{
    /// <summary>The camera whose view counts; the main camera when not set.</summary>
    public Camera? view;
    /// <summary>World units left of and above the corner.</summary>
    public Vector2 offset = new(2f, 1.9f);

    protected override void LateUpdate()
    {
        if (view == null) view = Engine.MainCamera;
        if (view == null || !ScreenAspect.IsUsable(Engine.Screen.Width, Engine.Screen.Height)) return;
        float h = view.OrthographicSize, w = h * view.Aspect;
        var at = view.Transform.Position;
        Transform.Position = new Vector3(at.X + w - offset.X, at.Y - h + offset.Y, Transform.Position.Z);
    }
}
