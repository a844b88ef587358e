/*
 * Tweens a Vector2 through the caller's delegates, from the value Begin reads to a fixed end.
 */
using System.Numerics;

namespace Pastelo.Runtime.Tweening;

public sealed class Vector2Tween(object target, float duration, Func<Vector2> get, Action<Vector2> set, Vector2 end) : Tween(target, duration)
{
    private Vector2 _start;
    protected override void Begin() => _start = get();
    /// <summary>
    /// Sets end itself once t reaches 1, so Lerp's rounding cannot leave it slightly off.
    /// </summary>
    protected override void Apply(float t) => set(t >= 1f ? end : Vector2.Lerp(_start, end, t));
}
