/*
 * Drives the sound service on a headless host, where StepSeconds moves time on and so places
 * delays and clip ends at known moments. Each test gets its own host, and Build loads a small
 * scene with the service, its sources and clips of chosen lengths. The tests then read play counts
 * and enabled flags from the sources. Clip lengths and step times belong together: changing one
 * can make a check pass or fail for the wrong reason.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    public SoundManagerTests() => PasteloGame.Attach(E);

    public void Dispose() => _host.Dispose();

    private static AudioClip Clip(string name, float length = 1f) => new(name, length);

    /// <summary>
    /// Settings are written before the scene loads, because the service takes its switches from
    /// them when it is activated. LoadNow runs the registered builder before it returns, which is
    /// what lets the final sm! hold.
    /// </summary>
    private SoundManager Build(Action<SettingsStore>? settings = null)
    {
        settings?.Invoke(E.Settings);
        SoundManager? sm = null;
        E.Scenes.Register("Sound", e =>
        {
            var o = e.CreateObject("SoundManager");
            AudioSource Src(string n) => e.CreateObject(n, o.Transform).AddComponent<AudioSource>();
            // The sources are assigned after the component is added, yet the stored switches reach
            // them, so the switches are applied only once the builder has filled these fields.
            sm = o.AddComponent<SoundManager>();
            sm.MusicSource = Src("Music");
            sm.musicClip = Clip("music", 20);
            sm.EffectsSource = Enumerable.Range(0, 5).Select(i => (AudioSource?)Src("Effect" + i)).ToArray();
            sm.audioClips = Enumerable.Range(0, 5).Select(i => (AudioClip?)Clip("effect" + i)).ToArray();
            sm.EffectsSource[2]!.Clip = Clip("brush", 0.5f);
            sm.CharacterVoice = Src("Voice");
            sm.characterVoiceOver = [Clip("voice0", 2)];
            sm.InPaintSource = Src("InPaint");
            sm.InPaintSounds = [Clip("great", 1.5f)];
            sm.VoiceOver = Src("VoiceOver");
            // The music source is left out: it follows BackGround, while these follow GameSound.
            sm.allAudioSources = [.. sm.EffectsSource, sm.CharacterVoice, sm.InPaintSource, sm.VoiceOver];
        });
        E.Scenes.LoadNow("Sound");
        return sm!;
    }

    [Fact]
    public void First_run_switches_music_and_effects_on()
    {
        var sm = Build();
        Assert.Equal(1, E.Settings.GetInt("StartFirstTime"));
        Assert.Equal(1, E.Settings.GetInt("BackGround"));
        Assert.Equal(1, E.Settings.GetInt("GameSound"));
        Assert.True(sm.MusicSource!.Enabled);
        Assert.All(sm.allAudioSources, s => Assert.True(s!.Enabled));
        Assert.Same(sm, SoundManager.instance);
    }

    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 0, false, false)]
    public void Stored_switches_are_applied_on_activation(int gameSound, int music, bool effectsOn, bool musicOn)
    {
        var sm = Build(s =>
        {
            // Without this mark the run counts as a first one, which switches music and effects
            // on.
            s.SetInt("StartFirstTime", 1);
            s.SetInt("GameSound", gameSound);
            s.SetInt("BackGround", music);
        });
        Assert.All(sm.allAudioSources, s => Assert.Equal(effectsOn, s!.Enabled));
        Assert.Equal(musicOn, sm.MusicSource!.Enabled);
    }

    [Fact]
    public void The_brush_loop_starts_once_and_stops()
    {
        var sm = Build();
        sm.PlayEffect_Loop(2);
        sm.PlayEffect_Loop(2);
        var brush = sm.EffectsSource[2]!;
        Assert.Equal(1, brush.PlayCount);
        // Four lengths of the 0.5 s brush clip, so only a looping source is still playing.
        _host.StepSeconds(2f);
        Assert.True(brush.IsPlaying);
        sm.StopEffect(2);
        Assert.False(sm.IsEffectPlaying(2));
    }

    [Fact]
    public void Painting_lines_never_talk_over_a_character_voice()
    {
        var sm = Build();
        sm.PlayCharacterVoice();
        sm.PlayInPaintSounds();
        // Longer than the 0.1 s a line waits but well inside the 2 s voice, so the line was
        // dropped and is not merely late.
        _host.StepSeconds(0.3f);
        Assert.Equal(0, sm.InPaintSource!.PlayCount);

        // Brings the time to 2.8 s, past the end of the voice.
        _host.StepSeconds(2.5f);
        sm.PlayInPaintSounds();
        _host.StepSeconds(0.05f);
        Assert.Equal(0, sm.InPaintSource.PlayCount);
        _host.StepSeconds(0.1f);
        Assert.Equal(1, sm.InPaintSource.PlayCount);
    }

    [Fact]
    public void Each_painting_line_waits_a_tenth_and_one_asked_for_meanwhile_does_not_put_it_off()
    {
        var sm = Build();
        var line = sm.InPaintSource!;
        for (int round = 1; round <= 3; round++)
        {
            sm.PlayInPaintSounds();
            _host.StepSeconds(0.05f);
            Assert.Equal(round - 1, line.PlayCount);
            // Asked again before the first spoke: the first still speaks on time, the second finds it talking.
            sm.PlayInPaintSounds();
            // Now 0.11 s after the first request but 0.06 s after the second: had the second
            // restarted the wait, the count would still be round - 1.
            _host.StepSeconds(0.06f);
            Assert.Equal(round, line.PlayCount);
            // Outlasts the 1.5 s clip, so a line queued behind it would have raised the count.
            _host.StepSeconds(2f);
            Assert.Equal(round, line.PlayCount);
            Assert.False(line.IsPlaying);
        }
    }

    [Fact]
    public void A_pending_painting_line_is_dropped_when_the_scene_changes()
    {
        var sm = Build();
        var line = sm.InPaintSource!;
        E.Scenes.Register("Elsewhere", _ => { });
        sm.PlayInPaintSounds();
        E.Scenes.LoadNow("Elsewhere");
        _host.StepSeconds(0.5f);
        Assert.Equal(0, line.PlayCount);
        // The waiting routine has to go as well, not just its sound.
        Assert.Equal(0, E.Routines.Count);
    }

    [Fact]
    public void PlayBetween_draws_from_the_half_open_range()
    {
        var sm = Build();
        // Draws 1, 2 or 3. Over 200 draws an index is practically never missed by chance, and the
        // sum below shows that a call counts as a play even when its source is already sounding.
        for (int i = 0; i < 200; i++) sm.PlayBetween(1, 4);
        int[] counts = sm.EffectsSource.Select(s => s!.PlayCount).ToArray();
        Assert.Equal(0, counts[0]);
        Assert.Equal(0, counts[4]);
        Assert.All(counts[1..4], c => Assert.True(c > 0));
        Assert.Equal(200, counts.Sum());
    }

    [Fact]
    public void A_second_service_does_not_replace_the_one_in_use()
    {
        var first = Build();
        var second = E.CreateObject("Another").AddComponent<SoundManager>();
        Assert.Same(first, SoundManager.instance);
        // The reference is cleared at once, with no step in between, and the surviving service
        // does not take it over.
        E.Destroy(first.SceneObject);
        Assert.Null(SoundManager.instance);
        Assert.False(second.IsDestroyed);
    }
}
