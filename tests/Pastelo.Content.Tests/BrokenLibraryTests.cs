/*
 * Copies part of the committed library into a temporary directory, damages that copy and checks
 * what ContentLoader.LoadLibrary and GameAssets.Open make of it. The constructor builds a healthy
 * copy and WriteTop names its three characters; a test then breaks something through the file
 * system, WriteTop or EditCat, loads, and looks at both what remains and what is reported as
 * skipped or logged. xUnit creates a new instance for each test case, so damage never carries over
 * from one case to the next, and Dispose deletes the directory.
 */
using System.Text.Json.Nodes;
using Pastelo.Runtime;
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

/// <summary>
/// A small copy of the library (Lion and Cat in one mode, Car in another) damaged one way at a time:
/// the damaged character is left out with the reason, everything else still loads.
/// </summary>
public sealed class BrokenLibraryTests : IDisposable
{
    /// <summary>
    /// The parent of Root, so that a test can put files beside the content folder, outside it, and
    /// still have Dispose remove them.
    /// </summary>
    readonly string work = Directory.CreateTempSubdirectory("pastelo-library-").FullName;
    string Root => Path.Combine(work, "content");

    public BrokenLibraryTests()
    {
        foreach (var folder in new[] { "shared", "fonts", "modes", "characters/animals/Lion", "characters/animals/Cat", "characters/vehicles/Car" })
            CopyFolder(Library.Full(folder), Path.Combine(Root, folder));
        // The top manifest is written here, not copied, because it must list only the characters
        // copied above; a listed character without a folder would add its own entry to Skipped and
        // break the tests that expect exactly one.
        WriteTop(["Lion", "Cat"], ["Car"]);
    }

    public void Dispose() => Directory.Delete(work, recursive: true);

    /// <summary>
    /// Works file by file, so an empty folder is not carried over. File.Copy does not overwrite, so
    /// copying the same folder twice into one target throws.
    /// </summary>
    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Replaces the whole manifest on each call, so a test may call it again to change the cast.
    /// The order is fixed: animals is modes[0] and vehicles is modes[1], and the expected field
    /// names in the tests rely on it.
    /// </summary>
    void WriteTop(string[] animals, string[] vehicles)
    {
        var top = new JsonObject
        {
            ["format"] = 1,
            ["assets"] = "shared/assets.json",
            ["modes"] = new JsonArray(
                new JsonObject { ["name"] = "animals", ["title"] = "Animals", ["icon"] = "modes/animals.png", ["characters"] = new JsonArray(animals.Select(a => (JsonNode)a!).ToArray()) },
                new JsonObject { ["name"] = "vehicles", ["title"] = "Vehicles", ["icon"] = "modes/vehicles.png", ["characters"] = new JsonArray(vehicles.Select(a => (JsonNode)a!).ToArray()) }),
        };
        File.WriteAllText(Path.Combine(Root, ContentRoot.TopManifest), top.ToJsonString());
    }

    string CatManifest => Path.Combine(Root, "characters/animals/Cat", ContentLoader.CharacterManifest);

    /// <summary>
    /// The callback changes the parsed tree in place and the tree is then written back, so the file
    /// stays valid JSON whatever the edit does.
    /// </summary>
    void EditCat(Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(CatManifest))!;
        edit(json);
        File.WriteAllText(CatManifest, json.ToJsonString());
    }

    /// <summary>Each way of breaking Cat, and a word its reason must hold.</summary>
    public static TheoryData<string, string> BrokenCat => new()
    {
        { "missing picture file", "does not exist" },
        { "every outline picture unreadable", "no outline picture" },
        { "picture is a link out of the content", "link that leads outside" },
        { "character folder is a link out of the content", "link that leads outside" },
        { "layer folder of another character", "already the layer folder of animals/Lion" },
        { "layer folder differing only in case", "already the layer folder of animals/Lion" },
        { "manifest is not JSON", "not valid JSON" },
        { "manifest entry not an object", "must be an object" },
    };

    [Theory]
    [MemberData(nameof(BrokenCat))]
    public void A_broken_character_is_left_out_with_its_reason_and_the_others_load(string @case, string reason)
    {
        var outside = Directory.CreateDirectory(Path.Combine(work, "outside")).FullName;
        var cat = Path.Combine(Root, "characters/animals/Cat");
        switch (@case)
        {
            case "missing picture file":
                File.Delete(Path.Combine(cat, "Cat_Body.png"));
                break;
            case "every outline picture unreadable":
                // The names are taken from the manifest before any file is touched, and they are
                // relative to the character's folder.
                var outlines = JsonNode.Parse(File.ReadAllText(CatManifest))!["outlines"]!.AsArray().Select(o => (string)o!["file"]!).ToList();
                // The files stay where they were with seven bytes each, so a check for existence
                // alone would pass and the reason has to come from reading them.
                foreach (var f in outlines) File.WriteAllBytes(Path.Combine(cat, f), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
                break;
            case "picture is a link out of the content":
                // The real picture is moved first and the link then takes its old path. The link
                // therefore leads to a good picture, and only its location can be the reason for
                // refusing it.
                File.Move(Path.Combine(cat, "Cat_Head.png"), Path.Combine(outside, "Cat_Head.png"));
                File.CreateSymbolicLink(Path.Combine(cat, "Cat_Head.png"), Path.Combine(outside, "Cat_Head.png"));
                break;
            case "character folder is a link out of the content":
                Directory.Move(cat, Path.Combine(outside, "Cat"));
                Directory.CreateSymbolicLink(cat, Path.Combine(outside, "Cat"));
                break;
            case "layer folder of another character":
                // Lion comes before Cat in the top manifest and keeps the folder, so Cat is the
                // one expected to be left out.
                EditCat(j => j["drawingPath"] = "Lion");
                break;
            case "layer folder differing only in case":
                // The expected reason is the same as for an exact match, so the comparison of
                // layer folders has to ignore case.
                EditCat(j => j["drawingPath"] = "LION");
                break;
            case "manifest is not JSON":
                // Written as raw text because EditCat can only produce well-formed JSON.
                File.WriteAllText(CatManifest, "{ \"format\": 1, ");
                break;
            case "manifest entry not an object":
                EditCat(j => j["inner"]![0] = "Cat_Body");
                break;
        }

        var library = ContentLoader.LoadLibrary(Root);

        Assert.Equal(["Lion", "Car"], library.AllCharacters.Select(c => c.Name));
        // One kind of damage must give one entry, even where several pictures are broken.
        var why = Assert.Single(library.Skipped);
        Assert.StartsWith("characters/animals/Cat/character.json", why.File);
        Assert.Contains(reason, why.Message);
        // Lion keeps the animals mode alive, so both modes remain and their indexes run on without
        // a gap.
        Assert.Equal([0, 1], library.Modes.Select(m => m.Index));
    }

    /// <summary>
    /// Names are taken from content/characters/animals, so in "../../../outside/Evil" the three
    /// steps up reach the temporary directory and the rest leads to the folder the test creates.
    /// "Cat/../Cat" ends at a real character and is still expected to be refused.
    /// </summary>
    public static TheoryData<string> HostileNames => new() { "../../../outside/Evil", "../Lion", "Cat/../Cat", "/etc", "Cat\u0000", "" };

    [Theory]
    [MemberData(nameof(HostileNames))]
    public void A_character_name_that_would_leave_the_content_folder_is_refused_without_reading_it(string name)
    {
        // A manifest where the hostile name would lead: it must never be read.
        var evil = Directory.CreateDirectory(Path.Combine(work, "outside", "Evil")).FullName;
        File.Copy(CatManifest, Path.Combine(evil, ContentLoader.CharacterManifest));
        WriteTop(["Lion", name], ["Car"]);

        var library = ContentLoader.LoadLibrary(Root);

        Assert.Equal(["Lion", "Car"], library.AllCharacters.Select(c => c.Name));
        var why = Assert.Single(library.Skipped);
        // The problem is reported against the second name of the first mode in the top manifest,
        // so it is the name that is refused and not something found behind it.
        Assert.Equal((ContentRoot.TopManifest, "modes[0].characters[1]"), (why.File, why.Field));
    }

    [Fact]
    public void A_mode_with_no_usable_character_is_left_out_and_a_library_with_none_fails_naming_the_first_problem()
    {
        // Car is the only character of its mode, so losing its manifest takes the vehicles mode
        // away too.
        File.Delete(Path.Combine(Root, "characters/vehicles/Car", ContentLoader.CharacterManifest));
        var library = ContentLoader.LoadLibrary(Root);
        Assert.Equal(["animals"], library.Modes.Select(m => m.Name));
        // Contains is used because Skipped may also hold an entry for Car itself.
        Assert.Contains(library.Skipped, s => s.Message.Contains("mode 'vehicles' has no usable character", StringComparison.Ordinal));

        // Car's manifest is still deleted and Nobody has no folder, so now neither mode has a
        // character left and loading throws instead of skipping.
        WriteTop(["Nobody"], ["Car"]);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLibrary(Root));
        Assert.Equal((ContentRoot.TopManifest, "modes"), (e.File, e.Field));
        Assert.Contains("Nobody", e.Message);
    }

    [Fact]
    public void A_mode_whose_icon_is_missing_is_left_out_with_its_reason()
    {
        File.Delete(Path.Combine(Root, "modes", "vehicles.png"));
        var library = ContentLoader.LoadLibrary(Root);
        Assert.Equal(["animals"], library.Modes.Select(m => m.Name));
        var why = Assert.Single(library.Skipped);
        // The index is the mode's position in the top manifest. Car itself is intact, but it goes
        // with its mode and adds no second entry.
        Assert.Equal((ContentRoot.TopManifest, "modes[1].icon"), (why.File, why.Field));
    }

    [Fact]
    public void A_picture_that_passes_the_first_look_but_does_not_decode_leaves_its_character_unplayable()
    {
        // Signature and header intact, the picture data cut off: only decoding finds out.
        var cat = Path.Combine(Root, "characters/animals/Cat");
        // The character is loaded while still healthy, only to learn its pictures. Here o.File is
        // relative to the content root, unlike the names in the manifest.
        foreach (var o in ContentLoader.LoadCharacter(Root, "characters/animals/Cat").Outlines)
        {
            var path = Path.Combine(Root, o.File);
            // A PNG signature takes 8 bytes and the IHDR chunk 25, so 40 bytes keep both and end 7
            // bytes into what follows.
            File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]);
        }
        var log = new Log();
        // Capture comes before Open because the lines examined below are logged while the assets
        // are being opened.
        log.Capture();
        var assets = GameAssets.Open(Root, log);

        Assert.Contains(assets.Library.AllCharacters, c => c.Name == "Cat");
        // The library still lists Cat since its manifest loaded, but a lookup gives null once none
        // of its outlines can be decoded.
        Assert.Null(assets.FindCharacter("Cat"));
        Assert.Equal("Lion", assets.FirstPlayable().Name);
        Assert.NotNull(assets.FindCharacter("Car"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Cat/character.json: outlines: no outline picture can be read", StringComparison.Ordinal));
        Assert.True(Directory.Exists(cat));
    }

    [Fact]
    public void The_skipped_characters_are_logged_when_the_game_opens_its_assets()
    {
        File.Delete(Path.Combine(Root, "characters/animals/Cat/Cat_Body.png"));
        var log = new Log();
        log.Capture();
        GameAssets.Open(Root, log);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Content left out: characters/animals/Cat/character.json", StringComparison.Ordinal));
    }
}
