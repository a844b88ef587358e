using System.Numerics;

namespace Pastelo.Runtime;

/// <summary>
/// The primary pointer (mouse button or first finger). Hosts report events; each frame sees whether the
/// touch began, is held or ended in it. A touch that begins and ends between two frames still shows
/// both edges in one frame.
/// </summary>
public sealed class Pointer
{
    private bool _down;
    private bool _pendingBegin, _pendingEnd;
    private Vector2 _pendingPosition;

    /// <summary>Screen position in pixels, origin at the bottom-left corner.</summary>
    public Vector2 Position { get; private set; }
    public bool Began { get; private set; }
    public bool Held { get; private set; }
    public bool Ended { get; private set; }
    public bool MultiTouchEnabled { get; set; } = true;

    public void ReportDown(Vector2 position)
    {
        _pendingPosition = position;
        if (_down) return;
        _down = true;
        _pendingBegin = true;
    }

    public void ReportMove(Vector2 position) => _pendingPosition = position;

    public void ReportUp()
    {
        if (!_down) return;
        _down = false;
        _pendingEnd = true;
    }

    internal void BeginFrame()
    {
        Position = _pendingPosition;
        Began = _pendingBegin;
        Ended = _pendingEnd;
        Held = _down || Began;
        _pendingBegin = _pendingEnd = false;
    }
}
