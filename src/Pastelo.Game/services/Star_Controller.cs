using System.Collections;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;

namespace Wemble.Pastelo2;

/// <summary>
/// The rating prompt: the mascot asks, five stars answer. One choice per showing: the stars lock once
/// one is tapped, until the prompt hides. Fewer than four stars just close it; four or five end the
/// rating cycle for good and show the thank-you panel in place of a store review.
/// </summary>
public sealed class Star_Controller : Component
{
    /// <summary>True while the prompt is shown (kept with the game's services, one per engine).</summary>
    public static bool PanelOpen
    {
        get => Singleton<GameServices>.instance.RatingPromptOpen;
        set => Singleton<GameServices>.instance.RatingPromptOpen = value;
    }

    public SceneObject?[] Star = new SceneObject?[5];
    public SceneObject?[] StarParticle = new SceneObject?[5];
    public float RangeEffect = 0.05f;
    public float _Time = 0.5f;
    public PartAnimator? ch;
    public SceneObject? rate;
    public SceneObject? cross;
    public AudioSource? Voice;

    private bool _chosen;

    public bool StarsLocked => _chosen;

    private static readonly string[] Ratings = ["OneStar", "TwoStar", "ThreeStar", "FourStar", "FiveStar"];

    protected override void OnEnable()
    {
        PanelOpen = true;
        _chosen = false;
        Ask();
    }

    private void Ask()
    {
        if (Voice != null)
        {
            // The mascot asks in the chosen language.
            var services = Singleton<GameServices>.instance;
            var line = services.Texts.Current(Engine.Settings)?.RateVoice;
            if (line is not null && services.Assets is { } assets) Voice.Clip = assets.Clip(line);
            Voice.Enabled = true;
            Voice.Play();
        }
        var clips = ServicesUi.Art?.MascotClips;
        var ask = clips?.FirstOrDefault(c => c.Name == "Rate our game");
        var rest = clips?.FirstOrDefault(c => c.Name == "resting");
        if (ch == null || ask is null || rest is null) return;
        // "Rate our game" and "resting" take turns while the prompt is shown.
        ch.Play(ask, () => { if (PanelOpen && ch != null) ch.Play(rest, () => { if (PanelOpen) Ask(); }); });
    }

    protected override void OnDisable()
    {
        PanelOpen = false;
        _chosen = false;
        if (ch != null) ch.Stop();
        foreach (var s in Star)
        {
            if (s == null) continue;
            Engine.Tweens.KillTarget(s.Transform);
            s.SetActive(false);
            s.Transform.LocalScale = new Vector3(2f);
        }
        foreach (var p in StarParticle) if (p != null) p.SetActive(false);
    }

    /// <summary>A star button, 1 … 5 (outside values are brought into range).</summary>
    public void RateStar(int selectedStar)
    {
        if (_chosen || !SceneObject.ActiveInHierarchy) return;
        _chosen = true;
        StartRoutine(RateRoutine(Math.Clamp(selectedStar, 1, 5)));
    }

    private IEnumerator RateRoutine(int selectedStar)
    {
        for (int i = 0; i < selectedStar; i++)
        {
            var star = Star[i];
            if (star != null)
            {
                star.SetActive(true);
                star.Transform.DoScale(1f, 0.2f);
            }
            yield return new WaitForSeconds(0.02f);
            var audio = star == null ? null : star.GetComponent<AudioSource>();
            if (audio != null) audio.Play();
            PopParticle(i);
            yield return new WaitForSeconds(0.15f);
        }
        var analytics = InitializeFirebase_CB.Instance;
        if (analytics != null) analytics.LogEventWithParameter("Rate_Game", "rated", Ratings[selectedStar - 1]);
        if (selectedStar < 4)
        {
            Cross();
            yield break;
        }
        InitializeFirebase_CB.Send("RateUsAcceptedAfter" + Engine.Settings.GetInt("RateCounter") + "Turns");
        Engine.Settings.SetInt("Rated", 1);
        var review = InAppReview.Instance;
        if (review != null) review.ShowInGameRating();
        Hide();
    }

    private void PopParticle(int i)
    {
        var p = i < StarParticle.Length ? StarParticle[i] : null;
        if (p != null) p.SetActive(true);
    }

    public void Star1() => PopParticle(0);
    public void Star2() => PopParticle(1);
    public void Star3() => PopParticle(2);
    public void Star4() => PopParticle(3);
    public void Star5() => PopParticle(4);

    public void Cross() => Hide();

    private void Hide()
    {
        var target = rate != null ? rate : SceneObject;
        target.SetActive(false);
    }
}
