using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Fixtures;

/// <summary>How the small colouring scene of <see cref="PaintingScene"/> is laid out.</summary>
public sealed class PaintingSceneOptions
{
    public int ScreenWidth { get; init; } = 1792;
    public int ScreenHeight { get; init; } = 1008;
    public long MemoryMB { get; init; } = 4096;
    public int Pictures { get; init; } = 2;
    public int InnerParts { get; init; } = 1;
    public int PictureWidth { get; init; } = 400;
    public int PictureHeight { get; init; } = 200;
    /// <summary>Also build an inner canvas for part 0, to the right of the outline canvas.</summary>
    public bool InnerCanvas { get; init; }
    /// <summary>False: the fixture lays each canvas's quad itself, so a pixel's screen point is known.</summary>
    public bool CreateCanvasMesh { get; init; }
    /// <summary>Runs on the outline canvas before its creation hook.</summary>
    public Action<HuevoraManager>? ConfigureOutline { get; init; }
    public Action<HuevoraManager>? ConfigureInner { get; init; }
    /// <summary>Step the first frame, in which the canvases set their first picture up.</summary>
    public bool StepFirstFrame { get; init; } = true;
}

/// <summary>
/// A small colouring scene built in code, headless: the selected character with code-drawn outline
/// pictures (a dark line in a light-blue band) and white inner parts, the main camera, the scene
/// controller, the audio service and the outline canvas (optionally one inner canvas). With the
/// default screen one world unit is 100 screen pixels, so a canvas pixel is one screen pixel.
/// </summary>
public sealed class PaintingScene : IDisposable
{
    public const string SceneName = "GamePlay";
    public const string CharacterName = "TestKite(Clone)";
    public const string CharacterFolder = "TestKite";
    public const float CameraSize = 5.04f;
    public static readonly Vector3 CameraPosition = new(0, 0, -10);
    public static readonly Vector3 OutlineCentre = new(-3, 0, 0);
    public static readonly Vector3 InnerCentre = new(3, 0, 0);
    public static readonly Shader CanvasShader = Shader.Define("Pastelo/Canvas", "_MainTex", "_Color");

    // Picture colours, as the content builder draws them.
    public static readonly Color32 Line = new(30, 30, 30, 255);
    public static readonly Color32 Band = new(170, 220, 255, 60);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 WhiteEdge = new(255, 255, 255, 128);
    public const int LineHalfThickness = 8;
    public const int BandReach = 50;

    public HeadlessHost Host { get; }
    public Engine E => Host.Engine;
    public PaintingSceneOptions Options { get; }
    public Camera Camera { get; private set; } = null!;
    public Handler Handler { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public SelectedCharacter Selected { get; private set; } = null!;
    public Camera_Pos Character { get; private set; } = null!;
    public SceneObject UiCanvas { get; private set; } = null!;
    public HuevoraManager Outline { get; private set; } = null!;
    public HuevoraManager? Inner { get; private set; }
    public Texture2D[] OutlinePictures { get; private set; } = [];
    public Texture2D[] InnerPictures { get; private set; } = [];
    public Texture2D[] Brushes { get; private set; } = [];

    public static PaintingScene Build(PaintingSceneOptions? options = null) => new(options ?? new PaintingSceneOptions());

    private PaintingScene(PaintingSceneOptions options)
    {
        Options = options;
        Host = new HeadlessHost(options.ScreenWidth, options.ScreenHeight, memoryMB: options.MemoryMB);
        PasteloGame.Attach(E);
        E.Scenes.Register(SceneName, BuildScene);
        E.Scenes.LoadNow(SceneName);
        if (options.StepFirstFrame) Host.Step();
    }

    public void Dispose() => Host.Dispose();

    private void BuildScene(Engine e)
    {
        var o = Options;
        OutlinePictures = Enumerable.Range(0, o.Pictures).Select(i => OutlinePicture($"TestKite_Part{i}", o.PictureWidth, o.PictureHeight)).ToArray();
        InnerPictures = Enumerable.Range(0, o.InnerParts).Select(i => InnerPicture($"TestKite_Inner{i}", o.PictureWidth, o.PictureHeight)).ToArray();
        Brushes = Enumerable.Range(0, 4).Select(i => DiscBrush($"brush{i}", 64, 30)).ToArray();

        BuildCharacter(e);

        var camObject = e.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = CameraPosition;
        Camera = camObject.AddComponent<Camera>();
        Camera.OrthographicSize = CameraSize;

        Sound = BuildSound(e);

        UiCanvas = e.CreateObject("Canvas", rect: true);
        UiCanvas.AddComponent<Canvas>();
        var scaler = UiCanvas.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1792, 1008);
        scaler.MatchWidthOrHeight = 1f;

        // Before the canvases: their creation reads the controller.
        Handler = e.CreateObject("Handler").AddComponent<Handler>();
        Handler.HandlerCamera = Camera;

        Outline = BuildCanvas(e, "Outline", OutlineCentre, isOutline: true, o.ConfigureOutline);
        Handler.Outline = Outline;
        Handler.reference = Outline.referenceArea;
        if (o.InnerCanvas)
        {
            Inner = BuildCanvas(e, "inner0", InnerCentre, isOutline: false, o.ConfigureInner);
            Handler.Inner.Add(Inner);
        }
    }

    private void BuildCharacter(Engine e)
    {
        Selected = Singleton<ServiceManager>.instance.selectedCharacter;
        var root = e.CreateObject(CharacterName, Selected.Transform);
        var outlineParts = new Transform[OutlinePictures.Length];
        for (int i = 0; i < outlineParts.Length; i++)
        {
            var part = e.CreateObject($"Part{i}", root.Transform);
            part.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(OutlinePictures[i]);
            outlineParts[i] = part.Transform;
        }
        var innerParts = new Transform[InnerPictures.Length];
        for (int i = 0; i < innerParts.Length; i++)
        {
            var part = e.CreateObject($"Inner{i}", root.Transform);
            part.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(InnerPictures[i]);
            innerParts[i] = part.Transform;
        }
        Character = root.AddComponent<Camera_Pos>();
        Character.Camera_Position = outlineParts;
        Character.WhiteImagePosition = innerParts;
        // Authored 0.62 high; the framing component lowers it for the tool bar.
        Character.PositionAndScale = OutlinePictures.Select(_ => new CameraPosScale { pos = CameraPosition + new Vector3(0, 0.62f, 0), camSize = CameraSize }).ToArray();
        Character.CameraFinalPosition = new Vector3(0, 0, 0);
        Character.CamSize = CameraSize;

        Selected.CurrentCharacter_new = root;
        Selected.CharacterLocalPath = CharacterFolder;
        Selected.PrefName = CharacterName;
        Selected.images = OutlinePictures;
        Selected.White_Image = InnerPictures;
    }

    private static SoundManager BuildSound(Engine e)
    {
        var o = e.CreateObject("SoundManager");
        var sound = o.AddComponent<SoundManager>();
        var clips = new AudioClip?[5];
        var sources = new AudioSource?[5];
        for (int i = 0; i < sources.Length; i++)
        {
            clips[i] = new AudioClip($"effect{i}", 1f);
            var src = e.CreateObject($"Effect{i}", o.Transform).AddComponent<AudioSource>();
            src.Clip = clips[i];
            sources[i] = src;
        }
        sound.EffectsSource = sources;
        sound.audioClips = clips;
        sound.allAudioSources = sources;
        sound.InPaintSource = e.CreateObject("InPaint", o.Transform).AddComponent<AudioSource>();
        sound.InPaintSounds = [new AudioClip("well done", 1f)];
        return sound;
    }

    private HuevoraManager BuildCanvas(Engine e, string name, Vector3 centre, bool isOutline, Action<HuevoraManager>? configure)
    {
        var area = e.CreateObject(name + " area", UiCanvas.Transform, rect: true);
        // Shows nothing and takes no touches: it only sizes the canvas.
        var image = area.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = new Color(1, 1, 1, 0);

        var o = e.CreateObject(name);
        o.Transform.Position = centre;
        var filter = o.AddComponent<MeshFilter>();
        filter.Mesh = Quad(Options.PictureWidth / 100f, Options.PictureHeight / 100f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material(CanvasShader);
        o.AddComponent<MeshCollider>();
        var canvas = o.AddComponent<HuevoraManager>();
        canvas.IsOutline = isOutline;
        canvas.PaintingLayer = 1 << o.Layer;
        canvas.CurrentCam = Camera;
        canvas.RefCam = Camera;
        canvas.myRenderer = renderer;
        canvas.referenceArea = (RectTransform)area.Transform;
        canvas.canvas = UiCanvas;
        canvas.createCanvasMesh = Options.CreateCanvasMesh;
        canvas.useCustomBrushes = true;
        canvas.customBrushes = (Texture2D[])Brushes.Clone();
        if (!isOutline)
        {
            canvas.Self_Index = 0;
            canvas.White_image = InnerPictures.Length > 0 ? InnerPictures[0] : null;
        }
        configure?.Invoke(canvas);
        return canvas;
    }

    /// <summary>A quad centred on its object, texture coordinates 0 … 1 from the bottom-left corner.</summary>
    public static Mesh Quad(float width, float height)
    {
        float w = width / 2, h = height / 2;
        var mesh = new Mesh
        {
            Vertices = [new(-w, -h, 0), new(-w, h, 0), new(w, h, 0), new(w, -h, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The screen point over the centre of pixel (x, y) of a canvas laid by this fixture.</summary>
    public Vector2 ScreenOf(HuevoraManager canvas, float x, float y)
    {
        var b = canvas.GetComponent<MeshRenderer>()!.WorldBounds;
        float w = canvas.texWidth > 0 ? canvas.texWidth : Options.PictureWidth;
        float h = canvas.texHeight > 0 ? canvas.texHeight : Options.PictureHeight;
        var world = new Vector3(b.Min.X + (x + 0.5f) / w * b.Size.X, b.Min.Y + (y + 0.5f) / h * b.Size.Y, 0);
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Puts the finger down over a canvas pixel (the next step sees it).</summary>
    public void Down(HuevoraManager canvas, float x, float y)
    {
        var p = ScreenOf(canvas, x, y);
        Host.Down(p.X, p.Y);
    }

    public void Move(HuevoraManager canvas, float x, float y)
    {
        var p = ScreenOf(canvas, x, y);
        Host.Move(p.X, p.Y);
    }

    /// <summary>Presses on the first pixel, moves through the others one frame each, and releases.</summary>
    public void Stroke(HuevoraManager canvas, params (float X, float Y)[] points)
    {
        Host.Drag(points.Select(p => ScreenOf(canvas, p.X, p.Y)).ToArray());
    }

    public static Color32 PixelAt(byte[] buffer, int width, int x, int y)
    {
        int o = (x + y * width) * 4;
        return new Color32(buffer[o], buffer[o + 1], buffer[o + 2], buffer[o + 3]);
    }

    /// <summary>
    /// One outline picture: a dark horizontal line through the middle (from 10 % to 90 % of the width)
    /// in a light-blue band reaching <see cref="BandReach"/> pixels around it; transparent elsewhere.
    /// </summary>
    public static Texture2D OutlinePicture(string name, int width, int height)
    {
        var t = new Texture2D(width, height, name);
        float x0 = width * 0.1f, x1 = width * 0.9f, cy = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float nearest = Math.Clamp(px, x0, x1);
                float d = MathF.Sqrt((px - nearest) * (px - nearest) + (py - cy) * (py - cy));
                if (d <= LineHalfThickness) t.SetPixel(x, y, Line);
                else if (d <= BandReach) t.SetPixel(x, y, Band);
            }
        t.Apply();
        return t;
    }

    /// <summary>One inner part: a white ellipse with a half-transparent edge, transparent outside.</summary>
    public static Texture2D InnerPicture(string name, int width, int height)
    {
        var t = new Texture2D(width, height, name);
        float ax = width * 0.45f, ay = height * 0.4f, cx = width / 2f, cy = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float nx = (x + 0.5f - cx) / ax, ny = (y + 0.5f - cy) / ay;
                float d = MathF.Sqrt(nx * nx + ny * ny);
                if (d <= 1f) t.SetPixel(x, y, White);
                else if (d <= 1.03f) t.SetPixel(x, y, WhiteEdge);
            }
        t.Apply();
        return t;
    }

    /// <summary>A brush stencil: an opaque white disc on transparent.</summary>
    public static Texture2D DiscBrush(string name, int size, int radius)
    {
        var t = new Texture2D(size, size, name);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                if (dx * dx + dy * dy <= radius * radius) t.SetPixel(x, y, White);
            }
        t.Apply();
        return t;
    }
}
