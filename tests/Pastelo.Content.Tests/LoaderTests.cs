/*
 * Copies one character folder, and the shared assets where needed, into a temporary root, damages
 * a manifest and checks that the loader throws a ContentException naming the file and, where there
 * is one, the field. Most damage is written as a short path=value edit, which Edit applies to the
 * parsed JSON through Apply and writes back before the load. Each case gets its own copy from the
 * constructor. The unchanged copy is loaded too, and ContentRoot.Find is tried on folders made in
 * the same directory.
 */
using System.Text.Json.Nodes;
using Wemble.Pastelo2.Content;

namespace Pastelo.Content.Tests;

public sealed class LoaderTests : IDisposable
{
    /// <summary>
    /// Serves as the path in the library, the path in the copy and the start of the expected
    /// messages, so it keeps forward slashes.
    /// </summary>
    const string Folder = "characters/animals/Lion";
    readonly string root = Directory.CreateTempSubdirectory("pastelo-content-").FullName;

    public LoaderTests() => Copy(Folder);

    /// <summary>
    /// Keeps the path relative to the content root, because the shared manifest names its files
    /// from there, as in shared/rainbow.png.
    /// </summary>
    void Copy(string folder)
    {
        foreach (var f in Directory.EnumerateFiles(Library.Full(folder), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, folder, Path.GetRelativePath(Library.Full(folder), f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    static void Edit(string file, string edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        Apply(json, edit);
        File.WriteAllText(file, json.ToJsonString());
    }

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Each row makes one edit in the form Apply reads, where nothing after the sign removes the
    /// field, as in "finalPhone=". The first text only labels a failure. Some rows are refused for
    /// their relation to another entry: Lion_Head2 has another picture's name inside it, and
    /// Lion_Head.png is already used by another outline.
    /// </summary>
    public static TheoryData<string, string, string> BadCharacters => new()
    {
        // case, JSON edit, field the message must name
        { "duplicate picture", "outlines[1].name=Lion_Mane", "outlines[1].name" },
        { "name inside another", "inner[0].name=Lion_Head2", "inner[0].name" },
        { "missing picture file", "inner[0].file=nothere.png", "inner[0].file" },
        { "path escapes", "drawingPath=../Lion", "drawingPath" },
        { "unsafe picture name", "outlines[0].name=Lion Mane", "outlines[0].name" },
        { "zero camera size", "outlines[2].framing.camSize=0", "outlines[2].framing.camSize" },
        { "short framing", "finalTablet.pos=[1,2]", "finalTablet.pos" },
        { "missing framing", "finalPhone=", "finalPhone" },
        { "text for a number", "tabOffSet=\"wide\"", "tabOffSet" },
        { "flag not boolean", "hideFirstSprite=1", "hideFirstSprite" },
        { "digits without hiding", "digitsMoreThanOne=true", "digitsMoreThanOne" },
        { "missing card voice", "clips.cardVoice=voice/none.wav", "clips.cardVoice" },
        { "no happy2 clip", "animated.clips[2].name=dance", "animated.clips" },
        { "track on unknown part", "animated.clips[0].tracks[0].target=Lion_Wing", "animated.clips[0].tracks[0].target" },
        { "keys out of order", "animated.clips[0].tracks[0].keys=[[1,0,0],[0.5,0,0]]", "animated.clips[0].tracks[0].keys[1]" },
        { "no outlines", "outlines=[]", "outlines" },
        { "entry not an object", "outlines[1]=5", "outlines[1]" },
        { "track not an object", "animated.clips[0].tracks[0]=[]", "animated.clips[0].tracks[0]" },
        { "NUL in a file name", "outlines[0].file=\"Lion\\u0000Mane.png\"", "outlines[0].file" },
        { "control character in a name", "inner[1].name=\"Lion\\u0007\"", "inner[1].name" },
        { "drive letter", "inner[0].file=C:Lion_InBody.png", "inner[0].file" },
        { "layer folder of two segments", "drawingPath=Lion/Mane", "drawingPath" },
        { "empty layer folder", "drawingPath=\"\"", "drawingPath" },
        { "very long name", $"name={new string('L', 65)}", "name" },
        { "two pictures from one file", "outlines[3].file=Lion_Head.png", "outlines[3].file" },
        { "same file name in another folder", "inner[2].file=anim/Lion_Body.png", "inner[2].file" },
    };

    [Theory]
    [MemberData(nameof(BadCharacters))]
    public void Bad_character_manifest_is_rejected_naming_file_and_field(string @case, string edit, string field)
    {
        Edit(Path.Combine(root, Folder, ContentLoader.CharacterManifest), edit);

        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadCharacter(root, Folder));
        // Assert.True replaces Assert.Equal here so that a failure shows the case and the full
        // message.
        Assert.True(e.Field == field, $"{@case}: named '{e.Field}' — {e.Message}");
        Assert.StartsWith($"{Folder}/{ContentLoader.CharacterManifest}: {field}: ", e.Message);
    }

    public static TheoryData<string, string> BadSharedAssets => new()
    {
        { "brushes=[\"shared/rainbow.png\",\"shared/rainbow.png\",\"shared/rainbow.png\"]", "brushes" },
        { "innerDefaultBrush=9", "innerDefaultBrush" },
        { "sounds.effects[4]=shared/sounds/none.wav", "sounds.effects[4]" },
        { "intro.tablet=", "intro.tablet" },
        { "mascot.lines[0].name=hello", "mascot.lines[0].name" },
        { "font.licence=fonts/none.txt", "font.licence" },
    };

    [Theory]
    [MemberData(nameof(BadSharedAssets))]
    public void Bad_shared_asset_manifest_is_rejected_naming_the_field(string edit, string field)
    {
        Copy("shared");
        // The shared manifest also names the font and its licence, so it cannot load without this
        // folder.
        Copy("fonts");
        const string manifest = "shared/assets.json";
        // Loading the untouched copy first shows that the exception below comes from the edit and
        // not from an incomplete copy.
        Assert.NotNull(ContentLoader.LoadSharedAssets(root, manifest));
        Edit(Path.Combine(root, manifest), edit);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadSharedAssets(root, manifest));
        Assert.Equal((manifest, field), (e.File, e.Field));
    }

    /// <summary>
    /// The escapes are well-formed JSON, but each stands for one half of a surrogate pair, which is
    /// not text on its own.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"Lion\"", "\"name\": \"\\uD800\"", "name")]
    [InlineData("\"file\": \"Lion_Mane.png\"", "\"file\": \"Lion_\\uDC00.png\"", "outlines[0].file")]
    public void Valid_json_that_holds_no_text_is_rejected_naming_the_field(string find, string replace, string field)
    {
        var file = Path.Combine(root, Folder, ContentLoader.CharacterManifest);
        var text = File.ReadAllText(file);
        // Replace does nothing when the text is not found, so this stops the test early if the
        // manifest's spacing or first picture changes.
        Assert.Contains(find, text);
        File.WriteAllText(file, text.Replace(find, replace));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadCharacter(root, Folder));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Broken_json_is_rejected_naming_the_file()
    {
        File.WriteAllText(Path.Combine(root, Folder, ContentLoader.CharacterManifest), "{ \"name\": \"Lion\", ");
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadCharacter(root, Folder));
        // No field is expected here since nothing could be parsed; the parser's own detail after
        // this start is left open.
        Assert.StartsWith($"{Folder}/{ContentLoader.CharacterManifest}: is not valid JSON", e.Message);
    }

    [Fact]
    public void The_unchanged_copy_loads()
    {
        var c = ContentLoader.LoadCharacter(root, Folder);
        // Records compare their list members by reference, and the two characters come from
        // separate loads, so a comparer that looks into the lists is needed.
        Assert.Equal(Library.Character("animals", "Lion"), c with { }, new CharacterComparer());
    }

    [Fact]
    public void Content_root_prefers_the_override_and_otherwise_walks_up()
    {
        var nested = Directory.CreateDirectory(Path.Combine(root, "a", "b")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "content"));
        File.WriteAllText(Path.Combine(root, "content", ContentRoot.TopManifest), "{}");
        // The search starts in a/b and has to climb two levels to the folder that holds content.
        Assert.Equal(Path.Combine(root, "content"), ContentRoot.Find(null, nested));
        Assert.Equal(Library.Root, ContentRoot.Find(Library.Root, nested));
        // A given override without a top manifest throws, even though climbing from the same
        // folder would have found one; there is no fallback.
        Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(nested, nested));
    }

    /// <summary>Sets (or with an empty value removes) one field given as a.b[2].c=value, the value as JSON or a bare string.</summary>
    static void Apply(JsonNode json, string edit)
    {
        // Splits at the first sign only, so the value may contain further ones.
        var eq = edit.IndexOf('=');
        var path = edit[..eq];
        var raw = edit[(eq + 1)..];
        // Turns names and indexes into one flat list: animated.clips[0].name becomes animated,
        // clips, 0, name.
        var steps = path.Replace("]", "").Split('.').SelectMany(s => s.Split('[')).ToList();
        JsonNode node = json;
        // Stops before the last step, because its parent is needed to set or remove it. A step
        // that parses as a number is taken as an array index, and the steps on the way must exist.
        for (int i = 0; i < steps.Count - 1; i++)
            node = int.TryParse(steps[i], out var idx) ? node[idx]! : node[steps[i]]!;
        var last = steps[^1];
        JsonNode? value;
        // JSON is tried first, so 0 becomes a number and "wide" in quotes a string; something like
        // Lion_Wing does not parse and is stored as a bare string.
        try { value = raw.Length == 0 ? null : JsonNode.Parse(raw); }
        catch (System.Text.Json.JsonException) { value = JsonValue.Create(raw); }
        // Tests the raw text, not the value, because the JSON word null also parses to a null node
        // and means setting the field, not removing it. Removal works on object fields only.
        if (raw.Length == 0) node.AsObject().Remove(last);
        else if (int.TryParse(last, out var li)) node[li] = value;
        else node[last] = value;
    }

    /// <summary>Compares records by their lists' contents, not their list references.</summary>
    sealed class CharacterComparer : IEqualityComparer<CharacterInfo>
    {
        /// <summary>
        /// SequenceEqual compares items in order, so the same parts in another order count as
        /// different. Null equals nothing here, not even another null.
        /// </summary>
        public bool Equals(CharacterInfo? a, CharacterInfo? b) =>
            a != null && b != null && a.Name == b.Name && a.Folder == b.Folder
            && a.Outlines.SequenceEqual(b.Outlines) && a.InnerParts.SequenceEqual(b.InnerParts)
            && a.FinalPhone == b.FinalPhone && a.FinalTablet == b.FinalTablet && a.Clips == b.Clips
            && a.Animated.Parts.SequenceEqual(b.Animated.Parts) && a.Animated.Sounds.SequenceEqual(b.Animated.Sounds);

        public int GetHashCode(CharacterInfo c) => c.Name.GetHashCode();
    }
}
