using System.Collections;
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// On the character's root: which sprites make the character, where the camera looks for each outline
/// picture and at the end, size overrides and clips. It blanks sprites not yet coloured and puts saved
/// painted layers onto the character.
/// </summary>
public class Camera_Pos : Component
{
    public int maxShapeIndex;
    public int layer;
    public Transform[] Camera_Position = [];
    public Sprite?[] Character_Sprite = [];
    public SpriteRenderer?[] objects = [];
    public Sprite?[] WhiteSprite = [];
    public SpriteRenderer?[] Inner_part = [];
    public Transform[] WhiteImagePosition = [];
    public float[] ZPosition = [];
    public CameraPosScale[] PositionAndScale = [];
    public int[] pencilS = [];
    public int[] brushS = [];
    public int[] InnerBrush = [];
    public AudioClip?[] VoiceOver = [];
    public Vector3 CameraFinalPosition;
    public float CamSize = 6f;
    public Vector3 CameraFinalPositionTab;
    public float CamSizeTab = 6f;
    public float TabOffSet = 1.75f;
    public bool digitsMoreThanOne;
    public AudioClip? startClip;
    public AudioClip? CompleteClip;
    public bool hideFirstSprite;
    public bool OverWriteTab;

    public const string PaintedLayer = "Painted";

    protected override void Awake()
    {
        foreach (var t in WhiteImagePosition)
            if (t.SceneObject.GetComponent<SpriteRenderer>().Live() is { } r) r.SortingLayerName = PaintedLayer;
        foreach (var t in Camera_Position)
            if (t.SceneObject.GetComponent<SpriteRenderer>().Live() is { } r) r.SortingLayerName = PaintedLayer;

        Character_Sprite = new Sprite?[Camera_Position.Length];
        objects = new SpriteRenderer?[Camera_Position.Length];
        for (int i = 0; i < Camera_Position.Length; i++)
        {
            objects[i] = Camera_Position[i].SceneObject.GetComponent<SpriteRenderer>();
            Character_Sprite[i] = objects[i].Live()?.Sprite;
        }
        WhiteSprite = new Sprite?[WhiteImagePosition.Length];
        Inner_part = new SpriteRenderer?[WhiteImagePosition.Length];
        for (int i = 0; i < WhiteImagePosition.Length; i++)
        {
            Inner_part[i] = WhiteImagePosition[i].SceneObject.GetComponent<SpriteRenderer>();
            WhiteSprite[i] = Inner_part[i].Live()?.Sprite;
        }
        // Framings are authored a little high for the tool bar at the bottom.
        foreach (var f in PositionAndScale) f.pos.Y += -0.62f;
    }

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    private string LayerFile(string pictureName) =>
        GameFolders.LayerDirectory(Engine.Storage.PersistentDataPath, Selected.CharacterLocalPath) is { } dir
            ? Path.Combine(dir, pictureName + ".dat") : "";

    public void PlayIntro()
    {
        if (startClip != null) StartRoutine(PlayIntroLater());
    }

    private IEnumerator PlayIntroLater()
    {
        yield return new WaitForSeconds(0.2f);
        var sm = SoundManager.instance;
        if ((sm.Live()?.InPaintSource).Live() is { } src && startClip != null)
        {
            src.Clip = startClip;
            src.Play();
        }
    }

    public Vector3 GetCurrentPosition(int index) => Camera_Position[index].Position;

    public Vector3 WhiteImagePos(int index) => WhiteImagePosition[index].Position;

    /// <summary>Blanks the outline sprites from <paramref name="Limit"/> on; the flag has no effect.</summary>
    public void Apply(int Limit, bool IsDrawingScene)
    {
        var images = Selected.images;
        for (int i = 0; i < images.Length; i++)
        {
            if (i < Limit || i >= Character_Sprite.Length || Character_Sprite[i].Live() is not { } sprite) continue;
            var found = Array.Find(images, t => t != null && t.Name.Contains(sprite.Name, StringComparison.Ordinal));
            if (found == null || objects[i].Live() is not { } renderer) continue;
            renderer.Sprite = Sprite.Create(Blank(found));
        }
        Engine.UnloadUnusedAssets();
    }

    /// <summary>Blanks one inner part's white sprite when its layer file exists.</summary>
    public void Apply(int index)
    {
        if (index < 0 || index >= Inner_part.Length || Inner_part[index].Live() is not { } renderer) return;
        var name = renderer.SceneObject.Name;
        PasteloGame.State.LayerWrites.WaitAll();
        if (!File.Exists(LayerFile(name))) return;
        var found = Array.Find(Selected.White_Image, t => t != null && t.Name.Contains(name, StringComparison.Ordinal));
        if (found != null) renderer.Sprite = Sprite.Create(Blank(found));
        Engine.UnloadUnusedAssets();
    }

    private static Texture2D Blank(Texture2D like)
    {
        var t = new Texture2D(like.Width, like.Height, like.Name);
        t.Fill(new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    /// <summary>Shows the saved layer of the picture before <paramref name="index"/> on the character.</summary>
    public void Apply1(int index)
    {
        int k = index - 1;
        if (k < 0 || k >= Character_Sprite.Length || Character_Sprite[k].Live() is not { } sprite || objects[k].Live() is not { } renderer) return;
        var file = LayerFile(sprite.Name);
        PasteloGame.State.LayerWrites.WaitAll();
        if (!File.Exists(file)) return;
        var data = SaveData.TryLoad(file, Engine.Log);
        if (data is null) return;
        var texture = LoadLayerTexture(data, sprite.Name);
        if (texture == null)
        {
            // The outline stays as it was; the walk to the next picture goes on.
            Engine.Log.Error($"Layer file {file} holds no readable picture; the outline picture is kept");
            return;
        }
        renderer.Sprite = Sprite.Create(texture);
        renderer.SortingLayerName = PaintedLayer;
        var t = renderer.Transform;
        if (k > 0 && t.ChildCount >= 1 && t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>().Live() is { } child)
        {
            child.SortingLayerName = PaintedLayer;
            child.SortingOrder = layer;
        }
        if (t.ChildCount == 2) t.GetChild(1).SceneObject.SetActive(true);
        else if (t.ChildCount >= 1) t.GetChild(0).SceneObject.SetActive(true);
    }

    /// <summary>The paint-only picture of a layer record, or null when its bytes are not a picture.</summary>
    internal static Texture2D? LoadLayerTexture(SaveData data, string name)
    {
        var texture = new Texture2D(10, 10, name);
        return texture.LoadImage(data.mtexture) ? texture : null;
    }

    /// <summary>Puts the picture's objects on the render layer the gallery capture draws.</summary>
    public void SaveForScreenSHot(int i)
    {
        if (i < 0 || i >= objects.Length || objects[i].Live() is not { } renderer) return;
        int painted = Engine.Layers.NameToLayer(PaintedLayer);
        if (painted < 0) return;
        SetLayer(renderer.SceneObject, painted);

        static void SetLayer(SceneObject o, int layerIndex)
        {
            o.Layer = layerIndex;
            foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layerIndex);
        }
    }
}
