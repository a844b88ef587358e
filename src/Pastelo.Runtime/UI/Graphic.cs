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
