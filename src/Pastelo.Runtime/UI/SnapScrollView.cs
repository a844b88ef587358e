namespace Pastelo.Runtime.UI;

/// <summary>
/// A horizontal strip of pages that follows a drag and snaps to the nearest page when released; a quick
/// fling moves on by one page in its direction. It sits on the viewport (the rectangle a drag may begin
/// in). With a <see cref="Content"/> it moves that rectangle's anchored x (page i at
/// <see cref="FirstPageX"/> − i × <see cref="PageWidth"/>); without one it only keeps the position, for
/// screens that animate their pages themselves and just want the page indexes.
/// </summary>
public sealed class SnapScrollView : Component
{
    private readonly PointerDrag _drag = new() { Horizontal = true };
    private float _position;
    private int _target;

    public RectTransform? Content { get; set; }
    public float PageWidth { get; set; } = 1792f;
    public int PageCount { get; set; } = 1;
    public float FirstPageX { get; set; }
    /// <summary>Release speed (canvas units per second) above which the view moves on one page.</summary>
    public float FlingSpeed { get; set; } = 800f;
    /// <summary>Seconds for a snap to cover most of its way.</summary>
    public float SnapTime { get; set; } = 0.15f;
    /// <summary>Buttons under this group take no click while a drag runs.</summary>
    public CanvasGroup? Blocker { get => _drag.Blocker; set => _drag.Blocker = value; }

    /// <summary>The page nearest to where the strip is now.</summary>
    public int CurrentPage { get; private set; }
    /// <summary>The page the strip is moving to (or rests on).</summary>
    public int TargetPage => _target;
    public bool IsDragging => _drag.Dragging;
    /// <summary>Scroll position in pages (0 = first page, fractional while moving).</summary>
    public float Position => _position;

    /// <summary>Raised with the view whenever the target page changes.</summary>
    public event Action<SnapScrollView>? PageChanged;

    /// <summary>Moves to a page (clamped); at once, or by the snap animation.</summary>
    public void GoToPage(int page, bool instant = false)
    {
        SetTarget(page);
        if (!instant) return;
        _position = _target;
        CurrentPage = _target;
        ApplyContent();
    }

    protected internal override void Update()
    {
        if (PageCount < 1 || PageWidth <= 0) return;
        var area = ((RectTransform)Transform).ScreenRect;
        float scale = ((RectTransform)Transform).FindCanvas()?.ScaleFactor ?? 1f;
        _drag.Track(Engine, area, scale);
        if (Content != null && Engine.Tweens.IsTweening(Content) && !_drag.Dragging)
        {
            // Someone else animates the strip (a preview slide): follow it instead of fighting it.
            _position = (FirstPageX - Content.AnchoredPosition.X) / PageWidth;
            CurrentPage = Clamp((int)MathF.Round(_position));
            return;
        }
        if (_drag.Dragging)
        {
            // Content moves with the finger: a drag to the left shows later pages.
            _position = Math.Clamp(_position - _drag.Delta / PageWidth, -0.5f, PageCount - 0.5f);
        }
        else if (_drag.Released)
        {
            int nearest = Clamp((int)MathF.Round(_position));
            float v = _drag.Velocity;
            if (MathF.Abs(v) >= FlingSpeed)
            {
                // A fling goes at least one page on from where the drag started.
                int dir = v < 0 ? 1 : -1;
                int from = (int)(dir > 0 ? MathF.Floor(_position) : MathF.Ceiling(_position));
                nearest = Clamp(from + dir);
            }
            SetTarget(nearest);
        }
        else if (_position != _target)
        {
            float k = 1f - MathF.Exp(-Engine.Time.DeltaTime / MathF.Max(SnapTime, 1e-3f) * 2.3f);
            _position += (_target - _position) * k;
            if (MathF.Abs(_target - _position) * PageWidth < 0.5f) _position = _target;
        }
        CurrentPage = Clamp((int)MathF.Round(_position));
        ApplyContent();
    }

    private void SetTarget(int page)
    {
        page = Clamp(page);
        if (page == _target) return;
        _target = page;
        PageChanged?.Invoke(this);
    }

    private int Clamp(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - 1));

    private void ApplyContent()
    {
        if (Content == null) return;
        Content.AnchoredPosition = Content.AnchoredPosition with { X = FirstPageX - _position * PageWidth };
    }
}
