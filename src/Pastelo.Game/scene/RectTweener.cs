/*
 * Enabling the component stops any tween still running on its rectangle, calls the onEnable
 * handlers, puts the rectangle at initialVector and starts a tween to targetVector. Finishing and
 * disabling call their own handler lists.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>Animates its UI rectangle (position, rotation or scale) from a start to an end value each time it is shown.</summary>
public sealed class RectTweener : Component
{
    public enum TweenType { Position = 0, Rotation = 1, Scale = 2 }

    public TweenType tweenType = TweenType.Position;
    public RectTransform? rectTransform;
    public Vector3 initialVector = Vector3.One;
    public Vector3 targetVector = Vector3.One;
    public Ease easeType = Ease.OutQuad;
    public float duration = 1f;
    public float delay;
    public bool loop;
    public LoopType loopType = LoopType.Restart;
    public List<Action> onEnable = new(), onComplete = new(), onDisable = new();

    protected override void OnEnable()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform == null) return;
        var r = rectTransform;
        Engine.Tweens.KillTarget(r);
        // Handlers run before the settings are read, so they can still change the vectors, type or
        // duration for this showing.
        Raise(onEnable);
        Tween tween;
        switch (tweenType)
        {
            case TweenType.Scale:
                r.LocalScale = initialVector;
                tween = r.DoScale(targetVector, duration);
                break;
            case TweenType.Rotation:
                // Rotation uses only Z of the two vectors, and position only X and Y.
                r.LocalAngleZ = initialVector.Z;
                tween = r.DoRotateZ(targetVector.Z, duration);
                break;
            case TweenType.Position:
                r.AnchoredPosition = new Vector2(initialVector.X, initialVector.Y);
                tween = r.DoAnchorPos(new Vector2(targetVector.X, targetVector.Y), duration);
                break;
            default: return;
        }
        // A loop count of -1 means repeating without end.
        tween.SetDelay(delay).SetEase(easeType).SetLoops(loop ? -1 : 1, loopType).OnComplete(() => Raise(onComplete));
    }

    protected override void OnDisable() => Raise(onDisable);

    private void Raise(List<Action> handlers)
    {
        // The copy lets a handler edit the list while it runs. A handler that throws is logged,
        // and the rest still run.
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Engine.Log.Error($"{e.GetType().Name}: {e.Message}", this); }
        }
    }
}
