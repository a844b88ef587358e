/*
 * Builds the stage where the coloured character moves, as scene objects made in code. Build puts
 * the opening button on the painting canvas, then makes the stage canvas, the backdrop, the
 * capture camera and, through BuildGallery, a second canvas for saving. It ends by storing the
 * results on the handler, so the handler, the painting canvas and the main camera must exist
 * before it is called. The stage canvas and the panels start inactive; the buttons' click actions
 * lead into the handler and the gallery helper.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The colouring scene's stage: the button that opens it, the stage's own canvas (three moods, back,
/// save, print), the backdrop that slides in behind the animated copy, the thumbnail camera and the
/// gallery save with its flash, polaroid and first-time panel.
/// </summary>
public static class StageScene
{
    public static class Names
    {
        public const string PlayButton = "PlayAnimationBtn";
        public const string StageCanvas = "AnimationPanel";
        public const string Backdrop = "AnimationBG";
        public const string BackButton = "BackToPaintBtn";
        public const string SaveButton = "SaveToGalleryBtn";
        public const string PrintButton = "ColouringPageBtn";
        public const string CaptureCamera = "CaptureCamera";
        public const string PermissionPanel = "PermissionPanel";
        public const string PermissionOk = "PermissionOkBtn";
        public const string Flash = "Flash";
        public const string FrameBackdrop = "BorderParent";
        public const string Frame = "BorderImage";
        /// <summary>
        /// The clip name is the key: "happy2" gives "happy2Btn". The same string names the object
        /// and is passed to StageArt.Button to get its picture, so renaming a clip changes both.
        /// </summary>
        public static string MoodButton(string clip) => clip + "Btn";
    }

    /// <summary>Where the backdrop waits below the view, relative to the camera.</summary>
    public static readonly Vector3 BackdropRest = new(0, -30, 20);
    /// <summary>
    /// Height of the buttons made here and their width unless a caller passes another, as the OK
    /// button does with 260. The spacing sums in Build use it too.
    /// </summary>
    public const float ButtonSize = 150;
    /// <summary>
    /// Width and height the backdrop should cover, in world units. Build divides by the sprite's
    /// own world size, so the picture may have another resolution or aspect and is stretched to
    /// fit.
    /// </summary>
    public static readonly Vector2 BackdropSize = new(34, 17);
    // Clear of the palette's column and of the skip button (which is gone by the time this shows).
    public static readonly Vector2 PlayButtonOffset = new(-PaletteLayout.ReservedWidth - 40, -40);

    public static void Build(Engine engine, GameAssets assets, Handler handler, SceneObject paintingUi, Camera mainCam)
    {
        AnimatedTemplates.RegisterAll(engine, assets);

        // In the top bar, left of the palette's column: neither the palette nor the final framing uses it.
        var play = Button(engine, assets, paintingUi, Names.PlayButton, "Go!", new Vector2(1, 1), PlayButtonOffset, new Color(1f, 0.75f, 0.3f));
        play.OnClick.Add(handler.PlayAnimation);
        play.SceneObject.SetActive(false);
        // The component sits on the painting canvas and not on the button it switches, so hiding
        // the button leaves the component's own object active and able to show it again.
        paintingUi.AddComponent<StageButtons>().playButton = play.SceneObject;

        var stage = engine.CreateObject(Names.StageCanvas, rect: true);
        stage.Layer = Layers.NameToLayer("UI");
        // Has to stay below the gallery canvas, which uses 20, so that the flash, frame and
        // permission panel appear over the stage's buttons.
        stage.AddComponent<Canvas>().SortingOrder = 10;
        stage.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;
        var moods = new[] { ("idle", "1", new Color(0.55f, 0.8f, 1f)), ("happy", "2", new Color(1f, 0.6f, 0.75f)), ("happy2", "3", new Color(0.6f, 0.9f, 0.5f)) };
        for (int i = 0; i < moods.Length; i++)
        {
            // Unpacking inside the loop gives each pass its own clip variable for the click action
            // to capture. Using i in the action instead would share one variable, which is 3 by
            // the time a button is pressed.
            var (clip, label, colour) = moods[i];
            // With a size of 150 and a gap of 40 the step is 190, so the three buttons stand at
            // -190, 0 and 190 around the middle of the bottom edge. The (i - 1) centres exactly
            // three; another mood needs a different middle.
            var b = Button(engine, assets, stage, Names.MoodButton(clip), label, new Vector2(0.5f, 0), new Vector2((i - 1) * (ButtonSize + 40), 40), colour, pivot: new Vector2(0.5f, 0));
            b.OnClick.Add(() => handler.SwitchAnimation(clip));
        }
        var back = Button(engine, assets, stage, Names.BackButton, "<", new Vector2(0, 1), new Vector2(40, -40), new Color(0.45f, 0.75f, 1f));
        back.OnClick.Add(handler.BackToPaint);
        var save = Button(engine, assets, stage, Names.SaveButton, "[o]", new Vector2(1, 1), new Vector2(-40, -40), new Color(1f, 0.8f, 0.35f));
        // Stands left of the save button: 40 margin, 150 for that button and 40 gap put its right
        // edge 230 from the canvas's right edge.
        var print = Button(engine, assets, stage, Names.PrintButton, "P", new Vector2(1, 1), new Vector2(-40 - ButtonSize - 40, -40), new Color(0.8f, 0.7f, 1f));
        stage.SetActive(false);

        // Being a child of the camera, the backdrop follows it when it moves or zooms to a new
        // framing, and its local position is measured from the camera.
        var backdrop = engine.CreateObject(Names.Backdrop, mainCam.Transform);
        backdrop.Transform.LocalPosition = BackdropRest;
        var sr = backdrop.AddComponent<SpriteRenderer>();
        sr.Sprite = StageArt.Backdrop(assets);
        // Behind everything, the still character's painted layer included.
        sr.SortingLayerName = Camera_Pos.PaintedLayer;
        sr.SortingOrder = -1000;
        // Wide enough for a 21:9 window at the stage's zoom, the floor showing at the bottom.
        backdrop.Transform.LocalScale = new Vector3(BackdropSize.X / sr.Sprite.WorldSize.X, BackdropSize.Y / sr.Sprite.WorldSize.Y, 1);

        var captureObj = engine.CreateObject(Names.CaptureCamera);
        var captureCam = captureObj.AddComponent<Camera>();
        // A mask has one bit per layer, so layer 9 becomes 1 << 9 = 512. Objects on other layers
        // stay out of the thumbnail.
        captureCam.CullingMask = 1 << GamePlayScene.PaintedLayer;
        // Drawn only on request, into its render target, never on the screen.
        captureCam.Enabled = false;
        var capture = captureObj.AddComponent<MergeImagesInOne>();
        capture._camera = captureCam;

        var gallery = BuildGallery(engine, assets, stage, mainCam);
        // Wired here and not where the buttons are made, because the gallery helper is created
        // after them and itself needs the stage they sit on.
        save.OnClick.Add(gallery.SaveToGallery);
        print.OnClick.Add(gallery.SaveCurrentColouringPage);

        // The handler gets its stage references here. The last two point to one place:
        // galleryHelper is the component and camer2Helper is the scene object that carries it.
        handler.AnimationPanel = stage;
        handler.AnimationBG = backdrop;
        handler.thumbnailCapture = capture;
        handler.galleryHelper = gallery;
        handler.camer2Helper = gallery.SceneObject;
    }

    /// <summary>
    /// Makes the saving canvas with its parts hidden, then the helper that drives them. The root
    /// itself stays active, and so does the helper on it, while the dimmer, frame, flash and
    /// permission panel wait to be switched on.
    /// </summary>
    private static Camer2Helper BuildGallery(Engine engine, GameAssets assets, SceneObject stage, Camera mainCam)
    {
        var root = engine.CreateObject("GallerySave", rect: true);
        root.Layer = Layers.NameToLayer("UI");
        root.AddComponent<Canvas>().SortingOrder = 20;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var frameBackdrop = Panel(engine, root, Names.FrameBackdrop, new Color(0f, 0f, 0f, 0.45f));
        frameBackdrop.SetActive(false);
        var frame = engine.CreateObject(Names.Frame, root.Transform, rect: true);
        var fr = Rect(frame);
        fr.SizeDelta = new Vector2(620, 700);
        frame.AddComponent<Image>().Color = Color.White;
        frame.AddComponent<CenterObjectOnImages>();
        var photo = engine.CreateObject("Photo", frame.Transform, rect: true);
        var pr = Rect(photo);
        // The offsets give the polaroid look. A 560 square in a 620 by 700 frame, raised by 40
        // from the centre, leaves 30 at the left, right and top and 110 at the bottom.
        pr.SizeDelta = new Vector2(560, 560);
        pr.AnchoredPosition = new Vector2(0, 40);
        photo.AddComponent<RawImage>().RaycastTarget = false;
        photo.SetActive(false);
        frame.SetActive(false);

        // White but with alpha 0, so activating it shows nothing until its alpha is raised; the
        // helper receives its Image as BGImage.
        var flash = Panel(engine, root, Names.Flash, new Color(1f, 1f, 1f, 0f));
        flash.SetActive(false);

        var panel = Panel(engine, root, Names.PermissionPanel, new Color(1f, 0.97f, 0.88f, 0.97f));
        var text = engine.CreateObject("Why", panel.Transform, rect: true);
        var tr = Rect(text);
        tr.SizeDelta = new Vector2(1300, 300);
        tr.AnchoredPosition = new Vector2(0, 140);
        var t = text.AddComponent<Text>();
        t.Content = "Keep your picture? It goes to the Pictures folder,\nwith a page to print.";
        t.FontSize = 56;
        t.Color = new Color(0.25f, 0.2f, 0.35f);
        var ok = Button(engine, assets, panel, Names.PermissionOk, "OK", new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Color(0.5f, 0.85f, 0.4f), pivot: new Vector2(0.5f, 0.5f), width: 260);
        panel.SetActive(false);

        // Added after the objects it refers to. The OK button was made earlier, so its click
        // action can be attached only once the helper exists.
        var helper = root.AddComponent<Camer2Helper>();
        helper.PermissionPanel = panel;
        helper._camera = mainCam;
        helper.BorderImage = fr;
        helper.BGImage = flash.GetComponent<Image>();
        helper.BorderParent = frameBackdrop.GetComponent<Image>();
        helper.AnimationPanel = stage;
        helper.assets = assets;
        ok.OnClick.Add(helper.PressOK);
        return helper;
    }

    /// <summary>
    /// Works for objects created with rect: true; a plain transform makes the cast throw.
    /// </summary>
    private static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;

    /// <summary>
    /// Returns a coloured image stretched over its parent, still active; the callers here hide it
    /// themselves.
    /// </summary>
    private static SceneObject Panel(Engine engine, SceneObject parent, string name, Color colour)
    {
        var o = engine.CreateObject(name, parent.Transform, rect: true);
        Rect(o).Stretch();
        o.AddComponent<Image>().Color = colour;
        return o;
    }

    /// <summary>
    /// The corner serves as both anchors and, unless a pivot is given, as the pivot, so the offset
    /// runs from the parent's corner to the button's same corner. Corner (1, 1) with offset (-40,
    /// -40) leaves 40 free at the top and right. The caller adds the click action.
    /// </summary>
    private static Button Button(Engine engine, GameAssets assets, SceneObject parent, string name, string label, Vector2 corner, Vector2 offset, Color colour,
        Vector2? pivot = null, float width = ButtonSize)
    {
        var o = engine.CreateObject(name, parent.Transform, rect: true);
        var r = Rect(o);
        r.AnchorMin = r.AnchorMax = corner;
        r.Pivot = pivot ?? corner;
        r.AnchoredPosition = offset;
        r.SizeDelta = new Vector2(width, ButtonSize);
        var (sprite, drawn) = StageArt.Button(assets, name, colour);
        o.AddComponent<Image>().Sprite = sprite;
        var button = o.AddComponent<Button>();
        // The drawn pictures say it without words; the plain stand-in gets a label.
        if (drawn) return button;
        var text = engine.CreateObject(name + "Label", o.Transform, rect: true);
        Rect(text).Stretch();
        var t = text.AddComponent<Text>();
        t.Content = label;
        t.FontSize = 64;
        t.Color = Color.White;
        return button;
    }
}
