using System.Numerics;

namespace Pastelo.Runtime.UI;

/// <summary>Something drawn on a canvas inside its rectangle.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer hits (and so blocks touches to the world behind it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => (RectTransform)Transform;

    /// <summary>Alpha after every canvas group above this graphic.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = Color.A;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }
}

public enum ImageType { Simple, Filled }

/// <summary>Shows a sprite (or a plain colour) in its rectangle; a filled image shows part of it.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Share shown when filled, left to right.</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per canvas unit of reference).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        float k = 100f / Sprite.PixelsPerUnit;
        Rect.SizeDelta = new Vector2(Sprite.Rect.Width * k, Sprite.Rect.Height * k);
    }
}

/// <summary>Shows a texture as it is.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line or paragraph of text in the bundled font.</summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;

    public Text() => RaycastTarget = false;
}

/// <summary>Calls its listeners when pressed and released inside its rectangle.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public List<Action> OnClick { get; } = new();
    public int ClickCount { get; private set; }

    public void Click()
    {
        if (!Interactable) return;
        ClickCount++;
        foreach (var a in OnClick.ToArray())
        {
            try { a(); }
            catch (Exception e) { Engine.ReportException(e, this); }
        }
    }
}
