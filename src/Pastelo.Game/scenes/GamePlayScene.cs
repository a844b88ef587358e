/*
 * Assembles the scene in which a character is coloured. Build defines the layers, settles which
 * character is used, and makes the cameras, input, UI, sound, handler and canvases in that order,
 * then connects them by setting fields on one another. BuildCanvas serves both the outline canvas
 * and the inactive template for inner ones, while BuildUi hands its buttons back through out
 * parameters for Build to wire. The skip panel and the stage come last because they need the
 * finished handler and UI.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>
/// The colouring scene: cameras, the outline canvas and the template of the inner canvases, the
/// scene controller, the audio service, the painting UI, and the selected character.
/// </summary>
public static class GamePlayScene
{
    /// <summary>
    /// Layer indices, not masks. Camera and ray masks need 1 &lt;&lt; index, so 8 becomes 256 and 9
    /// becomes 512.
    /// </summary>
    public const int PaintingLayer = 8;
    public const int PaintedLayer = 9;
    public static readonly Shader CanvasShader = Shader.Define("Pastelo/Canvas", "_MainTex", "_Color", "_MainTexture");

    /// <summary>Names of the scene's objects that tests and tools look up.</summary>
    public static class Names
    {
        public const string MainCamera = "Main Camera";
        public const string RefCamera = "RefCamera";
        public const string OutlineCanvas = "OutlineCanvas";
        public const string InnerTemplate = "InnerCanvasTemplate";
        public const string UiCanvas = "PaintingCanvas";
        public const string ReferenceArea = "ReferenceArea";
        public const string UndoButton = "UndoBtn";
        public const string RedoButton = "RedoBtn";
        public const string NextButton = "NextBtn";
        public const string HomeButton = "HomeBtn";
        public const string EventSystem = "EventSystem";
    }

    /// <summary>
    /// Runs when the scenes are registered and again in each Build, so whatever is added here must
    /// tolerate being repeated.
    /// </summary>
    public static void DefineLayers(Engine engine)
    {
        engine.Layers.Define(PaintingLayer, "Painting");
        engine.Layers.Define(PaintedLayer, Camera_Pos.PaintedLayer);
        // The character's sprites sit below the canvases; once the outline is done its line sprites move
        // up to "Default", above the inner parts' colours.
        engine.SortingLayers.SetOrder(Camera_Pos.PaintedLayer, "Default");
    }

    public static void Build(Engine engine, GameAssets assets, GameStartOptions options)
    {
        DefineLayers(engine);
        EnsureCharacter(engine, assets, options);

        var mainCam = engine.CreateObject(Names.MainCamera);
        mainCam.Tag = "MainCamera";
        mainCam.Transform.Position = new Vector3(0, 0, -10);
        var cam = mainCam.AddComponent<Camera>();
        // The reference camera below gets the same position and size, so quads measured with it
        // match the main view as it stands at the start. Change both together.
        cam.OrthographicSize = 5.04f;
        cam.BackgroundColor = new Color(1f, 0.97f, 0.9f);

        var refObj = engine.CreateObject(Names.RefCamera);
        refObj.Transform.Position = new Vector3(0, 0, -10);
        var refCam = refObj.AddComponent<Camera>();
        refCam.OrthographicSize = 5.04f;
        // Only a ruler for placing quads: it draws nothing and takes no touches.
        refCam.CullingMask = 0;
        refCam.ClearBackground = false;
        refCam.Depth = -10;

        // Kept in a variable because the canvases and the handler receive it too. Its active state
        // is what StageButtons reads to tell whether touches are on, so input is switched by
        // switching this object.
        var events = engine.CreateObject(Names.EventSystem);
        events.AddComponent<InputDispatcher>();

        var ui = BuildUi(engine, out var reference, out var undo, out var redo, out var next, out var home);
        var sound = BuildSound(engine, assets);

        // Created before the canvases: their creation reads its tool sizes through Handler.MyHandler.
        var handlerObj = engine.CreateObject("Handler");
        var handler = handlerObj.AddComponent<Handler>();
        GamePlayPalette.Attach(engine, assets, ui, handler);

        // One burst is shared by the outline canvas and the template.
        var burst = engine.CreateObject("ColorfillComplete").AddComponent<ParticleBurst>();
        burst.SortingOrder = 1000;

        // The outline canvas is the one given the layout rectangle and the undo, redo and next
        // buttons. The template below gets null for the rectangle and no buttons.
        var outline = BuildCanvas(engine, assets, Names.OutlineCanvas, isOutline: true, cam, refCam, ui, reference, burst);
        outline.UndoBtn = undo;
        outline.RedoBtn = redo;
        outline.NextBtn = next;
        outline.eventS = events;
        outline.toolsGridHolder = ui;
        outline.topBtnsHolder = ui;

        var innerTemplate = BuildCanvas(engine, assets, Names.InnerTemplate, isOutline: false, cam, refCam, ui, null, burst);
        innerTemplate.eventS = events;
        // Inactive because it is a pattern for the inner canvases and not one to paint on.
        innerTemplate.SceneObject.SetActive(false);

        handler.Outline = outline;
        handler.DummyForInner = innerTemplate;
        // The outline goes into the Inner list as well as the Outline field, so code that walks
        // the list meets it along with the inner canvases.
        handler.Inner.Add(outline);
        handler.reference = reference;
        handler.UndoBtn = undo;
        handler.NextBtn = next;
        handler.events = events;
        handler.PaintingPanel = ui;
        handler.mainCanvas = ui.GetComponent<Canvas>();
        GamePlayPalette.AttachHint(engine, assets, outline);

        // RoundButton adds a Button to whatever it returns, which is why the lookup can be
        // asserted as not null here and for the home button.
        undo.GetComponent<Button>()!.OnClick.Add(outline.BackImage);
        // No tool given means no StartTool component. An unknown name logs an error listing the
        // accepted ones, and the scene is still built, with its usual starting tool.
        if (options.Tool is { } tool)
        {
            if (StartTool.Names.TryGetValue(tool, out var mode)) handlerObj.AddComponent<StartTool>().Mode = mode;
            else engine.Log.Error($"Unknown tool '{tool}'; known tools: {string.Join(", ", StartTool.Names.Keys)}");
        }
        home.GetComponent<Button>()!.OnClick.Add(handler.Home);
        SkipPanel.Build(engine, handler, ui);
        StageScene.Build(engine, assets, handler, ui, cam);
        _ = sound;
    }

    /// <summary>Until the character cards exist, the scene chooses its character itself.</summary>
    private static void EnsureCharacter(Engine engine, GameAssets assets, GameStartOptions options)
    {
        var selected = Singleton<ServiceManager>.instance.selectedCharacter;
        // An earlier selection is kept only when no character was asked for by name. A name in the
        // options wins each time the scene is built, even over a choice made since.
        if (selected.CurrentCharacter_new != null && options.Character is null) return;
        // Three outcomes: a known name gives that character, an unknown one logs an error and
        // falls back to the first playable, and no name gives the first playable silently.
        var info = options.Character is { } name ? assets.FindCharacter(name) : null;
        if (info is null)
        {
            if (options.Character is not null) engine.Log.Error($"No character named '{options.Character}' in the content library; colouring the first one");
            info = assets.FirstPlayable();
        }
        CharacterTemplates.Choose(engine, assets, info);
    }

    /// <summary>
    /// Makes a paintable quad with the settings the outline and the template have in common.
    /// Buttons, the event system and the tool holders are left for the caller to set.
    /// </summary>
    private static HuevoraManager BuildCanvas(Engine engine, GameAssets assets, string name, bool isOutline, Camera cam, Camera refCam,
        SceneObject ui, RectTransform? reference, ParticleBurst burst)
    {
        var o = engine.CreateObject(name);
        o.Layer = PaintingLayer;
        // Mesh and material are created per canvas, so painting or resizing one leaves the other
        // unchanged. The mesh is still empty at this point.
        o.AddComponent<MeshFilter>().Mesh = new Mesh { Name = name };
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Material = new Material(CanvasShader, name);
        o.AddComponent<MeshCollider>();
        var shared = assets.Library.Assets;
        var h = o.AddComponent<HuevoraManager>();
        h.IsOutline = isOutline;
        h.CurrentCam = cam;
        h.RefCam = refCam;
        h.canvas = ui;
        h.myRenderer = renderer;
        // The field shares the constant's name but holds a mask: 1 << 8 = 256, where the object's
        // own Layer above takes the plain index 8.
        h.PaintingLayer = 1 << PaintingLayer;
        h.referenceArea = reference;
        h.filterMode = FilterMode.Bilinear;
        h.drawMode = HuevoraManager.DrawMode.Default;
        h.useCustomBrushes = true;
        h.customBrushes = assets.Textures(shared.Brushes);
        h.useCustomPatterns = true;
        h.customPatterns = assets.Textures(shared.Patterns);
        h.RainbowPattern = assets.Texture(shared.Rainbow);
        h.Stickers = assets.Textures(shared.Stickers);
        h.radialFillShader = HuevoraManager.RadialFillShader;
        h.radialFillTexture = assets.Texture(shared.RevealGradient);
        h.colorfill_complete = burst;
        return h;
    }

    /// <summary>
    /// Creates the canvas and its buttons without click actions. Redo and next start hidden; the
    /// out values let Build pass the same objects to the canvases and the handler.
    /// </summary>
    private static SceneObject BuildUi(Engine engine, out RectTransform reference, out SceneObject undo, out SceneObject redo, out SceneObject next, out SceneObject home)
    {
        var ui = engine.CreateObject(Names.UiCanvas, rect: true);
        ui.Layer = Layers.NameToLayer("UI");
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1f;

        var area = engine.CreateObject(Names.ReferenceArea, ui.Transform, rect: true);
        var areaImage = area.AddComponent<Image>();
        // A layout ruler only: the quad shows the picture.
        areaImage.Color = Color.Clear;
        areaImage.RaycastTarget = false;
        reference = area.RectTransform!;

        undo = RoundButton(engine, ui, Names.UndoButton, "<", new Vector2(0, 1), new Vector2(40, -40), new Color(0.45f, 0.75f, 1f));
        // Undo is 140 wide and starts at 40, so it ends at 180; starting redo at 200 leaves a gap
        // of 20.
        redo = RoundButton(engine, ui, Names.RedoButton, ">", new Vector2(0, 1), new Vector2(200, -40), new Color(0.45f, 0.75f, 1f));
        redo.SetActive(false);
        home = RoundButton(engine, ui, Names.HomeButton, "X", new Vector2(1, 1), new Vector2(-40, -40), new Color(1f, 0.6f, 0.5f));
        // Bottom left: the palette takes the right edge.
        next = RoundButton(engine, ui, Names.NextButton, ">>", new Vector2(0, 0), new Vector2(40, 40), new Color(0.5f, 0.85f, 0.4f));
        next.SetActive(false);
        return ui;
    }

    /// <summary>
    /// One corner value sets the anchors and the pivot, so offsets point inward from that corner:
    /// negative x from the right edge, negative y from the top.
    /// </summary>
    private static SceneObject RoundButton(Engine engine, SceneObject ui, string name, string label, Vector2 corner, Vector2 offset, Color color)
    {
        var o = engine.CreateObject(name, ui.Transform, rect: true);
        var r = o.RectTransform!;
        r.AnchorMin = r.AnchorMax = corner;
        r.Pivot = corner;
        r.AnchoredPosition = offset;
        r.SizeDelta = new Vector2(140, 140);
        // The picture carries the colour: the sequence tints the undo button white or grey.
        o.AddComponent<Image>().Sprite = UiArt.RoundedSquare(name, color.ToColor32());
        o.AddComponent<Button>();
        var text = engine.CreateObject(name + "Label", o.Transform, rect: true);
        text.RectTransform!.Stretch();
        var t = text.AddComponent<Text>();
        t.Content = label;
        t.FontSize = 64;
        t.Color = Color.White;
        return o;
    }

    /// <summary>
    /// Creates the sound service with a child object per audio source. Clips are looked up through
    /// the assets and may be null, so the service has to cope with gaps.
    /// </summary>
    internal static SoundManager BuildSound(Engine engine, GameAssets assets)
    {
        var sounds = assets.Library.Assets.Sounds;
        var o = engine.CreateObject("SoundManager");
        // Sources made without a clip, such as the voices, start empty and need one assigned
        // before they can play.
        AudioSource Source(string name, AudioClip? clip = null)
        {
            var child = engine.CreateObject(name, o.Transform);
            var s = child.AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
        var music = Source("Music", assets.Clip(assets.Library.Assets.Music));
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;
        var effects = new AudioSource?[sounds.Effects.Count];
        var effectClips = new AudioClip?[sounds.Effects.Count];
        // Both arrays follow the content's order, so one index names an effect's source and its
        // clip. A clip that could not be loaded stays as null in its slot, which keeps later
        // indices from shifting.
        for (int i = 0; i < effects.Length; i++)
        {
            effectClips[i] = assets.Clip(sounds.Effects[i]);
            effects[i] = Source("Effect" + i, effectClips[i]);
        }
        var sm = o.AddComponent<SoundManager>();
        sm.MusicSource = music;
        sm.musicClip = music.Clip;
        sm.CharacterVoice = Source("CharacterVoice");
        sm.Capture = Source("Capture", assets.Clip(sounds.Capture));
        sm.EffectsSource = effects;
        sm.audioClips = effectClips;
        sm.characterVoiceOver = sounds.CharacterVoices.Select(v => assets.Clip(v.File)).ToArray();
        sm.buttonSoundArray = sounds.Buttons.Select(assets.Clip).ToArray();
        sm.ButtonSounds = Source("ButtonSounds");
        sm.InPaintSounds = sounds.PaintingVoices.Select(v => assets.Clip(v.File)).ToArray();
        sm.InPaintSource = Source("InPaint");
        sm.VoiceOver = Source("VoiceOver");
        // Holds the effect and voice sources but not the music, so acting on this list leaves the
        // music alone. A new source must be added here to be covered by it.
        sm.allAudioSources = [.. effects, sm.CharacterVoice, sm.Capture, sm.ButtonSounds, sm.InPaintSource, sm.VoiceOver];
        return sm;
    }
}
