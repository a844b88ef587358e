/*
 * Loads the selected character's thumbnail PNG from disk and shows it on the RawImage of this
 * object's first child, replacing the texture loaded before.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>The polaroid's photo: child 0 of this frame shows the character's thumbnail.</summary>
public sealed class CenterObjectOnImages : Component
{
    /// <summary>
    /// The texture from the last successful load, kept so the next one can destroy it; null until
    /// then.
    /// </summary>
    private Texture2D? _shown;

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    public void SetImage()
    {
        if (Transform.ChildCount == 0) return;
        var photo = Transform.GetChild(0).SceneObject.GetComponent<RawImage>();
        if (photo == null) return;
        var file = GameFolders.ThumbnailFile(Engine.Storage.PersistentDataPath, Selected.PrefName);
        // With no usable path or no file yet, the photo silently keeps what it had.
        if (file is null || !File.Exists(file)) return;
        Texture2D? texture;
        try { texture = Texture2D.FromPng(File.ReadAllBytes(file), Selected.PrefName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { texture = null; }
        if (texture == null)
        {
            Engine.Log.Warning($"The thumbnail {file} cannot be shown in the frame", this);
            return;
        }
        // Reached only once the new texture exists, so a failed read leaves the old picture
        // showing.
        if (_shown != null) Engine.Destroy(_shown);
        _shown = texture;
        photo.Texture = texture;
    }
}
