/*
 * Keeps playback time for audio sources and mirrors their starts, stops and volumes to a sound
 * device if one exists. Engine.Step calls Advance once a frame with unscaled time, so clips end on
 * schedule even with no device. The other methods react to changes on a source and share the voice
 * numbers stored there, where a negative number means the device plays nothing for it.
 */
namespace Pastelo.Runtime.Audio;

/// <summary>Keeps every source's time and hands playback to the device when there is one.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private float _listenerVolume = 1f;

    internal AudioSystem(Engine engine, IAudioDevice? device)
    {
        _engine = engine;
        Device = device;
    }

    public IAudioDevice? Device { get; }

    /// <summary>The listener volume: 0 mutes everything at once.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            if (Device is not null) Device.MasterVolume = _listenerVolume;
        }
    }

    internal void StartVoice(AudioSource s)
    {
        if (Device is null || s.Clip is null) return;
        s.Voice = Device.Play(s.Clip, s.Mute ? 0 : s.Volume, s.Loop);
    }

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        // With no device the shot is still recorded, with voice -1, so it expires as usual. A
        // 2-second clip started at unscaled time 10 is dropped by the first Advance at 12 or
        // later.
        int voice = Device?.Play(clip, s.Mute ? 0 : s.Volume * volumeScale, false) ?? -1;
        s.OneShots.Add((voice, _engine.Time.UnscaledTime + clip.Length, volumeScale));
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (Device is null) return;
        if (s.Voice >= 0) Device.SetVolume(s.Voice, s.Mute ? 0 : s.Volume);
        foreach (var o in s.OneShots)
            if (o.Voice >= 0) Device.SetVolume(o.Voice, s.Mute ? 0 : s.Volume * o.Scale);
    }

    internal void StopVoice(AudioSource s)
    {
        if (Device is not null)
        {
            if (s.Voice >= 0) Device.Stop(s.Voice);
            foreach (var o in s.OneShots)
                if (o.Voice >= 0) Device.Stop(o.Voice);
        }
        s.Voice = -1;
        s.OneShots.Clear();
    }

    internal void Advance(float dt)
    {
        double now = _engine.Time.UnscaledTime;
        foreach (var s in _engine.Registry.AudioSources)
        {
            if (s.IsDestroyed) continue;
            if (s.OneShots.Count > 0) DropEnded(s.OneShots, now);
            if (!s.IsPlaying || s.Clip is null) continue;
            s.Time += dt;
            if (s.Time < s.Clip.Length) continue;
            // The remainder carries over so loops do not drift: 1.02 in a 1-second clip becomes
            // 0.02. The lower bound avoids a modulo by zero, which would make the time NaN.
            if (s.Loop) s.Time %= Math.Max(s.Clip.Length, 1e-3f);
            else
            {
                s.IsPlaying = false;
                s.Time = 0;
                if (Device is not null && s.Voice >= 0) Device.Stop(s.Voice);
                s.Voice = -1;
            }
        }
        Device?.Update();
    }

    // A loop, not RemoveAll with a lambda: the lambda's capture of the time was allocated every frame.
    private static void DropEnded(List<(int Voice, double Ends, float Scale)> shots, double now)
    {
        // Survivors slide to the front in order; kept never passes i, so no unread entry is
        // overwritten.
        int kept = 0;
        for (int i = 0; i < shots.Count; i++)
            if (shots[i].Ends > now) shots[kept++] = shots[i];
        shots.RemoveRange(kept, shots.Count - kept);
    }
}
