/*
 * Builds the screen where the player picks a mode. Build makes the canvas and its MainSelection
 * component first, because the mode buttons and the parents' button call into it, then fills a
 * sliding strip using ModeButton, adds two sound switches using Switch, and ends with the animated
 * mascot. The strip's paging numbers come from the same step and centring as the button positions,
 * so these must change together. The event object from ScreenUi goes to both MainSelection and the
 * mascot's voice.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>"MainSelection": the strip of modes, the talking mascot, the parents' button and the two sound switches.</summary>
public static class MainSelectionScene
{
    public const string Name = "MainSelection";
    /// <summary>
    /// The step runs from centre to centre, so buttons of 420 stand 80 apart.
    /// </summary>
    public const float ButtonSize = 420f, ButtonStep = 500f;

    public static class Names
    {
        public const string Strip = "ModeStrip";
        public const string Parents = "ParentsBtn";
        public const string Music = "MusicSwitch";
        public const string Effects = "EffectsSwitch";
        public const string Mascot = "Mascot";
    }

    public static void Build(Engine engine, GameAssets assets)
    {
        var events = ScreenUi.SelectionBasics(engine, assets, "bg_modes", new Color(0.85f, 0.95f, 1f));

        var ui = ScreenUi.Canvas(engine, "MainSelectionCanvas");
        var main = ui.AddComponent<MainSelection>();
        main.events = events;
        var overlay = engine.CreateObject("Loading").AddComponent<Loading>();
        overlay.active = [ui];

        // The strip: a viewport over the whole width, the buttons in a content row that the view slides.
        var selection = ScreenUi.Rect(engine, ui.Transform, "Selection", new Vector2(0, ButtonSize + 120), new Vector2(0.5f, 0.5f), new Vector2(0, -15));
        var sr = (RectTransform)selection.Transform;
        // Anchors from 0 to 1 across, with a width of 0 in the size, make the viewport as wide as
        // its parent. Vertically the anchors meet, so the height stays 420 + 120 = 540.
        sr.AnchorMin = new Vector2(0, 0.5f);
        sr.AnchorMax = new Vector2(1, 0.5f);
        main.Selection = sr;
        var content = ScreenUi.Rect(engine, selection.Transform, Names.Strip, new Vector2(2350, ButtonSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        var blocker = content.AddComponent<CanvasGroup>();
        var modes = assets.Library.Modes;
        for (int i = 0; i < modes.Count; i++) ModeButton(engine, assets, content.Transform, modes[i], i, modes.Count, main);
        main.modeButtons = content.Transform;
        var view = selection.AddComponent<SnapScrollView>();
        view.Content = content.RectTransform;
        view.Blocker = blocker;
        // One page is one button step, so a swipe moves the strip by a single mode. With two modes
        // or fewer the count below would reach zero or less, so it is held at one page.
        view.PageWidth = ButtonStep;
        // Page p shows buttons p to p + 2 with p + 1 in the middle.
        view.PageCount = Math.Max(1, modes.Count - 2);
        // Content position that centres button 1 on page 0. With five modes it is (2 - 1) * 500 =
        // 500, and button 1 sits at -500 in the strip, so the two cancel. Dividing by 2f keeps the
        // half step for even counts: four modes give 250.
        view.FirstPageX = ((modes.Count - 1) / 2f - 1f) * ButtonStep;
        content.AddComponent<MainSelectionHelper>().content = content.RectTransform;

        var parents = ScreenUi.Button(engine, ui.Transform, Names.Parents, ScreenUi.Art(assets, "button_parents"), new Vector2(150, 150), new Vector2(1, 1), new Vector2(-110, -90), main.OpnParentalGate);
        main.adultButton = parents.Transform as RectTransform;

        // Must exist before the two calls below, since their click actions are bound to this
        // instance. It keeps the returned tracks to reach their knobs.
        var switches = ui.AddComponent<MainSelectionCanvas>();
        switches.backGround = Switch(engine, assets, ui.Transform, Names.Music, "icon_music", new Vector2(110, -100), switches.SetBackGroundSound);
        switches.GameSound = Switch(engine, assets, ui.Transform, Names.Effects, "icon_sound", new Vector2(110, -240), switches.SetGameSound);

        main.characterVoice = Mascot(engine, assets, events);
    }

    private static void ModeButton(Engine engine, GameAssets assets, Transform strip, ModeInfo mode, int i, int count, MainSelection main)
    {
        // Spreads the row evenly around the strip's centre: five buttons land at -1000, -500, 0,
        // 500 and 1000, and four at -750, -250, 250 and 750.
        float x = (i - (count - 1) / 2f) * ButtonStep;
        var o = ScreenUi.Rect(engine, strip, mode.Name, new Vector2(ButtonSize, ButtonSize), new Vector2(0.5f, 0.5f), new Vector2(x, 0));
        // A transparent hit area; the frame below it is what shows and what the "selected" animation pops.
        o.AddComponent<Image>().Color = Color.Clear;
        o.AddComponent<AppMatricaEventCall>();
        var frame = ScreenUi.Picture(engine, o.Transform, "Frame", ScreenUi.Art(assets, "mode_button"), new Vector2(ButtonSize, ButtonSize), new Vector2(0.5f, 0.5f), Vector2.Zero);
        // Pictures inside the button ignore touches, so presses reach the transparent image on the
        // parent.
        frame.RaycastTarget = false;
        var anim = frame.SceneObject.AddComponent<Animator>();
        // The empty path animates the frame itself, taking icon and title along while the hit area
        // on the parent keeps its size. The last key is 1.1, so the frame ends a tenth larger than
        // it began.
        anim.States["selected"] = new Pastelo.Runtime.Animation.AnimationClip
        {
            Name = "selected",
            Length = 0.6f,
            Tracks =
            {
                new Pastelo.Runtime.Animation.AnimationTrack { Path = "", Property = Pastelo.Runtime.Animation.AnimatedProperty.ScaleX, Keys = [new(0, 1), new(0.2f, 1.2f), new(0.4f, 0.95f), new(0.6f, 1.1f)] },
                new Pastelo.Runtime.Animation.AnimationTrack { Path = "", Property = Pastelo.Runtime.Animation.AnimatedProperty.ScaleY, Keys = [new(0, 1), new(0.2f, 1.2f), new(0.4f, 0.95f), new(0.6f, 1.1f)] },
            },
        };
        var icon = ScreenUi.Sprite(assets, mode.Icon);
        if (icon == null) engine.Log.Warning($"Mode '{mode.Name}' has no icon; its button shows its title only");
        else ScreenUi.Picture(engine, frame.Transform, "Icon", icon, new Vector2(ButtonSize * 0.62f, ButtonSize * 0.62f), new Vector2(0.5f, 0.5f), new Vector2(0, 30)).RaycastTarget = false;
        var title = ScreenUi.Label(engine, frame.Transform, "Title", mode.Title, 60, new Color(0.35f, 0.25f, 0.45f));
        title.Rect.Stretch();
        // Pulls the title's top edge down by 420 * 0.72 = 302.4, leaving a strip of 117.6 at the
        // bottom of the frame for the text.
        title.Rect.OffsetMax = new Vector2(0, -ButtonSize * 0.72f);
        var button = o.AddComponent<Button>();
        // The button's own object is the argument, and it is named after the mode, so the name can
        // identify the choice.
        button.OnClick.Add(() => main.SelectMode(o));
    }

    /// <summary>A switch: its icon, the track (the button), child 0 the "on" knob and child 1 the "off" knob.</summary>
    private static SceneObject Switch(Engine engine, GameAssets assets, Transform ui, string name, string icon, Vector2 at, Action toggle)
    {
        ScreenUi.Picture(engine, ui, name + "Icon", ScreenUi.Art(assets, icon), new Vector2(110, 110), new Vector2(0, 1), at).RaycastTarget = false;
        var track = ScreenUi.Button(engine, ui, name, ScreenUi.Art(assets, "switch_track"), new Vector2(200, 100), new Vector2(0, 1), at + new Vector2(170, 0), toggle);
        // Creation order fixes the child indices, so the "on" knob must be made before the "off"
        // one. At 38 from the centre, an 88 wide knob reaches 82 of the track's half width of 100,
        // leaving 18 at the end.
        var on = ScreenUi.Picture(engine, track.Transform, "On", ScreenUi.Art(assets, "switch_knob_on"), new Vector2(88, 88), new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Color(0.36f, 0.78f, 0.36f));
        var off = ScreenUi.Picture(engine, track.Transform, "Off", ScreenUi.Art(assets, "switch_knob_off"), new Vector2(88, 88), new Vector2(0.5f, 0.5f), new Vector2(-38, 0), new Color(0.7f, 0.7f, 0.72f));
        // Without this a press on a knob would land on the picture instead of the track's button.
        on.RaycastTarget = off.RaycastTarget = false;
        // The switch is built in its "on" look, with just one knob visible.
        off.SceneObject.SetActive(false);
        return track.SceneObject;
    }

    private static CharacterVoice Mascot(Engine engine, GameAssets assets, SceneObject events)
    {
        var info = assets.Library.Assets.Mascot;
        // The clips move the figure's root relative to its rest pose, so the figure stands on a spot of its own.
        var spot = engine.CreateObject(Names.Mascot + "Spot");
        spot.Transform.Position = new Vector3(6.9f, -3.1f, 0);
        spot.AddComponent<ViewCornerAnchor>();
        spot.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        var figure = FigureBuilder.Build(engine, assets, Names.Mascot, info.Parts, info.Clips, 10);
        // Keeping the local values lets the figure take on the spot's position and 0.7 scale.
        // Preserving the world position would leave it at the scene's origin at full size.
        figure.Transform.SetParent(spot.Transform, worldPositionStays: false);
        // The tap area: a quad the size of the figure, seen by the main camera's ray.
        var collider = figure.AddComponent<MeshCollider>();
        // Two triangles sharing the diagonal from corner 0 to corner 2. The corners are in the
        // figure's own units, 4.4 by 5, which the spot's scale turns into about 3.1 by 3.5 in the
        // world. The area moves with the figure's root when a clip moves it.
        collider.SharedMesh = new Mesh
        {
            Name = "MascotTapArea",
            Vertices = [new(-2.2f, -2.4f, 0), new(2.2f, -2.4f, 0), new(2.2f, 2.6f, 0), new(-2.2f, 2.6f, 0)],
            Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        figure.AddComponent<AudioSource>();
        var voice = figure.AddComponent<CharacterVoice>();
        // One entry per spoken line, in the content's order.
        voice.allClips = info.Lines.Select(l => assets.Clip(l.File)).ToArray();
        voice.EventSystem = events;
        return voice;
    }
}
