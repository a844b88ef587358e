using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The about panel: its pages, and the outside links, which the parental gate guards.</summary>
public sealed class AboutPanel : Component
{
    public SceneObject[] panels = [];
    /// <summary>Set by the parents' corner once its gate was answered right; cleared when it closes.</summary>
    public bool GatePassed;

    protected override void OnEnable() => ShowPage(0);

    public void ShowPage(int index)
    {
        for (int i = 0; i < panels.Length; i++) if (panels[i] != null) panels[i].SetActive(i == index);
    }

    public void NextPage()
    {
        int current = Array.FindIndex(panels, p => p != null && p.ActiveSelf);
        ShowPage(panels.Length == 0 ? 0 : (current + 1) % panels.Length);
    }

    public void Rateus() => OutsideLinks.Open(Engine, OutsideLinks.StorePage, GatePassed);
    public void MoreGameClick() => OutsideLinks.Open(Engine, OutsideLinks.DeveloperPage, GatePassed);
    public void PrivacyLink() => OutsideLinks.Open(Engine, OutsideLinks.PrivacyPage, GatePassed);

    public void CloseAbout()
    {
        var sound = SoundManager.instance;
        if (sound != null) sound.PlayEffect_Instance(SoundEffects.Click);
        SceneObject.SetActive(false);
    }
}
