using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Which intro clip the start-up screen plays.</summary>
public enum IntroLayout { Phone, WidePhone, Tablet }

/// <summary>
/// The start-up screen: the privacy notice until it is accepted, then one of three intro clips chosen by
/// the screen's shape, with skip buttons from half-way; at the end the mode screen is loaded.
/// </summary>
public sealed partial class splash
{
    public ClipPlayer? videoPlayerXL;
    public ClipPlayer? videoPlayerN;
    public ClipPlayer? videoPlayerTab;
    public SceneObject? SkipBtn;
    public SceneObject? SkipBtn1;
    public SceneObject? SkipBtn2;
    public SceneObject? PrivacyP;
    public float aspect;

    private bool _introStarted;
    private bool _ended;

    /// <summary>The clip that plays (null until the intro starts).</summary>
    public ClipPlayer? Playing { get; private set; }

    /// <summary>The first row that matches: the layout and whether the device counts as a tablet.</summary>
    public static (IntroLayout Layout, bool Tablet) ChooseIntro(float aspect)
    {
        if (aspect <= 1.6f) return (IntroLayout.Tablet, true);
        if (aspect == 2.09f || aspect == 1.78f || (aspect >= 1.7f && aspect < 1.8f)) return (IntroLayout.Phone, false);
        if (aspect > 2.0f) return (IntroLayout.WidePhone, false);
        return (IntroLayout.Tablet, true);
    }

    protected override void Awake()
    {
        Engine.Settings.SetInt("Completed", 0);
        aspect = ScreenAspect.Of(Engine.Screen.Width, Engine.Screen.Height);
        // The device never dims while the game runs, and one finger at a time.
        Engine.Screen.SleepTimeout = -1;
        Engine.MultiTouchEnabled = false;
    }

    protected override void Start()
    {
        Engine.Settings.SetInt("Welcome", 1);
        foreach (var b in SkipButtons()) b.SetActive(false);
        if (Engine.Settings.GetInt("Privacy") != 0)
        {
            AcceptClick();
            return;
        }
        if (PrivacyP != null) PrivacyP.SetActive(true);
        ScreenSounds.Effect(SoundEffects.Click);
        Engine.Log.Info("Start-up screen: privacy notice shown");
    }

    public void AcceptClick()
    {
        StartIntro();
        if (PrivacyP != null) PrivacyP.SetActive(false);
        Engine.Settings.SetInt("Privacy", 1);
        if (Engine.Settings.GetInt("ConsentCall") != 0) return;
        Engine.Settings.SetInt("ConsentCall", 1);
        try { RequestConsent(); }
        catch (Exception e) { Engine.Log.Warning(e.Message, this); }
    }

    /// <summary>The consent component on this object, else the services' one.</summary>
    private void RequestConsent()
    {
        var consent = GetComponent<UmpManager1>();
        if (consent == null) consent = Singleton<GameServices>.instance.GetComponent<UmpManager1>();
        if (consent == null)
        {
            Engine.Log.Warning("No consent component; consent request skipped", this);
            return;
        }
        consent.ConsentCall();
        Engine.Log.Info("Start-up screen: consent request made", this);
    }

    public void privacyClick()
    {
        ScreenSounds.Effect(SoundEffects.Click);
        // The privacy policy's address is behind the gate, on the about panel.
        ParentalGateLink.Open(Engine, about: true);
    }

    public void Skip()
    {
        ScreenSounds.Effect(SoundEffects.Click);
        Ended();
    }

    private void StartIntro()
    {
        if (_introStarted) return;
        _introStarted = true;
        var (layout, tablet) = ChooseIntro(aspect);
        isTablet = tablet;
        var player = layout switch { IntroLayout.Tablet => videoPlayerTab, IntroLayout.WidePhone => videoPlayerXL, _ => videoPlayerN };
        if (player == null || player.Clip is null)
        {
            Engine.Log.Warning($"No intro clip for the {layout} layout; going on to the modes", this);
            Invoke(nameof(Ended), 0f);
            return;
        }
        Playing = player;
        player.SceneObject.SetActive(true);
        // The intro is watched, not waited through: every frame of it is drawn.
        Engine.Frames.FullRate = true;
        // The end and the skip follow the clip that plays: the three clips differ in length.
        Invoke(nameof(Ended), player.Length);
        player.Play();
        Invoke(nameof(EnableSkip), player.Length * 0.5f);
        Engine.Log.Info($"Start-up screen: intro {layout} playing ({player.Length:0.##} s, aspect {aspect:0.00})");
    }

    public void EnableSkip()
    {
        foreach (var b in SkipButtons()) b.SetActive(true);
    }

    public void Ended()
    {
        if (_ended) return;
        _ended = true;
        foreach (var b in SkipButtons())
        {
            var button = b.GetComponent<Button>();
            if (button != null) button.Interactable = false;
        }
        Engine.Tweens.KillAll();
        CancelInvoke();
        Engine.Log.Info("Start-up screen: intro over, loading MainSelection");
        ScreenLoads.TryLoad(Engine, "MainSelection");
    }

    private IEnumerable<SceneObject> SkipButtons()
    {
        foreach (var b in new[] { SkipBtn, SkipBtn1, SkipBtn2 })
            if (b != null) yield return b;
    }
}
