namespace Pastelo.Runtime.Graphics;

/// <summary>
/// An RGBA texture kept as bytes, row 0 at the bottom (v = 0). Writes mark a dirty rectangle; the host
/// uploads only that rectangle, once per frame at most.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[] _data;
    private RectInt _dirty;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Bumped on every change of size; hosts re-create their GPU copy then.</summary>
    public int Generation { get; private set; }

    /// <summary>Bumped whenever pixels are marked changed; tells the frame scheduler the picture moved on.</summary>
    public int ContentVersion { get; private set; }

    private int _transparencyCheckedAt = -1;
    private int _transparencyCheckedGeneration = -1;
    private bool _transparent;

    /// <summary>
    /// Every pixel has alpha 0 (a layer nobody painted yet). Hosts skip drawing such a texture: on a software
    /// renderer each full-size blank layer costs as much as a visible one. Checked again after each change.
    /// </summary>
    public bool IsFullyTransparent
    {
        get
        {
            if (_transparencyCheckedAt == ContentVersion && _transparencyCheckedGeneration == Generation) return _transparent;
            _transparencyCheckedAt = ContentVersion;
            _transparencyCheckedGeneration = Generation;
            var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_data.AsSpan(0, Width * Height * 4));
            _transparent = FirstWithAlpha(pixels, AlphaMask) < 0;
            return _transparent;
        }
    }

    // A rectangle holding every pixel whose alpha is not 0; may be larger than needed (it grows with each
    // changed region and is measured again only after a whole-texture change).
    private RectInt _content;
    private bool _contentKnown;

    /// <summary>
    /// A rectangle that holds every pixel with some alpha (empty for a blank texture): hosts draw only that
    /// part of a plainly drawn sprite, and the frame scheduler counts only that part as changed. A layer
    /// the size of the whole picture with a small painted part costs only the part.
    /// </summary>
    public RectInt ContentBounds
    {
        get
        {
            if (!_contentKnown)
            {
                _content = MeasureContent();
                _contentKnown = true;
            }
            return _content;
        }
    }

    private RectInt MeasureContent()
    {
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(_data.AsSpan(0, Width * Height * 4));
        uint alpha = AlphaMask;
        int w = Width, y0 = -1, y1 = -1, x0 = w, x1 = -1;
        for (int y = 0; y < Height; y++)
        {
            var row = pixels.Slice(y * w, w);
            int first = FirstWithAlpha(row, alpha);
            if (first < 0) continue;
            if (y0 < 0) y0 = y;
            y1 = y;
            if (first < x0) x0 = first;
            int last = w - 1;
            while (last > x1 && (row[last] & alpha) == 0) last--;
            if (last > x1) x1 = last;
        }
        return y0 < 0 ? default : new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    private static uint AlphaMask => BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;

    /// <summary>The index of the first pixel with some alpha, or -1.</summary>
    private static int FirstWithAlpha(ReadOnlySpan<uint> row, uint alpha)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var mask = new System.Numerics.Vector<uint>(alpha);
            int n = System.Numerics.Vector<uint>.Count;
            for (; i + n <= row.Length; i += n)
                if (!System.Numerics.Vector.EqualsAll(new System.Numerics.Vector<uint>(row.Slice(i, n)) & mask, System.Numerics.Vector<uint>.Zero))
                    break;
        }
        for (; i < row.Length; i++)
            if ((row[i] & alpha) != 0) return i;
        return -1;
    }

    private void GrowContent(RectInt region)
    {
        if (_contentKnown) _content = _content.Union(region.ClampTo(Width, Height));
    }

    /// <summary>Opaque handle of the host's GPU copy.</summary>
    public object? HostHandle { get; set; }

    public Texture2D(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is not positive");
        Width = width;
        Height = height;
        Name = name;
        _data = new byte[width * height * 4];
        _dirty = new RectInt(0, 0, width, height);
    }

    /// <summary>The live pixel bytes (not a copy).</summary>
    public byte[] GetRawTextureData() => _data;

    public int ByteCount => Width * Height * 4;

    public void LoadRawTextureData(ReadOnlySpan<byte> source)
    {
        int n = Math.Min(source.Length, _data.Length);
        source[..n].CopyTo(_data);
        _contentKnown = false;
    }

    /// <summary>Copies the rows of one rectangle from a buffer of this texture's layout and marks it changed.</summary>
    public void CopyRegionFrom(byte[] source, RectInt region)
    {
        region = region.ClampTo(Width, Height);
        if (region.IsEmpty) return;
        int rowBytes = region.Width * 4;
        for (int y = region.Y; y < region.YMax; y++)
        {
            int o = (y * Width + region.X) * 4;
            Buffer.BlockCopy(source, o, _data, o, rowBytes);
        }
        _dirty = _dirty.Union(region);
        GrowContent(region);
        ContentVersion++;
    }

    public void Apply()
    {
        _dirty = new RectInt(0, 0, Width, Height);
        _contentKnown = false;
        ContentVersion++;
    }

    public void Apply(RectInt region)
    {
        _dirty = _dirty.Union(region.ClampTo(Width, Height));
        GrowContent(region);
        ContentVersion++;
    }

    public RectInt DirtyRect => _dirty;

    /// <summary>Takes the rectangle changed since the last upload; the host calls this when it uploads.</summary>
    public RectInt TakeDirty()
    {
        var d = _dirty;
        _dirty = default;
        return d;
    }

    /// <summary>Changes the size; the content becomes transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} x {height} is not positive");
        Width = width;
        Height = height;
        _data = new byte[width * height * 4];
        Generation++;
        Apply();
    }

    public Color32 GetPixel32(int x, int y)
    {
        x = Wrap(x, Width);
        y = Wrap(y, Height);
        int o = (y * Width + x) * 4;
        return new Color32(_data[o], _data[o + 1], _data[o + 2], _data[o + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int o = (y * Width + x) * 4;
        _data[o] = c.R; _data[o + 1] = c.G; _data[o + 2] = c.B; _data[o + 3] = c.A;
    }

    public void SetPixel(int x, int y, Color c) => SetPixel(x, y, c.ToColor32());

    public void Fill(Color32 c)
    {
        for (int o = 0; o < _data.Length; o += 4)
        {
            _data[o] = c.R; _data[o + 1] = c.G; _data[o + 2] = c.B; _data[o + 3] = c.A;
        }
    }

    /// <summary>Filtered sample at texture coordinates, honouring the filter and wrap modes.</summary>
    public Color Sample(float u, float v)
    {
        if (FilterMode == FilterMode.Point)
            return GetPixel((int)MathF.Floor(u * Width), (int)MathF.Floor(v * Height));
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = GetPixel(x0, y0);
        var b = GetPixel(x0 + 1, y0);
        var c = GetPixel(x0, y0 + 1);
        var d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    private int Wrap(int i, int n)
    {
        switch (WrapMode)
        {
            case WrapMode.Repeat:
                i %= n;
                return i < 0 ? i + n : i;
            case WrapMode.Mirror:
                int period = 2 * n;
                i %= period;
                if (i < 0) i += period;
                return i < n ? i : period - 1 - i;
            default:
                return Math.Clamp(i, 0, n - 1);
        }
    }

    public byte[] EncodeToPNG() => Png.Encode(_data, Width, Height);

    /// <summary>Replaces size and content with a decoded PNG (or JPEG); false when the bytes are not a picture.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        if (!Png.TryDecode(encoded, out var pixels, out int w, out int h)) return false;
        if (w != Width || h != Height)
        {
            Width = w;
            Height = h;
            Generation++;
        }
        _data = pixels;
        Apply();
        return true;
    }

    public static Texture2D? FromPng(ReadOnlySpan<byte> encoded, string name = "")
    {
        if (!Png.TryDecode(encoded, out var pixels, out int w, out int h)) return null;
        var t = new Texture2D(w, h, name);
        t._data = pixels;
        return t;
    }

    public Texture2D Clone(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name) { FilterMode = FilterMode, WrapMode = WrapMode };
        Buffer.BlockCopy(_data, 0, t._data, 0, _data.Length);
        return t;
    }
}
