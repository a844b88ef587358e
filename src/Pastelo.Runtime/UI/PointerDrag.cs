using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>
/// A drag of the primary pointer that began inside a rectangle, in canvas units, locked to one axis
/// once it has moved past a small threshold. While a drag runs, the buttons under <see cref="Blocker"/>
/// take no click, so releasing a drag over a card does not also tap it.
/// </summary>
public sealed class PointerDrag
{
    private readonly Queue<(double Time, float Value)> _recent = new();
    private Vector2 _start, _last;
    private bool _pressed;

    public bool Horizontal { get; init; } = true;
    /// <summary>Screen pixels the pointer must move before the touch counts as a drag.</summary>
    public float Threshold { get; init; } = 12f;
    public CanvasGroup? Blocker { get; set; }

    public bool Dragging { get; private set; }
    /// <summary>Movement along the axis this frame, in canvas units.</summary>
    public float Delta { get; private set; }
    /// <summary>Speed along the axis over the last tenth of a second, canvas units per second.</summary>
    public float Velocity { get; private set; }
    public bool Released { get; private set; }

    /// <summary>Reads this frame's pointer; <paramref name="area"/> is where a drag may begin.</summary>
    public void Track(Engine engine, RectF area, float canvasScale)
    {
        var p = engine.Pointer;
        Delta = 0f;
        Released = false;
        if (p.Began && area.Contains(p.Position) && engine.UiInputOn)
        {
            _pressed = true;
            Dragging = false;
            _start = _last = p.Position;
            _recent.Clear();
        }
        if (!_pressed) return;
        double now = engine.Time.UnscaledTime;
        var pos = p.Position;
        if (!Dragging)
        {
            var moved = pos - _start;
            float along = Horizontal ? moved.X : moved.Y, across = Horizontal ? moved.Y : moved.X;
            if (MathF.Abs(along) >= Threshold && MathF.Abs(along) >= MathF.Abs(across))
            {
                Dragging = true;
                if (Blocker != null) Blocker.Interactable = false;
            }
            else if (MathF.Abs(across) >= Threshold) _pressed = false;
        }
        if (Dragging)
        {
            var step = pos - _last;
            Delta = (Horizontal ? step.X : step.Y) / MathF.Max(canvasScale, 1e-4f);
            _recent.Enqueue((now, Delta));
            while (_recent.Count > 0 && now - _recent.Peek().Time > 0.1) _recent.Dequeue();
            float sum = 0;
            foreach (var r in _recent) sum += r.Value;
            Velocity = sum / 0.1f;
        }
        _last = pos;
        if (p.Ended || !p.Held)
        {
            Released = Dragging;
            Dragging = false;
            _pressed = false;
            // The click of this release was already refused; the next touch may tap again.
            if (Blocker != null) Blocker.Interactable = true;
        }
    }
}
