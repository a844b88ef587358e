/*
 * Builds a small scene by hand that exercises sprites, meshes, a custom shader, painting and UI
 * together. Register only stores the Build callback under Name; Program then loads the scene by
 * that name. Build creates the camera first because the painter needs it for its rays, and hands
 * the finished painter to BuildUi so that the button can clear the paper. AddSprite, Quad and Disc
 * supply the repeated or computed pieces.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Pastelo.Demo;

/// <summary>
/// The window backend's own test scene (hidden option --demo): a camera, a sun sprite, a paintable quad
/// with a small square sprite sorted in front of its top-left corner, and a "Clear" button.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public static readonly Color32 Sky = new(140, 190, 230, 255);
    public static readonly Color32 Sun = new(255, 200, 40, 255);
    public static readonly Color32 Corner = new(40, 170, 80, 255);
    public static readonly Color32 ButtonBlue = new(50, 90, 215, 255);
    public static readonly Color32 SplitLeft = new(250, 130, 20, 255);
    public static readonly Color32 SplitRight = new(120, 40, 160, 255);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var camObject = engine.CreateObject("Main Camera");
        camObject.Tag = "MainCamera";
        camObject.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5.04f;
        cam.BackgroundColor = Sky.ToColor();

        AddSprite(engine, "Sun", Disc(128, Sun), new Vector3(-6.5f, 3.2f, 0), 0);

        // The 600 by 400 texture goes on a 6 by 4 quad, so both directions have 100 texels per
        // unit and DemoPainter's round discs look round. Changing one size without the other would
        // stretch them into ovals.
        var paper = new Texture2D(600, 400, "DemoCanvas");
        paper.Fill(DemoPainter.Paper);
        var quad = engine.CreateObject("Paper");
        quad.Transform.Position = new Vector3(0, -0.3f, 0);
        quad.AddComponent<MeshFilter>().Mesh = Quad(6f, 4f);
        quad.AddComponent<MeshRenderer>().Material = new Material(Shader.Unlit) { MainTexture = paper };
        // The painter looks for its collider with GetComponent, so this has to be on the same
        // object as DemoPainter.
        quad.AddComponent<MeshCollider>();
        var painter = quad.AddComponent<DemoPainter>();
        // DemoPainter.Update does nothing while either Target or View is null, so both are needed
        // before a drag leaves ink.
        painter.Target = paper;
        painter.View = cam;

        var square = new Texture2D(60, 60, "Corner");
        square.Fill(Corner);
        // The position is the paper's top-left corner: x = -6 / 2 = -3 and y = -0.3 + 4 / 2 = 1.7.
        // Move it along with the paper. Order 1 places it above the sun's 0.
        AddSprite(engine, "Corner", square, new Vector3(-3f, 1.7f, 0), 1);

        // Drawn by Shaders/DemoSplit.fs: a float and a colour property become its uniforms.
        var swatch = new Texture2D(8, 8, "Swatch");
        // One colour of the split travels in the main texture and the other in the _Left property,
        // so the swatch exercises both routes.
        swatch.Fill(SplitRight);
        var split = engine.CreateObject("Split");
        split.Transform.Position = new Vector3(6.2f, 2.8f, 0);
        split.AddComponent<MeshFilter>().Mesh = Quad(2f, 1.2f);
        var material = new Material(Shader.Define("Pastelo/DemoSplit", "_MainTex", "_Color", "_Split", "_Left")) { MainTexture = swatch };
        // The names set here have to match those listed in Shader.Define above.
        material.SetFloat("_Split", 0.5f);
        material.SetColor("_Left", SplitLeft.ToColor());
        split.AddComponent<MeshRenderer>().Material = material;

        BuildUi(engine, painter);
    }

    private static void AddSprite(Engine engine, string name, Texture2D texture, Vector3 position, int order)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(texture);
        r.SortingOrder = order;
    }

    private static void BuildUi(Engine engine, DemoPainter painter)
    {
        engine.CreateObject("Input").AddComponent<InputDispatcher>();
        var canvasObject = engine.CreateObject("Canvas", rect: true);
        canvasObject.RectTransform!.Stretch();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        var buttonObject = engine.CreateObject("Clear", canvasObject.Transform, rect: true);
        var rect = buttonObject.RectTransform!;
        // Anchors and pivot all sit at the bottom-right corner, so the offset of (-40, 40) leaves
        // a margin of 40 units from the right and bottom edges whatever the canvas size.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-40, 40);
        rect.SizeDelta = new Vector2(260, 110);
        buttonObject.AddComponent<Image>().Color = ButtonBlue.ToColor();
        // The painter's Target is already set by now, so a click refills the paper at once.
        buttonObject.AddComponent<Button>().OnClick.Add(painter.Clear);

        var label = engine.CreateObject("Label", buttonObject.Transform, rect: true);
        // Stretching ties the label to its parent's rectangle, so it follows any change to the
        // button's size.
        label.RectTransform!.Stretch();
        var text = label.AddComponent<Text>();
        text.Content = "Clear";
        text.FontSize = 56;
    }

    /// <summary>
    /// Makes a rectangle centred on the object's origin. Corners run from bottom left round to top
    /// left, and the texture coordinates follow them from (0, 0) to (1, 1), which DemoPainter
    /// relies on to turn a hit into a texel. The triangles wind clockwise as seen from the camera's
    /// side, at negative z.
    /// </summary>
    private static Mesh Quad(float width, float height)
    {
        float w = width / 2, h = height / 2;
        var mesh = new Mesh
        {
            Vertices = [new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Fills the pixels whose centres lie within the circle and leaves the others as the new
    /// texture has them.
    /// </summary>
    private static Texture2D Disc(int size, Color32 colour)
    {
        var t = new Texture2D(size, size, "Sun");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The 0.5 measures from the pixel's centre, which keeps the disc symmetric. For
                // size 128 the radius is 64: pixel (0, 0) is 63.5 away on both axes and stays out,
                // while (64, 0) is 0.5 and 63.5 away and is filled.
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                if (dx * dx + dy * dy <= r * r) t.SetPixel(x, y, colour);
            }
        return t;
    }
}
