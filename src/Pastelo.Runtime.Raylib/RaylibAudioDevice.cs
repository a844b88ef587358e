using RL = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace Pastelo.Runtime.Raylib;

/// <summary>
/// Plays clips through raylib's audio device. Each clip is decoded once; every voice is an alias of it,
/// so the same clip can sound several times at once. Looping voices restart when they end.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipSound
    {
        public required AudioClip Clip;
        public RlSound Sound;
        public readonly Stack<RlSound> FreeAliases = new();
        public readonly List<RlSound> AllAliases = new();
    }

    private struct Voice
    {
        public ClipSound Owner;
        public RlSound Alias;
        public bool Loop;
    }

    // Marks a clip whose bytes raylib could not decode, so it is not tried every time.
    private static readonly object Undecodable = new();

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly List<ClipSound> _clips = new();
    private float _master = 1f;
    private int _nextVoice = 1;

    private RaylibAudioDevice(Log? log) => Log = log;

    /// <summary>Where the device's warnings go (undecodable sounds); the platform points it at the engine's log.</summary>
    public Log? Log { get; set; }

    /// <summary>The line printed once when there is no sound device.</summary>
    public const string NoDeviceMessage = "no audio device: playing silently";

    /// <summary>
    /// Opens the sound device; null when there is none (the engine then keeps time silently). What the
    /// sound libraries print while trying is kept in <paramref name="output"/> for the log, not shown.
    /// </summary>
    public static RaylibAudioDevice? TryOpen(out string output, Log? log = null)
    {
        bool ready = false;
        output = NativeOutput.Capture(() =>
        {
            RL.InitAudioDevice();
            ready = RL.IsAudioDeviceReady();
        }).Trim();
        if (ready) return new RaylibAudioDevice(log);
        log?.Warning(NoDeviceMessage);
        return null;
    }

    /// <summary>Opens the sound device, or prints <see cref="NoDeviceMessage"/> once and returns null.</summary>
    public static RaylibAudioDevice? TryOpen(Log? log = null)
    {
        var device = TryOpen(out _, log);
        if (device is null && log is null) Console.Error.WriteLine(NoDeviceMessage);
        return device;
    }

    public int ActiveVoices => _voices.Count;

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            RL.SetMasterVolume(_master);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var owner = Decode(clip);
        if (owner is null) return -1;
        var alias = owner.FreeAliases.Count > 0 ? owner.FreeAliases.Pop() : NewAlias(owner);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        int id = _nextVoice++;
        _voices[id] = new Voice { Owner = owner, Alias = alias, Loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Alias);
        v.Owner.FreeAliases.Push(v.Alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        _ended.Clear();
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) RL.PlaySound(v.Alias);
            else _ended.Add(id);
        }
        foreach (var id in _ended) Stop(id);
    }

    private ClipSound? Decode(AudioClip clip)
    {
        if (clip.HostHandle is ClipSound known) return known;
        if (ReferenceEquals(clip.HostHandle, Undecodable) || clip.Samples.Length == 0) return null;
        var sound = LoadSound(clip);
        if (!RL.IsSoundValid(sound))
        {
            clip.HostHandle = Undecodable;
            Log?.Warning($"Sound '{clip.Name}' could not be given to the sound device");
            return null;
        }
        var owner = new ClipSound { Clip = clip, Sound = sound };
        clip.HostHandle = owner;
        _clips.Add(owner);
        return owner;
    }

    /// <summary>Only samples the runtime decoded reach raylib: 16-bit PCM, its rate and channels already checked.</summary>
    private static unsafe RlSound LoadSound(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Raylib_cs.Wave
            {
                SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Raylib copies the samples into the sound's own buffer.
            return RL.LoadSoundFromWave(wave);
        }
    }

    /// <summary>Frees the decoded sound of clips no live object uses and no voice plays; they decode again when played.</summary>
    public int ReleaseUnused(AssetUse use)
    {
        int released = 0;
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            var c = _clips[i];
            if (use.IsUsed(c.Clip) || Sounding(c)) continue;
            foreach (var a in c.AllAliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(c.Sound);
            if (ReferenceEquals(c.Clip.HostHandle, c)) c.Clip.HostHandle = null;
            _clips.RemoveAt(i);
            released++;
        }
        return released;
    }

    private bool Sounding(ClipSound c)
    {
        foreach (var v in _voices.Values)
            if (ReferenceEquals(v.Owner, c)) return true;
        return false;
    }

    private static RlSound NewAlias(ClipSound owner)
    {
        var alias = RL.LoadSoundAlias(owner.Sound);
        owner.AllAliases.Add(alias);
        return alias;
    }

    public void Dispose()
    {
        foreach (var c in _clips)
        {
            foreach (var a in c.AllAliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(c.Sound);
        }
        _clips.Clear();
        _voices.Clear();
        RL.CloseAudioDevice();
    }
}
