/*
 * Poses registered UI parts from a clip's keyed tracks. AddPart must come before Play for a part
 * to take the first pose; Play then samples time 0, and Update advances the clock and samples
 * again each frame until the clip ends or Stop is called.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// Plays a part animation of the content on a figure built of UI pictures: position offsets (in world
/// units of 100 reference pixels, from each part's rest place), rotation, scale and alpha, eased
/// linearly between keys. Tells once when a clip that does not loop has played through.
/// </summary>
public sealed class PartAnimator : Component
{
    private readonly Dictionary<string, (RectTransform Rect, Vector2 Home)> _parts = new(StringComparer.Ordinal);
    private FigureClip? _clip;
    private Action? _done;
    private float _t;

    public string? Playing => _clip?.Name;

    /// <summary>
    /// The current position becomes the rest place, so add a part before it is moved. Adding a name
    /// again replaces its entry.
    /// </summary>
    public void AddPart(string name, RectTransform rect) => _parts[name] = (rect, rect.AnchoredPosition);

    /// <summary>
    /// Replaces any running clip; the earlier clip's callback is dropped without being called.
    /// </summary>
    public void Play(FigureClip clip, Action? done = null)
    {
        _clip = clip;
        _done = done;
        _t = 0;
        Sample(0);
    }

    /// <summary>
    /// Leaves the parts in their last pose and does not call the callback.
    /// </summary>
    public void Stop()
    {
        _clip = null;
        _done = null;
    }

    protected override void Update()
    {
        if (_clip is null) return;
        _t += Engine.Time.DeltaTime;
        // The remainder keeps the overshoot: with length 2, 2.1 becomes 0.1. A zero length would
        // give NaN.
        if (_clip.Loop && _clip.Length > 0) _t %= _clip.Length;
        Sample(Math.Min(_t, _clip.Length));
        if (!_clip.Loop && _t >= _clip.Length)
        {
            // The fields are cleared first so that the callback can start another clip without
            // having it wiped.
            var done = _done;
            _clip = null;
            _done = null;
            done?.Invoke();
        }
    }

    private void Sample(float t)
    {
        if (_clip is null) return;
        foreach (var track in _clip.Tracks)
        {
            if (!_parts.TryGetValue(track.Target, out var part) || part.Rect == null) continue;
            var (x, y) = Evaluate(track.Keys, t);
            switch (track.Property)
            {
                // Added to the rest place, so offsets do not build up; 0.5 moves the part 50
                // pixels.
                case FigureProperty.Position: part.Rect.AnchoredPosition = part.Home + new Vector2(x, y) * 100f; break;
                case FigureProperty.Rotation: part.Rect.LocalAngleZ = x; break;
                case FigureProperty.Scale: part.Rect.LocalScale = new Vector3(x, y, 1); break;
                case FigureProperty.Alpha:
                    {
                        var g = part.Rect.SceneObject.GetComponent<Graphic>();
                        if (g != null) g.Color = g.Color.WithAlpha(x);
                        break;
                    }
            }
        }
    }

    /// <summary>
    /// Keys must be in ascending time; outside their range the nearest end value holds. Between (0,
    /// 0) at 1 s and (4, 2) at 3 s, t = 1.5 gives u = 0.25 and (1, 0.5).
    /// </summary>
    private static (float X, float Y) Evaluate(IReadOnlyList<FigureKey> keys, float t)
    {
        if (keys.Count == 0) return (0, 0);
        if (t <= keys[0].Time) return (keys[0].X, keys[0].Y);
        for (int i = 1; i < keys.Count; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float u = b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f;
            return (a.X + (b.X - a.X) * u, a.Y + (b.Y - a.Y) * u);
        }
        return (keys[^1].X, keys[^1].Y);
    }
}
