/*
 * Animates a colour from the value read when the tween begins to an end written exactly at t = 1.
 */
namespace Pastelo.Runtime.Tweening;

public sealed class ColorTween(object target, float duration, Func<Color> get, Action<Color> set, Color end) : Tween(target, duration)
{
    private Color _start;
    protected override void Begin() => _start = get();
    protected override void Apply(float t) => set(t >= 1f ? end : Color.Lerp(_start, end, t));
}
