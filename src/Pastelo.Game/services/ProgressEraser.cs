/*
 * Wipes the player's saved work in two stages: files under the persistent data path, then keys in
 * the engine's settings. DeleteAll runs the file stage inside one try block, so an I/O or access
 * error ends that stage early, but the settings are still cleared. The returned count covers
 * folders and files, not keys.
 */
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>"Delete all pictures and progress": every character's painted layers, the finished thumbnails and the completion marks.</summary>
public static class ProgressEraser
{
    /// <summary>Returns how many folders and files were removed; what cannot be removed is logged and left.</summary>
    public static int DeleteAll(Engine engine)
    {
        var root = engine.Storage.PersistentDataPath;
        int removed = 0;
        var layers = Path.Combine(root, GameFolders.Layers);
        try
        {
            if (Directory.Exists(layers))
                foreach (var dir in Directory.GetDirectories(layers))
                    if (GameFolders.TryDeleteLayerDirectory(root, Path.GetFileName(dir), engine.Log)) removed++;
            var thumbs = Path.Combine(root, GameFolders.Thumbnails);
            // A thumbnails folder that is itself a link is passed over, as is a linked file inside
            // it.
            if (Directory.Exists(thumbs) && new DirectoryInfo(thumbs).LinkTarget is null)
                foreach (var file in Directory.GetFiles(thumbs, "*.png"))
                {
                    if (new FileInfo(file).LinkTarget is not null) continue;
                    File.Delete(file);
                    removed++;
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Not every picture could be deleted: {e.Message}");
        }
        // Character names come from the loaded library, so without assets these keys stay, while
        // "Completed" is still deleted.
        if (Singleton<GameServices>.instance.Assets is { } assets)
            foreach (var c in assets.Library.AllCharacters)
            {
                engine.Settings.DeleteKey(c.Name);
                engine.Settings.DeleteKey(c.Name + "(Clone)");
            }
        engine.Settings.DeleteKey("Completed");
        engine.Log.Info($"Deleted all pictures and progress ({removed} folders and files)");
        return removed;
    }
}
