/*
 * Starts tweens on scene components through extension methods that wrap a property in a getter and
 * a setter. A shortcut builds the tween with the component as its target and adds it to the
 * TweenSet of the component's engine. The getter supplies the start value when the delay has
 * passed, not at the call, so a delayed tween starts from the value current then. A call makes a
 * new tween; for a repeating animation, keep one with auto-kill off and Restart it.
 */
using System.Numerics;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tweening;

/// <summary>The tween shortcuts the game uses; each returns the tween for delays, eases and callbacks.</summary>
public static class TweenExtensions
{
    private static TweenSet Set(Component c) => c.Engine.Tweens;

    public static Tween DoMove(this Transform t, Vector3 to, float d) =>
        Set(t).Add(new Vector3Tween(t, d, () => t.Position, v => t.Position = v, to));

    public static Tween DoLocalMove(this Transform t, Vector3 to, float d) =>
        Set(t).Add(new Vector3Tween(t, d, () => t.LocalPosition, v => t.LocalPosition = v, to));

    /// <summary>
    /// Rereads the whole position at each step and replaces X alone, so a Y tween can run
    /// alongside; DoLocalMove would overwrite both axes.
    /// </summary>
    public static Tween DoLocalMoveX(this Transform t, float x, float d) =>
        Set(t).Add(new FloatTween(t, d, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x));

    public static Tween DoLocalMoveY(this Transform t, float y, float d) =>
        Set(t).Add(new FloatTween(t, d, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y));

    public static Tween DoScale(this Transform t, Vector3 to, float d) =>
        Set(t).Add(new Vector3Tween(t, d, () => t.LocalScale, v => t.LocalScale = v, to));

    /// <summary>
    /// Fills all three axes, Z included: 2 becomes (2, 2, 2).
    /// </summary>
    public static Tween DoScale(this Transform t, float to, float d) => t.DoScale(new Vector3(to), d);

    /// <summary>
    /// Interpolates the plain number without wrapping: from 350 to 10 it turns back through 340
    /// degrees, not forward through 20.
    /// </summary>
    public static Tween DoRotateZ(this Transform t, float degrees, float d) =>
        Set(t).Add(new FloatTween(t, d, () => t.LocalAngleZ, v => t.LocalAngleZ = v, degrees));

    /// <summary>
    /// Returns the PathTween itself so the caller can reuse it with ChangeValues; the points array
    /// is held, not copied, so later edits to it reach the tween.
    /// </summary>
    public static PathTween DoPath(this Transform t, Vector3[] points, float d) => Set(t).Add(new PathTween(t, points, d));

    public static Tween DoAnchorPos(this RectTransform r, Vector2 to, float d) =>
        Set(r).Add(new Vector2Tween(r, d, () => r.AnchoredPosition, v => r.AnchoredPosition = v, to));

    /// <summary>
    /// Keeps Y as it stands at each step, so DoAnchorPosY can run at the same time.
    /// </summary>
    public static Tween DoAnchorPosX(this RectTransform r, float x, float d) =>
        Set(r).Add(new FloatTween(r, d, () => r.AnchoredPosition.X, v => r.AnchoredPosition = r.AnchoredPosition with { X = v }, x));

    public static Tween DoAnchorPosY(this RectTransform r, float y, float d) =>
        Set(r).Add(new FloatTween(r, d, () => r.AnchoredPosition.Y, v => r.AnchoredPosition = r.AnchoredPosition with { Y = v }, y));

    public static Tween DoSizeDelta(this RectTransform r, Vector2 to, float d) =>
        Set(r).Add(new Vector2Tween(r, d, () => r.SizeDelta, v => r.SizeDelta = v, to));

    public static Tween DoOrthoSize(this Camera c, float to, float d) =>
        Set(c).Add(new FloatTween(c, d, () => c.OrthographicSize, v => c.OrthographicSize = v, to));

    public static Tween DoColor(this Graphic g, Color to, float d) =>
        Set(g).Add(new ColorTween(g, d, () => g.Color, v => g.Color = v, to));

    /// <summary>
    /// Replaces alpha in the colour current at each step; a DoColor running at the same time writes
    /// alpha too, so the later setter wins.
    /// </summary>
    public static Tween DoFade(this Graphic g, float alpha, float d) =>
        Set(g).Add(new FloatTween(g, d, () => g.Color.A, v => g.Color = g.Color.WithAlpha(v), alpha));

    public static Tween DoFillAmount(this Image i, float to, float d) =>
        Set(i).Add(new FloatTween(i, d, () => i.FillAmount, v => i.FillAmount = v, to));

    public static Tween DoColor(this SpriteRenderer s, Color to, float d) =>
        Set(s).Add(new ColorTween(s, d, () => s.Color, v => s.Color = v, to));

    public static Tween DoFade(this SpriteRenderer s, float alpha, float d) =>
        Set(s).Add(new FloatTween(s, d, () => s.Color.A, v => s.Color = s.Color.WithAlpha(v), alpha));

    public static Tween DoFade(this CanvasGroup g, float alpha, float d) =>
        Set(g).Add(new FloatTween(g, d, () => g.Alpha, v => g.Alpha = v, alpha));

    /// <summary>Animates the colour of the renderer's own material.</summary>
    public static Tween DoMaterialColor(this Renderer r, Color to, float d) =>
        Set(r).Add(new ColorTween(r, d, () => r.Material.Color, v => r.Material.Color = v, to));

    /// <summary>
    /// Looks up r.Material at each step, so a material swapped midway takes the remaining steps.
    /// </summary>
    public static Tween DoMaterialFade(this Renderer r, float alpha, float d) =>
        Set(r).Add(new FloatTween(r, d, () => r.Material.Color.A, v => r.Material.Color = r.Material.Color.WithAlpha(v), alpha));

    /// <summary>Any float, through a getter and a setter, for values without a shortcut.</summary>
    public static Tween DoValue(this Component owner, Func<float> get, Action<float> set, float to, float d) =>
        Set(owner).Add(new FloatTween(owner, d, get, set, to));
}
