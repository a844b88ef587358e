/*
 * Plays the mode selection screen headless and checks its sliding strip, sound switches, mode
 * choice, mascot and parents button. Each test builds its own ScreensDriver, brings up the scene,
 * taps named objects or screen points, and reads the outcome from settings, scene objects and
 * static instances such as SoundManager.instance. Time moves on through the host's steps, so a
 * check on an animation depends on the seconds stepped just before it. Settings that should shape
 * the opening are written before Open.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class ModeScreenTests
{
    [Theory]
    // Screen class -> the strip's preview travel and width (null: as built).
    [InlineData(1792, 1008, ResType.iphone6, 1175f, 2350f)]
    [InlineData(2048, 1536, ResType.tab, 1175f, 2350f)]
    [InlineData(2340, 1080, ResType.iphonex, 1080f, null)]
    public void TheStripSlidesOnceToItsFarEndAndBack(int w, int h, ResType type, float x, float? width)
    {
        using var d = new ScreensDriver(w, h);
        // LoadNow is used without Open's extra frame, so the strip is read at its starting place
        // before the slide moves it.
        d.E.Scenes.LoadNow(MainSelectionScene.Name);
        Assert.Equal(type, ResCheck.instance!.resType);
        var strip = d.Obj(MainSelectionScene.Names.Strip).RectTransform!;
        // A null width means the strip keeps 2350. On 2340 x 1080 only the travel is shorter, 1080
        // instead of 1175.
        Assert.Equal(width ?? 2350f, strip.SizeDelta.X);
        Assert.Equal(x, strip.AnchoredPosition.X, 1f);
        // One second covers one leg of the slide, from x to -x: with 1175 that is 2350 units. The
        // next second brings it back.
        d.Host.StepSeconds(1f);
        Assert.Equal(-x, strip.AnchoredPosition.X, 1f);
        d.Host.StepSeconds(1f);
        Assert.Equal(x, strip.AnchoredPosition.X, 1f);
        // Then the strip settles on its first page.
        d.Host.StepSeconds(1.5f);
        var view = d.The<SnapScrollView>();
        Assert.Equal(0, view.CurrentPage);
        Assert.Equal(view.FirstPageX, strip.AnchoredPosition.X, 1f);
    }

    [Fact]
    public void TheSwitchesStoreTheirValuesMuteAndShowTheRightKnob()
    {
        using var d = new ScreensDriver();
        d.Open(MainSelectionScene.Name);
        var sm = SoundManager.instance!;
        // No setting is written first, so the 1 comes from the game's own start-up and the music
        // is already playing.
        Assert.Equal(1, d.E.Settings.GetInt("BackGround"));
        Assert.True(sm.MusicSource!.IsPlaying);
        var music = d.Obj(MainSelectionScene.Names.Music);

        d.Tap(MainSelectionScene.Names.Music);
        Assert.Equal(0, d.E.Settings.GetInt("BackGround"));
        Assert.False(sm.MusicSource.IsPlaying);
        // Child 0 is the knob for on and child 1 the knob for off. The switch shows one and hides
        // the other.
        Assert.False(music.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(music.Transform.GetChild(1).SceneObject.ActiveSelf);

        d.Tap(MainSelectionScene.Names.Music);
        // The knob slides into place, so 0.3 seconds pass before its position is compared with 38,
        // within half a unit.
        d.Host.StepSeconds(0.3f);
        Assert.Equal(1, d.E.Settings.GetInt("BackGround"));
        Assert.True(sm.MusicSource.IsPlaying);
        var on = music.Transform.GetChild(0).SceneObject;
        Assert.True(on.ActiveSelf);
        Assert.Equal(38f, on.RectTransform!.AnchoredPosition.X, 0.5f);

        d.Tap(MainSelectionScene.Names.Effects);
        Assert.Equal(0, d.E.Settings.GetInt("GameSound"));
        // Effects are silenced by disabling their sources, while the music switch stops playback.
        // MusicSource stays enabled below, so it cannot be a member of allAudioSources.
        Assert.All(sm.allAudioSources, s => Assert.False(s!.Enabled));
        // The next tap on a mode makes no click while effects are off; music stays on.
        Assert.True(sm.MusicSource.Enabled);
        d.Tap(MainSelectionScene.Names.Effects);
        Assert.Equal(1, d.E.Settings.GetInt("GameSound"));
        Assert.All(sm.allAudioSources, s => Assert.True(s!.Enabled));
    }

    [Fact]
    public void StoredSwitchValuesAreDrawnWhenTheScreenOpens()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("StartFirstTime", 1);
        d.E.Settings.SetInt("BackGround", 0);
        d.E.Settings.SetInt("GameSound", 1);
        d.Open(MainSelectionScene.Name);
        var music = d.Obj(MainSelectionScene.Names.Music).Transform;
        Assert.False(music.GetChild(0).SceneObject.ActiveSelf);
        // The off knob is compared exactly after Open's single frame: a stored value is drawn at
        // its final place, -38, and not slid there as after a tap.
        Assert.Equal(-38f, music.GetChild(1).SceneObject.RectTransform!.AnchoredPosition.X);
        Assert.False(SoundManager.instance!.MusicSource!.IsPlaying);
    }

    [Fact]
    public void ChoosingTheThirdModeStoresItAndOpensItsCardsAfterTheSelectedAnimation()
    {
        using var d = new ScreensDriver();
        d.Open(MainSelectionScene.Name);
        // The strip has to finish its opening slide and settle, 3.5 seconds as in the strip test,
        // or the button's centre would move between measuring and tapping.
        d.Host.StepSeconds(3.5f);
        var strip = d.Obj(MainSelectionScene.Names.Strip).Transform;
        var third = strip.GetChild(2).SceneObject;
        // Something on the strip that is not a mode button does not count.
        d.E.CreateObject("Decoration", strip, rect: true).Transform.SetSiblingIndex(0);
        d.TapAt(d.Centre(third));
        // The decoration at sibling index 0 pushes the third button from index 2 to 3. The stored
        // 2 shows that mode buttons alone are counted, from zero.
        Assert.Equal(2, d.E.Settings.GetInt("SelectedMode"));
        Assert.Equal("MainSelection", Loading.cameFrom);
        Assert.Equal("selected", third.Transform.GetChild(0).SceneObject.GetComponent<Animator>()!.CurrentState);
        // The event system can no longer be found as active once a mode is chosen, which keeps
        // further taps out while the animation plays.
        Assert.Null(d.E.Find(ScreenUi.EventSystem));
        // These two waits bracket the delay: still on the modes screen after 1.7 seconds, on the
        // cards within about half a second more.
        d.Host.StepSeconds(1.7f);
        Assert.Equal("MainSelection", d.Scene);
        Assert.True(d.WaitForScene("SubSelection", 0.5f));
        d.Host.Step(2);
        Assert.Equal(2, d.The<cardhandler>().Shown);
        Assert.True(d.The<cardhandler>().Cards[2]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheMascotWelcomesOncePerStartAndSaysTheReturnLinesInTurn()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Welcome", 1);
        d.Open(MainSelectionScene.Name);
        var voice = d.The<CharacterVoice>();
        d.Host.StepSeconds(3.6f);
        Assert.Equal("welcome", voice.audioSource!.Clip!.Name);
        Assert.True(voice.audioSource.IsPlaying);
        // Playing the welcome clears the flag, which is why the later visits cannot greet again.
        Assert.Equal(0, d.E.Settings.GetInt("Welcome"));

        // Back from the cards: a return line at once, and no welcome again.
        var said = new List<string>();
        // Three return lines need four visits to show the turn wrapping to return1. The turn must
        // therefore outlast the component, as each visit loads the scene afresh.
        for (int visit = 0; visit < 4; visit++)
        {
            // The static cameFrom is set by hand because the cards screen is not played here. It
            // is what marks the visit as a return.
            Loading.cameFrom = "SubSelection";
            d.Open(MainSelectionScene.Name);
            d.Host.Step(2);
            var v = d.The<CharacterVoice>();
            said.Add(v.audioSource!.Clip!.Name);
            // Four seconds is longer than the 3.6 after which the first visit was heard saying the
            // welcome, so a late greeting would be caught.
            d.Host.StepSeconds(4f);
            Assert.NotEqual("welcome", v.audioSource.Clip!.Name);
        }
        Assert.Equal(["return1", "return2", "return3", "return1"], said);
    }

    [Fact]
    public void ATapOnTheMascotAnswersUnlessItIsTalking()
    {
        using var d = new ScreensDriver();
        d.Open(MainSelectionScene.Name);
        var voice = d.The<CharacterVoice>();
        var cam = d.E.MainCamera!;
        // The mascot stands in the world and has no canvas rectangle to measure, so the main
        // camera turns its position into a screen point.
        var at = cam.WorldToScreenPoint(voice.Transform.Position);
        d.TapAt(new System.Numerics.Vector2(at.X, at.Y));
        Assert.Equal("tap", voice.audioSource!.Clip!.Name);
        Assert.Equal("tap", voice.animator!.CurrentState);
        // The clip would be named "tap" whether or not it was restarted, so the play count is what
        // shows that the second tap was ignored.
        int plays = voice.audioSource.PlayCount;
        d.TapAt(new System.Numerics.Vector2(at.X, at.Y));
        Assert.Equal(plays, voice.audioSource.PlayCount);
    }

    [Fact]
    public void TheParentsButtonGoesThroughTheGate()
    {
        using var d = new ScreensDriver();
        d.Open(MainSelectionScene.Name);
        d.Tap(MainSelectionScene.Names.Parents);
        Assert.True(d.Obj(ParentalGate.ObjectName).ActiveInHierarchy);
        // The panel does not exist yet: the button brings up the gate and nothing behind it.
        Assert.Null(d.E.Find(ParentsPanelBuilder.PanelName));
        Assert.Empty(d.Host.Platform.OpenedUrls);
        Assert.Equal("MainSelection", d.Scene);
    }
}
