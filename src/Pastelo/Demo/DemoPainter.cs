/*
 * Turns pointer movement into ink on a texture, one frame at a time. The pointer events only
 * switch painting on and off; Update casts a ray from the pointer, converts the hit to texels and
 * joins it to the previous hit through Segment. Segment lays overlapping discs with Stamp, which
 * changes the raw pixels, and then applies just the touched rectangle. Nothing is painted until
 * Target and View are set and a MeshCollider sits on the same object.
 */
using System.Numerics;
using Pastelo.Runtime;

namespace Pastelo.Demo;

/// <summary>Paints round strokes into a texture where the pointer drags over this object's mesh collider.</summary>
public sealed class DemoPainter : Component
{
    public static readonly Color32 Paper = new(255, 255, 255, 255);
    public static readonly Color32 Ink = new(220, 30, 60, 255);

    private bool _painting;
    /// <summary>
    /// Says whether _last belongs to the current stretch of the stroke; when false, the next hit
    /// starts afresh.
    /// </summary>
    private bool _hasLast;
    private Vector2 _last;

    public Texture2D? Target { get; set; }
    public Camera? View { get; set; }
    public int Radius { get; set; } = 7;
    public int StrokesPainted { get; private set; }

    protected override void OnPointerDown()
    {
        _painting = true;
        _hasLast = false;
    }

    protected override void OnPointerUp()
    {
        // Every release counts as a stroke, even if the pointer never hit the mesh.
        _painting = false;
        StrokesPainted++;
    }

    protected override void Update()
    {
        if (!_painting || Target == null || View == null || GetComponent<MeshCollider>().Live() is not { } collider) return;
        var ray = View.ScreenPointToRay(Engine.Pointer.Position);
        if (!collider.Raycast(ray, float.PositiveInfinity, out var hit))
        {
            // Forgetting the last point stops a straight line being drawn across the texture when
            // the pointer leaves the mesh and returns elsewhere.
            _hasLast = false;
            return;
        }
        // A hit at u = 0.5 on a texture 600 wide becomes x = 300.
        var p = new Vector2(hit.TextureCoord.X * Target.Width, hit.TextureCoord.Y * Target.Height);
        // The first hit is joined to itself, so a plain click still leaves a dot.
        Segment(_hasLast ? _last : p, p);
        _last = p;
        _hasLast = true;
    }

    public void Clear()
    {
        if (Target == null) return;
        Target.Fill(Paper);
        Target.Apply();
    }

    private void Segment(Vector2 from, Vector2 to)
    {
        var t = Target!;
        float length = Vector2.Distance(from, to);
        // Discs sit at most half a radius apart, so the stroke has no gaps. With radius 7 and
        // length 20, 20 / 3.5 rounds up to 6 steps, hence 7 discs.
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(1f, Radius / 2f)));
        for (int i = 0; i <= steps; i++) Stamp(t, Vector2.Lerp(from, to, i / (float)steps));
        int x0 = (int)MathF.Floor(MathF.Min(from.X, to.X)) - Radius, y0 = (int)MathF.Floor(MathF.Min(from.Y, to.Y)) - Radius;
        // The extra 1 makes the far edge exclusive: a dot at x = 10 with radius 7 spans 3 to 18,
        // which is 15 columns.
        int x1 = (int)MathF.Ceiling(MathF.Max(from.X, to.X)) + Radius + 1, y1 = (int)MathF.Ceiling(MathF.Max(from.Y, to.Y)) + Radius + 1;
        t.Apply(new RectInt(x0, y0, x1 - x0, y1 - y0));
    }

    private void Stamp(Texture2D t, Vector2 c)
    {
        var data = t.GetRawTextureData();
        int r = Radius, r2 = r * r;
        int cx = (int)MathF.Round(c.X), cy = (int)MathF.Round(c.Y);
        // Clamping both loops to the texture keeps a disc that overlaps an edge from writing
        // outside the data.
        for (int y = Math.Max(0, cy - r); y <= Math.Min(t.Height - 1, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x <= Math.Min(t.Width - 1, cx + r); x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > r2) continue;
                int o = (y * t.Width + x) * 4;
                data[o] = Ink.R; data[o + 1] = Ink.G; data[o + 2] = Ink.B; data[o + 3] = Ink.A;
            }
    }
}
