using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The sliding switch that mutes the selection screens' own audio. The knob's side is the value; the
/// stored "AudioSetiings" (1 muted, 2 not) follows it when a move completes. A tap during a move
/// replaces that move, so only the last move's end stores a value.
/// </summary>
public sealed class SwitchHandler : Component
{
    public const string Setting = "AudioSetiings";
    /// <summary>Reference pixels per unit of knob position: the knob rests at ±17 units.</summary>
    public const float Travel = 3f;

    public RectTransform? switchBtn;
    public Pastelo.Runtime.UI.Image? Track;
    public Sprite? OnSprite, OffSprite;
    private Tween? _move;

    public float KnobX => switchBtn == null ? 0 : switchBtn.AnchoredPosition.X / Travel;

    public bool IsOn => KnobX > -14f;

    protected override void Start()
    {
        if (Engine.Settings.GetInt(Setting) == 1) MoveTo(-17f, () => Mute(true));
        else MoveTo(17f, () => Mute(false));
    }

    protected override void Update()
    {
        if (Track != null) Track.Sprite = IsOn ? OnSprite : OffSprite;
    }

    public void OnSwitchButtonClicked()
    {
        if (KnobX <= -14f)
            MoveTo(14f, () => { Mute(false); Engine.Settings.SetInt(Setting, 2); });
        else
            MoveTo(-14f, () => { Mute(true); Engine.Settings.SetInt(Setting, 1); });
    }

    private void MoveTo(float x, Action done)
    {
        if (switchBtn == null) { done(); return; }
        if (_move is { IsActive: true }) _move.Kill();
        _move = switchBtn.DoAnchorPosX(x * Travel, 0.2f).OnComplete(done);
    }

    private static void Mute(bool muted)
    {
        var source = Singleton<ServiceManager>.instance.referenceManager.SelectionSceneAudio;
        if (source != null) source.Mute = muted;
    }
}
