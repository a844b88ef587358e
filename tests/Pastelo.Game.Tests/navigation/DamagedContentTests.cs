/*
 * Loads the real selection screens from a temporary copy of the content in which three pictures
 * have been overwritten with a few bytes. The constructor copies, damages and only then registers
 * the scenes, so they start from the damaged copy. xUnit builds a new instance for each test,
 * which gives each one its own copy and host. The tests expect a missing picture in place of a
 * failure, and a choice that still leads to the next scene.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Navigation;

/// <summary>The screens on a copy of the content with damaged pictures: what cannot be shown is shown plain, the rest works.</summary>
public sealed class DamagedContentTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pastelo-damaged-").FullName;
    private readonly HeadlessHost _host = new(1792, 1008);

    public DamagedContentTests()
    {
        Copy(ContentRoot.Find(null, AppContext.BaseDirectory), _root);
        File.WriteAllBytes(Path.Combine(_root, "modes", "toys.png"), [1, 2, 3, 4]);
        // The library is opened only to learn where the Lion's icon lies, since that path comes
        // from the content.
        var lion = GameAssets.Open(_root, _host.Engine.Log).Library.AllCharacters.First(c => c.Name == "Lion");
        // Four bytes are too few for a PNG, whose signature alone takes eight.
        File.WriteAllBytes(Path.Combine(_root, lion.Icon), [0x89, 0x50, 0x4E, 0x47]);
        File.WriteAllBytes(Path.Combine(_root, "shared", "screens", "card_frame.png"), [9, 9]);
        GameScenes.RegisterAll(_host.Engine, new GameStartOptions { ContentRoot = _root });
    }

    private static void Copy(string from, string to)
    {
        // The folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        // The host goes before the folder that its scenes were registered on.
        _host.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void AModeWithAnUnreadableIconShowsItsTitleAndCanStillBeChosen()
    {
        var e = _host.Engine;
        e.Scenes.LoadNow(MainSelectionScene.Name);
        _host.StepSeconds(3.5f);
        var strip = e.Find(MainSelectionScene.Names.Strip)!.Transform;
        var toys = strip.Find("toys")!;
        Assert.Null(toys.GetChild(0).Find("Icon"));
        Assert.NotNull(toys.GetChild(0).Find("Title"));
        // An undamaged mode serves as the control: its icon must still be there.
        Assert.NotNull(strip.Find("animals")!.GetChild(0).Find("Icon"));
        Assert.Contains(e.Log.Lines, l => l.Message.Contains("modes/toys.png"));
        e.FindObjectOfType<MainSelection>()!.SelectMode(toys.SceneObject);
        Assert.True(_host.StepUntil(() => e.Scenes.Active?.Name == SubSelectionScene.Name, 200));
        Assert.Equal(3, e.Settings.GetInt("SelectedMode"));
    }

    [Fact]
    public void ACardWithoutItsPicturesIsShownPlainAndStillOpensItsCharacter()
    {
        var e = _host.Engine;
        e.Scenes.LoadNow(SubSelectionScene.Name);
        _host.StepSeconds(0.8f);
        var lion = e.FindObjectsOfType<CharacterSelection>().Single(c => c.PrefName == "Lion(Clone)");
        // Both the icon and the card's frame were damaged, so neither Image has a sprite.
        Assert.Null(lion.Icon!.Sprite);
        Assert.Null(lion.GetComponent<Image>()!.Sprite);
        lion.OnSelectionCharacter();
        Assert.True(_host.StepUntil(() => e.Scenes.Active?.Name == GameScenes.GamePlay, 400));
    }
}
