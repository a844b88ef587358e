/*
 * Turns the JSON manifests under a content root into checked records, with ManifestNode reading
 * the single fields and ContentPaths following links. LoadLibrary reads the top manifest, then the
 * shared assets, then walks the modes and hands each character to LoadCharacter. Faults travel as
 * ContentException: those inside the mode and character loops are caught and collected, while
 * those from the top manifest or the shared assets reach the caller. Character figures and the
 * mascot share the Part and Clips readers; parts must be read before clips, because tracks are
 * checked against part names. No state is kept between calls.
 */
namespace Wemble.Pastelo2.Content;

/// <summary>
/// Reads the content manifests into plain records. Every problem is reported as a
/// <see cref="ContentException"/> naming the manifest and the field, before any scene uses the data.
/// </summary>
public static class ContentLoader
{
    public const string CharacterManifest = "character.json";
    /// <summary>
    /// Clips that Animated demands of each character's figure. Further clips are accepted, and the
    /// mascot's clips are not held to this list.
    /// </summary>
    static readonly string[] AnimatedClipNames = ["idle", "happy", "happy2"];

    /// <summary>
    /// The whole library: modes in order with their characters, and the shared assets. A character
    /// that cannot be used (its manifest is faulty, a picture file is missing, every outline picture
    /// is unreadable, its layer folder is another's) is left out and listed in
    /// <see cref="ContentLibrary.Skipped"/>; a faulty mode entry, and a mode left with no character,
    /// are left out too. Only a faulty top manifest or shared-asset manifest, or a library with no
    /// usable character, fails whole.
    /// </summary>
    public static ContentLibrary LoadLibrary(string root)
    {
        var top = ManifestNode.Parse(Path.Combine(root, ContentRoot.TopManifest), ContentRoot.TopManifest);
        var paths = new ContentPaths(root);
        // Outside any try, so a fault in the shared assets ends the load before a mode is looked
        // at.
        var assets = LoadSharedAssets(root, top.Get("assets").AsFile(paths, root, ""));
        var modes = new List<ModeInfo>();
        var skipped = new List<ContentException>();
        var modeNames = new HashSet<string>(StringComparer.Ordinal);
        // Folder names compared as a case-blind file system would, so no two characters share layers anywhere.
        var layerFolders = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var items = top.Array("modes", 1);
        foreach (var m in items)
        {
            // A mode whose own entry is faulty (name, title, icon) is left out like a broken character.
            string name, title, icon;
            // Declared before the try because the character loop below needs them; the catch ends
            // in continue, so they are set whenever that loop is reached.
            IReadOnlyList<ManifestNode> entries;
            try
            {
                name = m.Identifier("name");
                // The name is claimed before title and icon are read, so a second entry with the
                // same name counts as a repeat even when the first one is then skipped.
                if (!modeNames.Add(name)) throw m.Get("name").Fail($"mode '{name}' appears twice");
                title = m.String("title");
                icon = m.Get("icon").AsFile(paths, root, "");
                entries = m.Array("characters", 1);
            }
            catch (ContentException e)
            {
                skipped.Add(e);
                continue;
            }
            var characters = new List<CharacterInfo>();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in entries)
            {
                // One try per character keeps a fault from touching its neighbours. Only
                // ContentException is caught here; any other exception ends the whole load.
                try
                {
                    var cname = c.AsIdentifier();
                    if (!seen.Add(cname)) throw c.Fail($"character '{cname}' appears twice");
                    var folder = $"characters/{name}/{cname}";
                    var manifest = Path.Combine(root, folder, CharacterManifest);
                    // Reported against the entry in the top manifest, since that is where the name
                    // without a folder was written.
                    if (!File.Exists(manifest)) throw c.Fail($"{folder}/{CharacterManifest} does not exist");
                    // The manifest path is built here and does not pass through AsFile, so the
                    // link test has to be made by hand before the file is read.
                    if (!paths.IsInside(manifest)) throw new ContentException($"{folder}/{CharacterManifest}", "", "is a link that leads outside the content folder");
                    var info = LoadCharacter(root, folder, paths);
                    // The manifest repeats its mode and name, and both must match the folder it
                    // was found in. A folder copied to a new name without editing its manifest is
                    // caught here.
                    if (info.Name != cname || info.Mode != name) throw c.Fail($"{folder}/{CharacterManifest} describes '{info.Mode}/{info.Name}'");
                    if (layerFolders.TryGetValue(info.DrawingPath, out var owner))
                        throw new ContentException($"{folder}/{CharacterManifest}", "drawingPath", $"'{info.DrawingPath}' is already the layer folder of {owner}");
                    // One outline that passes the header check is enough; the character stays even
                    // if its other outlines fail it.
                    if (!info.Outlines.Any(o => PictureFile.LooksReadable(Path.Combine(root, o.File))))
                        throw new ContentException($"{folder}/{CharacterManifest}", "outlines", "no outline picture is a readable PNG");
                    // Claimed only after the last check, so a rejected character does not block
                    // its layer folder for a later one. The dictionary spans all modes, and the
                    // value names the owner for the message above.
                    layerFolders.Add(info.DrawingPath, $"{name}/{cname}");
                    characters.Add(info);
                }
                catch (ContentException e)
                {
                    skipped.Add(e);
                }
            }
            if (characters.Count == 0)
            {
                skipped.Add(m.Get("characters").Fail($"mode '{name}' has no usable character and is left out"));
                continue;
            }
            // The index counts kept modes, not manifest entries: if the second of three is left
            // out, the third gets index 1.
            modes.Add(new ModeInfo(modes.Count, name, title, icon, characters));
        }
        // skipped[0] exists here: "modes" has at least one entry, and each entry that was not
        // added to modes has put at least one problem in the list.
        if (modes.Count == 0)
            throw new ContentException(ContentRoot.TopManifest, "modes", $"no character could be loaded (first problem: {skipped[0].Message})");
        return new ContentLibrary(root, modes, assets) { Skipped = skipped };
    }

    /// <summary>One character from folder/character.json (folder relative to the content root).</summary>
    public static CharacterInfo LoadCharacter(string root, string folder) => LoadCharacter(root, folder, new ContentPaths(root));

    /// <summary>
    /// Takes the caller's ContentPaths, so the picture entries of a whole library are checked
    /// against a root resolved once.
    /// </summary>
    static CharacterInfo LoadCharacter(string root, string folder, ContentPaths paths)
    {
        var display = $"{folder}/{CharacterManifest}";
        var n = ManifestNode.Parse(Path.Combine(root, folder, CharacterManifest), display);
        var format = n.Get("format");
        // Checked before the other fields, so a manifest of another format is refused for its
        // format and not for some field that differs.
        if (format.AsInt() != 1) throw format.Fail("only format 1 is understood");
        var name = n.Identifier("name");
        // One collector for outline and inner pictures together, so the name check below and the
        // figure's part names cover both lists.
        var names = new PictureNames();

        // ToList runs the lambda now. Left lazy, it would fill the name collector only after the
        // checks that depend on it.
        var outlines = n.Array("outlines", 1).Select(o =>
        {
            var file = o.Get("file").AsFile(paths, root, folder);
            // For "pencil" and "brush" the numbers are fallback, minimum and maximum: a missing
            // value gives 0, and 501 is refused. For "width" and "height" they are only minimum
            // and maximum, so a missing value fails.
            var pic = new OutlinePicture(
                names.Add(o, file), file,
                o.Int("width", 1, 4096), o.Int("height", 1, 4096), o.Vec2("position"),
                Framing(o.Object("framing")),
                o.Int("pencil", 0, 0, 500), o.Int("brush", 0, 0, 500),
                o.OptionalFilePath("voiceOver", root, folder));
            return pic;
        }).ToList();

        var inner = n.Array("inner", 1).Select(p =>
        {
            var file = p.Get("file").AsFile(paths, root, folder);
            return new InnerPart(
                names.Add(p, file), file,
                p.Int("width", 1, 4096), p.Int("height", 1, 4096), p.Vec2("position"),
                p.Float("zPosition", 0), p.Int("sortingOrder"), p.Int("brush", 0, 0, 500),
                p.Has("color") ? p.String("color") : "#FFFFFF");
        }).ToList();

        // Must come after both lists are built, as only then does the collector hold each
        // picture's name.
        names.CheckNoNameContainsAnother();

        var hideFirst = n.Bool("hideFirstSprite", false);
        var digits = n.Bool("digitsMoreThanOne", false);
        if (digits && !hideFirst) throw n.Get("digitsMoreThanOne").Fail("needs hideFirstSprite");
        // Three outlines with two inner parts pass; two outlines fail however many inner parts
        // there are. The flag is true here, so its key exists and Get can build the error.
        if (digits && (outlines.Count < 3 || inner.Count < 2)) throw n.Get("digitsMoreThanOne").Fail("needs at least three outline pictures and two inner parts");

        var clips = n.Object("clips");
        // Optional fields get their defaults here: 1.75 for "tabOffSet", false for "overWriteTab",
        // null for the "start" and "complete" clips. "cardVoice" has no default and must name a
        // file.
        return new CharacterInfo(
            name,
            n.Identifier("mode"),
            folder,
            n.Identifier("drawingPath"),
            outlines,
            inner,
            Framing(n.Object("finalPhone")),
            Framing(n.Object("finalTablet")),
            n.Has("tabOffSet") ? n.PositiveFloat("tabOffSet") : 1.75f,
            hideFirst,
            digits,
            n.Bool("overWriteTab", false),
            new CharacterClips(clips.FilePath("cardVoice", root, folder), clips.OptionalFilePath("start", root, folder), clips.OptionalFilePath("complete", root, folder)),
            n.FilePath("icon", root, folder),
            Animated(n.Object("animated"), root, folder, names.Names));
    }

    static CameraFraming Framing(ManifestNode n) => new(n.Vec3("pos"), n.PositiveFloat("camSize"));

    /// <summary>
    /// Reads parts, then clips, then sounds. Each part must bear the name of one of the character's
    /// outline or inner pictures, which ties the figure to the pictures collected by LoadCharacter.
    /// </summary>
    static AnimatedFigure Animated(ManifestNode n, string root, string folder, IReadOnlySet<string> pictureNames)
    {
        var parts = n.Array("parts", 1).Select(p =>
        {
            var part = Part(p, root, folder);
            if (!pictureNames.Contains(part.Name)) throw p.Get("name").Fail($"'{part.Name}' is not one of the character's pictures");
            return part;
        }).ToList();
        var clips = Clips(n, parts);
        foreach (var required in AnimatedClipNames)
            if (clips.All(c => c.Name != required)) throw n.Get("clips").Fail($"has no '{required}' clip");
        var sounds = n.Array("sounds", 3).Select(s => s.AsFile(root, folder)).ToList();
        return new AnimatedFigure(parts, clips, sounds);
    }

    /// <summary>
    /// Files are relative to the given folder: the character's own folder for a figure, the content
    /// root (an empty folder) for the mascot.
    /// </summary>
    static AnimatedPart Part(ManifestNode p, string root, string folder) =>
        new(p.Identifier("name"), p.FilePath("file", root, folder), p.Vec2("position"), p.Int("sortingOrder"));

    /// <summary>
    /// Reads the "clips" array of a figure or mascot. Clip names are unique by exact case, and
    /// tracks may refer only to the given parts.
    /// </summary>
    static List<FigureClip> Clips(ManifestNode n, IReadOnlyList<AnimatedPart> parts)
    {
        var result = new List<FigureClip>();
        foreach (var c in n.Array("clips", 1))
        {
            var name = c.String("name");
            if (result.Any(r => r.Name == name)) throw c.Get("name").Fail($"clip '{name}' appears twice");
            var length = c.PositiveFloat("length");
            var tracks = c.Array("tracks", 1).Select(t =>
            {
                var target = t.Get("target");
                var targetName = target.AsStringOrEmpty();
                // An empty target is allowed and passes unchecked; any other must match a part
                // name exactly.
                if (targetName.Length > 0 && parts.All(p => p.Name != targetName)) throw target.Fail($"'{targetName}' is not a part");
                var propNode = t.Get("property");
                var property = propNode.AsString() switch
                {
                    "position" => FigureProperty.Position,
                    "rotation" => FigureProperty.Rotation,
                    "scale" => FigureProperty.Scale,
                    "alpha" => FigureProperty.Alpha,
                    var other => throw propNode.Fail($"'{other}' is not position, rotation, scale or alpha"),
                };
                // Numbers per key, time included: position and scale take a time and two values,
                // rotation and alpha a time and one value.
                int width = property is FigureProperty.Position or FigureProperty.Scale ? 3 : 2;
                // Starts below any legal time, so a first key at 0 passes. It is declared inside
                // the track lambda and thus starts afresh for each track.
                float last = -1;
                var keys = t.Array("keys", 1).Select(k =>
                {
                    var v = k.AsNumbers(width, width);
                    // The small margin absorbs float rounding at the end of the clip: with length
                    // 2, a key at 2.00005 passes and one at 2.001 fails.
                    if (v[0] < 0 || v[0] > length + 1e-4f) throw k.Fail($"time {v[0]} is outside 0..{length}");
                    // Equal times are allowed: 0, 0.5, 0.5 passes, while 0.5, 0.4 fails.
                    if (v[0] < last) throw k.Fail("keys must be in time order");
                    last = v[0];
                    return new FigureKey(v[0], v[1], width == 3 ? v[2] : 0);
                }).ToList();
                return new FigureTrack(targetName, property, keys);
            }).ToList();
            result.Add(new FigureClip(name, length, c.Bool("loop", false), tracks));
        }
        return result;
    }

    /// <summary>The shared assets from their manifest (path relative to the content root).</summary>
    public static SharedAssets LoadSharedAssets(string root, string manifest)
    {
        var n = ManifestNode.Parse(Path.Combine(root, manifest), manifest);
        // Reads an array of file paths relative to the content root; the minimum and maximum bound
        // the number of entries.
        List<string> Files(ManifestNode node, string name, int min, int max = int.MaxValue) =>
            node.Array(name, min, max).Select(f => f.AsFile(root, "")).ToList();
        List<VoiceLine> Lines(ManifestNode node, string name, int min) =>
            node.Array(name, min).Select(l => new VoiceLine(l.String("name"), l.FilePath("file", root, ""), l.String("text"))).ToList();

        var brushes = Files(n, "brushes", 4);
        // An index into the brushes just read, so the order matters: with four brushes, 0 to 3 are
        // valid.
        var innerDefault = n.Int("innerDefaultBrush", 0, brushes.Count - 1);
        var sounds = n.Object("sounds");
        var intro = n.Object("intro");
        var mascot = n.Object("mascot");
        var parts = mascot.Array("parts", 1).Select(p => Part(p, root, "")).ToList();
        var clips = Clips(mascot, parts);
        var lines = Lines(mascot, "lines", 5);
        // Each mascot line needs a clip of the same name. The array is read again only on failure,
        // to get back the node whose path the error names, such as mascot.lines[2].name.
        foreach (var (line, i) in lines.Select((l, i) => (l, i)))
            if (clips.All(c => c.Name != line.Name)) throw mascot.Array("lines")[i].Get("name").Fail($"no clip is named '{line.Name}'");
        var font = n.Object("font");
        return new SharedAssets(
            brushes, innerDefault,
            Files(n, "patterns", 1),
            n.FilePath("rainbow", root, ""),
            n.FilePath("revealGradient", root, ""),
            Files(n, "stickers", 1),
            new SoundSet(Files(sounds, "effects", 5), Files(sounds, "buttons", 3), sounds.FilePath("capture", root, ""),
                Lines(sounds, "paintingVoices", 1), Lines(sounds, "characterVoices", 1)),
            n.FilePath("music", root, ""),
            new IntroClips(
                LoadIntroClip(root, intro.FilePath("phone", root, "")),
                LoadIntroClip(root, intro.FilePath("widePhone", root, "")),
                LoadIntroClip(root, intro.FilePath("tablet", root, ""))),
            new MascotInfo(parts, clips, lines),
            new FontInfo(font.FilePath("file", root, ""), font.FilePath("licence", root, "")));
    }

    /// <summary>An intro clip: a keyframe animation of sprites on a background colour.</summary>
    public static IntroClip LoadIntroClip(string root, string file)
    {
        // The relative path serves as display name too, so errors name the intro's own manifest
        // and not the one that refers to it.
        var n = ManifestNode.Parse(Path.Combine(root, file), file);
        var length = n.PositiveFloat("length");
        var layers = n.Array("layers", 1).Select(l => new IntroLayer(
            l.String("name"), l.FilePath("file", root, ""),
            l.Array("keys", 1).Select(k =>
            {
                // Exactly six numbers, the first being the time, which is held to the clip's
                // length with the same margin as in Clips.
                var v = k.AsNumbers(6, 6);
                if (v[0] < 0 || v[0] > length + 1e-4f) throw k.Fail($"time {v[0]} is outside 0..{length}");
                return new IntroKey(v[0], v[1], v[2], v[3], v[4], v[5]);
            }).ToList())).ToList();
        return new IntroClip(n.String("name"), n.Int("width", 1, 8192), n.Int("height", 1, 8192), length, n.String("background"), layers);
    }
}
