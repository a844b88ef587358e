using System.Numerics;
using Pastelo.Runtime.Graphics;

namespace Wemble.Pastelo2;

/// <summary>
/// A canvas's layer as it was at one save: copies of its buffers taken on the main thread, turned into
/// the layer file's bytes wherever the file is written (the paint-only layer, its PNG, the record).
/// </summary>
public sealed class LayerSnapshot
{
    private readonly byte[] _pixels, _toSave, _toSaveClear;
    private readonly int _width, _height;
    private readonly string _picturePath;
    private readonly Vector3 _camPosition;
    private readonly float _camSize;

    public LayerSnapshot(ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> toSave, ReadOnlySpan<byte> toSaveClear, int width, int height,
        string picturePath, Vector3 camPosition, float camSize)
    {
        _pixels = pixels.ToArray();
        _toSave = toSave.ToArray();
        _toSaveClear = toSaveClear.ToArray();
        _width = width;
        _height = height;
        _picturePath = picturePath;
        _camPosition = camPosition;
        _camSize = camSize;
    }

    /// <summary>The paint-only layer covers the whole canvas, so the record carries its picture.</summary>
    public bool HasPicture => _width > 0 && _height > 0 && _toSave.Length >= (long)_width * _height * 4;

    /// <summary>The layer file's bytes; safe on any thread, since it reads only its own copies.</summary>
    public byte[] ToFileBytes()
    {
        var layer = HuevoraManager.PaintOnlyLayer(_toSave, _toSaveClear);
        var data = new SaveData
        {
            savedPixels = _pixels,
            savedPixelsOnlyDrawn = layer,
            path = _picturePath,
            targetCamPositionX = _camPosition.X,
            targetCamPositionY = _camPosition.Y,
            targetCamPositionZ = _camPosition.Z,
            targetCamSize = _camSize,
        };
        if (HasPicture) data.texture = Png.Encode(layer, _width, _height);
        return data.ToBytes();
    }
}
