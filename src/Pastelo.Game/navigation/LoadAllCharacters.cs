using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// The thumbnails of finished characters, decoded once and kept for the whole run (the object survives
/// scene loads). Element i of <see cref="PrefsToCheck"/> names the card whose thumbnail is texture i.
/// </summary>
public sealed class LoadAllCharacters : Component
{
    public static LoadAllCharacters? instance => PasteloGame.State.Instance<LoadAllCharacters>();

    public RawImage? Holder;
    public List<Texture2D> AllCharactersTexture = new();
    public List<CharacterSelection> AllCharacters = new();
    public List<string> PrefsToCheck = new();

    protected override void Awake()
    {
        PasteloGame.State.Publish(this);
        Engine.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>The cache, made on first use.</summary>
    public static LoadAllCharacters Ensure(Engine engine)
    {
        var cache = instance;
        return cache != null ? cache : engine.CreateObject("LoadAllCharacters").AddComponent<LoadAllCharacters>();
    }

    public static bool IsCached(Texture2D texture)
    {
        var cache = instance;
        return cache != null && cache.AllCharactersTexture.Contains(texture);
    }

    public void LoadCharacters()
    {
        foreach (var card in AllCharacters)
        {
            if (card == null) continue;
            Holder = card.Holder;
            if (Holder == null) continue;
            bool finished = Engine.Settings.GetInt(card.PrefName) == 1;
            int i = AllCharactersTexture.Count == 0 ? -1 : findIndex(card);
            if (finished && i != -1) card.Show(Holder, AllCharactersTexture[i]);
            else if (!finished || !card.LoadTheCharacter(Holder, AllCharactersTexture, PrefsToCheck)) Holder.SceneObject.SetActive(false);
        }
    }

    public int findIndex(CharacterSelection c)
    {
        int n = Math.Min(AllCharactersTexture.Count, PrefsToCheck.Count);
        for (int i = 0; i < n; i++)
            if (PrefsToCheck[i] == c.PrefName) return i;
        return -1;
    }

    /// <summary>Forgets a character's thumbnail (it was painted again), so the next visit reads it afresh.</summary>
    public void Forget(string prefName)
    {
        for (int i = Math.Min(AllCharactersTexture.Count, PrefsToCheck.Count) - 1; i >= 0; i--)
        {
            if (PrefsToCheck[i] != prefName) continue;
            Engine.Destroy(AllCharactersTexture[i]);
            AllCharactersTexture.RemoveAt(i);
            PrefsToCheck.RemoveAt(i);
        }
    }
}
