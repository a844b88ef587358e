namespace Wemble.Pastelo2.Content;

/// <summary>
/// The picture names of one character as its manifest names them, with the rules the game relies on:
/// names are unique and none contains another (pictures are looked up by "name contains"), and no
/// two pictures are drawn from files of the same name (the painted layer is named after the file, so
/// the second would overwrite the first).
/// </summary>
public sealed class PictureNames
{
    readonly List<(string Name, ManifestNode Node)> order = [];
    readonly HashSet<string> names = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> fileStems = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlySet<string> Names => names;

    /// <summary>Registers the picture of this node, drawn from <paramref name="file"/>; returns its name.</summary>
    public string Add(ManifestNode node, string file)
    {
        var name = node.Identifier("name");
        if (!names.Add(name)) throw node.Get("name").Fail($"picture name '{name}' is used twice");
        var stem = Path.GetFileNameWithoutExtension(file);
        if (!fileStems.TryAdd(stem, name))
            throw node.Get("file").Fail($"'{file}' has the file name of picture '{fileStems[stem]}': their painted layers would overwrite each other");
        order.Add((name, node));
        return name;
    }

    /// <summary>
    /// Refuses a name that contains another. Names are short (an identifier's bound), so looking up
    /// each substring of the lengths in use keeps this linear in the number of pictures.
    /// </summary>
    public void CheckNoNameContainsAnother()
    {
        var lengths = names.Select(n => n.Length).Distinct().Order().ToArray();
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (var (a, node) in order)
        {
            foreach (int length in lengths)
            {
                if (length >= a.Length) break;
                for (int start = 0; start + length <= a.Length; start++)
                {
                    if (lookup.TryGetValue(a.AsSpan(start, length), out var b))
                        throw node.Get("name").Fail($"'{a}' contains the name of picture '{b}'");
                }
            }
        }
    }
}
