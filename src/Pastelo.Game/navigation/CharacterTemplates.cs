using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// Character templates made from the content library, and the choice of one: what a character card
/// does when tapped (the live copy under "Selected Character" and the selected character's record).
/// </summary>
public static class CharacterTemplates
{
    public const string ResourcePrefix = "Characters/";
    /// <summary>Outline sprites draw above every inner part, so the lines stay on top of the colours.</summary>
    public const int OutlineSortingBase = 50;

    public static SceneObject Template(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var path = ResourcePrefix + info.Name;
        if (engine.Resources.Load<SceneObject>(path) is { } known) return known;
        var t = Build(engine, assets, info);
        engine.Resources.Register(path, t);
        return t;
    }

    public static SceneObject Build(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var root = engine.CreateTemplate(info.Name);
        var cp = root.AddComponent<Camera_Pos>();
        var outlines = new List<Transform>();
        for (int i = 0; i < info.Outlines.Count; i++)
        {
            var pic = info.Outlines[i];
            outlines.Add(Part(engine, root, pic.Name, assets.Texture(pic.File), pic.Position, OutlineSortingBase + i).Transform);
        }
        var inner = new List<Transform>();
        foreach (var part in info.InnerParts)
            inner.Add(Part(engine, root, part.Name, assets.Texture(part.File), part.Position, part.SortingOrder).Transform);

        cp.Camera_Position = outlines.ToArray();
        cp.WhiteImagePosition = inner.ToArray();
        cp.ZPosition = info.InnerParts.Select(p => p.ZPosition).ToArray();
        cp.PositionAndScale = info.Outlines.Select(o => new CameraPosScale { pos = V3(o.Framing.Position), camSize = o.Framing.CamSize }).ToArray();
        cp.pencilS = info.Outlines.Select(o => o.PencilSize).ToArray();
        cp.brushS = info.Outlines.Select(o => o.BrushSize).ToArray();
        cp.InnerBrush = info.InnerParts.Select(p => p.BrushSize).ToArray();
        cp.VoiceOver = info.Outlines.Any(o => o.VoiceOver is not null) ? info.Outlines.Select(o => assets.Clip(o.VoiceOver)).ToArray() : [];
        cp.CameraFinalPosition = V3(info.FinalPhone.Position);
        cp.CamSize = info.FinalPhone.CamSize;
        cp.CameraFinalPositionTab = V3(info.FinalTablet.Position);
        cp.CamSizeTab = info.FinalTablet.CamSize;
        cp.TabOffSet = info.TabOffSet;
        cp.hideFirstSprite = info.HideFirstSprite;
        cp.digitsMoreThanOne = info.DigitsMoreThanOne;
        cp.OverWriteTab = info.OverWriteTab;
        cp.startClip = assets.Clip(info.Clips.StartClip);
        cp.CompleteClip = assets.Clip(info.Clips.CompleteClip);
        return root;
    }

    private static SceneObject Part(Engine engine, SceneObject root, string name, Texture2D? texture, Vec2 position, int order)
    {
        var o = engine.CreateTemplate(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        if (texture is not null) sr.Sprite = Sprite.Create(texture);
        sr.SortingOrder = order;
        return o;
    }

    private static Vector3 V3(Vec3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Makes the character the selected one: its live copy and every field of the record.</summary>
    public static SelectedCharacter Choose(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        if (selected.CurrentCharacter_new is { } old && !old.IsDestroyed) engine.Destroy(old);
        var template = Template(engine, assets, info);
        var copy = engine.Instantiate(template, selected.Transform);
        selected.CharacterBeenDrawn = template;
        selected.CurrentCharacter_new = copy;
        selected.PrefName = copy.Name;
        selected.CharacterLocalPath = info.DrawingPath;
        selected.AnimationPath = "Animations/" + info.Name;
        var cp = copy.GetComponent<Camera_Pos>()!;
        selected.images = cp.Camera_Position.Select(t => t.SceneObject.GetComponent<SpriteRenderer>()?.Sprite?.Texture).OfType<Texture2D>().ToArray();
        selected.White_Image = cp.WhiteImagePosition.Select(t => t.SceneObject.GetComponent<SpriteRenderer>()?.Sprite?.Texture).OfType<Texture2D>().ToArray();
        selected.NumberOfImages = selected.images.Length;
        return selected;
    }
}
