namespace Pastelo.Runtime.Tweening;

/// <summary>The running tweens of an engine.</summary>
public sealed class TweenSet
{
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _frame = new();
    private readonly List<Tween> _completed = new();

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Set != null) throw new InvalidOperationException("This tween was added already; Restart plays it again");
        tween.Set = this;
        tween.Listed = true;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>A restarted tween back in the list, once: listed twice it would advance twice a frame.</summary>
    internal void Relist(Tween tween)
    {
        if (tween.Listed) return;
        tween.Listed = true;
        _tweens.Add(tween);
    }

    /// <summary>Kills every tween whose target is this object or belongs to it (a component's scene object).</summary>
    public int KillTarget(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target) || target is SceneObject o && ReferenceEquals(t.Owner, o))
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    public void KillAll()
    {
        foreach (var t in _tweens) t.Kill();
    }

    public bool IsTweening(object target) => _tweens.Exists(t => t.IsActive && ReferenceEquals(t.Target, target));

    internal void Advance(float dt, Action<Exception> report)
    {
        // Tweens created by the callbacks below start with the next frame.
        _frame.Clear();
        _frame.AddRange(_tweens);
        _completed.Clear();
        foreach (var t in _frame)
        {
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.Kill(); continue; }
            try
            {
                if (t.Advance(dt)) _completed.Add(t);
            }
            catch (Exception e)
            {
                t.Kill();
                report(e);
            }
        }
        foreach (var t in _completed)
        {
            try { t.Completed?.Invoke(); }
            catch (Exception e) { report(e); }
        }
        // A tween restarted by a callback above is active again and stays.
        _tweens.RemoveAll(static t =>
        {
            if (t.IsActive) return false;
            t.Listed = false;
            return true;
        });
    }
}
