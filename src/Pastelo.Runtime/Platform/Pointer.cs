using System.Numerics;

namespace Pastelo.Runtime.Platform;

/// <summary>
/// The primary pointer (mouse button or first finger). Hosts report events; each frame sees whether the
/// touch began, is held or ended in it. A touch that begins and ends between two frames still shows
/// both edges in one frame.
/// </summary>
public sealed class Pointer
{
    private enum Kind : byte { Down, Move, Up }

    // Reports are kept in order, so a release and a new press between two frames stay two touches.
    private readonly Queue<(Kind Kind, Vector2 At)> _reports = new();
    private bool _down;
    private Vector2 _position;

    /// <summary>Screen position in pixels, origin at the bottom-left corner.</summary>
    public Vector2 Position { get; private set; }
    public bool Began { get; private set; }
    public bool Held { get; private set; }
    public bool Ended { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Reports wait for the next frame (the host may start it sooner).</summary>
    public bool HasReports => _reports.Count > 0;

    public void ReportDown(Vector2 position) => _reports.Enqueue((Kind.Down, position));

    public void ReportMove(Vector2 position) => _reports.Enqueue((Kind.Move, position));

    public void ReportUp() => _reports.Enqueue((Kind.Up, default));

    internal void BeginFrame()
    {
        Began = Ended = false;
        while (_reports.TryPeek(out var r))
        {
            // A press after a touch that ended in this frame begins in the next one, so the end reaches the old target.
            if (r.Kind == Kind.Down && Ended && !_down) break;
            _reports.Dequeue();
            switch (r.Kind)
            {
                case Kind.Down:
                    _position = r.At;
                    if (!_down) { _down = true; Began = true; }
                    break;
                case Kind.Move:
                    _position = r.At;
                    break;
                case Kind.Up:
                    if (_down) { _down = false; Ended = true; }
                    break;
            }
        }
        Position = _position;
        Held = _down || Began;
    }
}
