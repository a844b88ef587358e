using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// A round brush as the stamps scan it: <see cref="Cells"/> cells in rows of <see cref="Side"/>,
/// centred by <see cref="Radius"/>, keeping the cells within <see cref="RadiusSquared"/> of the centre.
/// </summary>
public readonly record struct RoundBrush(int Radius, int Side, int Cells, int RadiusSquared)
{
    public static RoundBrush Disc(int radius) => new(radius, 2 * radius, 4 * radius * radius, radius * radius);

    public int Rows => Side <= 0 || Cells <= 0 ? 0 : (Cells + Side - 1) / Side;
}

/// <summary>What a round stamp does to one row of its disc: pixels start … start + length − 1, the first dx from the centre.</summary>
internal interface IDiscWriter
{
    void Write(int start, int length, int dx, int dy);
}

/// <summary>
/// The stamps over packed RGBA canvases (pixel index x + y · width): the round disc scan that the
/// pencil, the soft brush, the pattern brush and the eraser share, the stencil stamp, and the span
/// kernels they write with. Pure and allocation-free; a stamp never paints where the canvas is
/// transparent, so paint stays inside the picture.
/// </summary>
internal static class StampKernels
{
    // The alpha byte of a pixel read as one little- or big-endian word.
    public static readonly uint AlphaBits = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;

    /// <summary>Hands each row of the disc at (x, y) that lies on the canvas to the writer; returns the rectangle written (empty when none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RectInt Disc<TWriter>(RoundBrush brush, int x, int y, int width, int height, ref TWriter writer)
        where TWriter : struct, IDiscWriter, allows ref struct
    {
        int r = brush.Radius, side = brush.Side, cells = brush.Cells;
        int rows = brush.Rows;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int row = 0; row < rows; row++)
        {
            int dy = row - r;
            int py = y + dy;
            if ((uint)py >= (uint)height) continue;
            long rest = (long)brush.RadiusSquared - (long)dy * dy;
            if (rest < 0) continue;
            int columns = row == rows - 1 ? cells - row * side : side;
            int reach = ISqrt(rest);
            int lo = Math.Max(-r, -reach), hi = Math.Min(columns - 1 - r, reach);
            int x0 = Math.Max(x + lo, 0), x1 = Math.Min(x + hi, width - 1);
            if (x0 > x1) continue;
            writer.Write(py * width + x0, x1 - x0 + 1, x0 - x, dy);
            if (x0 < minX) minX = x0;
            if (x1 > maxX) maxX = x1;
            if (py < minY) minY = py;
            maxY = py;
        }
        return maxX < 0 ? default : new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    private static int ISqrt(long value)
    {
        long h = (long)Math.Sqrt(value);
        while (h * h > value) h--;
        while ((h + 1) * (h + 1) <= value) h++;
        return (int)Math.Min(h, int.MaxValue);
    }

    /// <summary>
    /// The stencil stamp: <paramref name="stencil"/> (cw × ch) with its corner at (bx, by) paints where
    /// it is on and the canvas is not transparent. Returns the rows written, across the whole canvas
    /// width when the stencil overhangs a side edge (its rows then wrap onto the next canvas row).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RectInt Stencil(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> stencil, int cw, int ch, int bx, int by, int width, uint colour)
    {
        bool save = !saved.IsEmpty;
        int canvasCount = canvas.Length;
        int firstRow = int.MaxValue, lastRow = -1;
        for (int i = 0; i < ch; i++)
        {
            int stencilRow = i * cw;
            // Linear in j, so the valid columns of this row are one range.
            int rowBase = bx + (by + i) * width;
            int j0 = Math.Max(0, -rowBase);
            int j1 = Math.Min(cw, Math.Min(canvasCount - rowBase, stencil.Length - stencilRow));
            if (j0 >= j1) continue;
            PaintMasked(canvas.Slice(rowBase + j0, j1 - j0), save ? saved.Slice(rowBase + j0, j1 - j0) : Span<uint>.Empty,
                stencil.Slice(stencilRow + j0, j1 - j0), colour);
            if (firstRow == int.MaxValue) firstRow = (rowBase + j0) / Math.Max(1, width);
            lastRow = (rowBase + j1 - 1) / Math.Max(1, width);
        }
        if (lastRow < 0) return default;
        bool inside = bx >= 0 && bx + cw <= width;
        return inside
            ? new RectInt(bx, firstRow, cw, lastRow - firstRow + 1)
            : new RectInt(0, firstRow, width, lastRow - firstRow + 1);
    }

    /// <summary>Paints every pixel of the span that is not transparent, in the canvas and (when given) the saved layer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Paint(Span<uint> canvas, Span<uint> saved, uint colour)
    {
        var everywhere = new Everywhere();
        PaintWhere(canvas, saved, ref everywhere, colour);
    }

    /// <summary>Paints the pixels of the span where the stencil is on and the canvas is not transparent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PaintMasked(Span<uint> canvas, Span<uint> saved, ReadOnlySpan<uint> stencil, uint colour)
    {
        var mask = new StencilOn(stencil);
        PaintWhere(canvas, saved, ref mask, colour);
    }

    /// <summary>Where a stamp may paint, besides "the canvas is not transparent there".</summary>
    private interface IStampMask
    {
        Vector<uint> Off(int i, Vector<uint> alpha);

        bool Off(int i);
    }

    private readonly struct Everywhere : IStampMask
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector<uint> Off(int i, Vector<uint> alpha) => Vector<uint>.Zero;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Off(int i) => false;
    }

    private readonly ref struct StencilOn(ReadOnlySpan<uint> stencil) : IStampMask
    {
        private readonly ReadOnlySpan<uint> _stencil = stencil;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector<uint> Off(int i, Vector<uint> alpha) => Vector.Equals(Vector.LoadUnsafe(ref MemoryMarshal.GetReference(_stencil), (nuint)i) & alpha, Vector<uint>.Zero);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Off(int i) => (_stencil[i] & AlphaBits) == 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PaintWhere<TMask>(Span<uint> canvas, Span<uint> saved, ref TMask mask, uint colour)
        where TMask : struct, IStampMask, allows ref struct
    {
        int i = 0;
        bool save = !saved.IsEmpty;
        int lanes = Vector<uint>.Count;
        if (Vector.IsHardwareAccelerated && canvas.Length >= lanes)
        {
            var alpha = new Vector<uint>(AlphaBits);
            var paint = new Vector<uint>(colour);
            for (; i <= canvas.Length - lanes; i += lanes)
            {
                var current = new Vector<uint>(canvas.Slice(i));
                var keep = Vector.Equals(current & alpha, Vector<uint>.Zero) | mask.Off(i, alpha);
                Vector.ConditionalSelect(keep, current, paint).CopyTo(canvas.Slice(i));
                if (save) Vector.ConditionalSelect(keep, new Vector<uint>(saved.Slice(i)), paint).CopyTo(saved.Slice(i));
            }
        }
        for (; i < canvas.Length; i++)
        {
            if ((canvas[i] & AlphaBits) == 0 || mask.Off(i)) continue;
            canvas[i] = colour;
            if (save) saved[i] = colour;
        }
    }
}
