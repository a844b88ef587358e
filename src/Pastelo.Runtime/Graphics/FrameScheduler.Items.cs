/*
 * Sums up each drawn thing as an item (identity, hash of its looks, screen box) and compares this
 * frame's items with those of the last drawn frame. CollectItems must run first: it fills _now,
 * and it gathers the cameras through which world boxes are projected. ChangedBox then compares
 * _now with _last. The frame ends with SwapItems if it is drawn or ClearItems if it is left out,
 * so skipped changes still show up against the picture on screen. The order in which items are
 * added is part of the comparison.
 */
using System.Numerics;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Graphics;

// What each drawn thing looks like and where it is on screen, and the box of what changed between frames.
public sealed partial class FrameScheduler
{
    private struct Item
    {
        public object Key;
        public ulong Hash;
        public ScreenBox Box;
    }

    /// <summary>
    /// The two buffers trade places when a frame is drawn, so steady frames allocate no new arrays.
    /// Only the first _lastCount and _nowCount entries are valid.
    /// </summary>
    private Item[] _last = new Item[64];
    private Item[] _now = new Item[64];
    private int _lastCount, _nowCount;
    private bool[] _matched = new bool[64];
    private readonly Dictionary<object, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly List<ParticleBurst> _bursts = new();

    /// <summary>Fills this frame's items; returns the hash of what changes the whole screen (its size, the cameras).</summary>
    private ulong CollectItems()
    {
        _nowCount = 0;
        var global = new FrameHash();
        global.Add(_engine.Screen.Width);
        global.Add(_engine.Screen.Height);

        _cameras.Clear();
        var cameras = _engine.Registry.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            _cameras.Add(c);
            // The camera's identity goes in too, so replacing one by another with equal settings
            // still redraws the screen.
            global.Add(c);
            global.Add(c.Transform.Position);
            global.Add(c.OrthographicSize);
            global.Add(c.Depth);
            global.Add(c.CullingMask);
            global.Add(c.ClearBackground ? 1 : 0);
            global.Add(c.BackgroundColor);
        }

        var renderers = _engine.Registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsActiveAndEnabled) AddRenderer(r);
        }

        _engine.FindObjectsOfType(_bursts);
        for (int i = 0; i < _bursts.Count; i++)
        {
            var b = _bursts[i];
            // A burst without particles gives no item. When its last particle dies it therefore
            // counts as an item that went, and its old box is redrawn.
            if (b.IsActiveAndEnabled && b.Particles.Count > 0) AddBurst(b);
        }
        _bursts.Clear();

        UiDrawList.RootCanvases(_engine, _canvases);
        for (int c = 0; c < _canvases.Count; c++)
        {
            _graphics.Clear();
            UiDrawList.CollectCanvas(_canvases[c], _graphics);
            float scale = _canvases[c].ScaleFactor;
            for (int i = 0; i < _graphics.Count; i++) AddGraphic(_graphics[i], scale);
        }
        // Emptied after use so that these lists do not hold on to objects between frames.
        _graphics.Clear();
        _canvases.Clear();
        return global.Value;
    }

    private void AddRenderer(Renderer r)
    {
        var h = new FrameHash();
        h.Add(r);
        int layer = r.SceneObject.Layer;
        h.Add(layer);
        // String hash codes differ between runs of the program, which is harmless here because
        // hashes are compared within one run.
        h.Add(r.SortingLayerName.GetHashCode());
        h.Add(r.SortingOrder);
        var m = r.Transform.LocalToWorld;
        h.Add(m);
        // The corners of what it draws, in its own space: a sprite's quad, or the box round a mesh's vertices.
        float x0 = 0, y0 = 0, z0 = 0, x1 = 0, y1 = 0, z1 = 0;
        // While this stays false the box stays empty, but the item is still added, so a change in
        // its hash still counts as a change.
        bool drawsSomething = false;
        if (r is SpriteRenderer s)
        {
            h.Add(s.Color);
            AddSprite(ref h, s.Sprite);
            if (s.Sprite is { } sprite && !sprite.Texture.IsDestroyed)
            {
                // Drawn plainly, a sprite shows nothing outside its picture's content.
                bool plain = s.SharedMaterial is not { } sm || _engine.Platform.DrawsPlainly(sm.Shader);
                drawsSomething = sprite.Quad(plain, out var min, out var max, out _, out _);
                x0 = min.X; y0 = min.Y; x1 = max.X; y1 = max.Y;
            }
        }
        else if (r.GetComponent<MeshFilter>() is { } filter && filter.Mesh is { } mesh)
            drawsSomething = AddMesh(ref h, mesh, out x0, out y0, out z0, out x1, out y1, out z1);
        if (r.SharedMaterial is { } material) material.AddTo(ref h);

        var box = ScreenBox.Empty;
        if (drawsSomething)
        {
            for (int c = 0; c < _cameras.Count; c++)
            {
                var cam = _cameras[c];
                // Layer 3 tests bit 8 of the mask. A camera that leaves the layer out adds nothing
                // to the box.
                if ((cam.CullingMask & (1 << layer)) == 0) continue;
                IncludeWorld(ref box, cam, m, x0, y0, z0);
                IncludeWorld(ref box, cam, m, x1, y0, z0);
                IncludeWorld(ref box, cam, m, x1, y1, z0);
                IncludeWorld(ref box, cam, m, x0, y1, z0);
                // Flat things need four corners; with depth, a rotation can push the other face
                // outside them, so all eight are projected.
                if (z1 != z0)
                {
                    IncludeWorld(ref box, cam, m, x0, y0, z1);
                    IncludeWorld(ref box, cam, m, x1, y0, z1);
                    IncludeWorld(ref box, cam, m, x1, y1, z1);
                    IncludeWorld(ref box, cam, m, x0, y1, z1);
                }
            }
        }
        Add(r, h.Value, box);
    }

    private void AddBurst(ParticleBurst b)
    {
        // Particles move every frame they live.
        var h = new FrameHash();
        h.Add(b);
        // The frame number makes the hash differ each frame, which spares hashing the particles
        // one by one.
        h.Add(_engine.Time.FrameCount);
        var box = ScreenBox.Empty;
        float radius = b.Size / 2f;
        var particles = b.Particles;
        for (int c = 0; c < _cameras.Count; c++)
        {
            var cam = _cameras[c];
            if ((cam.CullingMask & (1 << b.SceneObject.Layer)) == 0) continue;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i].Position;
                // Positions are used as world coordinates, hence the identity matrix. The camera
                // projection does not rotate, so two opposite corners bound the square.
                IncludeWorld(ref box, cam, Matrix4x4.Identity, p.X - radius, p.Y - radius, 0);
                IncludeWorld(ref box, cam, Matrix4x4.Identity, p.X + radius, p.Y + radius, 0);
            }
        }
        Add(b, h.Value, box);
    }

    private void AddGraphic(Graphic g, float scale)
    {
        var h = new FrameHash();
        h.Add(g);
        var rt = g.Rect;
        var r = rt.ScreenRect;
        h.Add(r.X); h.Add(r.Y); h.Add(r.Width); h.Add(r.Height);
        float angle = rt.LocalAngleZ;
        h.Add(angle);
        h.Add(g.Color);
        h.Add(g.EffectiveAlpha);
        var box = ScreenBox.Empty;
        // The box starts as the unturned rectangle; text may widen it below, and the turn comes
        // last so that it covers the widened box.
        box.Include(r.X, r.Y);
        box.Include(r.XMax, r.YMax);
        switch (g)
        {
            case Image image:
                AddSprite(ref h, image.Sprite);
                h.Add((int)image.Type);
                h.Add(image.FillAmount);
                h.Add(image.PreserveAspect ? 1 : 0);
                break;
            case RawImage raw:
                AddTexture(ref h, raw.Texture);
                break;
            case Text text:
                h.Add(text.Content.GetHashCode());
                h.Add(text.FontSize);
                h.Add((int)text.Align);
                // Scale sets the text's size in pixels, so it can change the picture while the
                // rectangle stays the same.
                h.Add(scale);
                IncludeText(ref box, text, r, scale);
                break;
        }
        // A smaller angle is ignored: 0.01 degrees moves a point 1000 pixels from the pivot by
        // less than 0.2 pixels.
        if (MathF.Abs(angle) > 0.01f)
        {
            // Turned about the pivot of its rectangle: the box round the turned corners.
            var full = rt.ScreenRect;
            // The pivot comes from the rectangle, not from the box that text may have widened.
            float px = full.X + full.Width * rt.Pivot.X, py = full.Y + full.Height * rt.Pivot.Y;
            float rad = angle * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            var turned = ScreenBox.Empty;
            IncludeTurned(ref turned, box.MinX, box.MinY, px, py, cos, sin);
            IncludeTurned(ref turned, box.MaxX, box.MinY, px, py, cos, sin);
            IncludeTurned(ref turned, box.MaxX, box.MaxY, px, py, cos, sin);
            IncludeTurned(ref turned, box.MinX, box.MaxY, px, py, cos, sin);
            box = turned;
        }
        Add(g, h.Value, box);
    }

    /// <summary>
    /// Text is laid out centred on its rectangle's height and may run past it; the runtime does not know the
    /// font's widths, so a line is taken as at most one font size per character.
    /// </summary>
    private static void IncludeText(ref ScreenBox box, Text text, RectF r, float scale)
    {
        var content = text.Content;
        if (content.Length == 0) return;
        int lines = 1, longest = 0, run = 0;
        foreach (char ch in content)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            // Finds the longest line: "ab\ncde" gives 2 lines and a longest run of 3.
            if (++run > longest) longest = run;
        }
        float size = text.FontSize * scale;
        // With 3 characters, 2 lines and a size of 20, the width is 66 and the height 40.
        float w = longest * size * 1.1f, hgt = lines * size;
        float cy = r.Y + r.Height / 2f;
        // Overlong text runs past the side opposite its alignment, or past both sides when
        // centred, where the offset turns negative.
        float left = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.XMax - w,
            _ => r.X + (r.Width - w) / 2f,
        };
        // One extra font size is added above and below: a height of 40 centred on 100 covers 60 to
        // 140.
        box.Include(left, cy - hgt / 2f - size);
        box.Include(left + w, cy + hgt / 2f + size);
    }

    private static void IncludeTurned(ref ScreenBox box, float x, float y, float px, float py, float cos, float sin)
    {
        float qx = x - px, qy = y - py;
        // Turns the point about the pivot, anticlockwise with y up: at 90 degrees, a point 10 to
        // the right lands 10 above.
        box.Include(px + qx * cos - qy * sin, py + qx * sin + qy * cos);
    }

    private static void IncludeWorld(ref ScreenBox box, Camera cam, in Matrix4x4 m, float x, float y, float z)
    {
        var w = Vector3.Transform(new Vector3(x, y, z), m);
        var s = cam.WorldToScreenPoint(w);
        box.Include(s.X, s.Y);
    }

    private void Add(object key, ulong hash, in ScreenBox box)
    {
        if (_nowCount == _now.Length) Array.Resize(ref _now, _now.Length * 2);
        _now[_nowCount++] = new Item { Key = key, Hash = hash, Box = box };
    }

    /// <summary>
    /// The box of everything that changed since the last frame: items whose hash changed (where they were
    /// and where they are), items that came and items that went. Items that kept their looks but changed
    /// their drawing order among themselves change the whole screen.
    /// </summary>
    private ScreenBox ChangedBox(out bool any)
    {
        var changed = ScreenBox.Empty;
        _changes = 0;
        _soleChange = null;
        any = _nowCount != _lastCount;
        int i = 0, n = Math.Min(_nowCount, _lastCount);
        // Usually the same items in the same order.
        for (; i < n && ReferenceEquals(_now[i].Key, _last[i].Key); i++)
            if (_now[i].Hash != _last[i].Hash)
            {
                any = true;
                Changed(_now[i].Key);
                changed.Include(_last[i].Box);
                changed.Include(_now[i].Box);
            }
        // Both lists ended together, so nothing came, went or moved, and the costlier matching is
        // skipped.
        if (i == _nowCount && i == _lastCount) return changed;

        // Something came, went or moved in the order: match the rest by identity.
        any = true;
        _lastIndex.Clear();
        for (int j = i; j < _lastCount; j++) _lastIndex[_last[j].Key] = j;
        // Sized to the buffer rather than the count, so it grows only when the buffer has.
        if (_matched.Length < _lastCount) _matched = new bool[_last.Length];
        Array.Clear(_matched, 0, _lastCount);
        int previous = i - 1;
        for (int k = i; k < _nowCount; k++)
        {
            ref readonly var item = ref _now[k];
            if (!_lastIndex.TryGetValue(item.Key, out int j))
            {
                Changed(item.Key);
                changed.Include(item.Box);
                continue;
            }
            _matched[j] = true;
            // Kept items must appear at rising old indices. From A, B, C to A, C, B, C matches 2
            // and then B matches 1, so the order changed. Inserting X after A leaves B and C at 1
            // and 2, and just X's box is added.
            if (j < previous) return WholeScreenBox();
            previous = j;
            if (item.Hash != _last[j].Hash)
            {
                Changed(item.Key);
                changed.Include(_last[j].Box);
                changed.Include(item.Box);
            }
        }
        // What no current item matched is gone; its old box must be redrawn to uncover what lay
        // beneath.
        for (int j = i; j < _lastCount; j++)
            if (!_matched[j])
            {
                Changed(_last[j].Key);
                changed.Include(_last[j].Box);
            }
        _lastIndex.Clear();
        return changed;
    }

    private int _changes;
    private object? _soleChange;

    private void Changed(object key)
    {
        _changes++;
        // The first change is remembered and a second one erases it, so the field is set only
        // while the count is exactly 1.
        _soleChange = _changes == 1 ? key : null;
    }

    /// <summary>
    /// For a frame left out: drops its items and their references but leaves _last alone, so the
    /// next frame is still compared with the picture on screen.
    /// </summary>
    private void ClearItems()
    {
        Array.Clear(_now, 0, _nowCount);
        _nowCount = 0;
    }

    /// <summary>
    /// A box this size passes ShouldDraw's area limit, so the frame is then treated as a full
    /// redraw.
    /// </summary>
    private ScreenBox WholeScreenBox()
    {
        var box = ScreenBox.Empty;
        box.Include(0, 0);
        box.Include(_engine.Screen.Width, _engine.Screen.Height);
        return box;
    }

    private void SwapItems()
    {
        var old = _last;
        int oldCount = _lastCount;
        _last = _now;
        _lastCount = _nowCount;
        // Keys let go of, so destroyed objects are not kept alive by the list.
        Array.Clear(old, 0, oldCount);
        _now = old;
        _nowCount = 0;
    }

    private static void AddSprite(ref FrameHash h, Sprite? sprite)
    {
        if (sprite is null) { h.Add(0); return; }
        h.Add(sprite);
        AddTexture(ref h, sprite.Texture);
    }

    internal static void AddTexture(ref FrameHash h, Texture2D? t)
    {
        // A destroyed texture hashes like a missing one, so destroying it shows up as a change.
        if (t is null || t.IsDestroyed) { h.Add(0); return; }
        h.Add(t);
        h.Add(t.Generation);
        // Identity alone would miss new contents in the same texture object; these counters go in
        // so that a change in them is seen.
        h.Add(t.ContentVersion);
        h.Add((int)t.FilterMode);
        h.Add((int)t.WrapMode);
    }

    // Vertices hashed: meshes here are small (quads, planes, outlines), so edits in place count.
    private const int MeshVerticesHashed = 1024;

    /// <summary>Hashes the mesh and gives the box round all its vertices; false when it has none.</summary>
    private static bool AddMesh(ref FrameHash h, Mesh mesh, out float x0, out float y0, out float z0, out float x1, out float y1, out float z1)
    {
        h.Add(mesh);
        h.Add(mesh.Version);
        // Arrays are hashed by identity, which catches a replaced array.
        h.Add(mesh.Vertices);
        h.Add(mesh.Triangles);
        h.Add(mesh.Uv);
        var v = mesh.Vertices;
        // Starting from infinities lets the first vertex set both ends. Without vertices they
        // remain, and the false result keeps the caller from using them.
        x0 = y0 = z0 = float.PositiveInfinity;
        x1 = y1 = z1 = float.NegativeInfinity;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i];
            // The limit applies to hashing only; the box still takes in vertices beyond it.
            if (i < MeshVerticesHashed) h.Add(p);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            z0 = MathF.Min(z0, p.Z); z1 = MathF.Max(z1, p.Z);
        }
        return v.Length > 0;
    }
}
