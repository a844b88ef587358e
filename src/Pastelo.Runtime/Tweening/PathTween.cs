using System.Numerics;

namespace Pastelo.Runtime.Tweening;

/// <summary>Moves through the points in order at constant speed along the path.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _transform;
    private Vector3[] _points;
    // Distance along the path at each point; kept between paths, grown only for a longer one.
    private float[] _cumulative;
    private Vector3 _start;

    public PathTween(Transform transform, Vector3[] points, float duration) : base(transform, duration)
    {
        _transform = transform;
        _points = points;
        _cumulative = new float[points.Length + 1];
    }

    /// <summary>
    /// Another path and duration for this tween, rewound to its start: a running tween goes on along the
    /// new path from its beginning, a stopped one waits for <see cref="Tween.Restart"/>.
    /// </summary>
    public PathTween ChangeValues(Vector3[] points, float duration)
    {
        _points = points;
        if (_cumulative.Length < points.Length + 1) _cumulative = new float[points.Length + 1];
        ChangeDuration(duration);
        Rewind();
        return this;
    }

    protected override void Begin()
    {
        var prev = _transform.Position;
        _cumulative[0] = 0;
        for (int i = 0; i < _points.Length; i++)
        {
            _cumulative[i + 1] = _cumulative[i] + Vector3.Distance(prev, _points[i]);
            prev = _points[i];
        }
        _start = _transform.Position;
    }

    protected override void Apply(float t)
    {
        if (_points.Length == 0) return;
        float total = _cumulative[_points.Length];
        float d = total * t;
        for (int i = 0; i < _points.Length; i++)
        {
            if (d > _cumulative[i + 1] && i < _points.Length - 1) continue;
            var from = i == 0 ? _start : _points[i - 1];
            float seg = _cumulative[i + 1] - _cumulative[i];
            float f = seg <= 0 ? 1 : Math.Clamp((d - _cumulative[i]) / seg, 0, 1);
            _transform.Position = Vector3.Lerp(from, _points[i], f);
            return;
        }
    }
}
