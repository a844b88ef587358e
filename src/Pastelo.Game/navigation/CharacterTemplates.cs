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
        if (engine.Resources.Load<SceneObject>(path).Live() is { } known) return known;
        var t = Build(engine, assets, info);
        engine.Resources.Register(path, t);
        return t;
    }

    public static SceneObject Build(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var root = engine.CreateTemplate(info.Name);
        var cp = root.AddComponent<Camera_Pos>();
        // A picture that cannot be read is left out whole (its loader logged why), so that every
        // per-picture table of the character stays in step with the pictures that remain.
        var outlinePictures = info.Outlines.Select(o => (Info: o, Texture: assets.Texture(o.File))).Where(p => p.Texture != null).ToList();
        var innerPictures = info.InnerParts.Select(p => (Info: p, Texture: assets.Texture(p.File))).Where(p => p.Texture != null).ToList();
        var outlines = outlinePictures.Select((p, i) => Part(engine, root, p.Info.Name, p.Texture!, p.Info.Position, OutlineSortingBase + i).Transform).ToArray();
        var inner = innerPictures.Select(p => Part(engine, root, p.Info.Name, p.Texture!, p.Info.Position, p.Info.SortingOrder).Transform).ToArray();
        var pictures = outlinePictures.Select(p => p.Info).ToList();
        var parts = innerPictures.Select(p => p.Info).ToList();

        cp.Camera_Position = outlines;
        cp.WhiteImagePosition = inner;
        cp.ZPosition = parts.Select(p => p.ZPosition).ToArray();
        cp.PositionAndScale = pictures.Select(x => new CameraPosScale { pos = V3(x.Framing.Position), camSize = x.Framing.CamSize }).ToArray();
        cp.pencilS = pictures.Select(x => x.PencilSize).ToArray();
        cp.brushS = pictures.Select(x => x.BrushSize).ToArray();
        cp.InnerBrush = parts.Select(p => p.BrushSize).ToArray();
        cp.VoiceOver = pictures.Any(x => x.VoiceOver is not null) ? pictures.Select(x => assets.Clip(x.VoiceOver)).ToArray() : [];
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

    private static SceneObject Part(Engine engine, SceneObject root, string name, Texture2D texture, Vec2 position, int order)
    {
        var o = engine.CreateTemplate(name, root.Transform);
        o.Transform.LocalPosition = new Vector3(position.X, position.Y, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(texture);
        sr.SortingOrder = order;
        return o;
    }

    private static Vector3 V3(Vec3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Makes the character the selected one: its live copy and every field of the record.</summary>
    public static SelectedCharacter Choose(Engine engine, GameAssets assets, CharacterInfo info)
    {
        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        if (selected.CurrentCharacter_new.Live() is { } old && !old.IsDestroyed) engine.Destroy(old);
        var template = Template(engine, assets, info);
        var copy = engine.Instantiate(template, selected.Transform);
        selected.CharacterBeenDrawn = template;
        selected.CurrentCharacter_new = copy;
        selected.PrefName = copy.Name;
        selected.CharacterLocalPath = info.DrawingPath;
        selected.AnimationPath = "Animations/" + info.Name;
        var cp = copy.GetComponent<Camera_Pos>()!;
        selected.images = cp.Camera_Position.Select(t => t.SceneObject.GetComponent<SpriteRenderer>().Live()?.Sprite.Live()?.Texture).OfType<Texture2D>().ToArray();
        selected.White_Image = cp.WhiteImagePosition.Select(t => t.SceneObject.GetComponent<SpriteRenderer>().Live()?.Sprite.Live()?.Texture).OfType<Texture2D>().ToArray();
        selected.NumberOfImages = selected.images.Length;
        return selected;
    }
}
