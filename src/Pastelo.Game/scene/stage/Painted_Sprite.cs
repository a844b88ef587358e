using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The animated copy of a character on the stage: on its first frame it wears the painted layers the
/// canvases saved (one per renderer, named like the picture) and plays its idle sound.
/// </summary>
public sealed class Painted_Sprite : Component
{
    public SpriteRenderer?[] Animation_Sprite = [];
    /// <summary>0 idle, 1 happy, 2 second happy.</summary>
    public AudioClip?[] clips = [];
    public AudioSource? source;

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    protected override void Start()
    {
        source = SceneObject.AddComponent<AudioSource>();
        if (clips.Length > 0) source.Clip = clips[0];
        if (source.Clip != null && Engine.Settings.GetInt("GameSound") == 1) source.Play();
        LoadLayers();
    }

    /// <summary>Puts each saved layer on its renderer; a missing or unreadable file leaves that renderer as it was.</summary>
    public void LoadLayers()
    {
        PasteloGame.State.LayerWrites.WaitAll();
        var dir = GameFolders.LayerDirectory(Engine.Storage.PersistentDataPath, Selected.CharacterLocalPath);
        if (dir is null)
        {
            Engine.Log.Warning($"The animated copy wears no colours: '{Selected.CharacterLocalPath}' is not a plain folder name", this);
            return;
        }
        foreach (var r in Animation_Sprite)
        {
            if (r == null) continue;
            var name = r.SceneObject.Name;
            var file = Path.Combine(dir, name + ".dat");
            if (!File.Exists(file)) continue;
            var data = SaveData.TryLoad(file, Engine.Log);
            if (data is null) continue;
            var texture = Camera_Pos.LoadLayerTexture(data, name);
            if (texture == null)
            {
                Engine.Log.Error($"Layer file {file} holds no readable picture; {name} keeps its own", this);
                continue;
            }
            r.Sprite = Sprite.Create(texture);
        }
    }
}
