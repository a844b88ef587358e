namespace Pastelo.Game.Tests.Fixtures;

/// <summary>A throw-away copy of the content library, for tests that break one of its files.</summary>
public sealed class ContentCopy : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("pastelo-content-").FullName;

    public ContentCopy()
    {
        var from = Wemble.Pastelo2.Content.ContentRoot.Find();
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            System.IO.File.Copy(file, Path.Combine(Root, Path.GetRelativePath(from, file)));
    }

    /// <summary>The path of a content-relative file in the copy.</summary>
    public string File(string relative) => Path.Combine(Root, relative);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
