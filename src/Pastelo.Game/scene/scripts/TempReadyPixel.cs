using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Graphics;
using Pastelo.Runtime.UI;

namespace huevora;

/// <summary>
/// On its first frame copies <see cref="sourceTexture"/> into a 1280 x 720 render target, reads the
/// target back into a plain texture and shows that through <see cref="ShowImage"/>; the source itself is
/// shown on a new picture beside it.
/// </summary>
public sealed class TempReadyPixel : Component
{
    public const int TargetWidth = 1280, TargetHeight = 720;

    public Texture2D? sourceTexture;
    public Image? ShowImage;
    /// <summary>The target the source was copied into; kept so the read-back can be compared.</summary>
    public RenderTarget? RefTexture;
    public Texture2D? ReadTexture;
    public SceneObject? SourcePicture;

    protected override void Start()
    {
        if (sourceTexture == null)
        {
            Engine.Log.Warning("TempReadyPixel has no source texture; nothing to copy", this);
            return;
        }
        // The runtime has no "active render target" to switch to: the copy writes the new target's
        // texture directly, and the read-back reads that same target, which is what switching to it
        // and reading the active one amounts to. Anti-aliasing and the no-depth format have no
        // counterpart in a CPU target; the copy is a bilinear stretch, an exact copy at equal sizes.
        RefTexture = new RenderTarget(TargetWidth, TargetHeight, "TempReadyPixel");
        RefTexture.Texture.WrapMode = WrapMode.Repeat;
        RefTexture.Texture.FilterMode = FilterMode.Bilinear;
        Copy(sourceTexture, RefTexture.Texture);

        ReadTexture = new Texture2D(RefTexture.Width, RefTexture.Height, "TempReadyPixelRead");
        ReadTexture.LoadRawTextureData(RefTexture.Texture.GetRawTextureData());
        ReadTexture.Apply();

        // RawImage has no UV rectangle, so the (0, 0, 2, 2) tiling is not shown: the source appears once.
        SourcePicture = Engine.CreateObject("TempReadyPixelSource", Transform, rect: true);
        SourcePicture.AddComponent<RawImage>().Texture = sourceTexture;

        if (ShowImage != null)
            ShowImage.Sprite = Sprite.Create(ReadTexture, new RectF(0, 0, ReadTexture.Width, ReadTexture.Height), Vector2.Zero, 100f);
    }

    private static void Copy(Texture2D from, Texture2D to)
    {
        if (from.Width == to.Width && from.Height == to.Height)
        {
            to.LoadRawTextureData(from.GetRawTextureData());
        }
        else
        {
            for (int y = 0; y < to.Height; y++)
                for (int x = 0; x < to.Width; x++)
                    to.SetPixel(x, y, from.Sample((x + 0.5f) / to.Width, (y + 0.5f) / to.Height));
        }
        to.Apply();
    }
}
