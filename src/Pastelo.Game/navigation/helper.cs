using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The character cards screen's start: hands its cards to the thumbnail cache and applies the rating rule.</summary>
public sealed class helper : Component
{
    public List<CharacterSelection> AllCharacters = new();
    public SceneObject? rate;

    protected override void OnEnable()
    {
        if (RatingRule.TryShow(Engine.Settings)) RatingRule.ShowPrompt(Engine, rate);
    }

    protected override void Start()
    {
        var cache = LoadAllCharacters.Ensure(Engine);
        cache.AllCharacters = AllCharacters;
        cache.LoadCharacters();
    }
}
