using System.Numerics;

namespace Pastelo.Runtime.Tweening;

/// <summary>
/// A value animation. It captures its start value when its delay has passed, advances once per frame
/// in the tween phase, and runs its completion callback after all tweens of that frame were advanced.
/// A tween with auto-kill off is kept once it completes or is killed and plays again on <see cref="Restart"/>,
/// so an animation that repeats all the time makes no new tween, closure or callback each time.
/// </summary>
public abstract class Tween
{
    internal float Elapsed;
    internal bool Begun;
    private int _loopsDone;
    /// <summary>The set that advances this tween, from its first <see cref="TweenSet.Add"/>.</summary>
    internal TweenSet? Set;
    /// <summary>True while the set holds it in its list (a stopped tween leaves the list at the end of the frame).</summary>
    internal bool Listed;

    /// <summary>What the tween animates, for kill by target.</summary>
    public object Target { get; }
    /// <summary>The scene object the target belongs to, for kill by object.</summary>
    public SceneObject? Owner { get; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public TweenState State { get; internal set; } = TweenState.Waiting;
    /// <summary>On (the default): a completed or killed tween is finished for good. Off: it can be restarted.</summary>
    public bool AutoKill { get; private set; } = true;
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
        ChangeDuration(duration);
    }

    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    /// <summary>Number of plays; −1 repeats for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }
    public Tween OnComplete(Action callback) { Completed += callback; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }

    /// <summary>
    /// Plays the tween again from the start, as if just made: its delay runs again and it takes its start
    /// value afresh when the delay ends; its callback runs again when it completes. A running tween is
    /// rewound; a completed or killed one must have auto-kill off.
    /// </summary>
    public Tween Restart()
    {
        if (Set == null) throw new InvalidOperationException("A tween plays only once it was added to an engine's tweens");
        if (!IsActive && AutoKill) throw new InvalidOperationException("A finished tween with auto-kill on cannot play again; SetAutoKill(false) keeps it");
        Rewind();
        State = TweenState.Waiting;
        Set.Relist(this);
        return this;
    }

    /// <summary>Back to the start: nothing begun, no loop played.</summary>
    protected void Rewind()
    {
        Elapsed = 0;
        Begun = false;
        _loopsDone = 0;
    }

    protected void ChangeDuration(float duration) => Duration = Math.Max(0f, duration);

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
