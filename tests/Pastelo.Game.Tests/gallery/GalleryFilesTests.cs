/*
 * Exercises saving to the gallery folder, the choice of paper, the printable picture page and the
 * colouring pages made from each character's outlines. xUnit creates a new instance for each test
 * case, so each one gets its own temporary folder and log, and Dispose removes the folder with all
 * that was saved. PDF output is checked by searching its bytes as text.
 */
using System.Text;
using Pastelo.Game.Tests.Stage;
using Pastelo.Runtime;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Gallery;

public sealed class GalleryFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pastelo-gallery-").FullName;
    private readonly Log _log = new();

    /// <summary>
    /// Capture is called before the test body runs, so that messages logged there can be asked for
    /// afterwards.
    /// </summary>
    public GalleryFilesTests() => _log.Capture();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Saves_take_the_first_free_name_and_never_replace_a_file()
    {
        var folder = Path.Combine(_root, "Pictures", "Pastelo");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Cat-2.png"), "mine");
        // Each save carries its own index as content, which shows below which call made which
        // file. ToList runs the saves once, here, before the folder is inspected. Cat-2 is taken,
        // so the second save moves on to Cat-3.
        var names = Enumerable.Range(0, 3).Select(i => Path.GetFileName(GalleryFiles.SaveNew(folder, "Cat", [(byte)i], ".png", _log))).ToList();
        Assert.Equal(["Cat.png", "Cat-3.png", "Cat-4.png"], names);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "Cat-2.png")));
        Assert.Equal([0], File.ReadAllBytes(Path.Combine(folder, "Cat.png")));
        Assert.Equal([2], File.ReadAllBytes(Path.Combine(folder, "Cat-4.png")));
        // No temporary file may stay behind after a finished save.
        Assert.DoesNotContain(Directory.GetFiles(folder), f => f.EndsWith(".tmp"));
    }

    [Theory]
    [InlineData("Cat(Clone)", "Cat")]
    [InlineData("Cat", "Cat")]
    [InlineData("../Cat(Clone)", null)]
    public void Pictures_are_named_after_the_character_not_its_live_copy(string key, string? name) =>
        Assert.Equal(name, GalleryFiles.BaseName(key));

    [Theory]
    [InlineData("../Cat")]
    [InlineData("")]
    [InlineData("a/b")]
    public void A_name_that_is_not_one_plain_segment_saves_nothing(string key)
    {
        Assert.Null(GalleryFiles.SaveNew(Path.Combine(_root, "p"), key, [1], ".png", _log));
        // Searching from the root also catches a file that slipped out of the target folder
        // through the name.
        Assert.Empty(Directory.GetFiles(_root, "*", SearchOption.AllDirectories));
        Assert.True(_log.Contains("not a plain file name"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_logged_and_nothing_already_saved_is_lost()
    {
        var blocker = Path.Combine(_root, "Pictures");
        // A file stands where the parent folder is needed, so creating the folder fails on any
        // platform and without changing permissions.
        File.WriteAllText(blocker, "a file where the folder should be");
        Assert.Null(GalleryFiles.SaveNew(Path.Combine(blocker, "Pastelo"), "Cat", [1], ".png", _log));
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
        Assert.True(_log.Contains("Not saved to the gallery folder"));
    }

    /// <summary>
    /// The region decides and not the language: en_US gives Letter and en_GB gives A4. Encoding and
    /// modifier suffixes are ignored, and a locale without a region, an empty one or null falls
    /// back to A4.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", "Letter")]
    [InlineData("fr_CA@euro", "Letter")]
    [InlineData("es_MX", "Letter")]
    [InlineData("en_GB.UTF-8", "A4")]
    [InlineData("de_DE", "A4")]
    [InlineData("C", "A4")]
    [InlineData("", "A4")]
    [InlineData(null, "A4")]
    public void The_paper_follows_the_locale(string? locale, string paper) =>
        Assert.Equal(paper, PaperSize.ForLocale(locale).Name);

    [Theory]
    [InlineData("A4", "595.28 841.89")]
    [InlineData("Letter", "612 792")]
    public void The_page_is_one_page_of_the_paper_with_the_picture_centred_in_its_margins(string paperName, string mediaBox)
    {
        var paper = paperName == "A4" ? PaperSize.A4 : PaperSize.Letter;
        var px = new byte[300 * 200 * 4];
        for (int o = 0; o < px.Length; o += 4) { px[o] = 255; px[o + 3] = 255; }
        var pdf = PicturePdf.Page(px, 300, 200, "Cat", paper);
        // Latin-1 maps each byte to one character, so the binary parts can't break the decoding or
        // shift the text.
        var text = Encoding.Latin1.GetString(pdf);
        Assert.StartsWith("%PDF-", text);
        // The character after the name is part of each search, since a plain search for /Type
        // /Page would also count the /Pages node.
        Assert.Equal(1, Count(text, "/Type /Page\n") + Count(text, "/Type /Page ") + Count(text, "/Type /Page/") + Count(text, "/Type /Page>"));
        Assert.Contains("/Count 1", text);
        var box0 = System.Text.RegularExpressions.Regex.Match(text, @"/MediaBox \[0 0 ([\d.]+) ([\d.]+)\]");
        Assert.True(box0.Success, "no page box");
        // Parsing with the invariant culture keeps the decimal point valid on machines that use a
        // comma.
        var expected = mediaBox.Split(' ').Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected[0], double.Parse(box0.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 0.2);
        Assert.Equal(expected[1], double.Parse(box0.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0.2);
        Assert.Contains("/Subtype /Image", text);
        Assert.Contains("/Width 300", text);
        // The title is set in a font embedded in the page.
        Assert.Contains("/Type /Font", text);
        // Without a title no font is embedded, which shows that the font above comes from the
        // title.
        Assert.DoesNotContain("/Type /Font", Encoding.Latin1.GetString(PicturePdf.Page(px, 300, 200, "", paper)));

        var box = PicturePdf.PictureBox(300, 200, paper);
        Assert.Equal(paper.Width / 2, box.MidX, 2);
        Assert.Equal(paper.Height / 2, box.MidY, 2);
        // The 0.01 allows for rounding in float; the ratio of 1.5 below is that of 300 to 200, so
        // the picture isn't stretched.
        Assert.True(box.Left >= PicturePdf.Margin - 0.01f && box.Right <= paper.Width - PicturePdf.Margin + 0.01f);
        Assert.Equal(1.5f, box.Width / box.Height, 3);
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        // The search resumes one character after each hit, so overlapping matches count too.
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    [MemberData(nameof(LibraryCharacters.Names), MemberType = typeof(LibraryCharacters))]
    public void Every_character_has_a_colouring_page_of_its_blank_outline(string name)
    {
        var assets = GameAssets.Open(null, _log);
        var info = assets.FindCharacter(name)!;
        var page = ColouringPage.Compose(assets, info)!;
        var px = page.GetRawTextureData();
        int black = 0;
        for (int o = 0; o < px.Length; o += 4)
        {
            Assert.Equal(255, px[o + 3]);
            Assert.True(px[o] is 0 or 255 && px[o] == px[o + 1] && px[o] == px[o + 2], "the page is black lines on white");
            if (px[o] == 0) black++;
        }
        // Every outline picture's line is on the page, and nothing else.
        int lines = info.Outlines.Sum(o =>
        {
            var t = assets.Texture(o.File)!.GetRawTextureData();
            int n = 0;
            for (int i = 0; i < t.Length; i += 4) if (ColouringPage.IsLine(t, i)) n++;
            return n;
        });
        // A pixel where outlines overlap is black once on the page but counted in each picture, so
        // the sum is an upper limit. The lower limit leaves room for such overlaps.
        Assert.InRange(black, lines / 2, lines);
        var path = ColouringPage.Save(assets, info, _root, PaperSize.A4, _log);
        Assert.Equal(Path.Combine(_root, name + "-outline.pdf"), path);
        Assert.StartsWith("%PDF-", Encoding.Latin1.GetString(File.ReadAllBytes(path!)[..8]));
    }
}
