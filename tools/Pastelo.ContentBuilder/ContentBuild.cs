/*
 * Turns the content folder into the complete set of generated files, and checks or lists that
 * content. BuildAll reads the library manifest, builds each character, adds an icon and a review
 * sheet per mode, then lets the shared builders add theirs, all into one in-memory OutputSet.
 * Differences reruns that build and compares it with the disk, while Characters and VoiceLines
 * walk the same manifest lazily. FindContentRoot supplies the root path that the other methods
 * expect.
 */
using System.Text.Json;
using SkiaSharp;

namespace Wemble.Pastelo2.ContentBuilder;

public sealed class LibrarySource
{
    public int Format { get; set; }
    public string Assets { get; set; } = "";
    public List<ModeSource> Modes { get; set; } = [];

    /// <summary>
    /// A document holding only null gives FormatException, while malformed JSON surfaces as
    /// JsonException. Unknown properties are ignored here, whereas CharacterSource rejects them.
    /// </summary>
    public static LibrarySource Load(string contentRoot)
    {
        var file = Path.Combine(contentRoot, ContentBuild.TopManifest);
        return JsonSerializer.Deserialize<LibrarySource>(File.ReadAllText(file), Options) ?? throw new FormatException($"{file}: empty");
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };
}

public sealed class ModeSource
{
    public string Name { get; set; } = "";
    public string Title { get; set; } = "";
    public string Icon { get; set; } = "";
    /// <summary>
    /// Goes through SKColor.Parse when the mode's icon is built, so it must be a hex colour that
    /// Skia can parse.
    /// </summary>
    public string Color { get; set; } = "#FFFFFF";
    public List<string> Characters { get; set; } = [];
}

/// <summary>The whole build: every character, the shared assets, the sounds and the review sheets.</summary>
public static class ContentBuild
{
    public const string TopManifest = "pastelo.json";

    /// <summary>
    /// Uses '/' on every platform because the result serves as an OutputSet key prefix as well as a
    /// disk path.
    /// </summary>
    public static string CharacterFolder(string mode, string name) => $"characters/{mode}/{name}";

    /// <summary>
    /// As an iterator it reads the manifest when enumeration starts, and again for each
    /// enumeration, so a load failure appears inside the caller's loop.
    /// </summary>
    public static IEnumerable<(ModeSource Mode, string Rel, string Dir)> Characters(string contentRoot)
    {
        var lib = LibrarySource.Load(contentRoot);
        foreach (var mode in lib.Modes)
            foreach (var c in mode.Characters)
            {
                var rel = CharacterFolder(mode.Name, c);
                yield return (mode, rel, Path.Combine(contentRoot, rel));
            }
    }

    public static OutputSet BuildAll(string contentRoot)
    {
        var output = new OutputSet();
        var lib = LibrarySource.Load(contentRoot);
        foreach (var mode in lib.Modes)
        {
            var models = new List<CharacterModel>();
            foreach (var name in mode.Characters)
            {
                var rel = CharacterFolder(mode.Name, name);
                var model = CharacterBuilder.Prepare(Path.Combine(contentRoot, rel));
                // Name and mode are stated both in the manifest and in the character's own file.
                // Output paths come from the manifest, so a mismatch stops the build before
                // anything is added for that character.
                if (model.Source.Name != name || model.Source.Mode != mode.Name)
                    throw new FormatException($"{rel}/{CharacterBuilder.SourceFile}: name/mode must be '{name}'/'{mode.Name}'");
                CharacterBuilder.Build(model, rel, output);
                models.Add(model);
            }
            // The icon shows the first listed character, so reordering a mode's list changes it.
            // An empty mode gets no icon but still gets a sheet.
            if (models.Count > 0)
                output.Add(mode.Icon, Raster.EncodePng(CharacterBuilder.Icon(models[0], 256, SKColor.Parse(mode.Color))));
            output.Add($"contact-sheets/{mode.Name}.png", Raster.EncodePng(ContactSheet.Render(mode.Title, models, contentRoot)));
        }
        // PaletteArt reads patterns and stickers back out of output, so the shared build has to
        // come before it.
        SharedBuilder.Build(contentRoot, output);
        PaletteArt.Build(output);
        ScreensArt.Build(contentRoot, output);
        ServicesArt.Build(contentRoot, output);
        AppIcon.Build(output);
        StageArt.Build(output);
        return output;
    }

    /// <summary>Rebuilds in memory and compares with the files on disk. Returns the paths that differ, are missing or are stale.</summary>
    public static IReadOnlyList<string> Differences(string contentRoot)
    {
        var built = BuildAll(contentRoot);
        var problems = new List<string>();
        foreach (var (rel, bytes) in built.Files)
        {
            var path = Path.Combine(contentRoot, rel);
            if (!File.Exists(path)) problems.Add($"missing: {rel}");
            else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) problems.Add($"differs: {rel}");
        }
        foreach (var rel in GeneratedOnDisk(contentRoot))
            if (!built.Files.ContainsKey(rel)) problems.Add($"stale: {rel}");
        return problems;
    }

    /// <summary>Files on disk in places only the builder writes to.</summary>
    static IEnumerable<string> GeneratedOnDisk(string root)
    {
        // Output keys use '/', so separators are converted before the paths are looked up among
        // the built files.
        string R(string p) => Path.GetRelativePath(root, p).Replace('\\', '/');
        foreach (var (_, _, dir) in Characters(root))
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.png", SearchOption.AllDirectories)) yield return R(f);
            var manifest = Path.Combine(dir, CharacterBuilder.ManifestFile);
            if (File.Exists(manifest)) yield return R(manifest);
        }
        foreach (var sub in new[] { "contact-sheets", "modes", "shared/brushes", "shared/patterns", "shared/stickers", "shared/mascot/parts", "shared/intro", "shared/palette", "shared/screens", "shared/sounds/effects", "shared/sounds/buttons", "shared/music", ServicesArt.Folder })
        {
            var d = Path.Combine(root, sub);
            if (!Directory.Exists(d)) continue;
            // SVG files are skipped so that drawings kept beside generated files are not reported
            // as stale.
            foreach (var f in Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
                if (!f.EndsWith(".svg", StringComparison.Ordinal)) yield return R(f);
        }
    }

    /// <summary>Finds content/ by walking up from a start directory.</summary>
    public static string FindContentRoot(string start)
    {
        // Each level tries its content/ child before itself. Starting in content/characters, the
        // first level finds nothing and the second returns content itself.
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(c, TopManifest))) return c;
            if (File.Exists(Path.Combine(d.FullName, TopManifest))) return d.FullName;
        }
        throw new DirectoryNotFoundException($"no content/{TopManifest} above {start}");
    }

    /// <summary>Every spoken line in the library, relative to the content root, with its text and voice.</summary>
    public static IEnumerable<(string File, string Text, string Voice)> VoiceLines(string contentRoot)
    {
        // Only the source file of each character is loaded here; the drawing is not prepared, so
        // listing lines needs no build.
        foreach (var (_, rel, dir) in Characters(contentRoot))
        {
            var src = CharacterSource.Load(Path.Combine(dir, CharacterBuilder.SourceFile));
            foreach (var (file, text) in CharacterBuilder.VoiceLines(src)) yield return ($"{rel}/{file}", text, "character");
        }
        foreach (var line in SharedBuilder.VoiceLines(contentRoot)) yield return line;
        foreach (var line in ServicesArt.VoiceLines(contentRoot)) yield return line;
    }
}
