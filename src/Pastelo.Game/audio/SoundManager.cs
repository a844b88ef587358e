using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The audio service: music, numbered effects (0 click, 1 completion, 2 brush loop, 3 loading, 4 mute),
/// character voices, voice-overs, button sounds and the short lines said while painting.
/// </summary>
public sealed class SoundManager : Component
{
    public AudioSource? MusicSource;
    public AudioSource? CharacterVoice;
    public AudioSource? Capture;
    public AudioClip? musicClip;
    public AudioSource?[] EffectsSource = [];
    public AudioClip?[] audioClips = [];
    public AudioClip?[] characterVoiceOver = [];
    public AudioClip?[] buttonSoundArray = [];
    public AudioSource? ButtonSounds;
    public AudioClip?[] InPaintSounds = [];
    public AudioSource? InPaintSource;
    public AudioSource? VoiceOver;
    public AudioSource?[] allAudioSources = [];

    /// <summary>The service in use: the first one created while no other was alive.</summary>
    public static SoundManager? instance => PasteloGame.State.Instance<SoundManager>();

    protected override void Awake()
    {
        if (instance == null) PasteloGame.State.Publish(this);
    }

    protected override void OnEnable()
    {
        var self = instance.Live() ?? this;
        var s = Engine.Settings;
        if (s.GetInt("StartFirstTime") == 0)
        {
            s.SetInt("StartFirstTime", 1);
            s.SetInt("BackGround", 1);
            s.SetInt("GameSound", 1);
        }
        if (s.GetInt("GameSound") != 0) self.UnMuteAllSounds(); else self.MuteAllSounds();
        if (s.GetInt("BackGround") != 0) self.UnMuteMusic(); else self.MuteMusic();
    }

    // The painting lines speak the chosen language.
    protected override void Start() => LanguageVoices.Apply(this);

    public void PlayMusic()
    {
        if (MusicSource == null) return;
        MusicSource.Clip = musicClip;
        MusicSource.Play();
    }

    public void MuteMusic() { if (MusicSource != null) MusicSource.Enabled = false; }
    public void UnMuteMusic() { if (MusicSource != null) MusicSource.Enabled = true; }

    public void MuteAllSounds()
    {
        foreach (var src in allAudioSources) if (src != null) src.Enabled = false;
    }

    public void UnMuteAllSounds()
    {
        foreach (var src in allAudioSources) if (src != null) src.Enabled = true;
    }

    public void MuteAll()
    {
        PlayEffect_Instance(SoundEffects.Mute);
        Engine.Audio.ListenerVolume = 0f;
    }

    public void UnMute()
    {
        PlayEffect_Instance(SoundEffects.Mute);
        Engine.Audio.ListenerVolume = 1f;
    }

    private AudioSource? Effect(int index) => index >= 0 && index < EffectsSource.Length ? EffectsSource[index] : null;

    public void PlayEffect_Instance(int index)
    {
        var clip = index >= 0 && index < audioClips.Length ? audioClips[index] : null;
        Effect(index).Live()?.PlayOneShot(clip);
    }

    public void PlayEffect_Complete(int index)
    {
        if (Effect(index).Live() is { } src && !src.IsSounding) PlayEffect_Instance(index);
    }

    public void PlayEffect_Loop(int index)
    {
        if (Effect(index).Live() is not { } src || src.IsPlaying) return;
        src.Play();
        src.Loop = true;
    }

    public bool IsEffectPlaying(int index) => Effect(index).Live() is { IsPlaying: true };

    public void StopEffect(int index) => Effect(index).Live()?.Stop();

    public void StopAllSounds()
    {
        foreach (var src in EffectsSource) if (src != null && src.IsSounding) src.Stop();
    }

    public void PlayBetween(int i, int j) => PlayEffect_Instance(Engine.Random.Range(i, j));

    public void PlayCharacterVoice()
    {
        if (CharacterVoice == null || characterVoiceOver.Length == 0) return;
        CharacterVoice.Clip = characterVoiceOver[Engine.Random.Range(0, characterVoiceOver.Length)];
        CharacterVoice.Play();
    }

    public void PlayVoicOver(AudioClip? clip) => PlayOn(VoiceOver, clip);
    public void PlayCompleteSound(AudioClip? clip) => PlayOn(VoiceOver, clip);

    private static void PlayOn(AudioSource? src, AudioClip? clip)
    {
        if (src == null) return;
        src.Clip = clip;
        src.Play();
    }

    public void PlayButtonSound(int a)
    {
        if (ButtonSounds == null || a < 0 || a >= buttonSoundArray.Length) return;
        ButtonSounds.Clip = buttonSoundArray[a];
        ButtonSounds.Play();
    }

    public void PlayCaptureSound() => Capture.Live()?.Play();

    // Kept and run again every few seconds of painting, so painting frames allocate nothing.
    private InPaintLine? _inPaintLine;
    private Routine? _inPaintRun;

    protected override void OnCopied(Component original)
    {
        // A copy runs its own lines; the original's routine belongs to the original.
        _inPaintLine = null;
        _inPaintRun = null;
    }

    /// <summary>Says one of the painting lines in a tenth of a second, unless something is talking then.</summary>
    public void PlayInPaintSounds()
    {
        // Asked again within that tenth, the pending line still gets its turn: a fresh one goes beside it.
        if (_inPaintRun is { IsRunning: true })
        {
            StartRoutine(new InPaintLine(this));
            return;
        }
        _inPaintLine ??= new InPaintLine(this);
        _inPaintLine.Reset();
        _inPaintRun = RestartRoutine(_inPaintRun, _inPaintLine);
    }

    private void SayInPaintLine()
    {
        if (InPaintSource == null || InPaintSounds.Length == 0) return;
        if (InPaintSource.IsPlaying || CharacterVoice.Live() is { IsPlaying: true }) return;
        InPaintSource.Clip = InPaintSounds[Engine.Random.Range(0, InPaintSounds.Length)];
        InPaintSource.Play();
    }

    /// <summary>The painting line's routine body, rewound and reused: waits a tenth of a second, then speaks.</summary>
    private sealed class InPaintLine(SoundManager owner) : IEnumerator
    {
        private readonly WaitForSeconds _delay = new(0.1f);
        private int _step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = _delay;
                return true;
            }
            if (_step == 1)
            {
                _step = 2;
                Current = null;
                owner.SayInPaintLine();
            }
            return false;
        }

        public void Reset()
        {
            _step = 0;
            Current = null;
        }
    }
}
