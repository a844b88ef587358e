/*
 * Keeps the Text on the same object filled with the entry for Key. Start and Set refresh at once;
 * Update refreshes again when the language setting or Key differs from the last shown.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>A label that shows a text of the chosen language and follows a language change.</summary>
public sealed class LocalText : Component
{
    public string Key = "";
    /// <summary>
    /// Update does not compare Args, so new values need Set or an explicit Refresh.
    /// </summary>
    public object[] Args = [];
    private string? _shownLanguage;
    private string? _shownKey;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (_shownLanguage != Engine.Settings.GetString(GameTexts.LanguageSetting) || _shownKey != Key) Refresh();
    }

    public void Set(string key, params object[] args)
    {
        Key = key;
        Args = args;
        Refresh();
    }

    public void Refresh()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        var texts = Singleton<GameServices>.instance.Texts;
        text.Content = Args.Length == 0 ? texts.Get(Engine.Settings, Key) : texts.Format(Engine.Settings, Key, Args);
        _shownLanguage = Engine.Settings.GetString(GameTexts.LanguageSetting);
        _shownKey = Key;
    }
}
