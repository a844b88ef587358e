using Pastelo.Runtime;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Fuzz;

/// <summary>
/// The readers of files that come from outside the program, as the tests and the long SharpFuzz runs call
/// them. Each stated allocation bound is what the reader may allocate for one input of n bytes.
/// </summary>
public static class FuzzTargets
{
    private const long MiB = 1024 * 1024;

    /// <summary>PNG: at most one 4096 x 4096 RGBA buffer, plus a few copies of the input.</summary>
    public static readonly Reader Png = new("png", typeof(PngFormatException),
        n => 4L * Runtime.Graphics.Png.MaxSide * Runtime.Graphics.Png.MaxSide + 4 * n + MiB,
        bytes => Runtime.Graphics.Png.Decode(bytes, out _, out _).Length > 0);

    /// <summary>WAV: the 16-bit samples (at most twice the input, for 8-bit files).</summary>
    public static readonly Reader Wav = new("wav", typeof(WavFormatException),
        n => 3 * n + MiB,
        bytes => WavReader.Read(bytes, out _, out _).Length >= 0);

    /// <summary>Layer files: the record's own arrays, copied once out of the input; refused by returning null.</summary>
    public static readonly Reader Layer = new("layer", null,
        n => 3 * n + MiB,
        bytes => SaveData.FromBytes(bytes, out _) is not null);

    /// <summary>Settings: start from the file, read and change a value, save; never throws, and a saved value reads back.</summary>
    public static Reader Settings(string folder) => new("settings", null,
        n => 64 * n + 4 * MiB,
        bytes =>
        {
            var file = Path.Combine(folder, "settings.json");
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            File.WriteAllBytes(file, bytes);
            var log = new Log();
            log.Capture();
            var store = new SettingsStore(file, log);
            store.GetInt("Completed_Cat");
            store.GetFloat("Volume");
            store.GetString("Language");
            store.SetInt("FuzzProbe", 1);
            store.Flush();
            if (new SettingsStore(file, log).GetInt("FuzzProbe") != 1) throw new InvalidDataException("a saved setting did not read back");
            return log.Lines.All(l => l.Level != LogLevel.Error);
        });

    /// <summary>
    /// A content manifest, given as the bytes of one file of a copy of the content folder: the loader reads
    /// it (and whatever it names) and refuses it only with a <see cref="ContentException"/>.
    /// </summary>
    public static Reader Manifest(ContentCopy content, string relativeFile, Action<string> load) => new("manifest-" + Path.GetFileNameWithoutExtension(relativeFile), typeof(ContentException),
        n => 64 * n + 16 * MiB,
        bytes =>
        {
            var file = Path.Combine(content.Root, relativeFile);
            var original = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes);
            try
            {
                load(content.Root);
                return true;
            }
            finally
            {
                File.WriteAllBytes(file, original);
            }
        });

    /// <summary>Remote configuration (remote-config.json or a fetched body): refused by an error in its result, never thrown; small values only.</summary>
    public static readonly Reader RemoteConfiguration = new("remote-config", null,
        n => 16 * n + MiB,
        bytes => RemoteConfig.Parse(bytes, "fuzz").Error is null);
}
