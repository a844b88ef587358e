/*
 * Checks what leaving or restarting the colouring scene deletes, resets and keeps. Open starts the
 * scene with the character Cat and writes small files into the storage folder, some that must
 * survive and one in the character's own layers folder; the exit tests then leave through the
 * handler and look at what is left on disk. Further tests cover folder names that point elsewhere,
 * a card screen that is not registered, the static panel flag and the cached card pictures.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>Home, restart and the counters of the real colouring scene, and what they may delete.</summary>
public sealed class SceneExitTests
{
    /// <summary>
    /// Paths below the storage folder that an exit must leave alone. They include another
    /// character's layers and a finished picture of Cat itself, so matching on the character's name
    /// alone would be caught.
    /// </summary>
    private static readonly string[] Others = ["layers/Other/Other_Pic.dat", "Assets/Outputs/Cat(Clone).png", "analytics/events.jsonl", "crash/report.txt", "keep.txt"];

    private static (GamePlayDriver D, string Root) Open(bool withCards = true)
    {
        var d = new GamePlayDriver(character: "Cat");
        // An empty builder is enough to give Home a scene to go to; without it the handler stays
        // in the colouring scene.
        if (withCards) d.E.Scenes.Register(Handler.CardsScene, _ => { });
        Assert.True(d.WaitUntilPaintable());
        var root = d.E.Storage.PersistentDataPath;
        // The extra file makes sure the character's own folder exists, so its absence after an
        // exit proves a deletion.
        foreach (var rel in Others.Append("layers/" + d.Selected.CharacterLocalPath + "/Cat_Head.dat"))
        {
            var path = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1, 2, 3]);
        }
        return (d, root);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("restart")]
    public void Leaving_or_restarting_deletes_the_characters_layers_and_nothing_else(string exit)
    {
        var (d, root) = Open();
        using var _ = d;
        // The folder and the settings key are read before the exit, because afterwards the scene
        // they come from has been replaced.
        var own = Path.Combine(root, GameFolders.Layers, d.Selected.CharacterLocalPath);
        var key = d.Selected.CurrentCharacter_new!.Name;
        // Set to 1 so that the 0 expected after a restart can only come from a reset.
        d.E.Settings.SetInt(key, 1);
        if (exit == "home") Handler.MyHandler!.Home();
        else Handler.MyHandler!.delBtn!.GetComponent<Pastelo.Runtime.UI.Button>()!.Click();
        d.Host.Step(2);
        Assert.False(Directory.Exists(own));
        Assert.All(Others, rel => Assert.True(File.Exists(Path.Combine(root, rel)), rel));
        if (exit == "home")
        {
            Assert.Equal(Handler.CardsScene, d.E.Scenes.Active!.Name);
            Assert.Equal("GamePlay", Loading.cameFrom);
        }
        else
        {
            Assert.Equal("GamePlay", d.E.Scenes.Active!.Name);
            Assert.Equal(0, d.E.Settings.GetInt(key));
            Assert.True(d.WaitUntilPaintable(), "the restarted character never became paintable");
            Assert.Equal(0, d.Outline.ShapeIndex);
        }
    }

    /// <summary>
    /// Joined to the layers folder, ".." is the storage root, "../Assets" the saved outputs, and ""
    /// or "." the layers of all characters. "/x" is rooted, so Path.Combine would drop the storage
    /// path altogether.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("/x")]
    [InlineData("")]
    [InlineData("Assets")]
    [InlineData("../Assets")]
    [InlineData(".")]
    public void A_hostile_folder_name_deletes_nothing(string name)
    {
        var (d, root) = Open();
        using var _ = d;
        d.E.Log.Capture();
        // Must be worked out before the name is replaced, or the check would look at the wrong
        // folder.
        var own = Path.Combine(root, GameFolders.Layers, d.Selected.CharacterLocalPath);
        d.Selected.CharacterLocalPath = name;
        // Both ways to a deletion are tried, the direct call and the one through Home, and at
        // least one log line must result.
        Handler.MyHandler!.AllDel(null);
        Handler.MyHandler!.Home();
        d.Host.Step(2);
        Assert.True(Directory.Exists(own));
        Assert.All(Others, rel => Assert.True(File.Exists(Path.Combine(root, rel)), rel));
        Assert.NotEmpty(d.E.Log.Lines);
    }

    [Fact]
    public void Without_the_card_screen_home_says_so_and_the_child_keeps_colouring()
    {
        var (d, root) = Open(withCards: false);
        using var _ = d;
        d.E.Log.Capture();
        var own = Path.Combine(root, GameFolders.Layers, d.Selected.CharacterLocalPath);
        var events = d.E.Find(GamePlayScene.Names.EventSystem)!;
        events.SetActive(false);
        // The close button at the top right, tapped.
        var home = d.E.Find(GamePlayScene.Names.HomeButton)!.RectTransform!.ScreenRect;
        events.SetActive(true);
        d.Host.Down(home.X + home.Width / 2, home.Y + home.Height / 2);
        d.Host.Step();
        d.Host.Up();
        d.Host.Step(3);
        Assert.Equal("GamePlay", d.E.Scenes.Active!.Name);
        Assert.True(Directory.Exists(own));
        Assert.True(events.ActiveSelf);
        Assert.True(d.Outline.SceneObject.ActiveSelf);
        Assert.Single(d.E.Log.Lines, l => l.Message.Contains("character cards (scene SubSelection) is not registered; staying in the colouring scene"));
        // Input is back: a stroke still paints.
        int before = GamePlayDriver.DarkLeft(d.Outline);
        // Three points of the line are enough: the dark pixels only have to become fewer, not run
        // out.
        d.Stroke(d.Outline, GamePlayDriver.LinePath(d.Outline, 24).Take(3).ToList());
        Assert.True(GamePlayDriver.DarkLeft(d.Outline) < before);
    }

    [Fact]
    public void A_panel_left_open_does_not_block_the_next_colouring_scene()
    {
        var (d, _) = Open();
        using var __ = d;
        // The flag is static and outlives the scene. It is set twice to check two separate resets,
        // one by loading the scene and one by disabling the handler.
        Handler.isPanelActive = true;
        d.E.Scenes.LoadNow("GamePlay");
        Assert.False(Handler.isPanelActive);
        Handler.isPanelActive = true;
        Handler.MyHandler!.Enabled = false;
        Assert.False(Handler.isPanelActive);
    }

    /// <summary>
    /// The columns are names, pictures, the name to drop, then both lists afterwards. Dropping B,
    /// at index 1, must also take b and leave A, C and a, c in step; an unknown name or empty lists
    /// change nothing.
    /// </summary>
    public static TheoryData<string[], string[], string, string[], string[]> Caches() => new()
    {
        { ["A", "B", "C"], ["a", "b", "c"], "B", ["A", "C"], ["a", "c"] },
        { ["A", "B"], ["a", "b"], "Z", ["A", "B"], ["a", "b"] },
        { [], [], "A", [], [] },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void The_cached_card_picture_goes_with_its_name(string[] names, string[] pictures, string drop, string[] namesAfter, string[] picturesAfter)
    {
        var prefs = names.ToList();
        var textures = pictures.Select(n => (Texture2D?)new Texture2D(1, 1, n)).ToList();
        // The lists are edited in place, so the results are read from the same two variables.
        Handler.DropCachedCard(prefs, textures, drop);
        Assert.Equal(namesAfter, prefs);
        Assert.Equal(picturesAfter, textures.Select(t => t!.Name));
    }
}
