using System.Numerics;

namespace Pastelo.Runtime.Tweening;

/// <summary>
/// A value animation. It captures its start value when its delay has passed, advances once per frame
/// in the tween phase, and runs its completion callback after all tweens of that frame were advanced.
/// </summary>
public abstract class Tween
{
    internal float Elapsed;
    internal bool Begun;
    private int _loopsDone;

    /// <summary>What the tween animates, for kill by target.</summary>
    public object Target { get; }
    /// <summary>The scene object the target belongs to, for kill by object.</summary>
    public SceneObject? Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public TweenState State { get; internal set; } = TweenState.Waiting;
    internal Action? Completed;

    protected Tween(object target, float duration)
    {
        Target = target;
        Owner = target switch
        {
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
        Duration = Math.Max(0f, duration);
    }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Number of plays; −1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }

    public bool IsActive => State is TweenState.Waiting or TweenState.Running;

    public void Kill() { if (IsActive) State = TweenState.Killed; }

    /// <summary>True when the tween's target no longer exists.</summary>
    internal bool TargetGone => Target is EngineObject e && e.IsDestroyed || Owner is { IsDestroyed: true };

    /// <summary>Advances by dt; returns true when it completed this frame.</summary>
    internal bool Advance(float dt)
    {
        Elapsed += dt;
        if (Elapsed < Delay - 1e-6f) return false;
        if (!Begun) { Begun = true; State = TweenState.Running; Begin(); }
        float local = Elapsed - Delay;
        while (true)
        {
            float p = Duration <= 0 ? 1f : local / Duration;
            if (p < 1f - 1e-6f)
            {
                bool backwards = LoopType == LoopType.Yoyo && (_loopsDone & 1) == 1;
                Apply(Easing.Evaluate(Ease, backwards ? 1f - p : p));
                return false;
            }
            _loopsDone++;
            if (Loops >= 0 && _loopsDone >= Loops)
            {
                bool backwards = LoopType == LoopType.Yoyo && ((_loopsDone - 1) & 1) == 1;
                Apply(Easing.Evaluate(Ease, backwards ? 0f : 1f));
                State = TweenState.Complete;
                return true;
            }
            if (Duration <= 0) { Apply(1f); return false; }
            // Every loop replays from the value captured when the tween began, not from where the last loop stopped.
            local -= Duration;
            Elapsed -= Duration;
        }
    }

    protected abstract void Begin();
    protected abstract void Apply(float t);
}
