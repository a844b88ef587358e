using System.Collections;
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>
/// A character card. Child 0 shows the icon; child 0 of that (the holder) shows the thumbnail of the
/// child's last finished picture. A tap fills the selected character from the template and, after the
/// card's voice, opens the colouring scene.
/// </summary>
public sealed class CharacterSelection : Component
{
    public SceneObject? Event;
    /// <summary>The live copy's name (template name + "(Clone)"): the finished flag and the thumbnail's name.</summary>
    public string PrefName = "";
    public string DrawingPath = "";
    public string TemplateObjPath = "";
    public string AnimationPath = "";
    public bool IsCharacterSetup;
    /// <summary>Scene data of the cards. Either way a finished card ends up showing its thumbnail without its icon; the icon now goes only once the thumbnail really shows.</summary>
    public bool showIconImage = true;
    public AudioClip? voiceOver;
    public float delayTime = 1f;

    private Texture2D? _ownTexture;

    public Image? Icon => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;

    public RawImage? Holder =>
        Transform.ChildCount > 0 && Transform.GetChild(0).ChildCount > 0 ? Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<RawImage>() : null;

    /// <summary>
    /// Reads this card's thumbnail into the holder and appends it to the cache lists. The icon is hidden
    /// only once a thumbnail shows; a missing, unsafe or undecodable file leaves the card as it was.
    /// </summary>
    public bool LoadTheCharacter(RawImage? Holder, List<Texture2D> tex, List<string> Pref)
    {
        if (string.IsNullOrEmpty(DrawingPath) || Holder == null) return false;
        var file = GameFolders.ThumbnailFile(Engine.Storage.PersistentDataPath, PrefName);
        if (file is null)
        {
            Engine.Log.Warning($"Card '{PrefName}': not a plain file name, showing its icon", this);
            return false;
        }
        if (!File.Exists(file)) return false;
        Texture2D? texture;
        try { texture = Texture2D.FromPng(File.ReadAllBytes(file), PrefName); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Card '{PrefName}': thumbnail {file} cannot be read ({e.Message})", this);
            return false;
        }
        if (texture == null)
        {
            Engine.Log.Warning($"Card '{PrefName}': thumbnail {file} is not a readable PNG, showing its icon", this);
            return false;
        }
        tex.Add(texture);
        Pref.Add(PrefName);
        Show(Holder, texture);
        return true;
    }

    /// <summary>Shows a thumbnail in the holder, fitted inside the card, and only then hides the icon.</summary>
    public void Show(RawImage holder, Texture2D texture)
    {
        if (_ownTexture != null && !ReferenceEquals(_ownTexture, texture) && !LoadAllCharacters.IsCached(_ownTexture)) Engine.Destroy(_ownTexture);
        _ownTexture = texture;
        holder.SceneObject.SetActive(true);
        holder.Texture = texture;
        var box = ((RectTransform)Transform).SizeDelta * 0.86f;
        float k = MathF.Min(box.X / texture.Width, box.Y / texture.Height);
        holder.Rect.SizeDelta = new Vector2(texture.Width * k, texture.Height * k);
        var icon = Icon;
        if (icon != null) icon.Enabled = false;
    }

    public void OnSelectionCharacter()
    {
        var template = Engine.Resources.Load<SceneObject>(TemplateObjPath);
        if (template == null)
        {
            // Nothing is chosen: the cards stay usable.
            Engine.Log.Error($"Card '{Name}': no character template at '{TemplateObjPath}'", this);
            return;
        }
        var grid = Transform.Parent as RectTransform;
        if (grid != null) Engine.Settings.SetFloat("pos", grid.AnchoredPosition.Y);
        var sm = SoundManager.instance;
        if (voiceOver != null)
        {
            delayTime = voiceOver.Length;
            if (sm != null) sm.PlayVoicOver(voiceOver);
        }
        else if (sm != null) sm.PlayCharacterVoice();
        Engine.Settings.SetInt("Character_Index", Transform.SiblingIndex);

        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        foreach (var old in selected.Transform.Children.ToArray()) Engine.Destroy(old.SceneObject);
        selected.CharacterBeenDrawn = template;
        var copy = Engine.Instantiate(template, selected.Transform);
        selected.CurrentCharacter_new = copy;
        InitializeFirebase_CB.Send(template.Name + "_SelectedCharacter");
        var cp = copy.GetComponent<Camera_Pos>();
        selected.images = cp == null ? [] : Textures(cp.Camera_Position);
        selected.White_Image = cp == null ? [] : Textures(cp.WhiteImagePosition);
        selected.NumberOfImages = selected.images.Length;
        selected.CharacterLocalPath = DrawingPath;
        selected.AnimationPath = AnimationPath;
        selected.PrefName = copy.Name;

        // A character that was never finished starts blank.
        var layers = GameFolders.LayerDirectory(Engine.Storage.PersistentDataPath, DrawingPath);
        if (layers is not null && Directory.Exists(layers) && Engine.Settings.GetInt(selected.PrefName) == 0)
            GameFolders.TryDeleteLayerDirectory(Engine.Storage.PersistentDataPath, DrawingPath, Engine.Log, this);

        StartRoutine(LoadDrawingScene());
        if (Event != null) Event.SetActive(false);
        var level = GetComponent<AppMatricaEventCall>();
        if (level != null) level.Level(PrefName);
        Engine.Log.Info($"Card '{Name}' chosen: {template.Name}; colouring in {delayTime:0.##} s");
    }

    private static Texture2D[] Textures(Transform[] parts)
    {
        var list = new Texture2D[parts.Length];
        int n = 0;
        foreach (var t in parts)
        {
            var sr = t.SceneObject.GetComponent<SpriteRenderer>();
            if (sr != null && sr.Sprite != null) list[n++] = sr.Sprite.Texture;
        }
        return list[..n];
    }

    public IEnumerator LoadDrawingScene()
    {
        yield return new WaitForSeconds(delayTime * 0.5f);
        yield return new WaitForSeconds(delayTime * 0.5f);
        InitializeFirebase_CB.Send((Engine.Scenes.Active?.Name ?? "") + "_IsCompleted");
        InitializeFirebase_CB.Send("PaintScene_IsLoading");
        Loading.cameFrom = "SubSelection";
        ScreenLoads.TryLoad(Engine, GameScenes.GamePlay, Event);
    }

    /// <summary>A live preview on the card: a copy of the template, animated when it can be; made once.</summary>
    public IEnumerator setupCharacterEnumerator()
    {
        if (!IsCharacterSetup)
        {
            var template = Engine.Resources.Load<SceneObject>(TemplateObjPath);
            Singleton<ServiceManager>.instance.selectedCharacter.CharacterBeenDrawn = template;
            if (template != null)
            {
                var preview = Engine.Instantiate(template, Transform);
                preview.Transform.LocalScale = new Vector3(5, 5, 1);
                preview.Transform.LocalPosition = new Vector3(0, 0, -20);
                var animator = preview.GetComponentInChildren<Animator>(includeInactive: true);
                if (animator != null) animator.Enabled = true;
            }
            IsCharacterSetup = true;
        }
        yield return null;
    }

    public void OnSelectionCharacterNew() => Singleton<ServiceManager>.instance.selectedCharacter.CharacterBeenDrawn = Engine.Resources.Load<SceneObject>(TemplateObjPath);

    public void OpenDrawOrAnimateCanvas() => Singleton<ServiceManager>.instance.selectedCharacter.OpenDrawOrAnimateCanvas();

    protected override void OnDestroy()
    {
        // The cache keeps its own textures; only one made for this card alone goes with it.
        if (_ownTexture != null && !LoadAllCharacters.IsCached(_ownTexture)) Engine.Destroy(_ownTexture);
    }
}
