namespace Pastelo.Runtime.Tweening;

public sealed class FloatTween(object target, float duration, Func<float> get, Action<float> set, float end) : Tween(target, duration)
{
    private float _start;
    protected override void Begin() => _start = get();
    // The end value exactly: a camera or an alpha compared with its target must match once the tween is done.
    protected override void Apply(float t) => set(t >= 1f ? end : _start + (end - _start) * t);
}
