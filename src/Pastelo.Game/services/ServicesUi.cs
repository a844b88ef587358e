using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Small builders for the grown-ups' screens: pictures from the content, labels in the chosen language, buttons.</summary>
public static class ServicesUi
{
    public static readonly Color Ink = new(0.29f, 0.23f, 0.36f);

    public static GameServices Services => Singleton<GameServices>.instance;

    public static ServicesContent? Art => Services.Texts.Content;

    public static Sprite? Picture(string? relative)
    {
        if (relative is null || Services.Assets is not { } assets) return null;
        var t = assets.Texture(relative);
        return t == null ? null : Sprite.Create(t);
    }

    /// <summary>A full-screen canvas of its own, above the scene's, with a dimmed backdrop that takes every touch.</summary>
    public static SceneObject Overlay(Engine engine, string name, int sortingOrder, Transform? parent = null, float dim = 0.55f)
    {
        var o = engine.CreateObject(name, parent, rect: true);
        o.Layer = Layers.NameToLayer("UI");
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        o.AddComponent<FitReference>();
        var back = engine.CreateObject(name + "Backdrop", o.Transform, rect: true);
        back.RectTransform!.Stretch();
        back.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.15f, dim);
        return o;
    }

    public static SceneObject Rect(Engine engine, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var o = engine.CreateObject(name, parent, rect: true);
        var r = o.RectTransform!;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    public static Image Picture(Engine engine, string name, Transform parent, string? file, Vector2 position, Vector2 size, Color? tint = null)
    {
        var o = Rect(engine, name, parent, position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = Picture(file);
        // Without its picture the panel still shows as a plain shape, so the screen stays usable.
        image.Color = tint ?? (image.Sprite == null ? new Color(0.95f, 0.92f, 0.85f) : Color.White);
        return image;
    }

    public static Text Label(Engine engine, string name, Transform parent, string key, Vector2 position, Vector2 size, float fontSize = 44, TextAlign align = TextAlign.Center)
    {
        var o = Rect(engine, name, parent, position, size);
        var t = o.AddComponent<Text>();
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = Ink;
        if (key.Length > 0) o.AddComponent<LocalText>().Key = key;
        return t;
    }

    /// <summary>A button with a picture and, when a key is given, a label of the chosen language on it.</summary>
    public static Button Button(Engine engine, string name, Transform parent, string? file, string key, Vector2 position, Vector2 size, Action onClick, float fontSize = 44)
    {
        var image = Picture(engine, name, parent, file, position, size);
        var b = image.AddComponent<Button>();
        b.OnClick.Add(onClick);
        if (key.Length > 0)
        {
            var label = Label(engine, name + "Label", image.Transform, key, Vector2.Zero, size, fontSize);
            label.RectTransform().Stretch();
            label.Color = Color.White;
        }
        return b;
    }

    public static RectTransform RectTransform(this Graphic g) => g.Rect;

    /// <summary>Tests and tools press buttons by name: the active one with this name under a root.</summary>
    public static Button? FindButton(SceneObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.Name == name && b.IsActiveAndEnabled) return b;
        return null;
    }
}
