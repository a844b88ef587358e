using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

/// <summary>A private copy of the game's content folder (without its contact sheets) whose manifests the fuzz runs overwrite.</summary>
public sealed class ContentCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pastelo-fuzz-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        var source = ContentRoot.Find(null, AppContext.BaseDirectory);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("contact-sheets", StringComparison.Ordinal)) continue;
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Root, relative));

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
