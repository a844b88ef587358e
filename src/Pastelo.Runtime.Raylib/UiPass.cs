/*
 * Draw sets a top-down pixel projection, collects the graphics of each root canvas and passes them
 * to DrawGraphic, which picks the route for an image, raw image or text. Rectangles stay bottom-up
 * until DrawRect turns them about their pivot and flips the corners. Text and corners are both
 * flipped with the height that Draw stores, so it must be set before any graphic is drawn.
 */
using System.Numerics;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Draws the UI over the world in the order of <see cref="UiDrawList"/> (the order the pointer hits),
/// into lists kept between frames.
/// </summary>
internal sealed class UiPass
{
    private readonly GpuTextures _textures;
    private readonly TextDrawer _text;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private int _screenHeight;

    public UiPass(GpuTextures textures, TextDrawer text)
    {
        _textures = textures;
        _text = text;
    }

    public int GraphicsDrawn { get; private set; }

    public void Draw(Engine engine, int width, int height)
    {
        _screenHeight = height;
        // Raylib's text is laid out y-down, so the UI pass is too.
        GpuDraw.Projection(0, width, height, 0);
        UiDrawList.RootCanvases(engine, _canvases);
        GraphicsDrawn = 0;
        for (int c = 0; c < _canvases.Count; c++)
        {
            _graphics.Clear();
            UiDrawList.CollectCanvas(_canvases[c], _graphics);
            float scale = _canvases[c].ScaleFactor;
            for (int i = 0; i < _graphics.Count; i++) DrawGraphic(_graphics[i], scale);
            // Counts what was collected, including graphics that DrawGraphic skips for zero alpha.
            GraphicsDrawn += _graphics.Count;
        }
        // Drops the references to this frame's objects but keeps the lists' capacity.
        _graphics.Clear();
        _canvases.Clear();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
    }

    private void DrawGraphic(Graphic g, float scale)
    {
        var colour = g.Color.WithAlpha(g.EffectiveAlpha).ToColor32();
        if (colour.A == 0) return;
        var r = g.Rect.ScreenRect;
        switch (g)
        {
            case Image image: DrawImage(image, r, colour); break;
            case RawImage raw: DrawRect(raw.Rect, r, _textures.Prepare(raw.Texture), 0, 0, 1, 1, colour); break;
            // Text takes its top edge: in a window 600 high, a YMax of 500 becomes y 100.
            case Text text: _text.Draw(text, r.X, _screenHeight - r.YMax, r.Width, r.Height, scale, colour); break;
        }
    }

    private void DrawImage(Image image, RectF r, Color32 colour)
    {
        var sprite = image.Sprite;
        if (sprite is null || sprite.Texture.IsDestroyed)
        {
            // With no picture to crop, a fill only narrows the plain rectangle from the right.
            if (image.Type == ImageType.Filled) r = r with { Width = r.Width * Math.Clamp(image.FillAmount, 0f, 1f) };
            DrawRect(image.Rect, r, _textures.Prepare(null), 0, 0, 1, 1, colour);
            return;
        }
        var tex = sprite.Texture;
        float u0 = sprite.Rect.X / tex.Width, u1 = sprite.Rect.XMax / tex.Width;
        float v0 = sprite.Rect.Y / tex.Height, v1 = sprite.Rect.YMax / tex.Height;
        // Fits the sprite inside the rectangle, centred: a 100x50 sprite in a 300x100 rectangle
        // has aspect 2 against 3, so the width becomes 200 and X moves by 50.
        if (image.PreserveAspect && sprite.Rect.Height > 0 && r.Height > 0)
        {
            float aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = r with { X = r.X + (r.Width - w) / 2, Width = w };
            }
            else
            {
                float h = r.Width / aspect;
                r = r with { Y = r.Y + (r.Height - h) / 2, Height = h };
            }
        }
        if (image.Type == ImageType.Filled)
        {
            float fill = Math.Clamp(image.FillAmount, 0f, 1f);
            if (fill <= 0) return;
            r = r with { Width = r.Width * fill };
            // Cropped by the same share as the width, so the picture is uncovered from the left,
            // not squeezed: u from 0.5 to 1 at fill 0.5 ends at 0.75.
            u1 = u0 + (u1 - u0) * fill;
        }
        DrawRect(image.Rect, r, _textures.Prepare(tex), u0, v0, u1, v1, colour);
    }

    /// <summary>A rectangle given bottom-left up, turned about its pivot by the rect's own z angle.</summary>
    private void DrawRect(RectTransform rt, RectF r, uint texture, float u0, float v0, float u1, float v1, Color32 colour)
    {
        var a = new Vector2(r.X, r.Y);
        var b = new Vector2(r.XMax, r.Y);
        var c = new Vector2(r.XMax, r.YMax);
        var d = new Vector2(r.X, r.YMax);
        float angle = rt.LocalAngleZ;
        if (MathF.Abs(angle) > 0.01f)
        {
            // Taken from the whole screen rectangle because r may already be narrowed by the fill
            // or aspect fit, and its pivot would drift as the fill changes.
            var full = rt.ScreenRect;
            var pivot = new Vector2(full.X + full.Width * rt.Pivot.X, full.Y + full.Height * rt.Pivot.Y);
            float rad = angle * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            a = Rotate(a, pivot, cos, sin); b = Rotate(b, pivot, cos, sin);
            c = Rotate(c, pivot, cos, sin); d = Rotate(d, pivot, cos, sin);
        }
        // Flipped only after turning, since flipping first would reverse the direction of the
        // turn.
        GpuDraw.Quad(texture, Flip(a), Flip(b), Flip(c), Flip(d), u0, v0, u1, v1, colour);
    }

    private static Vector2 Rotate(Vector2 p, Vector2 pivot, float cos, float sin)
    {
        var q = p - pivot;
        return pivot + new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
    }

    private Vector2 Flip(Vector2 p) => new(p.X, _screenHeight - p.Y);
}
