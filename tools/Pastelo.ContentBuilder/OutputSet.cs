/*
 * Collects a build's files in memory under unique keys, to be compared with the disk or written
 * out by WriteTo.
 */
namespace Wemble.Pastelo2.ContentBuilder;

/// <summary>Files produced by one build, keyed by path relative to the content root ('/' separated).</summary>
public sealed class OutputSet
{
    /// <summary>
    /// Ordinal sorting makes enumeration independent of the order of adding and of the machine's
    /// culture.
    /// </summary>
    readonly SortedDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => files;

    public void Add(string relativePath, byte[] bytes)
    {
        var key = relativePath.Replace('\\', '/');
        if (!files.TryAdd(key, bytes)) throw new InvalidOperationException($"{key} is produced twice");
    }

    public void WriteTo(string root)
    {
        foreach (var (rel, bytes) in files)
        {
            var path = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Identical files are left untouched, which keeps their timestamps.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
        }
    }
}
