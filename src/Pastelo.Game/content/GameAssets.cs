using Pastelo.Runtime;

namespace Wemble.Pastelo2.Content;

/// <summary>
/// Turns content files into engine assets, each read once per run: pictures named after their file
/// (the naming rule of the painted layers depends on it) and WAV clips.
/// </summary>
public sealed class GameAssets
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Log _log;

    public ContentLibrary Library { get; }

    private GameAssets(ContentLibrary library, Log log)
    {
        Library = library;
        _log = log;
    }

    private static readonly Dictionary<string, ContentLibrary> Libraries = new(StringComparer.Ordinal);

    /// <summary>Loads the library manifests (cached per content root; they never change while running).</summary>
    public static GameAssets Open(string? root, Log log)
    {
        root ??= ContentRoot.Find();
        ContentLibrary library;
        lock (Libraries)
        {
            if (!Libraries.TryGetValue(root, out library!))
            {
                library = ContentLoader.LoadLibrary(root);
                Libraries[root] = library;
            }
        }
        return new GameAssets(library, log);
    }

    /// <summary>A picture of the library, named after its file (without extension); null with a log line when missing or broken.</summary>
    public Texture2D? Texture(string relative)
    {
        if (_textures.TryGetValue(relative, out var t)) return t;
        var path = Library.FullPath(relative);
        var name = Path.GetFileNameWithoutExtension(relative);
        try
        {
            t = Texture2D.FromPng(File.ReadAllBytes(path), name);
            if (t == null) _log.Error($"Picture {relative} is not a readable PNG");
        }
        catch (IOException e)
        {
            _log.Error($"Picture {relative} could not be read: {e.Message}");
        }
        _textures[relative] = t;
        return t;
    }

    public AudioClip? Clip(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        if (_clips.TryGetValue(relative, out var c)) return c;
        try
        {
            c = AudioClip.FromWav(Path.GetFileNameWithoutExtension(relative), File.ReadAllBytes(Library.FullPath(relative)));
            if (c == null) _log.Error($"Sound {relative} is not a PCM WAV file");
        }
        catch (IOException e)
        {
            _log.Error($"Sound {relative} could not be read: {e.Message}");
        }
        _clips[relative] = c;
        return c;
    }

    public Texture2D[] Textures(IEnumerable<string> relative) => relative.Select(Texture).OfType<Texture2D>().ToArray();

    public CharacterInfo? FindCharacter(string name) =>
        Library.AllCharacters.FirstOrDefault(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase));
}
