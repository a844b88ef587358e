/*
 * Tests sound in three parts: decoding WAV bytes into clips, timing sources on an engine without a
 * device, and the calls an engine makes to a device. The two Wav helpers assemble files by hand,
 * so that single header fields can be made wrong at known offsets. The source tests get a host
 * from Make and advance it by 0.1 s steps, which makes a clip's end fall on a known frame.
 * RecordingDevice, handed to the engine through DevicePlatform, turns playback into a list of
 * strings that can be compared in order.
 */
using System.Buffers.Binary;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class AudioTests
{
    /// <summary>A PCM WAV file with an extra chunk before the data, as editors write them.</summary>
    private static byte[] Wav(int rate, short channels, short bits, int dataBytes, bool extraChunk = true)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Holds the place of the RIFF size, which is known only once the whole file is written and
        // is patched in below.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        // With this chunk the data header starts at byte 48, without it at byte 36. Tests that
        // patch sizes by offset depend on that.
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The size field holds the unpadded 3, yet four bytes follow, because RIFF chunks
            // start at even offsets. A reader that skips just 3 bytes would miss the data header.
            w.Write(3); // odd size: padded to 4
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out its own 8-byte header.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Length is data bytes divided by bytes per second. For the stereo row that is 44100 / (44100
    /// × 2 × 2) = 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 44100, 1f)]
    [InlineData(44100, 2, 16, 44100, 0.25f)]
    [InlineData(8000, 1, 8, 4000, 0.5f)]
    public void A_wav_files_length_comes_from_its_format_and_data_size(int rate, short channels, short bits, int dataBytes, float seconds)
    {
        var clip = AudioClip.FromWav("click", Wav(rate, channels, bits, dataBytes));
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 5);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal("click", clip.Name);
    }

    /// <summary>A WAV file from its format fields and the raw bytes of its samples, chunks in the given order.</summary>
    private static byte[] Wav(ushort format, ushort channels, uint rate, ushort block, ushort bits, byte[] samples,
        string order = "fmt data", int fmtExtra = 0)
    {
        // The block size and rate are taken as given, so callers can write headers that contradict
        // themselves. The RIFF size stays 0, and the decoding tests still expect clips from these
        // bytes, so the reader must not rely on that field.
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        foreach (var chunk in order.Split(' '))
        {
            if (chunk == "fmt")
            {
                w.Write("fmt "u8);
                w.Write(16 + fmtExtra);
                // The casts in the parameter types matter: BinaryWriter picks the field width from
                // the type, 2 bytes for ushort and 4 for uint. The byte rate is a uint product, so
                // an extreme rate wraps instead of widening the field.
                w.Write(format); w.Write(channels); w.Write(rate); w.Write(rate * block); w.Write(block); w.Write(bits);
                w.Write(new byte[fmtExtra]);
            }
            else
            {
                w.Write("data"u8);
                w.Write(samples.Length);
                w.Write(samples);
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The extensible header naming a sub-format (1 PCM, 3 float).</summary>
    private static byte[] Extensible(ushort sub, ushort channels, ushort bits, byte[] samples)
    {
        // The 24 extra bytes are a 2-byte extension size and the 22 bytes it announces.
        var wav = Wav(0xFFFE, channels, 8000, (ushort)(channels * bits / 8), bits, samples, fmtExtra: 24);
        // The format chunk's body starts at byte 20 and its basic fields take 16, so the extension
        // begins at 36. The span is a view of the array, so the writes below change wav itself.
        var ext = wav.AsSpan(36);
        BinaryPrimitives.WriteUInt16LittleEndian(ext, 22);
        BinaryPrimitives.WriteUInt16LittleEndian(ext[2..], bits);
        BinaryPrimitives.WriteUInt16LittleEndian(ext[8..], sub);
        // These 14 bytes complete the 16-byte sub-format identifier whose first two bytes are sub.
        new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 }.CopyTo(ext[10..]);
        return wav;
    }

    private static byte[] Floats(params float[] v) => v.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Expected values follow from scaling to 16 bits. 8-bit samples are centred on 128, so 255
    /// gives 127 × 256 = 32512. Wider integers keep their top 16 bits, so 0x1234AA gives 0x1234.
    /// Floats are multiplied by 32767 and cut toward zero, so 0.5 gives 16383; 4 is clipped to
    /// 32767 and NaN becomes 0. In the last row five bytes hold one whole 4-byte frame, and the
    /// fifth byte is dropped.
    /// </summary>
    public static TheoryData<string, byte[], short[], int> Decodable() => new()
    {
        { "8-bit unsigned", Wav(1, 1, 8000, 1, 8, [0, 128, 255]), [-32768, 0, 32512], 1 },
        { "16-bit stereo", Wav(1, 2, 8000, 4, 16, [1, 0, 0xFF, 0xFF, 0, 0x80, 0xFF, 0x7F]), [1, -1, -32768, 32767], 2 },
        { "24-bit", Wav(1, 1, 8000, 3, 24, [0xAA, 0x34, 0x12, 0xFF, 0xFF, 0xFF]), [0x1234, -1], 1 },
        { "32-bit", Wav(1, 1, 8000, 4, 32, [0, 0, 0x34, 0x12, 0, 0, 0, 0x80]), [0x1234, -32768], 1 },
        { "32-bit float, clipped", Wav(3, 1, 8000, 4, 32, Floats(0.5f, -1f, 4f, float.NaN)), [16383, -32767, 32767, 0], 1 },
        { "extensible PCM", Extensible(1, 1, 16, [2, 0, 3, 0]), [2, 3], 1 },
        { "extensible float", Extensible(3, 1, 32, Floats(-0.5f)), [-16383], 1 },
        { "a partial frame at the end is dropped", Wav(1, 2, 8000, 4, 16, [1, 0, 2, 0, 3]), [1, 2], 2 },
    };

    [Theory]
    [MemberData(nameof(Decodable))]
    public void Every_supported_sample_format_is_decoded_here_to_16_bit_samples(string what, byte[] wav, short[] expected, int channels)
    {
        var clip = AudioClip.FromWav("s", wav, out var problem);

        Assert.True(clip is not null, $"{what}: {problem}");
        Assert.Equal(expected, clip!.Samples);
        Assert.Equal(channels, clip.Channels);
        // Samples holds the channels interleaved, so dividing by the channel count gives frames;
        // every row uses 8000 frames per second.
        Assert.Equal(expected.Length / channels / 8000f, clip.Length, 6);
    }

    public static TheoryData<string, byte[]> NotWav()
    {
        // In a file with the extra chunk, byte 40 is that chunk's size field.
        var huge = Wav(22050, 1, 16, 100);
        // The extra chunk claims almost 2 GiB.
        BinaryPrimitives.WriteInt32LittleEndian(huge.AsSpan(40), int.MaxValue - 4);
        var noBits = Wav(22050, 1, 16, 100);
        // Byte 34 is the bits-per-sample field.
        BinaryPrimitives.WriteInt16LittleEndian(noBits.AsSpan(34), 4);
        // Cutting at 36 leaves a complete format chunk and nothing after it.
        var noData = Wav(22050, 1, 16, 0, extraChunk: false)[..36];
        var dataPastEnd = Wav(22050, 1, 16, 100, extraChunk: false);
        // Without the extra chunk, byte 40 is the size of the data chunk itself.
        BinaryPrimitives.WriteInt32LittleEndian(dataPastEnd.AsSpan(40), 1_000_000);
        var chunkPast4GiB = Wav(22050, 1, 16, 100);
        // Read as a signed int this size would be -16, which could send a chunk walk backwards.
        BinaryPrimitives.WriteUInt32LittleEndian(chunkPast4GiB.AsSpan(40), 0xFFFFFFF0);
        // Most rows break one rule and keep the rest consistent, so a refusal points at that rule.
        // For 65535 channels the true frame size is 131070, and 0xFFFE is what remains of it in 16
        // bits, so a check made in 16-bit arithmetic would accept it.
        return new()
        {
            { "empty", [] },
            { "text", "RIFF but not really"u8.ToArray() },
            { "ogg", "OggS\0\u0002\0\0\0\0\0\0\0\0"u8.ToArray() },
            { "chunk size past the end", huge },
            { "a chunk size beyond the signed range", chunkPast4GiB },
            { "4 bits per sample", noBits },
            { "no data chunk", noData },
            { "a data chunk longer than the file", dataPastEnd },
            // These three made the old length negative: its product was an int.
            { "rate beyond any sound card", Wav(1, 2, 0x7FFFFFFF, 8, 32, new byte[16]) },
            { "65535 channels", Wav(1, 65535, 22050, 0xFFFE, 16, new byte[16]) },
            { "three channels", Wav(1, 3, 22050, 6, 16, new byte[12]) },
            { "a frame size that does not match", Wav(1, 1, 22050, 4, 16, new byte[16]) },
            { "compressed samples", Wav(2, 1, 22050, 2, 16, new byte[16]) },
            { "64-bit float", Wav(3, 1, 22050, 8, 64, new byte[16]) },
            { "samples before their format", Wav(1, 1, 22050, 2, 16, new byte[16], "data fmt") },
            { "two format chunks", Wav(1, 1, 22050, 2, 16, new byte[16], "fmt fmt data") },
            { "two data chunks", Wav(1, 1, 22050, 2, 16, new byte[16], "fmt data data") },
            { "an extensible header without its sub-format", Wav(0xFFFE, 1, 22050, 2, 16, new byte[16]) },
        };
    }

    [Theory]
    [MemberData(nameof(NotWav))]
    public void Bytes_that_are_not_a_usable_wav_file_give_no_clip(string what, byte[] bytes)
    {
        // All three entry points must agree: null, null with a reason, and an exception of exactly
        // this type.
        Assert.True(AudioClip.FromWav("bad", bytes) is null, what);
        Assert.True(AudioClip.FromWav("bad", bytes, out var problem) is null && problem.Length > 0, what);
        Assert.Throws<WavFormatException>(() => WavReader.Read(bytes, out _, out _));
    }

    private static (HeadlessHost, AudioSource) Make()
    {
        var host = new HeadlessHost { FixedStep = 0.1f };
        var source = host.Engine.CreateObject("Sound").AddComponent<AudioSource>();
        // One step lets the new source go through its first frame, so the tests count time from
        // Play alone.
        host.Step();
        return (host, source);
    }

    [Fact]
    public void Without_a_sound_device_a_source_still_plays_for_exactly_its_clips_length()
    {
        var (host, source) = Make();
        using var _ = host;
        source.Clip = new AudioClip("voice", 0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        // Four steps of 0.1 s leave the 0.5 s clip one step short of its end; the fifth ends it.
        host.Step(4);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Time, 4);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, source.PlayCount);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_wraps_its_time()
    {
        var (host, source) = Make();
        using var _ = host;
        source.Clip = new AudioClip("music", 0.3f);
        source.Loop = true;
        source.Play();
        // One second covers more than three passes of the 0.3 s clip, so Time must have wrapped.
        host.Step(10);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0f, 0.3f);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sources_keep_real_time_while_the_game_is_paused()
    {
        var (host, source) = Make();
        using var _ = host;
        // With a zero scale game time stands still, yet five steps still add up to the clip's 0.5
        // s.
        host.Engine.Time.TimeScale = 0f;
        source.Clip = new AudioClip("voice", 0.5f);
        source.Play();
        host.Step(5);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_for_their_own_length()
    {
        var (host, source) = Make();
        using var _ = host;
        source.PlayOneShot(new AudioClip("pop", 0.2f));
        // A null clip is ignored and not counted, which is why PlayCount ends at 1.
        source.PlayOneShot(null);
        Assert.True(source.IsSounding);
        // IsPlaying covers the source's own clip, while IsSounding includes one-shots.
        Assert.False(source.IsPlaying);
        host.Step(2);
        Assert.False(source.IsSounding);
        Assert.Equal(1, source.PlayCount);
    }

    [Theory]
    [InlineData("object inactive")]
    [InlineData("source disabled")]
    [InlineData("object destroyed")]
    public void A_source_that_goes_away_falls_silent(string how)
    {
        var (host, source) = Make();
        using var _ = host;
        source.Clip = new AudioClip("music", 10f);
        source.Loop = true;
        source.Play();
        source.PlayOneShot(new AudioClip("pop", 5f));
        switch (how)
        {
            case "object inactive": source.SceneObject.SetActive(false); break;
            case "source disabled": source.Enabled = false; break;
            case "object destroyed": host.Engine.Destroy(source.SceneObject); break;
        }
        // No step runs in between, so silence must come with the change itself. Both sounds are
        // long, and neither could have ended alone.
        Assert.False(source.IsSounding);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_with_its_object()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Music");
        // Adding the component to an inactive object holds back its Awake, so Clip and PlayOnAwake
        // are set before activation reads them. The sound starts inside SetActive, without a step.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", 3f);
        source.PlayOnAwake = true;
        o.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(4f, 1f)]
    public void The_listener_volume_stays_between_silent_and_full(float set, float expected)
    {
        using var host = new HeadlessHost();
        host.Engine.Audio.ListenerVolume = set;
        Assert.Equal(expected, host.Engine.Audio.ListenerVolume);
    }

    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> Calls = new();
        private int _next;

        /// <summary>
        /// Voices are numbered 0, 1, 2 in the order of play, and the number is logged so later stop
        /// and volume lines can be matched to their sound.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop)
        {
            Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")} -> {_next}");
            return _next++;
        }

        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");
        public float MasterVolume { get; set; } = 1f;
        public void Update() { }
    }

    private sealed class DevicePlatform(IAudioDevice device) : IPlatform
    {
        public IAudioDevice? AudioDevice => device;
        public long SystemMemoryMB => 4096;
        public void Render(Engine engine) { }
        public void OpenUrl(string url) { }
    }

    [Fact]
    public void With_a_device_playback_volume_mute_and_stops_reach_the_voices_that_are_sounding()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pastelo-audio-" + Guid.NewGuid().ToString("N"));
        try
        {
            var device = new RecordingDevice();
            var e = new Engine(new DevicePlatform(device), new EngineOptions { Storage = StoragePaths.ForUser(dir) });
            var source = e.CreateObject("Music").AddComponent<AudioSource>();
            // Shorter than the single 0.1 s step below, while the one-shot lasts 10 s and can be
            // ended just by disabling the source.
            source.Clip = new AudioClip("music", 0.05f);
            source.Volume = 0.8f;
            source.Play();
            source.PlayOneShot(new AudioClip("pop", 10f), 0.5f);
            source.Volume = 0.4f;
            source.Mute = true;
            source.Mute = false;
            e.Step(0.1f); // the music clip ends
            source.Enabled = false;
            e.Audio.ListenerVolume = 0f;

            // A one-shot's volume is its own times the source's: 0.5 × 0.8 = 0.4 at the start,
            // then 0.5 × 0.4 = 0.2. Muting sends volume 0 and keeps the voices, so unmuting can
            // restore them. The listener volume goes to MasterVolume and adds no line per voice.
            Assert.Equal(
                ["play music 0.8 -> 0", "play pop 0.4 -> 1",
                 "volume 0 0.4", "volume 1 0.2",
                 "volume 0 0", "volume 1 0",
                 "volume 0 0.4", "volume 1 0.2",
                 "stop 0", "stop 1"],
                device.Calls);
            Assert.Equal(0f, device.MasterVolume);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
