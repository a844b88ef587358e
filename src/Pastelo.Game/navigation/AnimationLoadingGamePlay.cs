using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The colouring scene's curtain: hides the painting UI while its clip plays, then reloads the scene
/// for a fresh start. The end comes from a timer (seven tenths of the clip) and from the clip's own
/// event; whichever is first reloads, the other does nothing.
/// </summary>
public sealed class AnimationLoadingGamePlay : Component
{
    public SceneObject? mainCanvas;
    /// <summary>Length of the curtain's clip, in seconds.</summary>
    public float clip = 1f;

    private bool _ended;

    protected override void OnEnable()
    {
        _ended = false;
        if (mainCanvas != null) mainCanvas.SetActive(false);
        var animator = GetComponent<Animator>();
        if (animator != null)
        {
            animator.Enabled = true;
            if (animator.DefaultState is { } state) animator.Play(state);
        }
        Invoke(nameof(FirstTimer), clip * 0.5f);
    }

    private void FirstTimer() => Invoke(nameof(EndAnim), clip * 0.2f);

    public void PlaySplash() => ScreenSounds.Effect(SoundEffects.Loading);

    public void EndAnim()
    {
        if (_ended) return;
        _ended = true;
        CancelInvoke();
        Engine.Scenes.Load(Engine.Scenes.Active?.Name ?? GameScenes.GamePlay);
    }
}
