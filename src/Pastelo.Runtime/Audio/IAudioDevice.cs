namespace Pastelo.Runtime.Audio;

/// <summary>What a sound device offers; the headless host has none and everything keeps time silently.</summary>
public interface IAudioDevice
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    float MasterVolume { get; set; }
    void Update();
}
