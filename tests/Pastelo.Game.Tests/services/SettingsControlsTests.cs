/*
 * Exercises the controls behind the parental gate: the audio switches, the language list and the
 * privacy link. Through opens the parents' corner, answers the gate with the gate's own answer and
 * returns the corner with its panel showing; a test then taps controls and steps time so that
 * slides and delayed changes can finish. Results are read from the stored settings, the audio
 * sources and the displayed texts. Where the selection audio matters, SelectionAudio must run
 * before Through, because the switch finds its audio source through the shared reference manager.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class SettingsControlsTests
{
    /// <summary>
    /// Opens the corner directly instead of tapping its button, so it also works from the colouring
    /// scene. The step lets the gate appear before its digit buttons are tapped, and Answer then
    /// waits for its decision.
    /// </summary>
    private static ParentsCorner Through(ServicesDriver d)
    {
        var corner = ParentsCorner.Open(d.E);
        d.Host.Step();
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.True(corner.Panel.ActiveInHierarchy);
        return corner;
    }

    private static AudioSource SelectionAudio(ServicesDriver d)
    {
        var source = d.E.CreateObject("SelectionAudio").AddComponent<AudioSource>();
        Singleton<ServiceManager>.instance.referenceManager.SelectionSceneAudioSource = source;
        return source;
    }

    [Fact]
    public void The_selection_audio_switch_slides_mutes_and_remembers()
    {
        var dir = EventLogTests.TempDir();
        // This driver is disposed before the second one opens the same directory, so the second
        // half can learn the choice only from what was stored.
        using (var d = new ServicesDriver(dataDir: dir))
        {
            var audio = SelectionAudio(d);
            var corner = Through(d);
            var sw = corner.Panel.GetComponentInChildren<SwitchHandler>()!;
            d.Host.StepSeconds(0.3f);
            Assert.Equal(17f, sw.KnobX, 3);
            Assert.False(audio.Mute);
            d.Tap(ParentsPanelBuilder.SelectionName);
            d.Host.StepSeconds(0.3f);
            // The slide to off stops at -14, while a panel opened with off already stored places
            // the knob at -17, as the second half expects.
            Assert.Equal(-14f, sw.KnobX, 3);
            Assert.True(audio.Mute);
            // A stored 1 means off.
            Assert.Equal(1, d.E.Settings.GetInt(SwitchHandler.Setting));
        }
        using (var d = new ServicesDriver(dataDir: dir))
        {
            var audio = SelectionAudio(d);
            var sw = Through(d).Panel.GetComponentInChildren<SwitchHandler>()!;
            d.Host.StepSeconds(0.3f);
            Assert.Equal(-17f, sw.KnobX, 3);
            Assert.True(audio.Mute);
        }
    }

    [Fact]
    public void A_tap_during_a_move_wins_over_the_first_moves_end()
    {
        using var d = new ServicesDriver(settings: s => s.SetInt(SwitchHandler.Setting, 1));
        var audio = SelectionAudio(d);
        var sw = Through(d).Panel.GetComponentInChildren<SwitchHandler>()!;
        d.Host.StepSeconds(0.3f);
        Assert.False(sw.IsOn);
        // Off: the first tap starts the move to on; the second, once the knob is past the middle, sends it back to off.
        sw.OnSwitchButtonClicked();
        // Three frames leave the first move unfinished, although IsOn already reports the new
        // side.
        d.Host.Step(3);
        Assert.True(sw.IsOn);
        sw.OnSwitchButtonClicked();
        // Checked on each of 40 frames, not just at the end, because a brief unmute or a stored 2
        // from the first move could be overwritten before the loop is over.
        for (int i = 0; i < 40; i++)
        {
            d.Host.Step();
            Assert.NotEqual(2, d.E.Settings.GetInt(SwitchHandler.Setting));
            Assert.True(audio.Mute, "the first move's end unmuted the audio");
        }
        Assert.False(sw.IsOn);
        Assert.Equal(-14f, sw.KnobX, 3);
    }

    /// <summary>
    /// Null means that nothing was stored. Unset, empty and unknown names all show English as
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(null, "en")]
    [InlineData("", "en")]
    [InlineData("fr", "fr")]
    [InlineData("klingon", "en")]
    public void The_language_list_shows_one_check_mark_and_keeps_an_unknown_stored_name(string? stored, string shown)
    {
        using var d = new ServicesDriver(settings: s => { if (stored is not null) s.SetString(GameTexts.LanguageSetting, stored); });
        var corner = Through(d);
        var list = corner.Panel.GetComponent<huevora.ChangeLanguage>()!;
        // A check mark's parent carries the language name. Collecting all visible marks makes the
        // test fail on two marks or none, not only on a wrong one.
        var visible = list.LanguageChecks.Where(c => c.ActiveSelf).Select(c => c.Transform.Parent!.SceneObject.Name).ToList();
        Assert.Equal([shown], visible);
        // Opening the list must not write the fallback back: "klingon" stays stored while "en" is
        // shown. An unset name reads as an empty string.
        Assert.Equal(stored ?? "", d.E.Settings.GetString(GameTexts.LanguageSetting));
    }

    [Fact]
    public void Choosing_french_changes_the_texts_and_the_spoken_painting_lines()
    {
        using var d = new ServicesDriver(scene: GameScenes.GamePlay);
        var sound = SoundManager.instance!;
        // Kept from before the change, to compare with the French clip and again after switching
        // back.
        var englishLine = sound.InPaintSounds[0]!;
        var corner = Through(d);
        var title = corner.Panel.GetComponentsInChildren<Text>().First(t => t.Name == "ParentsTitle");
        Assert.Equal("Parents' corner", title.Content);

        d.Tap("fr");
        d.Host.Step();
        Assert.Equal("fr", d.E.Settings.GetString(GameTexts.LanguageSetting));
        Assert.Equal("Coin des parents", title.Content);
        // Read again from the array, because a language change replaces its entries.
        var clip = sound.InPaintSounds[0]!;
        Assert.NotSame(englishLine, clip);
        Assert.Same(d.Services.Assets!.Clip("shared/voices/fr/painting/paint0.wav"), clip);
        Assert.True(clip.Length > 0.3f);

        d.Tap("en");
        d.Host.Step();
        Assert.Equal("Parents' corner", title.Content);
        Assert.Same(englishLine, sound.InPaintSounds[0]);
    }

    [Fact]
    public void The_language_pictures_take_their_native_size_two_seconds_after_a_choice()
    {
        using var d = new ServicesDriver();
        var corner = Through(d);
        var list = corner.Panel.GetComponent<huevora.ChangeLanguage>()!;
        var picture = d.E.CreateObject("LocalisedPicture", corner.Panel.Transform, rect: true).AddComponent<Image>();
        picture.Sprite = Sprite.Create(new Texture2D(64, 32, "word"));
        // Deliberately different from the 64 by 32 sprite, so that taking the native size is
        // visible.
        picture.Rect.SizeDelta = new System.Numerics.Vector2(10, 10);
        list.LocalImages = [picture];
        d.Tap("fr");
        // The first check falls at about 1.5 seconds and the second at about 2.2, on either side
        // of the two-second delay.
        d.Host.StepSeconds(1.5f);
        Assert.Equal(10f, picture.Rect.SizeDelta.X);
        d.Host.StepSeconds(0.7f);
        Assert.Equal(new System.Numerics.Vector2(64, 32), picture.Rect.SizeDelta);
    }

    [Fact]
    public void The_privacy_link_of_the_start_up_notice_leads_through_the_gate_to_the_about_panel()
    {
        using var d = new ServicesDriver(settings: s => s.SetString(OutsideLinks.PrivacyPage, "https://pastelo.example/privacy"));
        var corner = ParentsCorner.Open(d.E, about: true);
        d.Host.Step();
        // Asking for the about panel does not get round the gate: it stays hidden until the answer
        // is accepted.
        Assert.False(corner.About.SceneObject.ActiveSelf);
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.True(corner.About.SceneObject.ActiveInHierarchy);
        d.Tap("AboutPrivacy");
        Assert.Equal(["https://pastelo.example/privacy"], d.Host.Platform.OpenedUrls);
    }

    [Fact]
    public void The_music_and_effects_switches_mute_the_audio_service()
    {
        using var d = new ServicesDriver(scene: GameScenes.GamePlay);
        var sound = SoundManager.instance!;
        Through(d);
        d.Tap(ParentsPanelBuilder.MusicName);
        // Unlike the selection audio, which is muted, the music is silenced by disabling its
        // source.
        Assert.False(sound.MusicSource!.Enabled);
        d.Tap(ParentsPanelBuilder.EffectsName);
        Assert.All(sound.allAudioSources, s => Assert.False(s!.Enabled));
        d.Tap(ParentsPanelBuilder.MusicName);
        // The music comes back while the effects switch is still off, so the two switches work
        // independently.
        Assert.True(sound.MusicSource.Enabled);
    }
}
