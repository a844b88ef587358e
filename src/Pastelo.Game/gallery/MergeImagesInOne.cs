using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// The finished character's thumbnail: a camera framed to the character's bounds draws the "Painted"
/// layer into a render target; the PNG goes to the thumbnails folder, written whole or not at all,
/// and only then is the character's completion key set. The cards read both.
/// </summary>
public sealed class MergeImagesInOne : Component
{
    public const int DefaultSize = 512;

    public Camera? _camera;
    public SceneObject? targetObject;
    public float zoomFactor = 1f;
    public RenderTarget? target;
    /// <summary>Wraps the file stream of the thumbnail write; tests use it to fail mid-write.</summary>
    internal Func<Stream, Stream>? writeWrap;

    private static SelectedCharacter Selected => Singleton<ServiceManager>.instance.selectedCharacter;

    protected override void Start()
    {
        try { Directory.CreateDirectory(Path.Combine(Engine.Storage.PersistentDataPath, GameFolders.Thumbnails)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The thumbnails folder cannot be made ({e.Message}); finished characters keep their icons", this);
        }
        if (_camera == null) _camera = GetComponent<Camera>();
        targetObject = Selected.SceneObject;
        Frame();
    }

    /// <summary>Centres the camera on the character and sizes it to the larger side.</summary>
    public Bounds Frame()
    {
        var b = CalculateBounds(targetObject);
        var main = Engine.MainCamera;
        float z = main != null ? main.Transform.Position.Z : -10f;
        Transform.Position = new Vector3(b.Center.X, b.Center.Y, z);
        if (_camera != null) _camera.OrthographicSize = MathF.Max(b.Size.X, b.Size.Y) * 0.5f * zoomFactor;
        return b;
    }

    /// <summary>The smallest box holding every renderer of the object and its active descendants.</summary>
    public Bounds CalculateBounds(SceneObject? obj)
    {
        Bounds? result = null;
        if (obj != null) Grow(obj, ref result, true);
        if (result is { } b) return b;
        Engine.Log.Warning("No renderers found in the target object and its children", this);
        return new Bounds(Vector3.Zero, Vector3.Zero);

        static void Grow(SceneObject o, ref Bounds? into, bool isRoot)
        {
            if (!isRoot && !o.ActiveSelf) return;
            foreach (var r in o.GetComponents<Renderer>())
            {
                var wb = r.WorldBounds;
                into = into is { } had ? new Bounds((Vector3.Min(had.Min, wb.Min) + Vector3.Max(had.Max, wb.Max)) / 2, (Vector3.Max(had.Max, wb.Max) - Vector3.Min(had.Min, wb.Min)) / 2) : wb;
            }
            foreach (var c in o.Transform.Children) Grow(c.SceneObject, ref into, false);
        }
    }

    private readonly Dictionary<HuevoraManager, int> _layersBefore = new();

    public void SetPaintedAndCapture()
    {
        int painted = Engine.Layers.NameToLayer(Camera_Pos.PaintedLayer);
        if (painted >= 0 && InnerCanvases() is { } canvases)
            foreach (var c in canvases)
            {
                if (c == null) continue;
                _layersBefore.TryAdd(c, c.SceneObject.Layer);
                c.SceneObject.Layer = painted;
            }
        Capture();
    }

    /// <summary>
    /// Puts the canvases back on the layer they were on: here that is the painting layer their touches
    /// are cast against, so "Default" would leave them deaf.
    /// </summary>
    public void SetPaintedImagesToDefault()
    {
        if (InnerCanvases() is { } canvases)
            foreach (var c in canvases)
                if (c != null && _layersBefore.TryGetValue(c, out int layer)) c.SceneObject.Layer = layer;
        _layersBefore.Clear();
    }

    /// <summary>The inner canvases, or null while the outline canvas is still the only one.</summary>
    private static List<HuevoraManager?>? InnerCanvases()
    {
        var handler = Handler.MyHandler;
        if (handler == null || handler.Inner.Count == 0) return null;
        var first = handler.Inner[0];
        return first == null || first.IsOutline ? null : handler.Inner;
    }

    public void Capture() => TryCapture();

    /// <summary>Renders, encodes and writes the thumbnail; true only when the file is written and the key set.</summary>
    public bool TryCapture()
    {
        var key = Selected.PrefName;
        var file = GameFolders.ThumbnailFile(Engine.Storage.PersistentDataPath, key);
        if (file is null)
        {
            Engine.Log.Warning($"No thumbnail: '{key}' is not a plain file name", this);
            return false;
        }
        PasteloGame.State.LayerWrites.WaitAll();
        var layers = GameFolders.LayerDirectory(Engine.Storage.PersistentDataPath, Selected.CharacterLocalPath);
        if (layers is null || !Directory.Exists(layers))
        {
            Engine.Log.Info("No thumbnail yet: the character has no saved layers", this);
            return false;
        }
        var png = Render();
        if (png is null) return false;
        try
        {
            AtomicFile.Write(file, png, writeWrap);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"The thumbnail {file} could not be written ({e.Message}); the character is not marked finished", this);
            return false;
        }
        Engine.Settings.SetInt(key, 1);
        return true;
    }

    /// <summary>The thumbnail's PNG bytes, or null when there is nothing to draw.</summary>
    public byte[]? Render()
    {
        if (_camera == null)
        {
            Engine.Log.Error("The thumbnail capture has no camera", this);
            return null;
        }
        var b = Frame();
        if (b.Extents.X <= 0 && b.Extents.Y <= 0) return null;
        if (target == null) target = new RenderTarget(DefaultSize, DefaultSize, "Thumbnail");
        target.Render(Engine, _camera);
        return target.EncodeToPNG();
    }
}
