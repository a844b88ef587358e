using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The reveal gradient stretched to a square for one canvas size, made once per size on a worker
/// thread when a picture is set up (35 ms and more, which used to fall on the first tap). Until it is
/// ready the fill makes the rows it needs itself (<see cref="GradientRows"/>), to the same bytes.
/// </summary>
// Serializable: a copied canvas keeps its own.
[Serializable]
internal sealed class StretchedGradient
{
    private Texture2D? _source;
    private int _generation, _side;
    private Task<byte[]>? _build;

    /// <summary>Starts making the square of <paramref name="side"/> for this gradient, unless it is made or being made.</summary>
    public void Request(Texture2D source, int side)
    {
        if (side < 1 || source.Width < 1 || source.Height < 1) return;
        if (_build is not null && Matches(source, side)) return;
        // The worker reads a copy: the picture's bytes belong to the main thread.
        var bytes = (byte[])source.GetRawTextureData().Clone();
        int sw = source.Width, sh = source.Height;
        _source = source;
        _generation = source.Generation;
        _side = side;
        _build = Task.Run(() =>
        {
            var square = new byte[side * side * 4];
            TextureScaler.ScaleBilinear(bytes, sw, sh, square, side, side);
            return square;
        });
    }

    /// <summary>The square for this gradient and side when it is ready, else null.</summary>
    public byte[]? Ready(Texture2D source, int side) =>
        _build is { IsCompletedSuccessfully: true } build && Matches(source, side) ? build.Result : null;

    private bool Matches(Texture2D source, int side) => ReferenceEquals(_source, source) && _generation == source.Generation && _side == side;
}
