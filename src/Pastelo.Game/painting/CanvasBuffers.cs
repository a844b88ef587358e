using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>What the clearing picture held, counted while it was laid out.</summary>
public readonly record struct PictureCounts(int Line, int White, int Coloured, int Band);

/// <summary>
/// The pixel buffers of one canvas and what changed in them since the last upload. Every buffer is
/// RGBA bytes row by row from v = 0, offset (x + y · Width) · 4:
/// <list type="bullet">
/// <item><see cref="Pixels"/>, the canvas on show (clearing picture plus paint);</item>
/// <item><see cref="Clear"/>, the clearing picture (what the eraser puts back and the bucket tests);</item>
/// <item><see cref="Saved"/>, the paint-only layer that is saved, and <see cref="SavedClear"/>, its empty state.</item>
/// </list>
/// Stamps mark rectangles, single-pixel writes of the fills mark a byte range; nothing marked means
/// "unknown", and the whole canvas goes up.
/// A copied canvas gets buffers of its own (serializable objects are copied with their owner).
/// </summary>
[Serializable]
public sealed class CanvasBuffers
{
    public int Width;
    public int Height;
    public byte[] Pixels = [];
    public byte[] Clear = [];
    public byte[] Saved = [];
    public byte[] SavedClear = [];

    private RectInt _dirtyRect;
    private int _dirtyMinOffset = int.MaxValue;
    private int _dirtyMaxOffset = -1;
    private bool _dirtyTracked;

    /// <summary>Bytes of <see cref="Pixels"/> sent by the last upload.</summary>
    public long LastUploadBytes { get; private set; }

    public int ByteCount => Width * Height * 4;

    /// <summary>True when the buffer holds a whole canvas (and the canvas has a size).</summary>
    public bool Holds(byte[] buffer) => Width > 0 && Height > 0 && buffer.Length >= ByteCount;

    /// <summary>Buffers from a clearing picture and an empty paint layer already laid out: the canvas and the paint layer start as copies of them.</summary>
    public static CanvasBuffers FromLayers(int width, int height, byte[] clear, byte[] savedClear)
    {
        if (width <= 0 || height <= 0 || clear.Length != width * height * 4 || savedClear.Length != clear.Length)
            throw new ArgumentException($"layers of {clear.Length} and {savedClear.Length} bytes for a {width} x {height} canvas");
        return new CanvasBuffers
        {
            Width = width,
            Height = height,
            Clear = clear,
            SavedClear = savedClear,
            Pixels = (byte[])clear.Clone(),
            Saved = (byte[])savedClear.Clone(),
        };
    }

    /// <summary>Allocates <see cref="Clear"/>, <see cref="Saved"/> and <see cref="SavedClear"/> and fills them from a picture of the canvas's size.</summary>
    public PictureCounts LayOutClearingPicture(ReadOnlySpan<byte> source)
    {
        int n = ByteCount;
        Clear = new byte[n];
        Saved = new byte[n];
        SavedClear = new byte[n];
        int line = 0, white = 0, coloured = 0, band = 0;
        for (int o = 0; o + 3 < n && o + 3 < source.Length; o += 4)
        {
            byte r = source[o], g = source[o + 1], b = source[o + 2], a = source[o + 3];
            if (a != 0 && r == g && g == b && (r == 179 || r == 76)) line++;
            if (r == 255 && g == 255 && b == 255 && a == 255) white++;
            if (a >= 3 && a <= 254) band++;

            bool isWhite = r == 255 && g == 255 && b == 255;
            if (a != 0)
            {
                if (isWhite) a = 255;
                coloured++;
            }
            Clear[o] = r;
            Clear[o + 1] = g;
            Clear[o + 2] = b;
            Clear[o + 3] = a;

            bool paper = isWhite && a >= 200;
            byte mr = paper ? (byte)255 : (byte)225, ma = paper ? (byte)255 : (byte)1;
            Saved[o] = SavedClear[o] = mr;
            Saved[o + 1] = SavedClear[o + 1] = 255;
            Saved[o + 2] = SavedClear[o + 2] = 255;
            Saved[o + 3] = SavedClear[o + 3] = ma;
        }
        return new PictureCounts(line, white, coloured, band);
    }

    /// <summary>Marks a rectangle of <see cref="Pixels"/> as changed since the last upload.</summary>
    public void MarkChanged(RectInt region)
    {
        _dirtyRect = _dirtyRect.Union(region.ClampTo(Width, Height));
        _dirtyTracked = true;
    }

    /// <summary>Marks one byte offset of <see cref="Pixels"/> as changed: its whole row goes up.</summary>
    public void MarkOffsetChanged(int offset)
    {
        if (offset < _dirtyMinOffset) _dirtyMinOffset = offset;
        if (offset > _dirtyMaxOffset) _dirtyMaxOffset = offset;
        _dirtyTracked = true;
    }

    /// <summary>Marks the whole canvas as changed: the next upload sends all of it.</summary>
    public void MarkAllChanged()
    {
        ResetDirty();
        _dirtyTracked = false;
    }

    /// <summary>The texture has just been given exactly <see cref="Pixels"/>: nothing is left to send.</summary>
    public void MarkUploaded() => ResetDirty();

    private void ResetDirty()
    {
        _dirtyRect = default;
        _dirtyMinOffset = int.MaxValue;
        _dirtyMaxOffset = -1;
        _dirtyTracked = true;
    }

    /// <summary>The part of the canvas to send: the marked rectangle and rows, or all of it when unknown.</summary>
    public RectInt DirtyRegion()
    {
        if (!_dirtyTracked) return new RectInt(0, 0, Width, Height);
        var region = _dirtyRect;
        if (_dirtyMaxOffset >= 0)
        {
            int rowBytes = Width * 4;
            int y0 = _dirtyMinOffset / rowBytes, y1 = _dirtyMaxOffset / rowBytes;
            region = region.Union(new RectInt(0, y0, Width, y1 - y0 + 1));
        }
        return region;
    }

    /// <summary>Sends what changed to a texture of the canvas's size; false (nothing sent) for any other texture.</summary>
    public bool Upload(Texture2D? texture)
    {
        if (texture == null || texture.Width != Width || texture.Height != Height || Pixels.Length != texture.ByteCount) return false;
        var region = DirtyRegion();
        texture.CopyRegionFrom(Pixels, region);
        var copied = region.ClampTo(Width, Height);
        LastUploadBytes = copied.IsEmpty ? 0 : (long)copied.Width * copied.Height * 4;
        ResetDirty();
        return true;
    }
}
