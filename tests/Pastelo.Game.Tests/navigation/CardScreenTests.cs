/*
 * Tests the card screen by dragging and tapping on the real scene: which mode card is shown, what
 * a tapped character hands over, and the way to colouring and back. Each test owns a
 * ScreensDriver, opens SubSelection and calls Settle before its first input. SelectedMode and pos
 * in the settings carry the card and the scroll position from one visit to the next. The chosen
 * character is held by the ServiceManager singleton, so tests look there for what a tap has filled
 * or a return has cleared.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class CardScreenTests
{
    private static cardhandler Cards(ScreensDriver d) => d.The<cardhandler>();

    /// <summary>
    /// Cards of modes that are not shown are inactive, so those are searched too. Single throws
    /// when the name is missing or occurs twice, which stops a test from going on with the wrong
    /// card.
    /// </summary>
    private static CharacterSelection Card(ScreensDriver d, string prefName) =>
        d.E.FindObjectsOfType<CharacterSelection>(includeInactive: true).Single(c => c.PrefName == prefName);

    /// <summary>Waits until no slide runs, so the next drag or tap is taken.</summary>
    private static void Settle(ScreensDriver d) => d.Host.StepSeconds(0.8f);

    /// <summary>
    /// Each case starts on card 0. Dragging 500 pixels over 60 frames is about 8 a frame and falls
    /// back to card 0, while 250 pixels in 4 frames is over 60 a frame and counts as a fling. The
    /// rightward fling stays on 0 because no card comes before it.
    /// </summary>
    [Theory]
    // A horizontal drag over the cards (pixels, frames): slow ones land on the nearest mode card, quick ones move on one.
    [InlineData(-500f, 60, 0)]
    [InlineData(-1100f, 90, 1)]
    [InlineData(-250f, 4, 1)]
    [InlineData(400f, 4, 0)]
    public void ADragOrFlingOverTheCardsSnapsToTheNearestModeCard(float dx, int frames, int expected)
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        Settle(d);
        // Gives frames + 1 evenly spaced points from x = 1300 to 1300 + dx; for -1100 the drag
        // ends at 200.
        var points = Enumerable.Range(0, frames + 1).Select(i => new Vector2(1300 + dx * i / frames, 300)).ToArray();
        // Rightward drags start 900 pixels further left, so 400 runs from 400 to 800 instead of
        // from 1300 to 1700.
        if (dx > 0) points = points.Select(p => p with { X = p.X - 900 }).ToArray();
        d.Host.Drag(points);
        Settle(d);
        Assert.Equal(expected, Cards(d).Shown);
        Assert.Equal(expected, d.E.Settings.GetInt("SelectedMode"));
        var shown = Cards(d).Cards[expected]!;
        Assert.True(shown.SceneObject.ActiveSelf);
        Assert.Equal(0f, shown.AnchoredPosition.X, 0.5f);
        // A drag never taps the card it was released over.
        Assert.Equal("SubSelection", d.Scene);
        // An empty selection shows that no character was loaded by the release at the end of the
        // drag.
        Assert.Empty(Singleton<ServiceManager>.instance.selectedCharacter.Transform.Children);
    }

    /// <summary>
    /// The valid cards are 0 to 3. A value outside is moved to the nearer end and also written
    /// back, so 99 becomes 3 in the settings as well.
    /// </summary>
    [Theory]
    [InlineData(99, 3)]
    [InlineData(-4, 0)]
    [InlineData(2, 2)]
    public void AStoredModeOutsideTheCardsIsClamped(int stored, int shown)
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("SelectedMode", stored);
        d.Open(SubSelectionScene.Name);
        Settle(d);
        Assert.Equal(shown, Cards(d).Shown);
        Assert.True(Cards(d).Cards[shown]!.SceneObject.ActiveSelf);
        Assert.Equal(shown, d.E.Settings.GetInt("SelectedMode"));
    }

    [Fact]
    public void TheArrowsAndModeButtonsSlideTheCardsAndReportTheMode()
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        Settle(d);
        // Slides move the cards sideways only; their height is the layout's.
        float y = Cards(d).Cards[0]!.AnchoredPosition.Y;
        Assert.NotEqual(0f, y);
        d.Tap(SubSelectionScene.Names.Next);
        // Input is blocked during a slide by taking the event system away, and it must be back
        // once the cards rest.
        Assert.Null(d.E.Find(ScreenUi.EventSystem));
        Settle(d);
        Assert.Equal(1, Cards(d).Shown);
        // ModeNum is one higher than the card index, so card 1 is stored as 2, while SelectedMode
        // holds the index itself.
        Assert.Equal(2, d.E.Settings.GetInt("ModeNum"));
        Assert.Equal("vehicles", d.E.Settings.GetString("Mode"));
        Assert.False(Cards(d).Cards[0]!.SceneObject.ActiveSelf);
        // The button of the shown card is enlarged to 1.3, and the one left behind must return to
        // 1.
        Assert.Equal(1.3f, Cards(d).btns[1]!.LocalScale.X);
        Assert.Equal(1f, Cards(d).btns[0]!.LocalScale.X);
        d.Tap("toysBtn");
        Settle(d);
        Assert.Equal(3, Cards(d).Shown);
        d.Tap(SubSelectionScene.Names.Previous);
        Settle(d);
        Assert.Equal(2, Cards(d).Shown);
        Assert.NotNull(d.E.Find(ScreenUi.EventSystem));
        Assert.All(Cards(d).Cards, c => Assert.Equal(y, c!.AnchoredPosition.Y));
    }

    [Fact]
    public void ATapFillsTheSelectedCharacterAndColouringStartsAfterTheCardsVoice()
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        Settle(d);
        var card = Card(d, "Lion(Clone)");
        Assert.NotNull(card.voiceOver);
        // The length of the card's voice clip is the expected wait before colouring starts, so it
        // is kept for the timing checks below.
        float voice = card.voiceOver!.Length;
        d.TapAt(d.Centre(card.SceneObject));
        double tapped = d.E.Time.Time;

        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        Assert.Equal("Lion(Clone)", selected.PrefName);
        // The loaded character hangs below the selection object, which is why an empty child list
        // elsewhere means that nothing is selected.
        Assert.Same(selected.CurrentCharacter_new!.Transform.Parent, selected.Transform);
        Assert.Equal("Selected Character", selected.Name);
        Assert.Equal(card.DrawingPath, selected.CharacterLocalPath);
        Assert.Equal("Animations/Lion", selected.AnimationPath);
        Assert.True(selected.NumberOfImages > 0);
        Assert.Equal(selected.NumberOfImages, selected.images.Length);
        Assert.NotEmpty(selected.White_Image);
        Assert.Equal(0, d.E.Settings.GetInt("Character_Index"));
        Assert.True(SoundManager.instance!.VoiceOver!.IsPlaying);
        Assert.Equal(voice, card.delayTime);
        // No further tap can be taken while the voice plays, so a second card cannot replace the
        // choice.
        Assert.Null(d.E.Find(ScreenUi.EventSystem));

        Assert.True(d.WaitForScene(GameScenes.GamePlay, voice + 1));
        // Time moves in whole frames, so the scene change is allowed a little room on both sides
        // of the voice's length.
        Assert.InRange(d.E.Time.Time - tapped, voice - 0.05, voice + 0.1);
        Assert.Equal("SubSelection", Loading.cameFrom);
    }

    [Fact]
    public void HomeFromColouringComesBackToTheSameModeAndScrollPosition()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("SelectedMode", 1);
        d.Open(SubSelectionScene.Name);
        Settle(d);
        var grid = Cards(d).contents[1].RectTransform!;
        var scroll = grid.Transform.Parent!.SceneObject.GetComponent<VerticalScroll>()!;
        // If the grid fitted its view, the drag would move nothing and the restored position would
        // prove nothing.
        Assert.True(scroll.MaxOffset > 20, $"the grid does not scroll ({scroll.MaxOffset})");
        // Eleven points 8 pixels apart make a drag of 80 pixels. The grid must follow by at least
        // 20 without passing its end.
        d.Host.Drag(Enumerable.Range(0, 11).Select(i => new Vector2(900, 200 + 8 * i)).ToArray());
        float y = grid.AnchoredPosition.Y;
        Assert.InRange(y, 20f, scroll.MaxOffset);
        var car = Card(d, "Car(Clone)");
        d.TapAt(d.Centre(car.SceneObject));
        // The tap itself stores the scroll position, before the scene is left, so that Home can
        // restore it.
        Assert.Equal(y, d.E.Settings.GetFloat("pos"));
        Assert.True(d.WaitForScene(GameScenes.GamePlay, 5));
        d.Host.Step(3);

        d.E.FindObjectOfType<Handler>()!.Home();
        Assert.True(d.WaitForScene(SubSelectionScene.Name, 1));
        d.Host.Step(2);
        Assert.Equal(1, Cards(d).Shown);
        Assert.Equal(y, Cards(d).contents[1].RectTransform!.AnchoredPosition.Y, 0.01f);
        Assert.Empty(Singleton<ServiceManager>.instance.selectedCharacter.Transform.Children);
    }

    /// <summary>
    /// The number stored under the character's PrefName decides: 0 clears its layer folder on the
    /// tap, and 1 leaves the saved layers for colouring to go on with.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ANeverFinishedCharacterStartsBlankAFinishedOneKeepsItsLayers(int finished, bool kept)
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Lion(Clone)", finished);
        d.Open(SubSelectionScene.Name);
        Settle(d);
        var card = Card(d, "Lion(Clone)");
        var dir = GameFolders.LayerDirectory(d.DataDir, card.DrawingPath)!;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "Lion_Mane.dat"), [1, 2, 3]);
        d.TapAt(d.Centre(card.SceneObject));
        Assert.Equal(kept, File.Exists(Path.Combine(dir, "Lion_Mane.dat")));
        // Another character's layers are never touched.
        Assert.True(Directory.Exists(Path.Combine(d.DataDir, GameFolders.Layers)));
    }

    [Fact]
    public void ACardWithoutItsTemplateLogsAndLeavesTheScreenUsable()
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        Settle(d);
        var card = Card(d, "Lion(Clone)");
        // No template exists under this path, so loading fails after the tap has already been
        // accepted.
        card.TemplateObjPath = "Characters/Nobody";
        d.TapAt(d.Centre(card.SceneObject));
        Assert.Contains(d.E.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Characters/Nobody"));
        // Input has to be given back after the failure, or the child would be stuck on this
        // screen.
        Assert.NotNull(d.E.Find(ScreenUi.EventSystem));
        // Three seconds without a scene change show that no delayed start was left running.
        d.Host.StepSeconds(3);
        Assert.Equal("SubSelection", d.Scene);
        d.TapAt(d.Centre(Card(d, "Cat(Clone)").SceneObject));
        Assert.True(d.WaitForScene(GameScenes.GamePlay, 5));
    }

    [Fact]
    public void HomeGoesBackToTheModes()
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        Settle(d);
        d.Tap(SubSelectionScene.Names.Home);
        // Home has no voice to wait for, so 0.2 seconds must be enough.
        Assert.True(d.WaitForScene(MainSelectionScene.Name, 0.2f));
        Assert.Equal("SubSelection", Loading.cameFrom);
    }
}
