/*
 * Checks what parents can do once they are past the gate: outside links, the about pages, deleting
 * all pictures, the pictures folder, the event log and the switches. Through is the common way in,
 * and the tests then tap the buttons by name. Effects are read from the settings, the disk and the
 * headless platform, which records the addresses and folders it was asked to open. The permission
 * belongs to the open corner and ends when that is closed.
 */
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class ParentsPanelTests
{
    /// <summary>
    /// Answers with the gate's own answer and makes sure that the panel is really showing, so a
    /// later failure is not the gate's.
    /// </summary>
    private static ParentsCorner Through(ServicesDriver d)
    {
        var corner = d.OpenCorner();
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.True(corner.Panel.ActiveInHierarchy);
        return corner;
    }

    private static HeadlessPlatform Platform(ServicesDriver d) => d.Host.Platform;

    [Theory]
    [InlineData("", false)]
    [InlineData("http://example.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("pastelo.example/privacy", false)]
    [InlineData("https://pastelo.example/privacy", true)]
    public void Outside_links_open_only_after_the_gate_and_only_https(string address, bool opens)
    {
        using var d = new ServicesDriver(settings: s => s.SetString(OutsideLinks.PrivacyPage, address));
        var corner = d.OpenCorner();
        // Not through the gate: the about panel's link is refused whatever the address.
        corner.About.PrivacyLink();
        // PrivacyLink was called directly, past the buttons, so the refusal has to come from the
        // link itself and not from a hidden panel.
        Assert.Empty(Platform(d).OpenedUrls);
        d.Tap(ParentalGate.CloseName);

        corner = Through(d);
        d.Tap(ParentsPanelBuilder.AboutName);
        d.Tap("AboutPrivacy");
        Assert.Equal(opens ? [address] : [], Platform(d).OpenedUrls);

        // Closing the corner takes the permission away again.
        d.Tap("AboutClose");
        d.Tap(ParentsPanelBuilder.CloseName);
        corner.About.PrivacyLink();
        // The count stays at what the permitted tap left, 1 or 0; a link opened after closing
        // would raise it.
        Assert.Equal(opens ? 1 : 0, Platform(d).OpenedUrls.Count);
    }

    [Fact]
    public void The_about_panel_starts_on_its_first_page_and_turns_them()
    {
        using var d = new ServicesDriver();
        var corner = Through(d);
        d.Tap(ParentsPanelBuilder.AboutName);
        Assert.Equal([true, false], corner.About.panels.Select(p => p.ActiveSelf));
        d.Tap("AboutNext");
        Assert.Equal([false, true], corner.About.panels.Select(p => p.ActiveSelf));
        d.Tap("AboutClose");
        d.Tap(ParentsPanelBuilder.AboutName);
        // The second page was showing when the panel was closed, so opening it again must reset
        // the page.
        Assert.Equal([true, false], corner.About.panels.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Delete_all_asks_first_then_removes_every_picture_and_completion_mark()
    {
        using var d = new ServicesDriver();
        var data = d.E.Storage.PersistentDataPath;
        // Sets up the three traces of a coloured character: a folder of layers under its plain
        // name, and a thumbnail and a completion mark that both carry "(Clone)".
        var lion = Path.Combine(data, GameFolders.Layers, "Lion");
        Directory.CreateDirectory(lion);
        File.WriteAllText(Path.Combine(lion, "Lion_Mane.dat"), "layer");
        var thumbs = Path.Combine(data, GameFolders.Thumbnails);
        Directory.CreateDirectory(thumbs);
        File.WriteAllText(Path.Combine(thumbs, "Lion(Clone).png"), "png");
        // Lies beside the game's own folders, to show that deleting does not empty the whole data
        // folder.
        var keep = Path.Combine(data, "keep.txt");
        File.WriteAllText(keep, "not a picture");
        d.E.Settings.SetInt("Lion(Clone)", 1);
        // A setting that is no completion mark, and must outlive the deletion.
        d.E.Settings.SetInt("Rated", 1);

        Through(d);
        d.Tap(ParentsPanelBuilder.DeleteName);
        d.Tap(ParentsPanelBuilder.DeleteNo);
        // Answering no leaves the pictures, so the first tap alone deletes nothing.
        Assert.True(Directory.Exists(lion));

        d.Tap(ParentsPanelBuilder.DeleteName);
        d.Tap(ParentsPanelBuilder.DeleteYes);
        Assert.False(Directory.Exists(lion));
        // The character's layer folder goes altogether, but the thumbnails folder itself stays, as
        // GetFiles would throw without it.
        Assert.Empty(Directory.GetFiles(thumbs));
        Assert.True(File.Exists(keep));
        Assert.False(d.E.Settings.HasKey("Lion(Clone)"));
        Assert.Equal(1, d.E.Settings.GetInt("Rated"));
    }

    [Fact]
    public void The_pictures_folder_opens_from_the_panel()
    {
        using var d = new ServicesDriver();
        Through(d);
        d.Tap(ParentsPanelBuilder.PicturesName);
        Assert.Equal([d.E.Storage.PicturesDirectory], Platform(d).OpenedFolders);
        // The folder must be there after the tap, since opening it is of no use otherwise.
        Assert.True(Directory.Exists(d.E.Storage.PicturesDirectory));
    }

    [Fact]
    public void The_event_log_panel_lists_what_was_recorded()
    {
        using var d = new ServicesDriver();
        InitializeFirebase_CB.Instance!.LogFirebaseEvent("Tap_Skip_Reward");
        var corner = Through(d);
        d.Tap(ParentsPanelBuilder.EventsName);
        Assert.True(corner.EventLog.SceneObject.ActiveInHierarchy);
        // Only the end is compared, because the row starts with the time of recording.
        Assert.Contains(corner.EventLog.Rows, r => r.Content.EndsWith("Opened \"colour it for me\"", StringComparison.Ordinal));
        // The first row is the heading of the day, not an event.
        Assert.Equal("Today", corner.EventLog.Rows[0].Content);
    }

    [Fact]
    public void Music_effects_and_full_screen_switches_follow_and_store_their_values()
    {
        using var d = new ServicesDriver();
        Through(d);
        d.Tap(ParentsPanelBuilder.MusicName);
        d.Tap(ParentsPanelBuilder.EffectsName);
        d.Tap(ParentsPanelBuilder.FullScreenName);
        // The default of 1 makes a value that was never stored fail the check.
        Assert.Equal(0, d.E.Settings.GetInt("BackGround", 1));
        Assert.Equal(0, d.E.Settings.GetInt("GameSound", 1));
        Assert.True(d.E.Screen.Fullscreen);
        // A second tap has to switch the music on again, so the button turns the value round and
        // does not merely clear it.
        d.Tap(ParentsPanelBuilder.MusicName);
        Assert.Equal(1, d.E.Settings.GetInt("BackGround"));
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(800, 1000)]
    public void Every_button_of_the_panel_is_on_screen_and_big_enough_whatever_the_window_shape(int width, int height)
    {
        using var d = new ServicesDriver();
        // Resized before the corner opens, so that the panel is laid out for this window; the step
        // after opening lets the layout settle before it is measured.
        d.E.Screen.Resize(width, height);
        var corner = Through(d);
        d.Host.Step();
        var buttons = corner.Panel.GetComponentsInChildren<Pastelo.Runtime.UI.Button>();
        Assert.True(buttons.Count > 8);
        // The narrower side sets the scale. At 800 x 1000 it is 800 / 1792 = 0.446, so a button
        // needs about 35.2 pixels each way, half a pixel of rounding already taken off.
        float unit = Math.Min(width / 1792f, height / 1008f);
        foreach (var b in buttons)
        {
            var r = b.SceneObject.RectTransform!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{b.Name} at {r} is off a {width} x {height} screen");
            Assert.True(r.Width >= 80 * unit - 0.5f && r.Height >= 80 * unit - 0.5f, $"{b.Name} is only {r.Width} x {r.Height}");
        }
    }
}
