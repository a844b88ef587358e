using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Graphics;

/// <summary>
/// Decides whether a frame needs drawing, and which part of the screen. The engine runs every frame, but a
/// window whose picture did not change since the last drawn frame keeps showing it: redrawing an unchanged
/// scene is what makes an idle window busy. Each thing the hosts draw (renderer, particle burst, UI
/// graphic) is summed up as a hash of what it is drawn from (transform, colours, material, texture
/// contents, screen rectangle) together with the screen box it covers, so a change made anywhere (a tween,
/// a routine, an animation, an upload) is seen without every setter having to report it, and the frame's
/// <see cref="Damage"/> is the boxes of what changed, before and after. Cameras, resizes and scene loads
/// redraw the whole screen; input always draws a frame.
/// </summary>
public sealed partial class FrameScheduler
{
    // Past this share of the screen a partial redraw saves little; the whole screen is redrawn.
    private const float WholeScreenShare = 0.6f;
    // Pixels around a changed box: bilinear filtering and rounding reach one or two pixels past a quad.
    private const int DamageMargin = 2;

    private readonly Engine _engine;
    private ulong _lastGlobal;
    private bool _drawnOnce;
    private bool _forced;
    private bool _decided;
    private bool _decision;
    private bool _enabled = true;
    private double _lastInput;
    private double _lastDrawnAt = double.NegativeInfinity;

    internal FrameScheduler(Engine engine) => _engine = engine;

    /// <summary>Frames drawn so far (frames the scheduler let through).</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Frames the engine ran without drawing, because nothing visible changed.</summary>
    public long FramesSkipped { get; private set; }

    /// <summary>
    /// The part of the screen this frame changes, in screen pixels with the origin at the bottom-left:
    /// the whole screen when <see cref="WholeScreen"/>, empty when a frame is drawn only for input or for
    /// changes nobody can see.
    /// A host that keeps the last picture may redraw just this rectangle.
    /// </summary>
    public RectInt Damage { get; private set; }

    /// <summary>
    /// The one thing (renderer, burst or UI graphic) whose looks changed since the last drawn frame, when
    /// only one did and the screen is not redrawn whole; else null. A host may keep a picture of what lies
    /// below it while it alone keeps changing (a blinking outline, a moving hint).
    /// </summary>
    public object? SoleChange { get; private set; }

    /// <summary>The whole screen must be redrawn (first frame, resize, camera change, scene load, invalidation).</summary>
    public bool WholeScreen { get; private set; }

    /// <summary>
    /// When above 0, a frame that only animations changed (no input, nothing drawn whole) while nobody has
    /// touched the screen for <see cref="QuietSeconds"/> is drawn at most this often, in seconds (up to twice
    /// as seldom when its change covers a large share of the screen); the changes
    /// of the frames left out are drawn with the next one. Hosts on a software renderer set it: there an idle
    /// hint drawn at 60 frames a second costs more than a core. Input and the frames after it run at full rate.
    /// </summary>
    public double QuietFrameInterval { get; set; }

    /// <summary>
    /// The scene's animations are what is being watched (an intro clip), not a hint waiting for a touch:
    /// they are drawn at the full rate even when nobody touches. Cleared at each scene load.
    /// </summary>
    public bool FullRate { get; set; }

    /// <summary>
    /// Nobody has touched for <see cref="QuietSeconds"/> and quiet frames are on: a host may also run the
    /// engine's frames less often until the next touch (nothing drawn needs more than the quiet rate).
    /// </summary>
    public bool Quiet { get; private set; }

    /// <summary>How long without input before <see cref="QuietFrameInterval"/> applies.</summary>
    public double QuietSeconds { get; set; } = 2;

    /// <summary>When false every frame is drawn whole, as before the scheduler existed.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // What was recorded while off is stale.
            if (value && !_enabled) _forced = true;
            _enabled = value;
        }
    }

    /// <summary>Makes the next frame draw the whole screen (the window was uncovered, a screenshot is due...).</summary>
    public void Invalidate() => _forced = true;

    internal void SceneLoaded()
    {
        _forced = true;
        FullRate = false;
    }

    /// <summary>
    /// Whether this frame draws; asked by the platform once per frame, after the frame's hooks ran. Asking
    /// again in the same frame gives the same answer.
    /// </summary>
    public bool ShouldDraw()
    {
        if (_decided) return _decision;
        _decided = true;
        var p = _engine.Pointer;
        bool input = p.Began || p.Ended || p.Held;
        int width = _engine.Screen.Width, height = _engine.Screen.Height;
        var whole = new RectInt(0, 0, Math.Max(0, width), Math.Max(0, height));

        bool full, changed = true;
        RectInt damage;
        if (!_enabled)
        {
            full = true;
            damage = whole;
        }
        else
        {
            ulong global = CollectItems();
            full = !_drawnOnce || _forced || global != _lastGlobal;
            _lastGlobal = global;
            var box = ChangedBox(out changed);
            damage = full ? whole : box.ToPixels(width, height, DamageMargin);
            if (!full && (long)damage.Width * damage.Height >= WholeScreenShare * width * height)
            {
                full = true;
                damage = whole;
            }
        }

        double now = _engine.Time.UnscaledTime;
        if (input) _lastInput = now;
        bool quiet = !input && !FullRate && QuietFrameInterval > 0 && now - _lastInput >= QuietSeconds;
        Quiet = quiet;
        quiet &= !full;
        // A change nobody can see (off screen, behind no camera, a blank picture) still counts as a frame to
        // draw, with nothing in its damage: hosts that redraw in part then have nothing to do.
        _decision = full || input || (changed && !(quiet && now - _lastDrawnAt < QuietInterval(damage, width, height) - 1e-6));
        // The next frame is compared with what the screen shows: this frame's items if drawn, else the last
        // drawn ones (a frame left out keeps its changes for the next).
        if (_enabled)
        {
            if (_decision) SwapItems();
            else ClearItems();
        }
        WholeScreen = _decision && full;
        SoleChange = _decision && !full ? _soleChange : null;
        Damage = _decision ? damage : default;
        if (_decision)
        {
            _lastDrawnAt = now;
            _drawnOnce = true;
            _forced = false;
            FramesDrawn++;
        }
        else FramesSkipped++;
        return _decision;
    }

    internal void BeginFrame() => _decided = false;

    /// <summary>
    /// A quiet frame costs a software renderer in proportion to the area it redraws: a big change (a whole
    /// picture's outline fading) comes less often than a small one (a hand moving), down to half the rate
    /// once it covers half of the screen.
    /// </summary>
    private double QuietInterval(RectInt damage, int width, int height)
    {
        double share = width > 0 && height > 0 ? (double)damage.Width * damage.Height / ((double)width * height) : 0;
        return QuietFrameInterval * Math.Clamp(share * 4, 1, 2);
    }
}
