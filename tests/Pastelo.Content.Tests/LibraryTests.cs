/*
 * Checks the committed library itself, not a damaged copy: its size, the geometry of its
 * characters, the files its manifests name, its generated outputs, and the pixels and samples of
 * its media. The tests read the one library shared through Library and change nothing, so they can
 * run in any order. Pictures are decoded by Raster.DecodePng, while sounds go through ReadWav at
 * the end of the class.
 */
using Wemble.Pastelo2.ContentBuilder;
using Wemble.Pastelo2.ContentBuilder.Audio;

namespace Pastelo.Content.Tests;

public class LibraryTests
{
    [Fact]
    public void Library_has_four_modes_of_four_characters_each()
    {
        var modes = Library.Content.Modes;
        // The counts are lower bounds, so adding modes or characters does not break the test.
        Assert.True(modes.Count >= 4, $"{modes.Count} modes");
        Assert.All(modes, m => Assert.True(m.Characters.Count >= 4, $"{m.Name} has {m.Characters.Count} characters"));
        // The library must hold at least one character that hides its first sprite without using
        // several digits, and at least one that uses several.
        Assert.Contains(Library.Content.AllCharacters, c => c.HideFirstSprite && !c.DigitsMoreThanOne);
        Assert.Contains(Library.Content.AllCharacters, c => c.DigitsMoreThanOne);
    }

    [Theory]
    [MemberData(nameof(Library.Characters), MemberType = typeof(Library))]
    public void Character_is_shaped_for_the_colouring_scene(string mode, string name)
    {
        var c = Library.Character(mode, name);
        Assert.InRange(c.Outlines.Count, 3, 7);
        Assert.InRange(c.InnerParts.Count, 2, 8);
        // GetFileName keeps only the last segment, so a path such as Lion/Mane would give Mane and
        // fail; the layer folder must be a single segment.
        Assert.Equal(c.DrawingPath, Path.GetFileName(c.DrawingPath));
        Assert.DoesNotContain(c.DrawingPath, Path.GetInvalidFileNameChars().Select(ch => ch.ToString()).Append("..").ToArray(), StringComparer.Ordinal);
        // Outlines and inner parts share one set of names, because the animated parts are matched
        // to them by name alone and ToDictionary below throws on a duplicate.
        var names = c.Outlines.Select(o => o.Name).Concat(c.InnerParts.Select(p => p.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        Assert.All(names, n => Assert.StartsWith(name + "_", n));
        // Fits the reference camera (size 5.04 on a 16:9 screen): at most 9 units tall, 14 wide.
        // Outline pictures carry half a band (0.5 units) of margin around the drawing itself.
        var boxes = c.Outlines.Select(o => (o.Position, W: o.Width / 100.0 - 1, H: o.Height / 100.0 - 1))
            .Concat(c.InnerParts.Select(p => (p.Position, W: p.Width / 100.0, H: p.Height / 100.0))).ToList();
        // Positions are picture centres and 100 pixels make one unit. An outline 500 pixels high
        // at Y 1 has H 4 and reaches from -1 to 3. The limits apply to the extent of all boxes
        // together, not to single pictures.
        double top = boxes.Max(b => b.Position.Y + b.H / 2), bottom = boxes.Min(b => b.Position.Y - b.H / 2);
        double right = boxes.Max(b => b.Position.X + b.W / 2), left = boxes.Min(b => b.Position.X - b.W / 2);
        Assert.InRange(top - bottom, 4.0, 9.0);
        Assert.InRange(right - left, 2.0, 14.0);
        // The first three clips have fixed names and a fixed order; further clips may follow.
        Assert.Equal(["idle", "happy", "happy2"], c.Animated.Clips.Select(x => x.Name).Take(3));
        // Both sides are sorted, so the animated copy must have exactly the same parts but may
        // list them in another order.
        Assert.Equal(names.Order(StringComparer.Ordinal), c.Animated.Parts.Select(p => p.Name).Order(StringComparer.Ordinal));
        Assert.All(c.Outlines, o => Assert.Equal(-10, o.Framing.Position.Z));
        // The animated copy's parts sit where the pictures they show sit.
        var placed = c.Outlines.Select(o => (o.Name, o.Position)).Concat(c.InnerParts.Select(p => (p.Name, p.Position))).ToDictionary();
        Assert.All(c.Animated.Parts, p => Assert.Equal(placed[p.Name], p.Position));
    }

    [Fact]
    public void Every_file_the_manifests_name_exists_inside_the_content_folder()
    {
        var lib = Library.Content;
        var a = lib.Assets;
        // Optional files (voice-overs, start and complete clips) may be null, and OfType<string>
        // drops those, so only names that are really given are checked.
        var files = lib.Modes.Select(m => m.Icon)
            .Concat(lib.AllCharacters.SelectMany(c =>
                c.Outlines.Select(o => o.File).Concat(c.Outlines.Select(o => o.VoiceOver).OfType<string>())
                .Concat(c.InnerParts.Select(p => p.File)).Concat(c.Animated.Parts.Select(p => p.File)).Concat(c.Animated.Sounds)
                .Concat([c.Icon, c.Clips.CardVoice]).Concat(new[] { c.Clips.StartClip, c.Clips.CompleteClip }.OfType<string>())))
            .Concat(a.Brushes).Concat(a.Patterns).Concat(a.Stickers).Concat([a.Rainbow, a.RevealGradient, a.Music, a.Font.File, a.Font.Licence])
            .Concat(a.Sounds.Effects).Concat(a.Sounds.Buttons).Append(a.Sounds.Capture)
            .Concat(a.Sounds.PaintingVoices.Concat(a.Sounds.CharacterVoices).Concat(a.Mascot.Lines).Select(l => l.File))
            .Concat(a.Mascot.Parts.Select(p => p.File))
            .Concat(new[] { a.Intro.Phone, a.Intro.WidePhone, a.Intro.Tablet }.SelectMany(i => i.Layers.Select(l => l.File)))
            .ToList();
        // Assert.All passes on an empty list, so this count guards against a gathering that finds
        // little or nothing.
        Assert.True(files.Count > 500, $"only {files.Count} files named");
        // The trailing separator matters: without it a sibling such as content-old would also
        // start with the root's path.
        var root = Path.GetFullPath(Library.Root) + Path.DirectorySeparatorChar;
        Assert.All(files, f =>
        {
            // GetFullPath folds away any ".." before the comparison, so a name cannot pass by
            // merely beginning with the root.
            var full = Path.GetFullPath(Library.Full(f));
            Assert.True(full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full), f);
        });
    }

    [Fact]
    public void Committed_outputs_match_a_fresh_build_byte_for_byte()
    {
        var problems = ContentBuild.Differences(Library.Root);
        // An empty list means a match; otherwise the message lists the differences and gives the
        // command that rebuilds the files.
        Assert.True(problems.Count == 0, "run `dotnet run --project tools/Pastelo.ContentBuilder` and commit:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Brush_stencils_are_hard_masks_and_patterns_are_opaque()
    {
        var assets = Library.Content.Assets;
        Assert.True(assets.Brushes.Count >= 4 && assets.InnerDefaultBrush == 3);
        foreach (var b in assets.Brushes)
        {
            var img = Raster.DecodePng(Library.Full(b));
            // Pixels take four bytes with alpha last, so the alpha of pixel 2 is at byte 11. Both
            // values must occur: a stencil that is wholly opaque or wholly clear fails as well as
            // one with soft edges.
            var alphas = Enumerable.Range(0, img.Width * img.Height).Select(i => img.Pixels[i * 4 + 3]).ToHashSet();
            Assert.Equal(new HashSet<byte> { 0, 255 }, alphas);
        }
        Assert.True(assets.Patterns.Count >= 6 && assets.Stickers.Count >= 8);
        // The rainbow is not in the pattern list but must be opaque too.
        foreach (var p in assets.Patterns.Append(assets.Rainbow))
        {
            var img = Raster.DecodePng(Library.Full(p));
            Assert.All(Enumerable.Range(0, img.Width * img.Height), i => Assert.Equal(255, img.Pixels[i * 4 + 3]));
        }
    }

    [Fact]
    public void Patterns_tile_without_a_seam()
    {
        foreach (var p in Library.Content.Assets.Patterns)
        {
            var img = Raster.DecodePng(Library.Full(p));
            int w = img.Width, h = img.Height;
            // Sums the differences of the three colour channels, giving 0 to 765. Rows are stored
            // one after another: in a picture 64 wide, pixel (1, 2) starts at byte (1 + 2 * 64) *
            // 4 = 516.
            double Diff(int x0, int y0, int x1, int y1)
            {
                int a = (x0 + y0 * w) * 4, b = (x1 + y1 * w) * 4;
                return Math.Abs(img.Pixels[a] - img.Pixels[b]) + Math.Abs(img.Pixels[a + 1] - img.Pixels[b + 1]) + Math.Abs(img.Pixels[a + 2] - img.Pixels[b + 2]);
            }
            // Across the wrap the picture should change no more than between any two neighbouring columns/rows inside it.
            double seamX = Enumerable.Range(0, h).Average(y => Diff(w - 1, y, 0, y));
            double seamY = Enumerable.Range(0, w).Average(x => Diff(x, h - 1, x, 0));
            // Takes the strongest average step between neighbouring columns, so a pattern with
            // hard edges inside may have an equally hard one at the wrap. If that step is 12, a
            // seam of up to 13 passes.
            double inside = Enumerable.Range(0, w - 1).Max(x => Enumerable.Range(0, h).Average(y => Diff(x, y, x + 1, y)));
            double insideY = Enumerable.Range(0, h - 1).Max(y => Enumerable.Range(0, w).Average(x => Diff(x, y, x, y + 1)));
            Assert.True(seamX <= inside + 1 && seamY <= insideY + 1, $"{p}: seam {seamX:F1}/{seamY:F1} vs inside {inside:F1}/{insideY:F1}");
        }
    }

    [Fact]
    public void Sounds_are_small_mono_clips_and_the_loops_have_no_seam()
    {
        var s = Library.Content.Assets.Sounds;
        Assert.Equal(5, s.Effects.Count);
        Assert.True(s.Buttons.Count >= 3 && s.PaintingVoices.Count >= 6 && s.CharacterVoices.Count >= 6);
        Assert.True(Library.Content.Assets.Mascot.Lines.Count >= 5);
        var all = s.Effects.Concat(s.Buttons).Append(s.Capture).Append(Library.Content.Assets.Music)
            .Concat(s.PaintingVoices.Select(v => v.File)).Concat(s.CharacterVoices.Select(v => v.File))
            .Concat(Library.Content.AllCharacters.SelectMany(c => c.Animated.Sounds.Append(c.Clips.CardVoice)));
        foreach (var f in all)
        {
            var (rate, channels, bits, samples) = ReadWav(Library.Full(f));
            Assert.True(rate == Wav.Rate && channels == 1 && bits == 16, $"{f}: {rate} Hz, {channels} ch, {bits} bit");
            // Requires more than a twentieth of a second; at a rate of 44100, for instance, that
            // is over 2205 samples.
            Assert.True(samples.Length > rate / 20, $"{f} is too short");
            // The cast is needed because Math.Abs on a short throws for -32768, which a full-scale
            // sample can reach.
            Assert.True(samples.Max(x => Math.Abs((int)x)) > 3000, $"{f} is nearly silent");
        }
        var music = ReadWav(Library.Full(Library.Content.Assets.Music)).Samples;
        // With one channel, samples divided by the rate give seconds, so the music must last 20 to
        // 30.
        Assert.InRange(music.Length / (double)Wav.Rate, 20, 30);
        foreach (var loop in new[] { music, ReadWav(Library.Full(s.Effects[2])).Samples })
        {
            // The jump from the last sample to the first is no bigger than the usual step between neighbours.
            double typical = Enumerable.Range(1, loop.Length - 1).Average(i => Math.Abs(loop[i] - loop[i - 1]));
            // A typical step of 100 allows a jump of 450; the added 50 keeps very quiet loops from
            // failing on a tiny difference.
            Assert.True(Math.Abs(loop[0] - loop[^1]) <= 4 * typical + 50, $"seam {Math.Abs(loop[0] - loop[^1])} vs step {typical}");
        }
    }

    /// <summary>
    /// Walks the chunks of a WAV file and picks out the format and the samples. Data is read as
    /// 16-bit values whatever the format chunk says, so the caller has to check the bits. If a
    /// chunk is missing, its results stay zero or empty, which the caller's checks refuse.
    /// </summary>
    static (int Rate, int Channels, int Bits, short[] Samples) ReadWav(string file)
    {
        var b = File.ReadAllBytes(file);
        Assert.True(b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{file} is not a WAV file");
        // The first chunk follows the 12 bytes of RIFF, file size and WAVE.
        int pos = 12, rate = 0, channels = 0, bits = 0;
        short[] samples = [];
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            // The chunk's body starts at pos + 8 with the two-byte format tag, which is skipped;
            // channels, rate and bits follow at their fixed offsets.
            if (id == "fmt ") { channels = BitConverter.ToInt16(b, pos + 10); rate = BitConverter.ToInt32(b, pos + 12); bits = BitConverter.ToInt16(b, pos + 22); }
            if (id == "data")
            {
                // A declared size beyond the end of the file is cut to what is there, so the copy
                // below stays within the array.
                size = Math.Min(size, b.Length - pos - 8);
                samples = new short[size / 2];
                // BlockCopy counts bytes, not samples. Halving and doubling drops an odd last
                // byte: 7 bytes give 3 samples and a copy of 6.
                Buffer.BlockCopy(b, pos + 8, samples, 0, size / 2 * 2);
            }
            // Chunks are padded to an even length and the size leaves the pad byte out, so a body
            // of 5 bytes moves on by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return (rate, channels, bits, samples);
    }
}
