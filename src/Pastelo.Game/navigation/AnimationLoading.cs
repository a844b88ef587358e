using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The loading overlay's animation on the selection screens: plays from its start when shown; at its end the screen shows.</summary>
public sealed class AnimationLoading : Component
{
    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = true;
        if (animator.DefaultState is { } state) animator.Play(state);
    }

    public void PlaySplash() => ScreenSounds.Effect(SoundEffects.Loading);

    public void EndAnim()
    {
        var overlay = Loading.instance;
        if (overlay != null)
            foreach (var o in overlay.active)
                if (o != null) o.SetActive(true);
        SceneObject.SetActive(false);
    }
}
