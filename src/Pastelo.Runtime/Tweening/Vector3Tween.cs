/*
 * Tweens a Vector3 through the caller's delegates; the start is read in Begin, not at
 * construction.
 */
using System.Numerics;

namespace Pastelo.Runtime.Tweening;

public sealed class Vector3Tween(object target, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 end) : Tween(target, duration)
{
    private Vector3 _start;
    protected override void Begin() => _start = get();
    /// <summary>
    /// From t = 1 on, end is set exactly, and a larger t cannot overshoot.
    /// </summary>
    protected override void Apply(float t) => set(t >= 1f ? end : Vector3.Lerp(_start, end, t));
}
