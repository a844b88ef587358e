/*
 * Builds the start-up scene as a tree of objects and hands its moving parts to one splash
 * component. Build lays down camera, input, sound and canvas first, then creates an intro player
 * for each of three layouts, each with its own skip button, and last the privacy notice. Players
 * and notice are left inactive, and nothing here starts a clip or shows the notice; the splash
 * component receives them through its fields. ToSpriteClip converts the content's intro
 * description, layer by layer and key by key, into the clip a player takes.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>Build index 1: the start-up screen with its privacy notice, the three intro clips and their skip buttons.</summary>
public static class StartScreenScene
{
    public const string Name = "Splash";

    public static class Names
    {
        public const string Notice = "PrivacyP";
        public const string Accept = "AcceptBtn";
        public const string PrivacyLink = "PrivacyLink";
        /// <summary>
        /// Used unchanged for the phone layout's button; the other two append their index, giving
        /// "SkipBtn1" and "SkipBtn2".
        /// </summary>
        public const string Skip = "SkipBtn";
    }

    public static void Build(Engine engine, GameAssets assets)
    {
        ScreenUi.Camera(engine, new Color(1f, 0.96f, 0.84f));
        ScreenUi.Events(engine);
        // No music under the notice and the intro: the intro clips are silent on purpose, the modes have the music.
        var music = GamePlayScene.BuildSound(engine, assets).MusicSource;
        if (music != null) music.PlayOnAwake = false;
        engine.CreateObject("ResCheck").AddComponent<ResCheck>();

        var ui = ScreenUi.Canvas(engine, "SplashCanvas");
        ScreenUi.Background(engine, ui.Transform, ScreenUi.Art(assets, "bg_start"), new Color(1f, 0.96f, 0.84f));
        // Has to exist before the players and the notice are built, because their buttons bind to
        // its Skip, privacyClick and AcceptClick methods.
        var screen = engine.CreateObject(Name).AddComponent<splash>();

        var intro = assets.Library.Assets.Intro;
        var skips = new SceneObject[3];
        // Builds one intro player and, as a side effect, stores its skip button in slot k of the
        // array above. Calls must therefore use a different k from 0 to 2 for each layout.
        ClipPlayer Player(IntroClip clip, int k)
        {
            var o = ScreenUi.Rect(engine, ui.Transform, "Intro_" + clip.Name, new Vector2(clip.Width, clip.Height), new Vector2(0.5f, 0.5f), Vector2.Zero);
            var player = o.AddComponent<ClipPlayer>();
            player.Clip = ToSpriteClip(assets, clip);
            // The skip button made next is a child of this object, so it stays out of sight with
            // it while the player is inactive.
            o.SetActive(false);
            // Each layout has its own skip button in its lower right corner, hidden until half-way.
            var skip = ScreenUi.Button(engine, o.Transform, k == 0 ? Names.Skip : Names.Skip + k, ScreenUi.Art(assets, "button_skip"),
                new Vector2(170, 170), new Vector2(1, 0), new Vector2(-130, 130), screen.Skip);
            skips[k] = skip.SceneObject;
            return player;
        }
        // These three calls must come before the tuple assignment below them, which reads the
        // slots they fill; any earlier it would pass on nulls.
        screen.videoPlayerN = Player(intro.Phone, 0);
        screen.videoPlayerXL = Player(intro.WidePhone, 1);
        screen.videoPlayerTab = Player(intro.Tablet, 2);
        (screen.SkipBtn, screen.SkipBtn1, screen.SkipBtn2) = (skips[0], skips[1], skips[2]);
        screen.PrivacyP = Notice(engine, assets, ui, screen);
    }

    /// <summary>
    /// Builds the notice under the canvas and returns its root, the shade, which is the object to
    /// switch on and off: panel, texts and both buttons hang below it.
    /// </summary>
    private static SceneObject Notice(Engine engine, GameAssets assets, SceneObject ui, splash screen)
    {
        var shade = ScreenUi.Stretched(engine, ui.Transform, Names.Notice);
        // The shade takes every touch around the panel, so only its buttons react.
        shade.AddComponent<Image>().Color = new Color(0.2f, 0.15f, 0.1f, 0.45f);
        var panel = ScreenUi.Picture(engine, shade.Transform, "Panel", ScreenUi.Art(assets, "privacy_panel"), new Vector2(1100, 640), new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        var p = panel.Transform;
        var title = ScreenUi.Label(engine, p, "Title", "Hello, grown-ups!", 64, new Color(0.85f, 0.4f, 0.15f));
        Place(title, new Vector2(0, 205), new Vector2(980, 90));
        var body = ScreenUi.Label(engine, p, "Body",
            "Pastelo keeps your child's pictures on this computer.\nIt collects no personal data and shows no ads.\nPlease read our privacy policy with your child.", 38, new Color(0.25f, 0.22f, 0.3f));
        Place(body, new Vector2(0, 60), new Vector2(980, 200));
        var link = ScreenUi.Button(engine, p, Names.PrivacyLink, null, new Vector2(420, 90), new Vector2(0.5f, 0.5f), new Vector2(0, -60), screen.privacyClick);
        var linkImage = link.GetComponent<Image>();
        // Without a sprite, Picture tints the image 90 % white, which would show as a box behind
        // the link. Clearing the colour afterwards leaves only the blue text visible.
        if (linkImage != null) linkImage.Color = Color.Clear;
        ScreenUi.Label(engine, link.Transform, "LinkText", "Privacy policy", 44, new Color(0.2f, 0.45f, 0.9f));
        ScreenUi.Button(engine, p, Names.Accept, ScreenUi.Art(assets, "button_accept"), new Vector2(460, 150), new Vector2(0.5f, 0.5f), new Vector2(0, -180), screen.AcceptClick, "OK, let's play!", 52);
        // The panel pops in each time it shows.
        var pop = panel.SceneObject.AddComponent<RectTweener>();
        pop.tweenType = RectTweener.TweenType.Scale;
        pop.initialVector = new Vector3(0.7f, 0.7f, 1);
        pop.duration = 0.35f;
        pop.easeType = Pastelo.Runtime.Tweening.Ease.OutBounce;
        shade.SetActive(false);
        return shade;
    }

    /// <summary>
    /// Turns a stretched label into a box of fixed size. ScreenUi.Label spreads its text over the
    /// whole parent, so both anchors are first brought together at the parent's centre; only with
    /// equal anchors is SizeDelta the plain size and the position an offset from that centre.
    /// </summary>
    private static void Place(Graphic g, Vector2 position, Vector2 size)
    {
        var r = g.Rect;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.SizeDelta = size;
        r.AnchoredPosition = position;
    }

    /// <summary>An intro clip of the content as the runtime's sprite clip.</summary>
    public static SpriteClip ToSpriteClip(GameAssets assets, IntroClip clip) =>
        new(clip.Name, clip.Length, ScreenUi.Hex(clip.Background, new Color(1f, 0.96f, 0.84f)),
            clip.Layers.Select(l => new SpriteClipLayer(l.Name, ScreenUi.Sprite(assets, l.File),
                l.Keys.Select(k => new SpriteClipKey(k.Time, k.X, k.Y, k.Scale, k.Rotation, k.Alpha)).ToArray())).ToArray());
}
