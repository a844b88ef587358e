using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

public enum ToggleKind { Music, Effects, FullScreen }

/// <summary>
/// A parents' switch for the music, the sound effects (the same stored "BackGround" and "GameSound"
/// the mode screen's switches use) or full screen. It redraws itself from the value every frame, so
/// the mode screen's own switches and F11 stay in step with it.
/// </summary>
public sealed class SettingToggle : Component
{
    public ToggleKind Kind;
    public Image? Track;
    public RectTransform? Knob;
    public Sprite? OnSprite, OffSprite;

    public bool Value
    {
        get => Kind switch
        {
            ToggleKind.Music => Engine.Settings.GetInt("BackGround", 1) != 0,
            ToggleKind.Effects => Engine.Settings.GetInt("GameSound", 1) != 0,
            _ => Engine.Screen.Fullscreen,
        };
        set
        {
            var sound = SoundManager.instance;
            switch (Kind)
            {
                case ToggleKind.Music:
                    Engine.Settings.SetInt("BackGround", value ? 1 : 0);
                    if (sound != null) { if (value) sound.UnMuteMusic(); else sound.MuteMusic(); }
                    break;
                case ToggleKind.Effects:
                    Engine.Settings.SetInt("GameSound", value ? 1 : 0);
                    if (sound != null) { if (value) sound.UnMuteAllSounds(); else sound.MuteAllSounds(); }
                    break;
                default:
                    Engine.Screen.Fullscreen = value;
                    break;
            }
            Redraw();
        }
    }

    public void Toggle()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.PlayEffect_Instance(SoundEffects.Click);
        Value = !Value;
    }

    protected override void Update() => Redraw();

    private void Redraw()
    {
        bool on = Value;
        if (Track != null) Track.Sprite = on ? OnSprite : OffSprite;
        if (Knob != null) Knob.AnchoredPosition = new Vector2(on ? 50 : -50, 0);
    }
}
