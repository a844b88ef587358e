using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The loading overlay of the selection screens: on its first frame it clears the character that came
/// back from the colouring scene, reveals the screen's content and applies the rating-prompt rule.
/// </summary>
public sealed partial class Loading
{
    /// <summary>The last overlay created (none once it is destroyed).</summary>
    public static Loading? instance => PasteloGame.State.Instance<Loading>();

    public SceneObject?[] active = [];
    /// <summary>Length of the overlay's animation, in seconds.</summary>
    public float clip = 1f;
    public string currentScene = "";
    public SceneObject? selectedCharacter;
    public SceneObject? rate;

    protected override void Awake() => PasteloGame.State.Publish(this);

    protected override void Start()
    {
        if (cameFrom == "GamePlay")
        {
            selectedCharacter = Engine.Find("Selected Character");
            if (selectedCharacter != null)
                foreach (var child in selectedCharacter.Transform.Children.ToArray()) Engine.Destroy(child.SceneObject);
        }
        currentScene = Engine.Scenes.Active?.Name ?? "";
        foreach (var o in active)
            if (o != null) o.SetActive(true);
        RateUs();
    }

    /// <summary>Shows the rating prompt when its rule allows, on the character cards only.</summary>
    public void RateUs()
    {
        if (Engine.Scenes.Active?.Name != "SubSelection" || instance == null) return;
        if (!RatingRule.TryShow(Engine.Settings)) return;
        RatingRule.ShowPrompt(Engine, rate);
        if (active.Length > 0 && active[0] != null) active[0]!.SetActive(true);
    }
}
