/*
 * Draws multi-line UI strings with one font, chosen in the constructor. Draw gets a string's
 * encoded lines and their widths from LayoutOf, scales the widths to the wanted size and places
 * each line in the rectangle. Layouts are keyed by content alone, so size, alignment and colour
 * can change without measuring again.
 */
using System.Numerics;
using System.Text;
using Pastelo.Runtime.UI;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Draws UI text with the bundled TTF font (raylib's own font when there is none). Lines are encoded
/// and measured once per distinct string, so steady text costs no allocation per frame.
/// </summary>
internal sealed unsafe class TextDrawer : IDisposable
{
    /// <summary>
    /// Glyphs are loaded and lines measured at this pixel size; Draw scales from it.
    /// </summary>
    private const int BaseSize = 64;
    /// <summary>
    /// Letter spacing as a share of the font size, 1.28 pixels at 64. Measuring and drawing must
    /// use the same share, or aligned lines shift.
    /// </summary>
    private const float SpacingPerSize = 0.02f;
    private const int CacheLimit = 512;

    private sealed class Layout
    {
        public required byte[][] Lines { get; init; }
        public required float[] Widths { get; init; }
    }

    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly RlFont _font;
    private readonly bool _ownsFont;

    public TextDrawer(string? fontPath, Log log)
    {
        if (fontPath is not null && File.Exists(fontPath))
        {
            var codepoints = Codepoints();
            fixed (int* cp = codepoints)
            {
                var bytes = Encoding.UTF8.GetBytes(fontPath + "\0");
                fixed (byte* path = bytes) _font = RL.LoadFontEx((sbyte*)path, BaseSize, cp, codepoints.Length);
            }
            // A failed load can return raylib's shared default font, recognised by its texture id.
            // It must not count as owned, since Dispose would then unload it.
            _ownsFont = RL.IsFontValid(_font) && _font.Texture.Id != RL.GetFontDefault().Texture.Id;
            if (_ownsFont) RL.SetTextureFilter(_font.Texture, Raylib_cs.TextureFilter.Bilinear);
            else log.Warning($"Font {fontPath} did not load; using the built-in font");
        }
        else log.Warning(fontPath is null ? "No TTF font found; using the built-in font" : $"Font {fontPath} is missing; using the built-in font");
        if (!_ownsFont) _font = RL.GetFontDefault();
    }

    public string FontName => _ownsFont ? "ttf" : "built-in";

    /// <summary>Draws the text in its screen rectangle, given in y-down pixels.</summary>
    public void Draw(Text text, float left, float top, float width, float height, float scale, Color32 c)
    {
        if (text.Content.Length == 0 || c.A == 0) return;
        var layout = LayoutOf(text.Content);
        float size = text.FontSize * scale;
        // At size 32 the factor is 0.5, so a line measured 200 wide is drawn 100 wide.
        float k = size / BaseSize;
        float lineHeight = size;
        // Centres the block of lines: two lines of size 20 in a height of 100 start 30 below the
        // top. A block taller than the rectangle sticks out equally above and below, as nothing is
        // wrapped or clipped here.
        float y = top + (height - lineHeight * layout.Lines.Length) / 2f;
        var colour = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        for (int i = 0; i < layout.Lines.Length; i++, y += lineHeight)
        {
            float w = layout.Widths[i] * k;
            float x = text.Align switch
            {
                TextAlign.Left => left,
                TextAlign.Right => left + width - w,
                _ => left + (width - w) / 2f,
            };
            // Rounding to whole pixels keeps glyph edges from blurring between two pixels.
            fixed (byte* p = layout.Lines[i])
                RL.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, size * SpacingPerSize, colour);
        }
    }

    private Layout LayoutOf(string content)
    {
        if (_layouts.TryGetValue(content, out var l)) return l;
        // At the limit the whole cache is dropped, which bounds memory when texts keep changing;
        // strings still in use are measured again on their next draw.
        if (_layouts.Count >= CacheLimit) _layouts.Clear();
        // Empty lines are kept and take up height: "a\n\nb" gives three lines.
        var lines = content.Replace("\r\n", "\n").Split('\n');
        var encoded = new byte[lines.Length][];
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            // Raylib reads C strings, so the terminating zero is stored with the bytes.
            encoded[i] = Encoding.UTF8.GetBytes(lines[i] + "\0");
            fixed (byte* p = encoded[i])
                widths[i] = RL.MeasureTextEx(_font, (sbyte*)p, BaseSize, BaseSize * SpacingPerSize).X;
        }
        l = new Layout { Lines = encoded, Widths = widths };
        _layouts[content] = l;
        return l;
    }

    // Latin-1 and Latin Extended-A cover the game's languages; a few typographic marks besides.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([0x2019, 0x2018, 0x201C, 0x201D, 0x2026, 0x2013, 0x2014, 0x20AC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and is left alone.
        if (_ownsFont) RL.UnloadFont(_font);
    }
}
