using Pastelo.Game.Tests.Scene;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Content;

/// <summary>
/// The colouring scene on a copy of the content whose first character (Lion) has no outline picture
/// that can be read: the game colours the next character instead of stopping.
/// </summary>
public sealed class BrokenCharacterSceneTests : IDisposable
{
    readonly string root = Path.Combine(Directory.CreateTempSubdirectory("pastelo-broken-").FullName, "content");

    public BrokenCharacterSceneTests()
    {
        var source = ContentRoot.Find();
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, f);
            if (rel.StartsWith("contact-sheets", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, rel))!);
            File.Copy(f, Path.Combine(root, rel));
        }
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(root)!, recursive: true);

    /// <summary>garbage: not a PNG at all (found when content loads); cut: a whole header, the pixels cut off (found when decoded).</summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("cut")]
    public void A_character_whose_outline_pictures_cannot_be_read_is_passed_over(string damage)
    {
        foreach (var o in ContentLoader.LoadCharacter(root, "characters/animals/Lion").Outlines)
        {
            var path = Path.Combine(root, o.File);
            File.WriteAllBytes(path, damage == "garbage" ? "not a picture"u8.ToArray() : File.ReadAllBytes(path)[..60]);
        }

        using var d = new GamePlayDriver(contentRoot: root);
        var exceptions = new List<Exception>();
        d.E.ExceptionRaised += (e, _) => exceptions.Add(e);
        Assert.True(d.WaitUntilPaintable(), "the next character never became paintable");

        Assert.Empty(exceptions);
        var chosen = d.Selected.CurrentCharacter_new;
        Assert.StartsWith("Cat", chosen == null ? "" : chosen.Name);
        Assert.Contains(d.E.Log.Lines, l => l.Level == LogLevel.Error
            && l.Message.Contains("Content left out: characters/animals/Lion/character.json: outlines", StringComparison.Ordinal));
    }
}
