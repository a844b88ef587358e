/*
 * Refits the sprite to the camera on every LateUpdate, keeping no state between frames.
 */
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Keeps a background sprite covering the main camera's whole view, whatever the window's shape.</summary>
public sealed class BackgroundCover : Component
{
    public Camera? view;

    protected override void LateUpdate()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (view == null || sr == null || sr.Sprite == null || !ScreenAspect.IsUsable(Engine.Screen.Width, Engine.Screen.Height)) return;
        var size = sr.Sprite.WorldSize;
        float h = view.OrthographicSize * 2, w = h * view.Aspect;
        // The larger ratio fills both axes and lets one overflow: a 20 by 10 view over a 10 by 10
        // sprite gives 2, where 1 would leave the sides bare.
        float k = MathF.Max(w / size.X, h / size.Y);
        Transform.LocalScale = new Vector3(k, k, 1);
        var at = view.Transform.Position;
        Transform.Position = new Vector3(at.X, at.Y, 10);
    }
}
