/*
 * Wraps one JSON value with its file name and its path, and reads typed values from it. Parse
 * makes the root node; Get, Object and Array step down to children and extend the path, and the
 * As... methods convert a node or throw. Methods that take a name are mostly Get followed by such
 * a conversion. Errors are built by Fail or with the same file and path, so a message points at
 * the exact field.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Wemble.Pastelo2.Content;

/// <summary>A JSON value that knows its file and its path inside it, so every error can name both.</summary>
public readonly partial struct ManifestNode
{
    readonly JsonElement element;
    public string File { get; }
    public string Path { get; }

    ManifestNode(JsonElement element, string file, string path) { this.element = element; File = file; Path = path; }

    /// <summary>Far above any real manifest; a bigger file is refused before it is read.</summary>
    public const long MaxManifestBytes = 4 << 20;

    public static ManifestNode Parse(string file, string displayName)
    {
        string text;
        try
        {
            // The limit is 4194304 bytes. For a missing file Length throws an IOException, which
            // the catch below turns into "cannot be read"; the size error is a ContentException
            // and passes that filter.
            var length = new FileInfo(file).Length;
            if (length > MaxManifestBytes) throw new ContentException(displayName, "", $"is {length} bytes, more than a manifest can be ({MaxManifestBytes})");
            text = System.IO.File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, "", $"cannot be read ({e.Message})");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Clone detaches the element from the document, which is disposed on return; without
            // it, later reads of any node would throw.
            var root = new ManifestNode(doc.RootElement.Clone(), displayName, "");
            if (root.element.ValueKind != JsonValueKind.Object) throw root.Fail("the manifest must be a JSON object");
            return root;
        }
        catch (JsonException e) { throw new ContentException(displayName, "", $"is not valid JSON ({e.Message})"); }
    }

    public ContentException Fail(string problem) => new(File, Path, problem);

    /// <summary>
    /// Builds the dotted path: "cardVoice" under "clips" becomes "clips.cardVoice", while a child
    /// of the root is just its name.
    /// </summary>
    string Child(string name) => Path.Length == 0 ? name : $"{Path}.{name}";

    /// <summary>
    /// Treats a key set to null like a missing key, so optional fields fall back in both cases. It
    /// still throws when this node is not an object.
    /// </summary>
    bool TryGet(string name, out ManifestNode node)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
        JsonElement e;
        // A key with an escaped lone surrogate is valid JSON but cannot be compared as text.
        try { if (!element.TryGetProperty(name, out e)) e = default; }
        catch (InvalidOperationException) { throw Fail("holds a key that is not valid text"); }
        if (e.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Null))
        {
            node = new ManifestNode(e, File, Child(name));
            return true;
        }
        // An empty node without file or path; callers must not use it when the result is false.
        node = default;
        return false;
    }

    /// <summary>
    /// The error is built by hand because there is no child node to call Fail on, yet the message
    /// should name the child and not this node.
    /// </summary>
    public ManifestNode Get(string name) =>
        TryGet(name, out var n) ? n : throw new ContentException(File, Child(name), "is missing");

    public bool Has(string name) => TryGet(name, out _);

    public ManifestNode Object(string name)
    {
        var n = Get(name);
        if (n.element.ValueKind != JsonValueKind.Object) throw n.Fail("must be an object");
        return n;
    }

    public IReadOnlyList<ManifestNode> Array(string name, int min = 0, int max = int.MaxValue)
    {
        var n = Get(name);
        if (n.element.ValueKind != JsonValueKind.Array) throw n.Fail("must be an array");
        var list = new List<ManifestNode>();
        int i = 0;
        // Entries carry their index, starting at 0, so the third outline reports itself as
        // outlines[2].
        foreach (var e in n.element.EnumerateArray()) list.Add(new ManifestNode(e, File, $"{n.Path}[{i++}]"));
        if (list.Count < min || list.Count > max)
            throw n.Fail(max == int.MaxValue ? $"needs at least {min} entries, has {list.Count}" : $"needs {min} to {max} entries, has {list.Count}");
        return list;
    }

    public string AsString()
    {
        var s = AsStringOrEmpty();
        if (s.Length == 0) throw Fail("must not be empty");
        return s;
    }

    /// <summary>A string that may be empty.</summary>
    public string AsStringOrEmpty()
    {
        if (element.ValueKind != JsonValueKind.String) throw Fail("must be a string");
        // An escaped lone surrogate is valid JSON but no text.
        try { return element.GetString()!; }
        catch (InvalidOperationException) { throw Fail("is not valid text"); }
    }

    public float AsFloat()
    {
        // The finite test is needed because a number too large for a float, such as 1e999, can be
        // parsed as infinity without TryGetSingle failing.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail("must be a number");
        return f;
    }

    public int AsInt()
    {
        // Refuses fractions such as 1.5 and values beyond the 32-bit range such as 3000000000.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i)) throw Fail("must be a whole number");
        return i;
    }

    public string String(string name) => Get(name).AsString();

    public string? OptionalString(string name) => TryGet(name, out var n) ? n.AsString() : null;

    public float Float(string name) => Get(name).AsFloat();

    public float Float(string name, float fallback) => TryGet(name, out var n) ? n.AsFloat() : fallback;

    public float PositiveFloat(string name)
    {
        var n = Get(name);
        var f = n.AsFloat();
        if (f <= 0) throw n.Fail("must be greater than 0");
        return f;
    }

    /// <summary>
    /// Both bounds are inclusive, and the field is required; the overload with a fallback is for
    /// optional ones.
    /// </summary>
    public int Int(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        var n = Get(name);
        var i = n.AsInt();
        if (i < min || i > max) throw n.Fail($"must be between {min} and {max}");
        return i;
    }

    /// <summary>
    /// The range applies only to a value that is present; the fallback is returned unchecked. With
    /// four arguments the first number is the fallback, with three it is the minimum.
    /// </summary>
    public int Int(string name, int fallback, int min, int max) => Has(name) ? Int(name, min, max) : fallback;

    public bool Bool(string name, bool fallback)
    {
        // Only a missing or null key gives the fallback; a value of another type, such as the
        // string "true", is an error.
        if (!TryGet(name, out var n)) return fallback;
        return n.element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw n.Fail("must be true or false"),
        };
    }

    public float[] Numbers(string name, int count)
    {
        var items = Array(name, count, count);
        return items.Select(i => i.AsFloat()).ToArray();
    }

    /// <summary>
    /// Works on this node itself, for arrays inside arrays such as animation keys, where Numbers
    /// looks up a named child.
    /// </summary>
    public float[] AsNumbers(int min, int max)
    {
        if (element.ValueKind != JsonValueKind.Array) throw Fail("must be an array");
        var values = new List<float>();
        int i = 0;
        foreach (var e in element.EnumerateArray()) values.Add(new ManifestNode(e, File, $"{Path}[{i++}]").AsFloat());
        if (values.Count < min || values.Count > max) throw Fail($"needs {min} to {max} numbers, has {values.Count}");
        return values.ToArray();
    }

    public Vec2 Vec2(string name) { var v = Numbers(name, 2); return new Vec2(v[0], v[1]); }

    public Vec3 Vec3(string name) { var v = Numbers(name, 3); return new Vec3(v[0], v[1], v[2]); }

    /// <summary>Longest identifier: names become object names, file names and folder names.</summary>
    public const int MaxIdentifierLength = 64;

    /// <summary>An identifier made of ASCII letters, digits and underscores: safe as an object name and as one path segment.</summary>
    public string Identifier(string name) => Get(name).AsIdentifier();

    public string AsIdentifier()
    {
        var s = AsString();
        if (!IdentifierPattern().IsMatch(s)) throw Fail($"'{Printable(s)}' must be ASCII letters, digits and underscores");
        // The limit is inclusive: 64 characters pass, 65 fail.
        if (s.Length > MaxIdentifierLength) throw Fail($"is longer than {MaxIdentifierLength} characters");
        return s;
    }

    /// <summary>Control characters shown escaped, so a message stays one readable line.</summary>
    static string Printable(string s) =>
        string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString()));

    /// <summary>A path relative to the manifest's folder that stays inside the content and names an existing file.</summary>
    public string FilePath(string name, string contentRoot, string baseFolder) => Get(name).AsFile(contentRoot, baseFolder);

    /// <summary>
    /// Null only when the key is missing or null; a path that is given but faulty still throws.
    /// </summary>
    public string? OptionalFilePath(string name, string contentRoot, string baseFolder) =>
        TryGet(name, out var n) ? n.AsFile(contentRoot, baseFolder) : null;

    /// <summary>
    /// Resolves the root's links anew on each call. Code that reads many files can pass one
    /// ContentPaths to the other overload instead.
    /// </summary>
    public string AsFile(string contentRoot, string baseFolder) => AsFile(new ContentPaths(contentRoot), contentRoot, baseFolder);

    /// <summary>
    /// The file as a path relative to the content root. Refused: control characters, rooted paths,
    /// '\\', a path that leaves the content folder (by '..' or by a link), a file that does not exist.
    /// </summary>
    public string AsFile(ContentPaths paths, string contentRoot, string baseFolder)
    {
        var s = AsString();
        if (s.Any(char.IsControl)) throw Fail($"'{Printable(s)}' holds control characters");
        // A backslash separates folders on Windows but is an ordinary character elsewhere, so
        // refusing it keeps a manifest's meaning the same on each platform.
        if (s.Contains('\\') || s.Contains(':') || System.IO.Path.IsPathRooted(s)) throw Fail($"'{s}' must be a relative path with '/' separators");
        var rel = baseFolder.Length == 0 ? s : $"{baseFolder}/{s}";
        // GetFullPath folds ".." segments, so the prefix test below sees where the path really
        // points.
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentRoot, rel));
        var rootFull = System.IO.Path.GetFullPath(contentRoot);
        // The separator added to the root stops a sibling from matching: with root /data/content,
        // /data/content2/a.png would otherwise pass.
        if (!full.StartsWith(rootFull.TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Fail($"'{s}' points outside the content folder");
        if (!System.IO.File.Exists(full)) throw Fail($"file '{rel}' does not exist");
        // The prefix test compares text only, so a link inside the folder could still lead out of
        // it; IsInside follows the links.
        if (!paths.IsInside(full)) throw Fail($"'{s}' is a link that leads outside the content folder");
        // Returns the folded path with forward slashes: "../x.png" in base folder characters/a/b
        // gives characters/a/x.png.
        return System.IO.Path.GetRelativePath(rootFull, full).Replace('\\', '/');
    }

    [GeneratedRegex("^[A-Za-z0-9_]+$")]
    private static partial Regex IdentifierPattern();
}
