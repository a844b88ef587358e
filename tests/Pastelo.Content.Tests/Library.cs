/*
 * Gives the tests one shared view of the committed content: its root, the loaded library and the
 * rows for xUnit theories. Rows carry names only, and a test turns them back into a record through
 * Character.
 */
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

/// <summary>The committed library, loaded once for all tests.</summary>
public static class Library
{
    public static string Root { get; } = ContentRoot.Find();

    /// <summary>
    /// Loads on first use; if that fails, Lazy keeps the exception and throws it again at each
    /// later use.
    /// </summary>
    static readonly Lazy<ContentLibrary> loaded = new(() => ContentLoader.LoadLibrary(Root));

    public static ContentLibrary Content => loaded.Value;

    public static string Full(string relative) => Path.Combine(Root, relative);

    public static IEnumerable<object[]> Characters() => Content.AllCharacters.Select(c => new object[] { c.Mode, c.Name });

    public static IEnumerable<object[]> OutlinePictures() =>
        Content.AllCharacters.SelectMany(c => c.Outlines.Select(o => new object[] { c.Mode, c.Name, o.Name }));

    public static IEnumerable<object[]> InnerParts() =>
        Content.AllCharacters.SelectMany(c => c.InnerParts.Select(p => new object[] { c.Mode, c.Name, p.Name }));

    /// <summary>
    /// Single throws when a name is missing or occurs twice.
    /// </summary>
    public static CharacterInfo Character(string mode, string name) =>
        Content.Modes.Single(m => m.Name == mode).Characters.Single(c => c.Name == name);
}
