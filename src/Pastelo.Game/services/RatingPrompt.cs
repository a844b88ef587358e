/*
 * Builds the rating prompt as an inactive overlay and shows it on request. Open looks for an
 * existing Star_Controller, calls Build only if there is none, then activates its object, which
 * runs the controller's OnEnable and starts the mascot's question. Build puts the stars,
 * particles, cross, voice and mascot into the controller's fields, which is where the controller
 * looks for them. Mascot supplies the animator that plays the controller's clips.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Builds the rating prompt: the mascot from its part pictures, five stars and a close button.</summary>
public static class RatingPrompt
{
    public const string ObjectName = "RatePanel";
    public const string CrossName = "RateCross";

    public static string StarButtonName(int star) => "StarBtn" + star;

    /// <summary>Shows the prompt in the current scene (built on first use).</summary>
    public static Star_Controller Open(Engine engine)
    {
        // A closed prompt is only inactive, so without includeInactive a second one would be built
        // on the next showing.
        var prompt = engine.FindObjectOfType<Star_Controller>(includeInactive: true);
        if (prompt == null) prompt = Build(engine);
        prompt.SceneObject.SetActive(true);
        return prompt;
    }

    public static Star_Controller Build(Engine engine)
    {
        var art = ServicesUi.Art;
        var root = ServicesUi.Overlay(engine, ObjectName, 1600);
        var stars = root.AddComponent<Star_Controller>();
        var panel = ServicesUi.Picture(engine, "RateBody", root.Transform, art?.Panel, Vector2.Zero, new Vector2(1100, 800)).Transform;
        ServicesUi.Label(engine, "RateTitle", panel, "rate.title", new Vector2(0, 320), new Vector2(1000, 90), 60);
        stars.ch = Mascot(engine, panel, new Vector2(0, 60));
        stars.Voice = root.AddComponent<AudioSource>();
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop so that each button's lambda keeps its own number;
            // capturing i would make them all pass 5.
            int star = i + 1;
            // Centres the row on the panel: x runs -360, -180, 0, 180, 360.
            var pos = new Vector2(-360 + i * 180, -240);
            var button = ServicesUi.Button(engine, StarButtonName(star), panel, art?.StarEmpty, "", pos, new Vector2(160, 160), () => stars.RateStar(star));
            var full = ServicesUi.Picture(engine, "Star" + star, button.Transform, art?.StarFull, Vector2.Zero, new Vector2(160, 160));
            full.RaycastTarget = false;
            full.SceneObject.AddComponent<AudioSource>();
            // RateRoutine shrinks the star from this scale to 1, and OnDisable puts it back to 2,
            // so the two values must agree.
            full.Transform.LocalScale = new Vector3(2f);
            full.SceneObject.SetActive(false);
            stars.Star[i] = full.SceneObject;
            var burst = ServicesUi.Picture(engine, "StarParticle" + star, button.Transform, art?.StarFull, new Vector2(0, 90), new Vector2(50, 50));
            burst.RaycastTarget = false;
            burst.SceneObject.SetActive(false);
            stars.StarParticle[i] = burst.SceneObject;
        }
        stars.cross = ServicesUi.Button(engine, CrossName, panel, art?.Close, "", new Vector2(490, 340), new Vector2(110, 110), stars.Cross).SceneObject;
        stars.rate = root;
        root.SetActive(false);
        return stars;
    }

    /// <summary>The mascot from the content's part pictures, with its own part animator.</summary>
    private static PartAnimator? Mascot(Engine engine, Transform parent, Vector2 at)
    {
        var parts = ServicesUi.Services.Assets?.Library.Assets.Mascot.Parts;
        var figure = ServicesUi.Rect(engine, "RateMascot", parent, at, new Vector2(360, 360));
        figure.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        var animator = figure.AddComponent<PartAnimator>();
        animator.AddPart("", figure.RectTransform!);
        if (parts is null) return animator;
        // Pictures added later lie over earlier ones, so the parts are created in ascending
        // SortingOrder.
        foreach (var part in parts.OrderBy(p => p.SortingOrder))
        {
            // Positions are multiplied by 100, so a part at X 1.5 lands at 150. The 100 by 100
            // size lasts only until SetNativeSize.
            var image = ServicesUi.Picture(engine, part.Name, figure.Transform, part.File, new Vector2(part.Position.X, part.Position.Y) * 100f, new Vector2(100, 100));
            image.SetNativeSize();
            image.RaycastTarget = false;
            animator.AddPart(part.Name, image.Rect);
        }
        return animator;
    }
}
