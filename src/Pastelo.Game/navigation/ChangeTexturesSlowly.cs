using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>Operations the selection screen binds: open the chosen character's drawing or animation scene, reset the prompt counter.</summary>
public sealed class ChangeTexturesSlowly : Component
{
    public static ChangeTexturesSlowly? Instance => PasteloGame.State.Instance<ChangeTexturesSlowly>();

    protected override void OnEnable()
    {
        if (Instance == null) PasteloGame.State.Publish(this);
    }

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    public void LoadDrawingScene() => Selected.StartRoutine(Selected.LoadDrawingScene());

    public void LoadCharacterAnimationScene() => Selected.StartRoutine(Selected.LoadAnimationScene());

    public void openRateUsPopUP() => Engine.Settings.SetInt("numberOfTimeSelectionSceneLoaded", 0);
}
