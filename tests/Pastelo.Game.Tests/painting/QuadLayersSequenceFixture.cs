/*
 * Builds the playable colouring scene in a headless host around a character made in code. The
 * constructor registers the scenes, has Choose fill the selected character, loads the gameplay
 * scene and then looks up the objects tests work with. A test normally calls WaitUntilPaintable
 * next, because ScreenOf and TraceLine work through the painting camera and need it at rest.
 * Picture names, the character folder and the saved layer's path derive from the same constants,
 * so tests can find the files the game writes.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;
using Wemble.Pastelo2.Content;

namespace Pastelo.Game.Tests.Painting;

/// <summary>
/// The real colouring scene with a small made-up character: a few outline pictures (a dark line in a
/// light-blue band) and white inner parts, so a walk through the pictures runs in a few hundred frames.
/// </summary>
internal sealed class QuadLayersSequenceFixture : IDisposable
{
    /// <summary>
    /// At 100 pixels to a unit a picture covers 2 by 1.2 units in the scene.
    /// </summary>
    public const int PictureWidth = 200, PictureHeight = 120;
    // The line a child traces: rows 50..69, columns 30..169.
    public const int LineX0 = 30, LineX1 = 170, LineY0 = 50, LineY1 = 70;
    /// <summary>
    /// The upper limits are exclusive, as for the line: the band fills rows 10 to 109 over the full
    /// width.
    /// </summary>
    public const int BandY0 = 10, BandY1 = 110;
    public const string CharacterFolder = "TestBug";

    public static readonly Vector3[] PicturePositions = [new(-1.5f, 0.4f, 0), new(0.2f, 1.1f, 0), new(1.8f, -0.6f, 0)];
    /// <summary>
    /// Each framing is centred 0.6 above its picture. These are the values put in; the running game
    /// shifts the character's own copies, so compare the camera with Character.PositionAndScale
    /// instead.
    /// </summary>
    public static readonly Vector3[] AuthoredFramings = [new(-1.5f, 1f, -10), new(0.2f, 1.7f, -10), new(1.8f, 0f, -10)];
    public static readonly float[] FramingSizes = [3f, 3.5f, 4f];

    public HeadlessHost Host { get; }
    public Engine E => Host.Engine;
    public SelectedCharacter Selected { get; }
    public Handler Handler { get; }
    public HuevoraManager Outline { get; }
    public Camera MainCam { get; }
    public Camera RefCam { get; }
    public Camera_Pos Character { get; }

    public QuadLayersSequenceFixture(int width = 1792, int height = 1008, int pictures = 3)
    {
        Host = new HeadlessHost(width, height);
        PasteloGame.Attach(E);
        GameScenes.RegisterAll(E, new GameStartOptions { ContentRoot = ContentRoot.Find(null, AppContext.BaseDirectory) });
        // Done before the load, so that the gameplay scene finds a selected character with its
        // pictures when it comes up.
        Selected = Choose(E, pictures);
        E.Scenes.LoadNow(GameScenes.GamePlay);
        // The scene leaves its UI root at the default 100 × 100 size, which gathers the corner buttons
        // in the middle of the screen, right over the pictures; stretch it over the screen as intended.
        E.Find(GamePlayScene.Names.UiCanvas)?.RectTransform?.Stretch();
        Outline = E.Find(GamePlayScene.Names.OutlineCanvas)!.GetComponent<HuevoraManager>()!;
        Handler = E.FindObjectOfType<Handler>()!;
        MainCam = E.Find(GamePlayScene.Names.MainCamera)!.GetComponent<Camera>()!;
        RefCam = E.Find(GamePlayScene.Names.RefCamera)!.GetComponent<Camera>()!;
        Character = Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Built from the same CharacterFolder that Choose stores as CharacterLocalPath; the two must
    /// agree or tests look in the wrong folder.
    /// </summary>
    public string DrawingDir => Path.Combine(E.Storage.PersistentDataPath, GameFolders.Layers, CharacterFolder);

    public string LayerFile(int picture) => Path.Combine(DrawingDir, PictureName(picture) + ".dat");

    /// <summary>
    /// Names the part, its texture and its layer file alike: picture 0 is TestBug_Part0 and its
    /// layer TestBug_Part0.dat.
    /// </summary>
    public static string PictureName(int i) => "TestBug_Part" + i;

    /// <summary>Steps until the current picture has faded in and takes touches.</summary>
    public void WaitUntilPaintable(int maxFrames = 400)
    {
        // Paintable means that no change of picture is under way, the collider can be hit and
        // neither the camera nor its transform is still being tweened. A moving camera would make
        // screen points computed now miss their pixels later.
        bool ok = Host.StepUntil(() => Outline && !Outline.SetNextCanvas && !Outline.isGoingForward && !Outline.isGoingBack && !Outline.LoadNextImage
            && Outline.GetComponent<MeshCollider>() is { Enabled: true }
            && !E.Tweens.IsTweening(MainCam) && !E.Tweens.IsTweening(MainCam.Transform), maxFrames);
        Assert.True(ok, $"picture {Outline.ShapeIndex} never became paintable");
        Host.Step();
    }

    /// <summary>The screen point over pixel (x, y) of the canvas, through the painting camera.</summary>
    public Vector2 ScreenOf(HuevoraManager canvas, float x, float y)
    {
        var b = canvas.GetComponent<MeshRenderer>()!.WorldBounds;
        // The half pixel aims at the pixel's centre: x = 0 on a picture 200 wide and 2 units
        // across lies 0.005 units from the left edge. Row 0 is at the bottom.
        var world = new Vector3(b.Min.X + (x + 0.5f) / canvas.texWidth * b.Size.X, b.Min.Y + (y + 0.5f) / canvas.texHeight * b.Size.Y, 0);
        var s = MainCam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Draws along the whole dark line with the finger, a few pixels per frame, and lets go.</summary>
    public void TraceLine(int fromX = LineX0, int toX = LineX1)
    {
        var points = new List<Vector2>();
        int y = (LineY0 + LineY1) / 2;
        // With the defaults this gives 47 points along row 60, from x = 30 to x = 168, the last
        // step that stays on the line. They are computed before the drag starts, so the camera
        // must not move during it.
        for (int x = fromX; x <= toX; x += 3) points.Add(ScreenOf(Outline, x, y));
        Host.Drag(points.ToArray());
        Host.Step();
    }

    /// <summary>Presses and releases a UI button with the pointer.</summary>
    public void Click(SceneObject button)
    {
        var r = button.RectTransform!.ScreenRect;
        Host.Down(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Gives the press a frame of its own before the release.
        Host.Step();
        Host.Up();
        Host.Step();
    }

    public static Texture2D OutlinePicture(string name)
    {
        var t = new Texture2D(PictureWidth, PictureHeight, name);
        for (int y = 0; y < PictureHeight; y++)
            for (int x = 0; x < PictureWidth; x++)
            {
                // The line lies inside the band, so it is tested first below: pixel (100, 60) is
                // dark and opaque, (100, 20) is light blue at alpha 60 and (100, 5) is fully
                // clear.
                bool line = x >= LineX0 && x < LineX1 && y >= LineY0 && y < LineY1;
                bool band = y >= BandY0 && y < BandY1;
                t.SetPixel(x, y, line ? new Color32(20, 20, 20, 255) : band ? new Color32(150, 200, 255, 60) : new Color32(0, 0, 0, 0));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Leaves a clear rim three pixels wide around the white, so a 160 by 90 picture has 154 by 84
    /// opaque pixels. The rim is white as well and differs in alpha alone.
    /// </summary>
    public static Texture2D WhitePicture(string name, int w, int h)
    {
        var t = new Texture2D(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, x > 2 && y > 2 && x < w - 3 && y < h - 3 ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds the character as a template, copies it under the selected character and points the
    /// selection's fields at the copy. The number of pictures may exceed three, as positions and
    /// framings repeat.
    /// </summary>
    private static SelectedCharacter Choose(Engine e, int pictures)
    {
        var root = e.CreateTemplate("TestBug");
        var cp = root.AddComponent<Camera_Pos>();
        var outlines = new List<Transform>();
        // From the fourth picture on, i / 3 moves the repeated position right by whole units:
        // picture 3 sits at (-0.5, 0.4). Orders from 50 up draw the outlines over the inner parts
        // at 10 and 11.
        for (int i = 0; i < pictures; i++)
            outlines.Add(Part(e, root, PictureName(i), OutlinePicture(PictureName(i)), PicturePositions[i % 3] + new Vector3(i / 3, 0, 0), 50 + i));
        var inner = new List<Transform>
        {
            Part(e, root, "TestBug_In0", WhitePicture("TestBug_In0", 160, 90), new Vector3(-1, 0, 0), 10),
            Part(e, root, "TestBug_In1", WhitePicture("TestBug_In1", 80, 140), new Vector3(1.2f, 0.3f, 0), 11),
        };
        // These arrays are matched by index: Camera_Position with PositionAndScale, and
        // WhiteImagePosition with ZPosition, so each pair needs the same length.
        cp.Camera_Position = outlines.ToArray();
        cp.WhiteImagePosition = inner.ToArray();
        cp.ZPosition = [0.1f, 0.2f];
        cp.PositionAndScale = Enumerable.Range(0, pictures)
            .Select(i => new CameraPosScale { pos = AuthoredFramings[i % 3], camSize = FramingSizes[i % 3] }).ToArray();
        cp.CameraFinalPosition = new Vector3(0, 0.5f, -3);
        cp.CamSize = 5f;

        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        // Copied after the template's fields are filled, so that the copy comes with its parts and
        // framings.
        var copy = e.Instantiate(root, selected.Transform);
        selected.CurrentCharacter_new = copy;
        selected.CharacterBeenDrawn = root;
        selected.PrefName = copy.Name;
        selected.CharacterLocalPath = CharacterFolder;
        var live = copy.GetComponent<Camera_Pos>()!;
        // Textures are read through the copy's own parts, which keeps images[i] in step with
        // Camera_Position[i].
        selected.images = live.Camera_Position.Select(t => t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToArray();
        selected.White_Image = live.WhiteImagePosition.Select(t => t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToArray();
        selected.NumberOfImages = selected.images.Length;
        return selected;
    }

    private static Transform Part(Engine e, SceneObject root, string name, Texture2D texture, Vector3 position, int order)
    {
        var o = e.CreateTemplate(name, root.Transform);
        o.Transform.LocalPosition = position;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(texture);
        sr.SortingOrder = order;
        return o.Transform;
    }
}
