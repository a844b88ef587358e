/*
 * Loads an SVG drawing into shapes with SkiaSharp paths in document coordinates. SvgSource.Load
 * indexes elements by id, then a Reader walks the tree from the root, passing transform and paint
 * down and adding each shape to the full list and to the data-kind group it sits in, if any. Bad
 * input is mostly reported as a FormatException naming the file. A loaded SvgGroup then merges its
 * shapes on request, into centre lines or into one filled area, building a new path per call.
 */
using System.Globalization;
using System.Xml.Linq;
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder.Svg;

/// <summary>One drawable element, already in document coordinates. Thick &gt; 0 makes its filled area the stroke of that width (fat digits).</summary>
public sealed record SvgShape(SKPath Path, SKColor? Fill, SKColor? Stroke, float StrokeWidth, bool Cut, float Thick = 0);

/// <summary>A named group of shapes: an outline picture, an inner part or a piece of art.</summary>
public sealed record SvgGroup(string Id, string Kind, SKColor? Color, IReadOnlyList<SvgShape> Shapes)
{
    /// <summary>Centre lines of every shape, as one path (what the pencil follows).</summary>
    public SKPath StrokePath()
    {
        // Cut shapes are included here too. The result is a new path that the caller owns; the
        // shapes keep theirs.
        var p = new SKPath();
        foreach (var s in Shapes) p.AddPath(s.Path);
        return p;
    }

    /// <summary>Filled area: union of shapes, minus the ones marked as cuts.</summary>
    public SKPath FillPath()
    {
        // Starts empty, so a group without shapes gives an empty path rather than null.
        var result = new SKPath();
        foreach (var s in Shapes.Where(s => !s.Cut))
        {
            using var filled = Filled(s);
            result = Op(result, filled, SKPathOp.Union);
        }
        // Cuts run after all the unions, so their place in the document does not matter: a cut
        // listed first still bites into shapes drawn after it.
        foreach (var s in Shapes.Where(s => s.Cut))
        {
            using var filled = Filled(s);
            result = Op(result, filled, SKPathOp.Difference);
        }
        return result;
    }

    /// <summary>
    /// Returns a new path in both branches because FillPath disposes what it gets, while s.Path
    /// must live on for later calls and for AllShapes.
    /// </summary>
    static SKPath Filled(SvgShape s)
    {
        if (s.Thick > 0)
        {
            // The outline reaches half of Thick to each side of the centre line, so Thick 8 covers
            // 4 units either way, with round ends and corners.
            using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = s.Thick, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
            var outline = paint.GetFillPath(s.Path);
            // Simplify gives null when it fails; the raw outline is then copied, so that disposing
            // outline on the next line leaves simple valid.
            using var simple = outline.Simplify() ?? new SKPath(outline);
            outline.Dispose();
            return new SKPath(simple) { FillType = SKPathFillType.Winding };
        }
        return new SKPath(s.Path) { FillType = SKPathFillType.Winding };
    }

    /// <summary>
    /// Takes over a and disposes it once the result exists, which lets FillPath chain calls without
    /// leaking the intermediate paths. b stays with the caller.
    /// </summary>
    static SKPath Op(SKPath a, SKPath b, SKPathOp op)
    {
        var r = a.Op(b, op) ?? throw new InvalidOperationException("path operation failed");
        a.Dispose();
        return r;
    }
}

/// <summary>
/// Reads the small SVG subset the content is drawn in: g, path, circle, ellipse, rect, line,
/// polyline, polygon and use, with transforms. Groups carrying data-kind are what the builder uses.
/// </summary>
public sealed class SvgSource
{
    public string File { get; }
    public SKRect ViewBox { get; }
    public IReadOnlyList<SvgGroup> Groups { get; }
    /// <summary>Every shape in document order with its paint (for colour art).</summary>
    public IReadOnlyList<SvgShape> AllShapes { get; }

    /// <summary>
    /// Built from Groups in the constructor, which rejects a repeated id, so a lookup can only mean
    /// one group.
    /// </summary>
    readonly Dictionary<string, SvgGroup> byId;

    SvgSource(string file, SKRect viewBox, List<SvgGroup> groups, List<SvgShape> all)
    {
        File = file; ViewBox = viewBox; Groups = groups; AllShapes = all;
        byId = new Dictionary<string, SvgGroup>(StringComparer.Ordinal);
        foreach (var g in groups)
            if (!byId.TryAdd(g.Id, g)) throw new FormatException($"{file}: duplicate group id '{g.Id}'");
    }

    /// <summary>
    /// Throws on an unknown id; ask HasGroup first when the group is optional.
    /// </summary>
    public SvgGroup Group(string id) =>
        byId.TryGetValue(id, out var g) ? g : throw new FormatException($"{File}: no group with id '{id}'");

    public bool HasGroup(string id) => byId.ContainsKey(id);

    public static SvgSource Load(string file)
    {
        var doc = XDocument.Load(file);
        var root = doc.Root ?? throw new FormatException($"{file}: empty document");
        // Without a viewBox the drawing counts as 100 by 100 from the origin. Numbers may be
        // separated by spaces, commas or both.
        var vb = ((string?)root.Attribute("viewBox") ?? "0 0 100 100").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
            .Select(F).ToArray();
        // Covers all elements below the root, including those inside defs, so use can find them. A
        // repeated id is no error here: the last element in document order wins.
        var elementsById = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var e in root.Descendants())
            if ((string?)e.Attribute("id") is { } id) elementsById[id] = e;

        var groups = new List<SvgGroup>();
        var all = new List<SvgShape>();
        var reader = new Reader(file, elementsById);
        // The walk starts with no fill, no stroke and width 0, so a shape gets paint only from
        // attributes on itself or its ancestors, not SVG's default black fill.
        reader.Walk(root, SKMatrix.Identity, new Paint(null, null, 0), groups, all, null);
        // SKRect wants edges, not a size: viewBox "10 20 30 40" becomes left 10, top 20, right 40,
        // bottom 60.
        return new SvgSource(file, new SKRect(vb[0], vb[1], vb[0] + vb[2], vb[1] + vb[3]), groups, all);
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on machines that use a decimal comma. A
    /// value with a unit, such as "10px", throws.
    /// </summary>
    internal static float F(string s) => float.Parse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    readonly record struct Paint(SKColor? Fill, SKColor? Stroke, float StrokeWidth);

    sealed class Reader(string file, Dictionary<string, XElement> byId)
    {
        /// <summary>
        /// collecting is the list of the enclosing data-kind group, or null outside one; shapes
        /// found there go only into all.
        /// </summary>
        public void Walk(XElement e, SKMatrix parent, Paint paint, List<SvgGroup> groups, List<SvgShape> all, List<SvgShape>? collecting)
        {
            // PreConcat applies the element's own transform to a point first and the ancestors'
            // after it.
            var m = parent.PreConcat(Transform((string?)e.Attribute("transform")));
            paint = Inherit(e, paint);
            var name = e.Name.LocalName;
            // Contents of defs are drawn only where a use refers to them.
            if (name is "defs") return;
            if (name is "svg" or "g")
            {
                var kind = (string?)e.Attribute("data-kind");
                // A plain g passes on the list it was given, so its shapes belong to the data-kind
                // group around it.
                List<SvgShape>? mine = collecting;
                if (kind != null)
                {
                    // Nesting is refused, so a shape lands in at most one group's list.
                    if (collecting != null) throw new FormatException($"{file}: group '{(string?)e.Attribute("id")}' is nested in another drawn group");
                    mine = new List<SvgShape>();
                }
                foreach (var c in e.Elements()) Walk(c, m, paint, groups, all, mine);
                if (kind != null)
                {
                    var id = (string?)e.Attribute("id") ?? throw new FormatException($"{file}: a data-kind group has no id");
                    var color = (string?)e.Attribute("data-color") is { } col ? SKColor.Parse(col) : (SKColor?)null;
                    groups.Add(new SvgGroup(id, kind, color, mine!));
                }
                return;
            }
            if (name is "use")
            {
                var href = ((string?)e.Attribute("href") ?? (string?)e.Attribute(XName.Get("href", "http://www.w3.org/1999/xlink")) ?? "").TrimStart('#');
                if (!byId.TryGetValue(href, out var target)) throw new FormatException($"{file}: use of unknown id '{href}'");
                var x = e.Attribute("x") is { } ax ? F(ax.Value) : 0f;
                var y = e.Attribute("y") is { } ay ? F(ay.Value) : 0f;
                // A point goes through the target's own transform, then this x/y shift, then the
                // transform of the use and its ancestors.
                var um = m.PreConcat(SKMatrix.CreateTranslation(x, y));
                // The referenced element keeps its own transform and paint; the use may mark it a cut.
                var useOp = (string?)e.Attribute("data-op") ?? (string?)target.Attribute("data-op");
                // The target's own paint attributes override those inherited through the use, but
                // data-op and data-thick on the use win over the target's.
                AddShape(target, um.PreConcat(Transform((string?)target.Attribute("transform"))), Inherit(target, paint),
                    all, collecting, useOp == "cut", (string?)e.Attribute("data-thick") ?? (string?)target.Attribute("data-thick"));
                return;
            }
            AddShape(e, m, paint, all, collecting, (string?)e.Attribute("data-op") == "cut", (string?)e.Attribute("data-thick"));
        }

        void AddShape(XElement e, SKMatrix m, Paint paint, List<SvgShape> all, List<SvgShape>? collecting, bool cut, string? thickAttr)
        {
            var path = Geometry(e);
            if (path == null) return;
            // Geometry builds a fresh path per call, so transforming in place does not disturb
            // other uses of the same element.
            path.Transform(m);
            // Square root of the area factor, giving one scale for line widths: scale(2) gives 2,
            // and so does scale(4,1). Rotation leaves it at 1, and Abs copes with mirroring. A
            // width of 3 under scale(2) becomes 6.
            var scale = MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));
            var thick = thickAttr != null ? F(thickAttr) * scale : 0;
            var shape = new SvgShape(path, paint.Fill, paint.Stroke, paint.StrokeWidth * scale, cut, thick);
            // Both lists hold the same SvgShape, so disposing or altering its path through one
            // shows in the other.
            all.Add(shape);
            collecting?.Add(shape);
        }

        /// <summary>
        /// Gives the path in the element's own coordinates, or null for an element name not handled
        /// here, which AddShape takes as nothing to draw.
        /// </summary>
        SKPath? Geometry(XElement e)
        {
            float A(string n, float d = 0) => e.Attribute(n) is { } a ? F(a.Value) : d;
            var p = new SKPath();
            switch (e.Name.LocalName)
            {
                case "path":
                    var d = (string?)e.Attribute("d") ?? throw new FormatException($"{file}: path without d");
                    p = SKPath.ParseSvgPathData(d) ?? throw new FormatException($"{file}: bad path data '{d}'");
                    break;
                case "circle":
                    p.AddCircle(A("cx"), A("cy"), A("r"));
                    break;
                case "ellipse":
                    // Create takes left, top, width and height: cx 10 with rx 4 gives left 6 and
                    // width 8.
                    p.AddOval(SKRect.Create(A("cx") - A("rx"), A("cy") - A("ry"), 2 * A("rx"), 2 * A("ry")));
                    break;
                case "rect":
                    // ry falls back to rx, so rx="3" alone rounds by 3 in both directions.
                    var rx = A("rx"); var ry = A("ry", rx);
                    var rect = SKRect.Create(A("x"), A("y"), A("width"), A("height"));
                    if (rx > 0) p.AddRoundRect(rect, rx, ry); else p.AddRect(rect);
                    break;
                case "line":
                    p.MoveTo(A("x1"), A("y1")); p.LineTo(A("x2"), A("y2"));
                    break;
                case "polyline":
                case "polygon":
                    var nums = ((string?)e.Attribute("points") ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(F).ToArray();
                    // Takes the numbers in pairs; an odd one left at the end is ignored, and an
                    // empty list leaves the path empty.
                    for (int i = 0; i + 1 < nums.Length; i += 2)
                        if (i == 0) p.MoveTo(nums[0], nums[1]); else p.LineTo(nums[i], nums[i + 1]);
                    if (e.Name.LocalName == "polygon") p.Close();
                    break;
                default:
                    return null;
            }
            return p;
        }

        /// <summary>
        /// A missing attribute keeps the inherited value, "none" clears it, and anything else must
        /// be a hex colour that SKColor.Parse accepts.
        /// </summary>
        static Paint Inherit(XElement e, Paint p)
        {
            var fill = (string?)e.Attribute("fill");
            var stroke = (string?)e.Attribute("stroke");
            var sw = (string?)e.Attribute("stroke-width");
            return new Paint(
                fill == null ? p.Fill : fill == "none" ? null : SKColor.Parse(fill),
                stroke == null ? p.Stroke : stroke == "none" ? null : SKColor.Parse(stroke),
                sw == null ? p.StrokeWidth : F(sw));
        }

        /// <summary>
        /// Combines a transform list so that the rightmost step acts first: with "translate(10,0)
        /// scale(2)", x = 3 becomes 6 and then 16.
        /// </summary>
        SKMatrix Transform(string? t)
        {
            var m = SKMatrix.Identity;
            if (string.IsNullOrWhiteSpace(t)) return m;
            int i = 0;
            while (i < t.Length)
            {
                int open = t.IndexOf('(', i);
                if (open < 0) break;
                int close = t.IndexOf(')', open);
                var fn = t[i..open].Trim().TrimStart(',').Trim();
                var args = t[(open + 1)..close].Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(F).ToArray();
                // A single argument means y = 0 for translate but equal factors for scale. SVG
                // lists a matrix by columns and SKMatrix takes rows, hence the argument order 0,
                // 2, 4, 1, 3, 5.
                SKMatrix step = fn switch
                {
                    "translate" => SKMatrix.CreateTranslation(args[0], args.Length > 1 ? args[1] : 0),
                    "scale" => SKMatrix.CreateScale(args[0], args.Length > 1 ? args[1] : args[0]),
                    "rotate" => args.Length == 3 ? SKMatrix.CreateRotationDegrees(args[0], args[1], args[2]) : SKMatrix.CreateRotationDegrees(args[0]),
                    "matrix" => new SKMatrix(args[0], args[2], args[4], args[1], args[3], args[5], 0, 0, 1),
                    _ => throw new FormatException($"{file}: unsupported transform '{fn}'"),
                };
                m = m.PreConcat(step);
                i = close + 1;
            }
            return m;
        }
    }
}
