namespace Pastelo.Runtime.Audio;

/// <summary>
/// Plays clips. Time is kept by the engine, so a source behaves the same with or without a sound
/// device: it is playing until its clip's length has passed (forever when looping).
/// </summary>
public sealed class AudioSource : Component
{
    internal int Voice = -1;
    internal readonly List<(int Voice, double Ends, float Scale)> OneShots = new();
    private float _volume = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Takes effect at once, on what is already sounding too (a fade, a mute switch).</summary>
    public float Volume
    {
        get => _volume;
        set { _volume = value; if (SceneObject is not null) Engine.Audio.VolumeChanged(this); }
    }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; if (SceneObject is not null) Engine.Audio.VolumeChanged(this); }
    }

    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds into the current clip.</summary>
    public float Time { get; internal set; }
    public int PlayCount { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();

    public void Play()
    {
        if (!IsActiveAndEnabled || Clip is null) return;
        Engine.Audio.StopVoice(this);
        IsPlaying = true;
        Time = 0;
        PlayCount++;
        Engine.Audio.StartVoice(this);
    }

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip is null) return;
        PlayCount++;
        Engine.Audio.StartOneShot(this, clip, volumeScale);
    }

    public void Stop()
    {
        if (SceneObject is not null) Engine.Audio.StopVoice(this);
        IsPlaying = false;
        Time = 0;
    }

    /// <summary>True while the source or any of its one-shots sounds.</summary>
    public bool IsSounding => IsPlaying || OneShots.Count > 0;

    protected internal override void OnDestroy() => Stop();
}
