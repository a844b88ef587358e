using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The mode screen's talking mascot: a welcome once per start of the game, an answer to a tap, and a
/// line (in turn over the whole run) when the child comes back from the character cards.
/// </summary>
public sealed class CharacterVoice : Component
{
    /// <summary>The return line to say next; lines 0 and 1 are the welcome and the tap answer.</summary>
    public static int playedIndex { get => PasteloGame.State.MascotReturnLine; set => PasteloGame.State.MascotReturnLine = value; }

    public Animator? animator;
    public AudioSource? audioSource;
    public AudioClip?[] allClips = [];
    public bool eventSystem;
    public SceneObject? EventSystem;

    protected override void Start()
    {
        eventSystem = true;
        animator = GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        Invoke(nameof(StartSound), 3.5f);
    }

    private void StartSound() => PlayAnimation(0);

    public void PlayAnimation(int index)
    {
        if (index == 0 && Engine.Settings.GetInt("Welcome") == 0) return;
        Engine.Settings.SetInt("Welcome", 0);
        if (audioSource == null) return;
        if (index < 0 || index >= allClips.Length) return;
        var clip = allClips[index];
        audioSource.Clip = clip;
        if (clip == null || audioSource.IsPlaying) return;
        if (animator != null && animator.HasState(clip.Name)) animator.Play(clip.Name);
        audioSource.Play();
        Engine.Log.Info($"Mascot says '{clip.Name}'");
    }

    /// <summary>A tap on the mascot.</summary>
    public void Tap()
    {
        if (audioSource != null && !audioSource.IsPlaying) PlayAnimation(1);
    }

    protected override void OnPointerDown() => Tap();

    public void StopTalking()
    {
        if (audioSource != null) audioSource.Stop();
    }

    protected override void Update()
    {
        if (!eventSystem || EventSystem == null || !EventSystem.ActiveInHierarchy) return;
        eventSystem = false;
        if (Loading.cameFrom != "SubSelection" || allClips.Length <= 2) return;
        PlayAnimation(playedIndex);
        playedIndex++;
        if (playedIndex >= allClips.Length) playedIndex = 2;
    }
}
