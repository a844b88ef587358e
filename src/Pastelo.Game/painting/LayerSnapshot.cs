using System.Numerics;
using Pastelo.Runtime.Graphics;

namespace Wemble.Pastelo2;

/// <summary>
/// A canvas's layer as it was at one save: copies of its buffers taken on the main thread (into
/// buffers lent by <see cref="LayerWrites"/>), turned into the layer file's bytes wherever the file is
/// written (the paint-only layer, its PNG, the record), then given back.
/// </summary>
public sealed class LayerSnapshot
{
    /// <summary>How many buffers a snapshot borrows.</summary>
    public const int Buffers = 3;

    private readonly LayerWrites _lender;
    private byte[]? _pixels, _toSave, _toSaveClear;
    private readonly int _pixelBytes, _layerBytes, _clearBytes;
    private readonly int _width, _height;
    private readonly string _picturePath;
    private readonly Vector3 _camPosition;
    private readonly float _camSize;

    public LayerSnapshot(LayerWrites lender, ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> toSave, ReadOnlySpan<byte> toSaveClear,
        int width, int height, string picturePath, Vector3 camPosition, float camSize)
    {
        _lender = lender;
        _pixelBytes = pixels.Length;
        _layerBytes = toSave.Length;
        // The paint-only layer reads the set-up marker only as far as the paint goes.
        _clearBytes = Math.Min(toSaveClear.Length, toSave.Length);
        _pixels = Copy(pixels);
        _toSave = Copy(toSave);
        _toSaveClear = Copy(toSaveClear[.._clearBytes]);
        _width = width;
        _height = height;
        _picturePath = picturePath;
        _camPosition = camPosition;
        _camSize = camSize;
    }

    private byte[] Copy(ReadOnlySpan<byte> from)
    {
        var to = _lender.RentBuffer(from.Length);
        from.CopyTo(to);
        return to;
    }

    /// <summary>The paint-only layer covers the whole canvas, so the record carries its picture.</summary>
    public bool HasPicture => _width > 0 && _height > 0 && _layerBytes >= (long)_width * _height * 4;

    /// <summary>The layer file's bytes; safe on any thread, since it reads only its own copies. Not after <see cref="Release"/>.</summary>
    public byte[] ToFileBytes()
    {
        ObjectDisposedException.ThrowIf(_pixels is null || _toSave is null || _toSaveClear is null, this);
        var layer = HuevoraManager.PaintOnlyLayer(_toSave!.AsSpan(0, _layerBytes), _toSaveClear!.AsSpan(0, _clearBytes));
        var png = HasPicture ? Png.Encode(layer, _width, _height) : [];
        return SaveData.ToBytes(_picturePath, _pixels!.AsSpan(0, _pixelBytes), layer, png,
            _camPosition.X, _camPosition.Y, _camPosition.Z, _camSize);
    }

    /// <summary>Gives the buffers back; the snapshot is spent.</summary>
    public void Release()
    {
        foreach (var b in new[] { _pixels, _toSave, _toSaveClear })
            if (b is not null) _lender.ReturnBuffer(b);
        _pixels = _toSave = _toSaveClear = null;
    }
}
