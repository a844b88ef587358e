using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// A picture frame that is see-through while it has nothing to show and white once it has a picture.
/// Every active one is in <see cref="myDelegate"/>, so one call re-checks them all.
/// </summary>
public sealed class CheckTexture : Component
{
    public int fullAlpha = 255;
    public int zeroAlpha;

    /// <summary>Re-checks every active frame.</summary>
    public static Action? myDelegate { get => PasteloGame.State.TextureChecks; set => PasteloGame.State.TextureChecks = value; }

    protected override void OnEnable() => myDelegate += CheckMyTexture;

    protected override void OnDisable() => myDelegate -= CheckMyTexture;

    protected override void Start() => CheckMyTexture();

    public void CheckMyTexture()
    {
        if (IsDestroyed) return;
        var raw = GetComponent<RawImage>();
        var image = GetComponent<Image>();
        bool shows = raw != null ? raw.Texture != null : image != null && image.Sprite != null;
        float a = (shows ? fullAlpha : zeroAlpha) / 255f;
        if (raw != null) raw.Color = Color.White.WithAlpha(a);
        else if (image != null) image.Color = Color.White.WithAlpha(a);
    }
}
