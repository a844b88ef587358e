/*
 * Drives the parents' colouring pages as a parent would, by taps on a headless game, and checks
 * the files that appear on disk. Each test opens the corner, answers the gate and opens the pages
 * through Open, then taps a tile and lets WaitWritten step the game until the page is finished.
 * The tests look at the pictures folder under a temporary data folder, at the panel's message and
 * at the log. The permission given by the gate is what saving depends on, so the gate has to be
 * passed first and the corner kept open.
 */
using System.Text;
using Pastelo.Runtime.Platform;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

/// <summary>The parents' colouring pages, through the gate and the panel's buttons, on the real content.</summary>
public sealed class ColouringPagesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has a data folder
    /// of its own and numbered file names start afresh.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pastelo-pages-").FullName;

    /// <summary>
    /// Runs after the test method has ended and its driver has been disposed of, so the game no
    /// longer uses the folder when it is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string Pictures => Path.Combine(_data, "pictures");

    /// <summary>
    /// Passes the gate with the gate's own answer, since the question changes. ActiveInHierarchy
    /// also requires the parents of the panel to be active, so a page panel switched on inside a
    /// hidden corner would fail here.
    /// </summary>
    private static ColouringPagesPanel Open(ServicesDriver d)
    {
        var corner = d.OpenCorner();
        d.Answer(corner.Gate, corner.Gate.answer);
        d.Tap(ParentsPanelBuilder.PagesName);
        Assert.True(corner.Pages.SceneObject.ActiveInHierarchy);
        return corner.Pages;
    }

    /// <summary>
    /// Gives the writing 5 ms of real time and the game one step in each round, so 1000 rounds
    /// allow at least 5 s. It also succeeds when nothing was being written, so a caller that needs
    /// to know that a write began must check Writing beforehand.
    /// </summary>
    private static void WaitWritten(ServicesDriver d, ColouringPagesPanel pages)
    {
        for (int i = 0; i < 1000 && pages.Writing; i++)
        {
            Thread.Sleep(5);
            d.Host.Step();
        }
        Assert.False(pages.Writing, "the page is still being written after 5 s");
        d.Host.Step();
    }

    private static string Message(ColouringPagesPanel pages) => pages.Message!.Content;

    [Fact]
    public void A_tile_saves_that_characters_outline_page_and_says_where_never_over_an_older_page()
    {
        using var d = new ServicesDriver(dataDir: _data);
        var pages = Open(d);
        // Every character of the content, in the cards' order, each tile showing its card icon.
        var names = d.Services.Assets!.Library.AllCharacters.Select(c => c.Name).ToList();
        // The order is compared too, because the tests use a position in this list as a tile
        // number.
        Assert.Equal(names, pages.Characters.Select(c => c.Name));
        var shown = pages.Tiles.Where(t => t.IsActiveAndEnabled).ToList();
        // Tiles beyond the number of characters must be inactive, and a library larger than one
        // page fills just PerPage of them.
        Assert.Equal(Math.Min(names.Count, ColouringPagesPanel.PerPage), shown.Count);
        Assert.All(pages.Icons.Take(shown.Count), icon => Assert.NotNull(icon.Sprite));
        Assert.Equal(d.Services.Texts.Get(d.E.Settings, "pages.hint"), Message(pages));

        // A position in the whole list is also the tile's number only while the first page is
        // shown.
        int cat = names.IndexOf("Cat");
        Directory.CreateDirectory(Pictures);
        File.WriteAllText(Path.Combine(Pictures, "Cat-outline.pdf"), "an older page");
        d.Tap(ParentsPanelBuilder.PageTileName(cat));
        Assert.True(pages.Writing);
        WaitWritten(d, pages);
        // The older file holds the plain name, so the new page takes the first numbered one, 2.
        var path = Path.Combine(Pictures, "Cat-outline-2.pdf");
        Assert.Equal(path, pages.LastSaved);
        // Latin1 turns each byte into one character, so the binary bytes of the file cannot upset
        // the decoding.
        Assert.StartsWith("%PDF-", Encoding.Latin1.GetString(File.ReadAllBytes(path)[..8]));
        Assert.Equal("an older page", File.ReadAllText(Path.Combine(Pictures, "Cat-outline.pdf")));
        Assert.Contains(path, Message(pages));

        // A second tap while a page is written is ignored: one more file, not two.
        var info = pages.Characters[cat];
        pages.Save(info);
        pages.Save(info);
        WaitWritten(d, pages);
        // Three files are the older page, number 2 and number 3; a second accepted save would make
        // four.
        Assert.Equal(3, Directory.GetFiles(Pictures).Length);
        Assert.Equal(Path.Combine(Pictures, "Cat-outline-3.pdf"), pages.LastSaved);
        Assert.Empty(Directory.GetFiles(Pictures, "*.tmp"));

        // Closed at once after a tap: the page is finished and told in the log all the same.
        d.Tap(ParentsPanelBuilder.PageTileName(cat));
        d.Tap(ParentsPanelBuilder.PagesClose);
        // There is no WaitWritten before this: the write must be over by the time the tap on the
        // close button returns.
        Assert.False(pages.Writing);
        Assert.True(File.Exists(Path.Combine(Pictures, "Cat-outline-4.pdf")));
        Assert.True(d.E.Log.Contains("Colouring page of Cat saved to " + Path.Combine(Pictures, "Cat-outline-4.pdf")));
    }

    [Fact]
    public void Without_the_gate_nothing_is_written()
    {
        using var d = new ServicesDriver(dataDir: _data);
        var pages = Open(d);
        d.Tap(ParentsPanelBuilder.PagesClose);
        d.Tap(ParentsPanelBuilder.CloseName);
        // The corner is closed: its permission went with it.
        pages.Save(pages.Characters[0]);
        Assert.False(pages.Writing);
        // The folder may be missing or empty. The existence check comes first because enumerating
        // a missing folder throws.
        Assert.False(Directory.Exists(Pictures) && Directory.EnumerateFileSystemEntries(Pictures).Any());
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_made_gives_the_failure_message_and_loses_nothing()
    {
        // Where the folder should be, a file of the family's: it must survive the attempt.
        File.WriteAllText(Pictures, "not a folder");
        using var d = new ServicesDriver(dataDir: _data);
        var pages = Open(d);
        var errors = d.E.Log.Lines.Count(l => l.Level == LogLevel.Error);
        d.Tap(ParentsPanelBuilder.PageTileName(0));
        WaitWritten(d, pages);
        Assert.Null(pages.LastSaved);
        Assert.Equal(d.Services.Texts.Format(d.E.Settings, "pages.failed", pages.Characters[0].Name, d.E.Storage.PicturesDirectory), Message(pages));
        Assert.Contains(d.E.Log.Lines.Skip(errors), l => l.Level == LogLevel.Error && l.Message.Contains(Pictures, StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(Pictures));

        // The panel still works afterwards: the next tap is taken.
        d.Tap(ParentsPanelBuilder.PageTileName(1));
        Assert.True(pages.Writing);
        WaitWritten(d, pages);
    }

    [Fact]
    public void More_characters_than_a_page_holds_turn_over_to_the_next_page()
    {
        using var d = new ServicesDriver(dataDir: _data);
        var pages = Open(d);
        // All the real characters fit on one page, which is why the test has to enlarge the list
        // itself.
        Assert.Null(d.Find(ParentsPanelBuilder.PagesNext));
        var all = pages.Characters;
        // A library twice as large: the second page holds the rest.
        pages.Characters = all.Concat(all).ToList();
        // The list was replaced while the panel was open; closing and opening it shows the new
        // list from its first page.
        d.Tap(ParentsPanelBuilder.PagesClose);
        d.Tap(ParentsPanelBuilder.PagesName);
        Assert.Null(d.Find(ParentsPanelBuilder.PagesPrevious));
        d.Tap(ParentsPanelBuilder.PagesNext);
        Assert.Equal(1, pages.Page);
        Assert.Null(d.Find(ParentsPanelBuilder.PagesNext));
        // With 10 characters and 12 tiles to a page, for example, 20 - 12 = 8 tiles would remain
        // for the second page.
        Assert.Equal(2 * all.Count - ColouringPagesPanel.PerPage, pages.Tiles.Count(t => t.IsActiveAndEnabled));
        d.Tap(ParentsPanelBuilder.PageTileName(0));
        WaitWritten(d, pages);
        // Tile numbers start again at 0 on each page, so tile 0 here is the character at index
        // PerPage. The folder is new, so the name has no number.
        var expected = pages.Characters[ColouringPagesPanel.PerPage].Name + "-outline.pdf";
        Assert.Equal(Path.Combine(Pictures, expected), pages.LastSaved);
        d.Tap(ParentsPanelBuilder.PagesPrevious);
        Assert.Equal(0, pages.Page);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1000)]
    public void Every_tile_and_button_of_the_pages_is_on_screen_and_big_enough(int width, int height)
    {
        using var d = new ServicesDriver(dataDir: _data);
        d.E.Screen.Resize(width, height);
        var pages = Open(d);
        d.Host.Step();
        var buttons = pages.SceneObject.GetComponentsInChildren<Button>().Where(b => b.IsActiveAndEnabled).ToList();
        // More buttons than tiles means that at least one other button is checked as well, and
        // that the loop below cannot pass on an empty list.
        Assert.True(buttons.Count > Math.Min(pages.Characters.Count, ColouringPagesPanel.PerPage), $"only {buttons.Count} buttons");
        // The smaller ratio decides the scale. At 1024 x 768 it is 1024 / 1792 = 0.571, so a
        // button must measure at least 80 * 0.571 - 0.5, about 45.2 pixels; the half pixel allows
        // for rounding.
        float unit = Math.Min(width / 1792f, height / 1008f);
        foreach (var b in buttons)
        {
            var r = b.SceneObject.RectTransform!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{b.Name} at {r} is off a {width} x {height} screen");
            Assert.True(r.Width >= 80 * unit - 0.5f && r.Height >= 80 * unit - 0.5f, $"{b.Name} is only {r.Width} x {r.Height}");
        }
    }
}
