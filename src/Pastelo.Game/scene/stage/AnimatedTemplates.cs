using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The animated copies of the characters as templates under "Animations/&lt;name&gt;": one sprite per
/// part (named like its picture), an animation player with the content's clips as states, and a
/// <see cref="Painted_Sprite"/> holding the parts and the three sounds. Stored inactive: the stage
/// activates the copy once the canvases have saved, so its first frame finds every layer file.
/// </summary>
public static class AnimatedTemplates
{
    public const string ResourcePrefix = "Animations/";
    public static readonly string[] ClipNames = ["idle", "happy", "happy2"];
    public const string FigureName = "Figure";

    /// <summary>Makes the templates on first use; a character whose parts cannot be read gets none.</summary>
    public static void RegisterAll(Engine engine, GameAssets assets)
    {
        foreach (var info in assets.Library.AllCharacters)
        {
            var path = ResourcePrefix + info.Name;
            if (engine.Resources.Contains(path)) continue;
            var character = info;
            engine.Resources.RegisterLazy(path, () => Build(engine, assets, character));
        }
    }

    public static SceneObject? Build(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var figure = info.Animated;
        var root = engine.CreateTemplate(info.Name + "_Animated");
        // The clips move this inner object, so the stage can place the copy itself anywhere.
        var figureObj = engine.CreateTemplate(FigureName, root.Transform);
        var renderers = new List<SpriteRenderer?>();
        var rest = new Dictionary<string, Vector2>(StringComparer.Ordinal) { [""] = Vector2.Zero };
        foreach (var part in figure.Parts)
        {
            var texture = assets.Texture(part.File);
            if (texture == null)
            {
                engine.Log.Error($"The animated {info.Name} has no readable picture {part.File}; no stage for it");
                engine.Destroy(root);
                return null;
            }
            var o = engine.CreateTemplate(part.Name, figureObj.Transform);
            o.Transform.LocalPosition = new Vector3(part.Position.X, part.Position.Y, 0);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = Sprite.Create(texture);
            sr.SortingOrder = part.SortingOrder;
            sr.SortingLayerName = "Default";
            renderers.Add(sr);
            rest[part.Name] = new Vector2(part.Position.X, part.Position.Y);
        }
        var animator = root.AddComponent<Animator>();
        foreach (var clip in figure.Clips) animator.States[clip.Name] = ToRuntime(clip, rest);
        animator.DefaultState = ClipNames[0];
        // The stage enables it when the background has slid in.
        animator.Enabled = false;
        var painted = root.AddComponent<Painted_Sprite>();
        painted.Animation_Sprite = renderers.ToArray();
        painted.clips = figure.Sounds.Select(assets.Clip).ToArray();
        root.SetActive(false);
        return root;
    }

    /// <summary>Content keys (offsets from rest for position) as runtime tracks under the figure's own object.</summary>
    public static AnimationClip ToRuntime(Content.FigureClip clip, IReadOnlyDictionary<string, Vector2> rest) =>
        FigureBuilder.Convert(clip, rest, FigureName);
}
