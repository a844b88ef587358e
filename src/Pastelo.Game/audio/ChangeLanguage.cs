using System.Collections;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace huevora;

/// <summary>
/// The language list: one check mark per language button (the button's object name is the stored
/// value). Choosing a language stores it, switches the painting lines to its voice, and the texts
/// follow on their own. A stored name that matches no button shows the first language and keeps
/// the stored string (a later version may know it).
/// </summary>
public sealed class ChangeLanguage : Component
{
    public SceneObject[] LanguageChecks = [];
    public Image[] LocalImages = [];

    protected override void Start()
    {
        var stored = Engine.Settings.GetString(GameTexts.LanguageSetting);
        bool any = false;
        foreach (var check in LanguageChecks)
        {
            if (check == null) continue;
            var parent = check.Transform.Parent;
            bool mine = stored.Length > 0 && parent != null && parent.SceneObject.Name == stored;
            check.SetActive(mine);
            any |= mine;
        }
        if (!any && LanguageChecks.Length > 0 && LanguageChecks[0] != null) LanguageChecks[0].SetActive(true);
        StartRoutine(WaitWhile(NativeSizes, 0f));
    }

    public void OnSelectLanguage(SceneObject SelectedLanguage)
    {
        foreach (var check in LanguageChecks) if (check != null) check.SetActive(false);
        if (SelectedLanguage == null) return;
        SelectedLanguage.SetActive(true);
        var parent = SelectedLanguage.Transform.Parent;
        if (parent != null) Engine.Settings.SetString(GameTexts.LanguageSetting, parent.SceneObject.Name);
        LanguageVoices.Apply(SoundManager.instance);
        StartRoutine(WaitWhile(NativeSizes, 2f));
    }

    public IEnumerator WaitWhile(Action? CallBack, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        CallBack?.Invoke();
    }

    private void NativeSizes()
    {
        foreach (var image in LocalImages) if (image != null) image.SetNativeSize();
    }
}
