/*
 * Damages a real character manifest thousands of times and checks how LoadCharacter ends each
 * time. Mutate makes one to three random edits to the text, and the test writes the result over
 * the copied manifest, loads the folder and sorts the outcome. Each round starts from the original
 * text, so damage does not build up, and one seeded Random drives all rounds in sequence.
 */
using System.Text;
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

/// <summary>
/// Seeded random damage to a real character manifest: whatever the damage, loading either succeeds
/// or fails with a <see cref="ContentException"/> naming the manifest, never with another exception.
/// </summary>
public sealed class ManifestMutationTests : IDisposable
{
    const string Folder = "characters/animals/Lion";
    const int Mutations = 3000;
    readonly string root = Directory.CreateTempSubdirectory("pastelo-mutate-").FullName;

    public ManifestMutationTests()
    {
        foreach (var f in Directory.EnumerateFiles(Library.Full(Folder), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Folder, Path.GetRelativePath(Library.Full(Folder), f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Mixes valid values of the wrong type or range (2147483648 is one more than an int holds)
    /// with fragments that break the syntax.
    /// </summary>
    static readonly string[] Tokens =
    [
        "null", "[]", "{}", "0", "-1", "1e400", "-1e400", "2147483648", "true", "\"\"", "\"\\u0000\"", "\"\\uD800\"",
        "\"../../x\"", "\"/etc/passwd\"", "\"a\\\\b.png\"", "\"C:x.png\"", "[[[[[[[[", "]]]]", "\"Lion_Head\"", ",", ":", "\"",
    ];

    static string Mutate(string text, Random r)
    {
        var s = new StringBuilder(text);
        // The upper bound is exclusive, so this gives 1 to 3.
        int edits = r.Next(1, 4);
        // Stops once a removal has emptied the text, since there would be no character left to
        // change.
        for (int e = 0; e < edits && s.Length > 0; e++)
        {
            int at = r.Next(s.Length);
            switch (r.Next(5))
            {
                case 0: s[at] = (char)r.Next(0, 128); break;
                case 1: s.Remove(at, Math.Min(r.Next(1, 40), s.Length - at)); break;
                case 2: s.Insert(at, Tokens[r.Next(Tokens.Length)]); break;
                case 3:
                    // A value replaced by a token: from after a ':' to the next ',' or '}'.
                    int colon = text.IndexOf(':', at % text.Length);
                    // The colon was looked up in the original text, so after an earlier edit it
                    // may point anywhere in s, or past its end. Landing elsewhere is just other
                    // damage; only a position out of range must be skipped.
                    if (colon < 0 || colon >= s.Length) break;
                    int end = colon + 1;
                    while (end < s.Length && s[end] is not (',' or '}' or '\n')) end++;
                    // For example, "format": 1, can become "format": null, with the comma kept.
                    s.Remove(colon + 1, end - colon - 1).Insert(colon + 1, " " + Tokens[r.Next(Tokens.Length)]);
                    break;
                default:
                    int len = Math.Min(r.Next(1, 200), s.Length - at);
                    // Repeats a stretch of up to 199 characters at a random place, which can
                    // double fields or tear the structure apart.
                    s.Insert(r.Next(s.Length), s.ToString(at, len));
                    break;
            }
        }
        return s.ToString();
    }

    [Fact]
    public void Damaged_manifests_load_or_fail_naming_the_manifest_and_nothing_else_escapes()
    {
        var manifest = Path.Combine(root, Folder, ContentLoader.CharacterManifest);
        var original = File.ReadAllText(manifest);
        var random = new Random(1223);
        // Counts the refusals, so that the range at the end fails if the mutations stop doing real
        // damage: at least 1500 of 3000 must be refused.
        int refused = 0;
        for (int i = 0; i < Mutations; i++)
        {
            var text = Mutate(original, random);
            File.WriteAllText(manifest, text);
            try
            {
                ContentLoader.LoadCharacter(root, Folder);
            }
            catch (ContentException e)
            {
                // A failed assertion here is not swallowed by the catch below, because sibling
                // catch blocks do not cover each other.
                Assert.Equal($"{Folder}/{ContentLoader.CharacterManifest}", e.File);
                refused++;
            }
            catch (Exception e)
            {
                // Gives the round and the whole damaged text, so the failing manifest can be
                // loaded again by itself.
                Assert.Fail($"mutation {i} threw {e.GetType().Name}: {e.Message}\n{text}");
            }
        }
        // Most damage is found; a little (a changed number, say) is still a valid character.
        Assert.InRange(refused, Mutations / 2, Mutations);
    }
}
