/*
 * Lays out real files and symbolic links in a temporary directory and checks ContentPaths.IsInside
 * on paths that run through them. The constructor builds the tree anew for each case, with a
 * content folder, a folder beside it and links between the two. The theory then asks about each
 * path twice, through the real root and through a link to it.
 */
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

/// <summary>Links followed all the way: what stays inside the content counts as inside, anything else does not.</summary>
public sealed class ContentPathsTests : IDisposable
{
    readonly string work = Directory.CreateTempSubdirectory("pastelo-paths-").FullName;
    string Root => Path.Combine(work, "content");

    public ContentPathsTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "a"));
        Directory.CreateDirectory(Path.Combine(work, "outside"));
        File.WriteAllText(Path.Combine(Root, "a", "real.png"), "x");
        File.WriteAllText(Path.Combine(work, "outside", "secret.png"), "x");
        // A relative target is resolved from the folder that holds the link, so this one stays in
        // a.
        File.CreateSymbolicLink(Path.Combine(Root, "a", "inside-link.png"), "real.png");
        File.CreateSymbolicLink(Path.Combine(Root, "a", "outside-link.png"), Path.Combine(work, "outside", "secret.png"));
        // From content/a, two steps up reach the temporary directory, so this relative link ends
        // at the same outside file as the absolute one.
        File.CreateSymbolicLink(Path.Combine(Root, "a", "sneaky.png"), "../../outside/secret.png");
        // With this, b/inside-link.png crosses two links, b to a and then inside-link.png to
        // real.png.
        Directory.CreateSymbolicLink(Path.Combine(Root, "b"), "a");
        Directory.CreateSymbolicLink(Path.Combine(Root, "out"), Path.Combine(work, "outside"));
        // The two links point at each other and never reach a file; the expected answer is false,
        // not an exception or an endless walk.
        File.CreateSymbolicLink(Path.Combine(Root, "a", "loop1.png"), "loop2.png");
        File.CreateSymbolicLink(Path.Combine(Root, "a", "loop2.png"), "loop1.png");
        // Leads to the root itself, which does not count as inside.
        File.CreateSymbolicLink(Path.Combine(Root, "a", "to-root.png"), Root);
        Directory.CreateSymbolicLink(Path.Combine(work, "content-link"), Root);
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    [Theory]
    [InlineData("a/real.png", true)]
    [InlineData("a/inside-link.png", true)]
    [InlineData("b/real.png", true)]
    [InlineData("b/inside-link.png", true)]
    [InlineData("a/outside-link.png", false)]
    [InlineData("a/sneaky.png", false)]
    [InlineData("out/secret.png", false)]
    [InlineData("a/loop1.png", false)]
    [InlineData("a/to-root.png", false)]
    public void A_path_is_inside_only_when_its_links_keep_it_inside(string relative, bool inside)
    {
        Assert.Equal(inside, new ContentPaths(Root).IsInside(Path.Combine(Root, relative)));
        // The same through a content folder that is itself reached by a link.
        var linked = Path.Combine(work, "content-link");
        // Followed links end under the real content folder, not under content-link, so the root
        // has to be resolved as well for the true cases to hold.
        Assert.Equal(inside, new ContentPaths(linked).IsInside(Path.Combine(linked, relative)));
    }
}
