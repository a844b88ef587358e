using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

/// <summary>A private copy of the game's content folder (without its contact sheets) whose manifests the fuzz runs overwrite.</summary>
public sealed class ContentCopy : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pastelo-fuzz-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>A folder beside the copy, with a picture and a character manifest in it, that no manifest may reach.</summary>
    public string Outside => Root + "-outside";

    /// <summary>A picture in Cat's folder that is a link to <see cref="Outside"/>.</summary>
    public const string LinkOut = "Cat_Link.png";

    public ContentCopy()
    {
        var source = ContentRoot.Find();
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("contact-sheets", StringComparison.Ordinal)) continue;
            var target = Path.Combine(Root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Directory.CreateDirectory(Path.Combine(Outside, "Evil"));
        File.Copy(Path.Combine(Root, Cat, "Cat_Head.png"), Path.Combine(Outside, "Evil.png"));
        File.Copy(Path.Combine(Root, Cat, "character.json"), Path.Combine(Outside, "Evil", "character.json"));
        File.CreateSymbolicLink(Path.Combine(Root, Cat, LinkOut), Path.Combine(Outside, "Evil.png"));
    }

    public const string Cat = "characters/animals/Cat";

    public byte[] Read(string relative) => File.ReadAllBytes(Path.Combine(Root, relative));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
            Directory.Delete(Outside, recursive: true);
        }
        catch (IOException) { }
    }
}
