using System.Text;
using System.Text.Json.Nodes;
using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

/// <summary>
/// The content loader as a black box: manifests of a private copy of the content are replaced by hostile or
/// mutated ones, and the loader may refuse them only with a <see cref="ContentException"/>.
/// </summary>
public sealed class ManifestFuzzTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    private const string CharacterFile = ContentCopy.Cat + "/" + ContentLoader.CharacterManifest;

    private Reader Character => FuzzTargets.Manifest(content, CharacterFile, root => ContentLoader.LoadCharacter(root, ContentCopy.Cat));
    // A broken character may be left out of the library, but nothing from outside the content folder may be in it.
    private Reader Library => FuzzTargets.Manifest(content, ContentRoot.TopManifest, root =>
    {
        var library = ContentLoader.LoadLibrary(root);
        if (library.AllCharacters.Any(c => c.Name == "Evil" || c.Folder.Contains("..", StringComparison.Ordinal)))
            throw new InvalidDataException("a character from outside the content folder was loaded");
    });
    private Reader Assets => FuzzTargets.Manifest(content, "shared/assets.json", root => ContentLoader.LoadSharedAssets(root, "shared/assets.json"));
    private Reader Intro => FuzzTargets.Manifest(content, "shared/intro/phone.json", root => ContentLoader.LoadIntroClip(root, "shared/intro/phone.json"));

    private JsonObject Cat() => JsonNode.Parse(content.Read(CharacterFile))!.AsObject();

    private static byte[] Json(JsonNode n) => Encoding.UTF8.GetBytes(n.ToJsonString());

    private byte[] CatWith(Action<JsonObject> change)
    {
        var cat = Cat();
        change(cat);
        return Json(cat);
    }

    private static JsonObject FirstOutline(JsonObject cat) => cat["outlines"]![0]!.AsObject();

    /// <summary>Hostile character manifests the loader refuses today.</summary>
    private IEnumerable<(string, byte[])> CharacterHostile()
    {
        yield return ("nested 100,000 deep", Encoding.UTF8.GetBytes(new string('[', 100_000)));
        yield return ("not JSON", "format: 1"u8.ToArray());
        yield return ("a picture that does not exist", CatWith(c => FirstOutline(c)["file"] = "Cat_Nothing.png"));
        yield return ("a file name that leaves the content folder", CatWith(c => FirstOutline(c)["file"] = "../../../../" + Path.GetFileName(content.Outside) + "/Evil.png"));
        yield return ("an absolute file name", CatWith(c => FirstOutline(c)["file"] = Path.Combine(content.Outside, "Evil.png")));
        yield return ("a layer folder that is not one plain name", CatWith(c => c["drawingPath"] = "../Lion"));
        yield return ("two pictures of one name", CatWith(c => c["outlines"]![1]!["name"] = FirstOutline(c)["name"]!.GetValue<string>()));
        yield return ("a picture 5000 wide", CatWith(c => FirstOutline(c)["width"] = 5000));
    }

    /// <summary>Hostile character manifests that still break the rules until the loader's hardening lands.</summary>
    private IEnumerable<(string, byte[])> CharacterAwaitingLoaderFix()
    {
        yield return ("an outline that is not an object", CatWith(c => c["outlines"]![0] = 1));
        yield return ("a NUL in a file name", CatWith(c => FirstOutline(c)["file"] = "Cat_He\0ad.png"));
        yield return ("a picture that is a link out of the content folder", CatWith(c => FirstOutline(c)["file"] = ContentCopy.LinkOut));
    }

    /// <summary>8,000 outline pictures: whatever the loader decides, it decides within the bounds.</summary>
    private byte[] EightThousandPictures() => CatWith(c =>
    {
        var outlines = c["outlines"]!.AsArray();
        var first = FirstOutline(c);
        for (int i = 0; i < 8000; i++)
        {
            var copy = first.DeepClone().AsObject();
            copy["name"] = $"Cat_Extra{i:D4}";
            outlines.Add(copy);
        }
    });

    [Fact]
    public void Hostile_character_manifests_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(Character, CharacterHostile());
    }

    [Fact]
    public void Hostile_character_manifests_that_break_todays_loader_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(Character, CharacterAwaitingLoaderFix());
        // The picture-name check was quadratic: 8,000 pictures took seconds.
        FuzzRun.Corpus(Character, [("8,000 pictures", EightThousandPictures())], mustRefuse: false);
    }

    private IEnumerable<(string, byte[])> LibraryHostile()
    {
        var top = JsonNode.Parse(content.Read(ContentRoot.TopManifest))!.AsObject();
        byte[] With(Action<JsonObject> change)
        {
            var copy = top.DeepClone().AsObject();
            change(copy);
            return Json(copy);
        }
        yield return ("no modes", With(t => t["modes"] = new JsonArray()));
        yield return ("shared assets outside the content", With(t => t["assets"] = Path.Combine(content.Outside, "Evil", "character.json")));
    }

    [Fact]
    public void Hostile_library_manifests_are_refused_within_the_bounds()
    {
        FuzzRun.Corpus(Library, LibraryHostile());
        var top = JsonNode.Parse(content.Read(ContentRoot.TopManifest))!;
        top["modes"]![0]!["characters"]![0] = "../../../" + Path.GetFileName(content.Outside) + "/Evil";
        // Faulty entries are left out one by one (with a log line) while the rest of the library loads.
        var twice = JsonNode.Parse(content.Read(ContentRoot.TopManifest))!;
        twice["modes"]!.AsArray().Add(twice["modes"]![0]!.DeepClone());
        FuzzRun.Corpus(Library, [("a character name that leaves the content folder", Json(top)), ("a mode twice", Json(twice))], mustRefuse: false);
    }

    [Fact]
    public void A_lone_surrogate_in_a_manifest_string_is_refused_as_content()
    {
        FuzzRun.Corpus(Character, [("a lone surrogate in a picture name", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(content.Read(CharacterFile)).Replace("\"Cat_Head\"", "\"\\ud800\"")))]);
    }

    [Fact]
    public void Thousands_of_mutated_character_manifests_keep_the_rules()
    {
        FuzzRun.Mutations(Character, [content.Read(CharacterFile)], seed: 5, mutate: (m, input, pool) => m.Json(input, pool));
    }

    [Fact]
    public void Mutated_library_asset_and_intro_manifests_keep_the_rules()
    {
        // Each library load reads every character, so fewer of those.
        FuzzRun.Mutations(Library, [content.Read(ContentRoot.TopManifest)], seed: 6, mutate: (m, input, pool) => m.Json(input, pool), count: 300);
        FuzzRun.Mutations(Assets, [content.Read("shared/assets.json")], seed: 7, mutate: (m, input, pool) => m.Json(input, pool), count: 1000);
        FuzzRun.Mutations(Intro, [content.Read("shared/intro/phone.json")], seed: 8, mutate: (m, input, pool) => m.Json(input, pool), count: 1000);
    }
}
