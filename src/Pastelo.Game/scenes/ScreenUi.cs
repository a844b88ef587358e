using System.Globalization;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>Building blocks of the screens before colouring: their canvas, pictures, buttons and texts.</summary>
public static class ScreenUi
{
    public const string ArtFolder = "shared/screens/";
    public const string EventSystem = "EventSystem";

    /// <summary>A picture of the screens' art folder as a sprite; null (with a log line from the loader) when missing.</summary>
    public static Sprite? Art(GameAssets assets, string name) => Sprite(assets, ArtFolder + name + ".png");

    public static Sprite? Sprite(GameAssets assets, string relative)
    {
        var t = assets.Texture(relative);
        return t == null ? null : Pastelo.Runtime.Graphics.Sprite.Create(t);
    }

    /// <summary>The camera that clears the window (and sees the world objects of a screen).</summary>
    public static Camera Camera(Engine engine, Color background)
    {
        var o = engine.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5.04f;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>What both selection screens start with: camera, input, audio, screen class and a background that fills the view. Returns the input object.</summary>
    public static SceneObject SelectionBasics(Engine engine, GameAssets assets, string background, Color plain)
    {
        var cam = Camera(engine, plain);
        var events = Events(engine);
        GamePlayScene.BuildSound(engine, assets);
        engine.CreateObject("ResCheck").AddComponent<ResCheck>();
        WorldBackground(engine, cam, Art(assets, background));
        return events;
    }

    /// <summary>A background sprite behind the world objects, kept covering the camera's view.</summary>
    public static SceneObject WorldBackground(Engine engine, Camera cam, Sprite? sprite)
    {
        var bg = engine.CreateObject("Background");
        var r = bg.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = -1000;
        bg.AddComponent<BackgroundCover>().view = cam;
        return bg;
    }

    public static SceneObject Events(Engine engine)
    {
        var events = engine.CreateObject(EventSystem);
        events.AddComponent<InputDispatcher>();
        return events;
    }

    /// <summary>A screen canvas at the reference size that matches width or height by the window's shape.</summary>
    public static SceneObject Canvas(Engine engine, string name, int order = 0)
    {
        var ui = engine.CreateObject(name, rect: true);
        ui.Layer = Layers.NameToLayer("UI");
        ui.AddComponent<Canvas>().SortingOrder = order;
        ui.AddComponent<CanvasScaler>();
        ui.AddComponent<MatchWidth>();
        ((RectTransform)ui.Transform).Stretch();
        return ui;
    }

    public static SceneObject Rect(Engine engine, Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 position)
    {
        var o = engine.CreateObject(name, parent, rect: true);
        var r = (RectTransform)o.Transform;
        r.AnchorMin = r.AnchorMax = anchor;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    public static SceneObject Stretched(Engine engine, Transform parent, string name)
    {
        var o = engine.CreateObject(name, parent, rect: true);
        ((RectTransform)o.Transform).Stretch();
        return o;
    }

    public static Image Picture(Engine engine, Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 anchor, Vector2 position, Color? plain = null)
    {
        var o = Rect(engine, parent, name, size, anchor, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = sprite != null;
        // Without its picture an element still shows as a plain shape.
        if (sprite == null) image.Color = plain ?? new Color(1, 1, 1, 0.9f);
        return image;
    }

    public static Image Background(Engine engine, Transform parent, Sprite? sprite, Color plain)
    {
        var o = Stretched(engine, parent, "Background");
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        if (sprite == null) image.Color = plain;
        return image;
    }

    public static Button Button(Engine engine, Transform parent, string name, Sprite? sprite, Vector2 size, Vector2 anchor, Vector2 position, Action onClick, string? label = null, float fontSize = 56)
    {
        var image = Picture(engine, parent, name, sprite, size, anchor, position);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.Add(onClick);
        if (label is not null) Label(engine, image.Transform, name + "Label", label, fontSize, Color.White);
        return button;
    }

    public static Text Label(Engine engine, Transform parent, string name, string content, float fontSize, Color color)
    {
        var o = Stretched(engine, parent, name);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color;
        return t;
    }

    public static Color Hex(string? hex, Color fallback)
    {
        if (hex is null || hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return fallback;
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }
}
