using System.Runtime.CompilerServices;

namespace Wemble.Pastelo2;

// What each round stamp writes into a row of its disc (see StampKernels.Disc). Ref structs over the
// canvas's spans, so each stamp's scan is compiled with its writer inlined.

/// <summary>The hard pencil: the colour on every pixel that is not transparent.</summary>
internal readonly ref struct HardDisc(Span<uint> canvas, Span<uint> saved, uint colour) : IDiscWriter
{
    private readonly Span<uint> _canvas = canvas, _saved = saved;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(int start, int length, int dx, int dy) =>
        StampKernels.Paint(_canvas.Slice(start, length), _saved.IsEmpty ? Span<uint>.Empty : _saved.Slice(start, length), colour);
}

/// <summary>The soft brush: the colour fades from the centre to the rim, blended into each channel.</summary>
internal readonly ref struct SoftDisc : IDiscWriter
{
    private readonly Span<byte> _canvas, _saved;
    private readonly float _r, _g, _b, _a;
    private readonly int _radius;

    public SoftDisc(Span<byte> canvas, Span<byte> saved, Pastelo.Runtime.Graphics.Color32 colour, int radius)
    {
        _canvas = canvas;
        _saved = saved;
        (_r, _g, _b, _a) = (colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        _radius = radius;
    }

    public void Write(int start, int length, int dx, int dy)
    {
        bool save = !_saved.IsEmpty;
        for (int i = 0; i < length; i++)
        {
            int o = (start + i) * 4;
            if (_canvas[o + 3] == 0) continue;
            int x = dx + i;
            float t = Math.Clamp(1f - MathF.Min(MathF.Sqrt(x * x + dy * dy) / _radius, 1f), 0f, 1f);
            _canvas[o] = Blend(_canvas[o], _r, t);
            _canvas[o + 1] = Blend(_canvas[o + 1], _g, t);
            _canvas[o + 2] = Blend(_canvas[o + 2], _b, t);
            _canvas[o + 3] = Blend(_canvas[o + 3], _a, t);
            if (save) _canvas.Slice(o, 4).CopyTo(_saved.Slice(o, 4));
        }
    }

    private static byte Blend(byte old, float paint, float t)
    {
        float o = old / 255f;
        return (byte)(int)((o + t * (paint - o)) * 255f);
    }
}

/// <summary>The pattern brush: uncovers the tiled pattern where the clearing picture is not transparent.</summary>
internal readonly ref struct PatternDisc(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> clear, ReadOnlySpan<uint> pattern) : IDiscWriter
{
    private readonly Span<uint> _canvas = canvas, _saved = saved;
    private readonly ReadOnlySpan<uint> _clear = clear, _pattern = pattern;

    public void Write(int start, int length, int dx, int dy)
    {
        for (int p = start; p < start + length; p++)
        {
            if (_clear[p] >> 24 == 0) continue;
            _canvas[p] = _pattern[p];
            _saved[p] = _pattern[p];
        }
    }
}

/// <summary>The eraser: puts back the clearing picture and the empty paint layer.</summary>
internal readonly ref struct EraseDisc(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> clear, ReadOnlySpan<uint> savedClear) : IDiscWriter
{
    private readonly Span<uint> _canvas = canvas, _saved = saved;
    private readonly ReadOnlySpan<uint> _clear = clear, _savedClear = savedClear;

    public void Write(int start, int length, int dx, int dy)
    {
        _clear.Slice(start, length).CopyTo(_canvas.Slice(start, length));
        _savedClear.Slice(start, length).CopyTo(_saved.Slice(start, length));
    }
}
