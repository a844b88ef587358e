using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// One blink of a canvas: its material's colour to the tint in half a second, back to white in another,
/// then the canvas's own ending. The two tweens are made on the first blink and replayed after that,
/// because the idle blink repeats every second and must not allocate.
/// </summary>
internal sealed class OutlineBlink
{
    private const float Half = 0.5f;

    private readonly Color _tint;
    private readonly Action<Renderer, Handler> _ended;
    private readonly Action _towardsTintDone;
    private readonly Action _backToWhiteDone;
    private Tween? _towardsTint;
    private Tween? _backToWhite;
    private Handler _handler;
    // 0 none, 1 going to the tint, 2 going back to white.
    private int _phase;

    public OutlineBlink(Renderer renderer, Handler handler, Color tint, Action<Renderer, Handler> ended)
    {
        Renderer = renderer;
        _handler = handler;
        _tint = tint;
        _ended = ended;
        _towardsTintDone = TowardsTintDone;
        _backToWhiteDone = BackToWhiteDone;
    }

    public Renderer Renderer { get; }

    /// <summary>
    /// True from the start of a blink until its ending ran, unless it was killed; a tween that completed
    /// this frame and waits for its callback counts as running.
    /// </summary>
    public bool Running => _phase switch
    {
        1 => Playing(_towardsTint),
        2 => Playing(_backToWhite),
        _ => false,
    };

    private static bool Playing(Tween? t) => t != null && (t.IsActive || t.State == TweenState.Complete);

    /// <summary>Starts a blink; the handler is the one its ending is told about.</summary>
    public void Play(Handler handler)
    {
        _handler = handler;
        _phase = 1;
        _towardsTint = Replay(_towardsTint, _tint, _towardsTintDone);
    }

    private void TowardsTintDone()
    {
        _phase = 2;
        _backToWhite = Replay(_backToWhite, Color.White, _backToWhiteDone);
    }

    private void BackToWhiteDone()
    {
        _phase = 0;
        _ended(Renderer, _handler);
    }

    private Tween Replay(Tween? kept, Color to, Action done)
    {
        if (kept != null) return kept.Restart();
        return Renderer.DoMaterialColor(to, Half).SetAutoKill(false).OnComplete(done);
    }
}
