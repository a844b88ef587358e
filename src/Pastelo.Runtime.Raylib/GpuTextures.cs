using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// GPU copies of the engine's textures. A copy is made on first use and again when the size changes;
/// after that only the changed rectangle goes up, once per frame at most.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Gpu;
        public int Generation;
        public long UploadedFrame = -1;
        public FilterMode Filter;
        public WrapMode Wrap;
        public required WeakReference<Texture2D> Owner;
    }

    private const int SweepEveryFrames = 120;

    private readonly List<Entry> _entries = new();
    private byte[] _staging = new byte[256 * 1024];
    private long _frame;

    public long UploadedBytesLastFrame { get; private set; }
    public long UploadedBytesTotal { get; private set; }
    public int UploadsLastFrame { get; private set; }
    public int LiveTextures => _entries.Count;

    /// <summary>Told about every upload (texture, rectangle); for the log.</summary>
    public Action<Texture2D, RectInt>? Uploaded { get; set; }

    public void BeginFrame(long frame)
    {
        _frame = frame;
        UploadedBytesLastFrame = 0;
        UploadsLastFrame = 0;
        if (frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>The GL id to draw this texture with, uploading what changed; the white texture for none.</summary>
    public uint Prepare(Texture2D? texture)
    {
        if (texture is null || texture.IsDestroyed) return Raylib_cs.Rlgl.GetTextureIdDefault();
        if (texture.HostHandle is not Entry e || e.Generation != texture.Generation || e.Gpu.Id == 0)
            e = Create(texture, texture.HostHandle as Entry);
        else if (e.UploadedFrame != _frame)
            UploadDirty(texture, e);
        if (e.Filter != texture.FilterMode)
        {
            e.Filter = texture.FilterMode;
            RL.SetTextureFilter(e.Gpu, e.Filter == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        }
        if (e.Wrap != texture.WrapMode)
        {
            e.Wrap = texture.WrapMode;
            RL.SetTextureWrap(e.Gpu, ToRaylib(e.Wrap));
        }
        return e.Gpu.Id;
    }

    /// <summary>The raylib texture for drawing calls that want the struct (shader samplers).</summary>
    public RlTexture GpuOf(Texture2D texture) => texture.HostHandle is Entry e ? e.Gpu : default;

    private Entry Create(Texture2D texture, Entry? old)
    {
        if (old is not null && old.Gpu.Id != 0)
        {
            RL.UnloadTexture(old.Gpu);
            _entries.Remove(old);
        }
        texture.TakeDirty();
        var data = texture.GetRawTextureData();
        RlTexture gpu;
        fixed (byte* p = data)
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.LoadTextureFromImage(image);
        }
        var e = new Entry
        {
            Gpu = gpu,
            Generation = texture.Generation,
            UploadedFrame = _frame,
            Owner = new WeakReference<Texture2D>(texture),
        };
        // Raylib's fresh textures are bilinear and repeating; set both explicitly.
        RL.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, ToRaylib(texture.WrapMode));
        e.Filter = texture.FilterMode;
        e.Wrap = texture.WrapMode;
        texture.HostHandle = e;
        _entries.Add(e);
        Count(texture, new RectInt(0, 0, texture.Width, texture.Height));
        return e;
    }

    private void UploadDirty(Texture2D texture, Entry e)
    {
        var d = texture.TakeDirty().ClampTo(texture.Width, texture.Height);
        if (d.IsEmpty) return;
        e.UploadedFrame = _frame;
        var data = texture.GetRawTextureData();
        int rowBytes = d.Width * 4;
        var rect = new Raylib_cs.Rectangle(d.X, d.Y, d.Width, d.Height);
        if (d.Width == texture.Width)
        {
            // Whole rows are contiguous in the buffer: no copy needed.
            fixed (byte* p = &data[d.Y * rowBytes]) RL.UpdateTextureRec(e.Gpu, rect, p);
        }
        else
        {
            int need = rowBytes * d.Height;
            if (_staging.Length < need) _staging = new byte[Math.Max(need, _staging.Length * 2)];
            int stride = texture.Width * 4;
            for (int y = 0; y < d.Height; y++)
                Buffer.BlockCopy(data, (d.Y + y) * stride + d.X * 4, _staging, y * rowBytes, rowBytes);
            fixed (byte* p = _staging) RL.UpdateTextureRec(e.Gpu, rect, p);
        }
        Count(texture, d);
    }

    private void Count(Texture2D texture, RectInt r)
    {
        long bytes = (long)r.Width * r.Height * 4;
        UploadedBytesLastFrame += bytes;
        UploadedBytesTotal += bytes;
        UploadsLastFrame++;
        Uploaded?.Invoke(texture, r);
    }

    /// <summary>Frees the GPU copies of textures no live object uses; a texture drawn again is uploaded again.</summary>
    public int ReleaseUnused(AssetUse use)
    {
        int released = 0;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner.TryGetTarget(out var owner) && !owner.IsDestroyed && use.IsUsed(owner)) continue;
            if (e.Gpu.Id != 0) RL.UnloadTexture(e.Gpu);
            e.Gpu = default;
            // Without a handle its next draw makes a new copy of the whole picture.
            if (owner is not null && ReferenceEquals(owner.HostHandle, e)) owner.HostHandle = null;
            _entries.RemoveAt(i);
            released++;
        }
        return released;
    }

    /// <summary>Frees GPU copies whose texture was destroyed or collected.</summary>
    private void Sweep()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            bool alive = e.Owner.TryGetTarget(out var owner) && !owner.IsDestroyed;
            if (alive) continue;
            RL.UnloadTexture(e.Gpu);
            e.Gpu = default;
            if (owner is not null && ReferenceEquals(owner.HostHandle, e)) owner.HostHandle = null;
            _entries.RemoveAt(i);
        }
    }

    private static Raylib_cs.TextureWrap ToRaylib(WrapMode w) => w switch
    {
        WrapMode.Repeat => Raylib_cs.TextureWrap.Repeat,
        WrapMode.Mirror => Raylib_cs.TextureWrap.MirrorRepeat,
        _ => Raylib_cs.TextureWrap.Clamp,
    };

    public void Dispose()
    {
        foreach (var e in _entries)
            if (e.Gpu.Id != 0) RL.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
