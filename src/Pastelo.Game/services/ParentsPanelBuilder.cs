/*
 * Creates the whole object tree of the grown-ups' corner in code and hands back the ParentsCorner
 * that controls it. Build makes the root and the main panel, then calls one helper for each page
 * laid over that panel, and finally adds the gate. Buttons are wired to methods of the corner or
 * of a page's own component, so this class keeps no state once Build returns. The gate, the panel
 * and the pages are siblings under the root, which lets the corner show and hide each one
 * separately.
 */
using System.Numerics;
using huevora;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Lays out the parents' corner: gate, panel, and its event log, delete confirmation and about pages.</summary>
public static class ParentsPanelBuilder
{
    /// <summary>
    /// These are the scene names of the objects. Labels and knobs add a suffix to them, as in
    /// MusicName + "Label", so a changed value renames the children too.
    /// </summary>
    public const string PanelName = "ParentsPanel";
    public const string MusicName = "MusicSwitch", EffectsName = "EffectsSwitch", SelectionName = "SelectionSwitch", FullScreenName = "FullScreenSwitch";
    public const string EventsName = "EventLogBtn", DeleteName = "DeleteAllBtn", PicturesName = "PicturesBtn", AboutName = "AboutBtn", CloseName = "ParentsClose";
    public const string DeleteYes = "DeleteYes", DeleteNo = "DeleteNo";
    public const string PagesName = "ColouringPagesBtn", PagesClose = "PagesClose", PagesPrevious = "PagesPrevious", PagesNext = "PagesNext";

    /// <summary>The tile of the colouring pages at this place of a page (reading order).</summary>
    public static string PageTileName(int slot) => "PageTile" + slot;

    /// <summary>
    /// The button is named by the bare language code; its text and tick add "Name" and "Check" to
    /// the same code.
    /// </summary>
    public static string LanguageButtonName(string code) => code;

    /// <summary>
    /// ParentsCorner.Open calls this when it finds no corner in the scene, inactive ones included,
    /// so a hidden corner is reused rather than built twice. Each non-nullable field of the corner
    /// must be filled before returning, because Open calls Show straight away and Show uses them
    /// without null checks.
    /// </summary>
    public static ParentsCorner Build(Engine engine)
    {
        // Art may be null. Every picture is then requested with a null file, and the layout and
        // wiring stay the same.
        var art = ServicesUi.Art;
        var texts = ServicesUi.Services.Texts;
        var root = ServicesUi.Overlay(engine, ParentsCorner.ObjectName, 1500);
        var corner = root.AddComponent<ParentsCorner>();

        var panel = ServicesUi.Picture(engine, PanelName, root.Transform, art?.Panel, Vector2.Zero, new Vector2(1560, 920)).SceneObject;
        var p = panel.Transform;
        ServicesUi.Label(engine, "ParentsTitle", p, "parents.title", new Vector2(0, 380), new Vector2(1000, 90), 64);
        ServicesUi.Button(engine, CloseName, p, art?.Close, "", new Vector2(700, 380), new Vector2(110, 110), corner.Close);

        // Left column: the switches.
        float x = -420;
        Toggle(engine, p, MusicName, "parents.music", new Vector2(x, 240), ToggleKind.Music, art);
        Toggle(engine, p, EffectsName, "parents.effects", new Vector2(x, 110), ToggleKind.Effects, art);
        SelectionSwitch(engine, p, new Vector2(x, -20), art);
        Toggle(engine, p, FullScreenName, "parents.fullscreen", new Vector2(x, -150), ToggleKind.FullScreen, art);
        ServicesUi.Button(engine, AboutName, p, art?.Button, "parents.about", new Vector2(x, -310), new Vector2(440, 120), corner.ShowAbout);

        // Right column: the language list and the grown-up actions.
        float rx = 380;
        ServicesUi.Label(engine, "LanguageLabel", p, "parents.language", new Vector2(rx, 260), new Vector2(600, 70), 44);
        // This component's Start sets the engine's target frame rate to 60; it has no picture or
        // button of its own.
        panel.AddComponent<Mossbun.Doodlemo.MarigoldSettingPanel>();
        var list = panel.AddComponent<ChangeLanguage>();
        var checks = new List<SceneObject>();
        var languages = texts.Languages;
        for (int i = 0; i < languages.Count; i++)
        {
            var lang = languages[i];
            // Languages fill two columns, left to right and then down, 280 apart across and 120
            // apart down. For i = 3 the place is (380 - 140 + 280, 170 - 120) = (520, 50).
            var pos = new Vector2(rx - 140 + (i % 2) * 280, 170 - (i / 2) * 120);
            var button = ServicesUi.Picture(engine, LanguageButtonName(lang.Code), p, art?.Button, pos, new Vector2(260, 100));
            var b = button.AddComponent<Button>();
            // The text key is left empty because the label is filled directly with the language's
            // own listed name, not with a translated text.
            var name = ServicesUi.Label(engine, lang.Code + "Name", button.Transform, "", new Vector2(-20, 0), new Vector2(200, 90), 38);
            name.Content = lang.Name;
            name.Color = Color.White;
            var check = ServicesUi.Picture(engine, lang.Code + "Check", button.Transform, art?.Check, new Vector2(105, 0), new Vector2(70, 70)).SceneObject;
            checks.Add(check);
            // The click hands over the tick object, not the language code. The variable check is
            // declared inside the loop, so each handler keeps its own tick; the same objects go
            // into LanguageChecks in the order of texts.Languages.
            b.OnClick.Add(() => list.OnSelectLanguage(check));
        }
        list.LanguageChecks = checks.ToArray();
        // Adding 1 before the integer division rounds an odd count up to a full row. Three
        // languages take two rows, so ry = 170 - 240 - 20 = -90, and each further row moves the
        // four action buttons down by another 120.
        float ry = 170 - ((languages.Count + 1) / 2) * 120 - 20;
        ServicesUi.Button(engine, EventsName, p, art?.Button, "parents.events", new Vector2(rx, ry), new Vector2(440, 100), corner.ShowEventLog, 40);
        ServicesUi.Button(engine, PicturesName, p, art?.Button, "parents.pictures", new Vector2(rx, ry - 120), new Vector2(440, 100), corner.OpenPicturesFolder, 36);
        ServicesUi.Button(engine, PagesName, p, art?.Button, "parents.pages", new Vector2(rx, ry - 240), new Vector2(440, 100), corner.ShowColouringPages, 36);
        ServicesUi.Button(engine, DeleteName, p, art?.DangerButton, "parents.delete", new Vector2(rx, ry - 360), new Vector2(440, 100), corner.AskDeleteAll, 36);
        // Stays hidden until ConfirmDeleteAll shows it after a deletion; opening any page of the
        // corner hides it again through HideSubPanels.
        corner.Notice = ServicesUi.Label(engine, "ParentsNotice", p, "", new Vector2(0, -410), new Vector2(1200, 60), 34);
        corner.Notice.SceneObject.SetActive(false);
        panel.SetActive(false);

        // The pages hang under the root rather than under the panel, so hiding a page leaves the
        // panel as it was. The handlers wired above read these fields when clicked, not now, which
        // is why they can be filled this late.
        corner.EventLog = EventLogPanel(engine, root.Transform, art);
        corner.Pages = PagesPanel(engine, root.Transform, art, corner);
        corner.DeleteConfirm = DeletePanel(engine, root.Transform, art, corner);
        corner.About = AboutPages(engine, root.Transform, art);
        corner.Panel = panel;
        // The panel is passed as the object that a right answer activates, while OnGatePassed
        // records the pass in About and may go on to the about page. Without the panel here, the
        // corner's Update would find both gate and panel inactive and close the corner.
        corner.Gate = ParentalGate.Build(engine, root.Transform, panel, corner.OnGatePassed);
        // The finished corner is left hidden; Show activates the root and then the gate.
        root.SetActive(false);
        return corner;
    }

    /// <summary>
    /// Builds one row around the given point: a left-aligned label centred 110 to the left and the
    /// track 200 to the right. The label spans -300 to 80 and the track 100 to 300, leaving a gap
    /// of 20 between them.
    /// </summary>
    private static void Toggle(Engine engine, Transform parent, string name, string key, Vector2 at, ToggleKind kind, ServicesContent? art)
    {
        ServicesUi.Label(engine, name + "Label", parent, key, at + new Vector2(-110, 0), new Vector2(380, 80), 42, TextAlign.Left);
        var track = ServicesUi.Picture(engine, name, parent, art?.SwitchOff, at + new Vector2(200, 0), new Vector2(200, 100));
        var knob = ServicesUi.Picture(engine, name + "Knob", track.Transform, art?.Knob, Vector2.Zero, new Vector2(84, 84));
        // The button sits on the track, so the knob must not take the pointer; otherwise a press
        // on the knob would not land on the track's own graphic.
        knob.RaycastTarget = false;
        var toggle = track.AddComponent<SettingToggle>();
        toggle.Kind = kind;
        toggle.Track = track;
        toggle.Knob = knob.Rect;
        toggle.OnSprite = ServicesUi.Picture(art?.SwitchOn);
        toggle.OffSprite = ServicesUi.Picture(art?.SwitchOff);
        track.AddComponent<Button>().OnClick.Add(toggle.Toggle);
    }

    /// <summary>
    /// Same row layout as Toggle, but driven by SwitchHandler instead of a SettingToggle with a
    /// ToggleKind, and first drawn with the "on" picture.
    /// </summary>
    private static void SelectionSwitch(Engine engine, Transform parent, Vector2 at, ServicesContent? art)
    {
        ServicesUi.Label(engine, SelectionName + "Label", parent, "parents.selection", at + new Vector2(-110, 0), new Vector2(380, 80), 42, TextAlign.Left);
        var track = ServicesUi.Picture(engine, SelectionName, parent, art?.SwitchOn, at + new Vector2(200, 0), new Vector2(200, 100));
        var knob = ServicesUi.Picture(engine, SelectionName + "Knob", track.Transform, art?.Knob, Vector2.Zero, new Vector2(84, 84));
        knob.RaycastTarget = false;
        var sw = track.AddComponent<SwitchHandler>();
        sw.switchBtn = knob.Rect;
        sw.Track = track;
        sw.OnSprite = ServicesUi.Picture(art?.SwitchOn);
        sw.OffSprite = ServicesUi.Picture(art?.SwitchOff);
        track.AddComponent<Button>().OnClick.Add(sw.OnSwitchButtonClicked);
    }

    /// <summary>A page over the parents' panel: a dimmed backdrop, then its own panel picture.</summary>
    private static (SceneObject Root, Transform Body) SubPanel(Engine engine, Transform parent, string name, Vector2 size, ServicesContent? art)
    {
        // Callers get two handles: the root to show or hide the whole page, and the body to place
        // controls on. The page is returned active, so each caller hides it after filling it.
        var root = engine.CreateObject(name, parent, rect: true);
        root.RectTransform!.Stretch();
        root.AddComponent<Image>().Color = new Color(0.1f, 0.08f, 0.15f, 0.55f);
        var body = ServicesUi.Picture(engine, name + "Body", root.Transform, art?.Panel, Vector2.Zero, size);
        return (root, body.Transform);
    }

    private static EventLogView EventLogPanel(Engine engine, Transform parent, ServicesContent? art)
    {
        var (panel, p) = SubPanel(engine, parent, "EventLogPanel", new Vector2(1400, 900), art);
        var view = panel.AddComponent<EventLogView>();
        ServicesUi.Label(engine, "EventLogTitle", p, "events.title", new Vector2(0, 370), new Vector2(1000, 80), 56);
        var rows = new Text[12];
        // Twelve rows, 52 apart, run from y = 290 down to 290 - 11 * 52 = -282. They start empty
        // and are handed to the view through Rows.
        for (int i = 0; i < rows.Length; i++)
            rows[i] = ServicesUi.Label(engine, "EventRow" + i, p, "", new Vector2(-20, 290 - i * 52), new Vector2(1200, 50), 32, TextAlign.Left);
        view.Rows = rows;
        // The cast on the first method gives the array's tuples an Action as their last element,
        // to which the second method converts.
        foreach (var (n, label, y, page) in new[] { ("EventsNewer", "<", 150f, (Action)view.Newer), ("EventsOlder", ">", -250f, view.Older) })
        {
            var b = ServicesUi.Button(engine, n, p, art?.Button, "", new Vector2(620, y), new Vector2(110, 110), page);
            var t = ServicesUi.Label(engine, n + "Label", b.Transform, "", Vector2.Zero, new Vector2(110, 110), 60);
            t.Content = label;
            t.Color = Color.White;
        }
        // Hides this page alone. The parents' panel beneath stays active, so the corner's Update
        // does not close the corner.
        ServicesUi.Button(engine, "EventLogClose", p, art?.Close, "", new Vector2(640, 380), new Vector2(110, 110), () => panel.SetActive(false));
        panel.SetActive(false);
        return view;
    }

    /// <summary>
    /// The colouring pages: a grid of the characters' card icons on the cards' own frame, 150 reference
    /// pixels each, paged when the content holds more than one page of them.
    /// </summary>
    private static ColouringPagesPanel PagesPanel(Engine engine, Transform parent, ServicesContent? art, ParentsCorner corner)
    {
        var (panel, p) = SubPanel(engine, parent, "ColouringPagesPanel", new Vector2(1400, 900), art);
        var pages = panel.AddComponent<ColouringPagesPanel>();
        pages.Corner = corner;
        var assets = ServicesUi.Services.Assets;
        // ToList takes a copy when the corner is built. Without assets the list is empty rather
        // than null, since ShowColouringPages reads its Count.
        pages.Characters = assets is null ? [] : assets.Library.AllCharacters.ToList();
        ServicesUi.Label(engine, "PagesTitle", p, "pages.title", new Vector2(0, 370), new Vector2(1000, 80), 56);
        var frame = assets is null ? null : ScreenUi.Art(assets, "card_frame");
        var tiles = new Button[ColouringPagesPanel.PerPage];
        var icons = new Image[ColouringPagesPanel.PerPage];
        for (int i = 0; i < tiles.Length; i++)
        {
            // The for variable is shared by all the handlers, so each needs its own copy; using i
            // directly would make every tile report tiles.Length after the loop.
            int slot = i;
            // Columns are centred on x = 0, and 2f keeps the half step when their number is even.
            // The row number comes from integer division before the multiplication. With five
            // columns, i = 7 would give x = (2 - 2) * 175 = 0 and y = 200 - 175 = 25.
            var at = new Vector2((i % ColouringPagesPanel.Columns - (ColouringPagesPanel.Columns - 1) / 2f) * 175, 200 - i / ColouringPagesPanel.Columns * 175);
            var tile = ServicesUi.Rect(engine, PageTileName(i), p, at, new Vector2(150, 150));
            var back = tile.AddComponent<Image>();
            back.Sprite = frame;
            // Without frame art the tile becomes a nearly opaque white square, so it can still be
            // seen.
            if (frame == null) back.Color = new Color(1, 1, 1, 0.9f);
            // The icon starts without a picture and is reached later through pages.Icons. Icons
            // and Tiles share the same index, which is also the slot passed to Tap.
            var icon = ServicesUi.Picture(engine, PageTileName(i) + "Icon", tile.Transform, null, Vector2.Zero, new Vector2(120, 120), Color.White);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            icons[i] = icon;
            tiles[i] = tile.AddComponent<Button>();
            tiles[i].OnClick.Add(() => pages.Tap(slot));
        }
        pages.Tiles = tiles;
        pages.Icons = icons;
        pages.Message = ServicesUi.Label(engine, "PagesMessage", p, "pages.hint", new Vector2(0, -330), new Vector2(1300, 110), 32);
        foreach (var (n, label, x, turn) in new[] { (PagesPrevious, "<", -620f, (Action)pages.PreviousPage), (PagesNext, ">", 620f, pages.NextPage) })
        {
            var b = ServicesUi.Button(engine, n, p, art?.Button, "", new Vector2(x, 25), new Vector2(110, 110), turn);
            var t = ServicesUi.Label(engine, n + "Label", b.Transform, "", Vector2.Zero, new Vector2(110, 110), 60);
            t.Content = label;
            t.Color = Color.White;
            // The panel keeps references to both turning buttons; the name decides which one this
            // pass has built.
            if (n == PagesPrevious) pages.Previous = b;
            else pages.Next = b;
        }
        ServicesUi.Button(engine, PagesClose, p, art?.Close, "", new Vector2(640, 380), new Vector2(110, 110), () => panel.SetActive(false));
        panel.SetActive(false);
        return pages;
    }

    /// <summary>
    /// "Yes" goes to ConfirmDeleteAll, which checks the gate again and hides this page once the
    /// pictures are deleted; if the gate was not passed, the page stays open. "No" just hides the
    /// page and leaves the pictures untouched.
    /// </summary>
    private static SceneObject DeletePanel(Engine engine, Transform parent, ServicesContent? art, ParentsCorner corner)
    {
        var (panel, p) = SubPanel(engine, parent, "DeleteConfirm", new Vector2(1000, 560), art);
        ServicesUi.Label(engine, "DeleteQuestion", p, "delete.question", new Vector2(0, 100), new Vector2(900, 200), 42);
        ServicesUi.Button(engine, DeleteYes, p, art?.DangerButton, "delete.yes", new Vector2(-230, -150), new Vector2(400, 120), corner.ConfirmDeleteAll);
        ServicesUi.Button(engine, DeleteNo, p, art?.Button, "delete.no", new Vector2(230, -150), new Vector2(400, 120), () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    private static AboutPanel AboutPages(Engine engine, Transform parent, ServicesContent? art)
    {
        var (panel, p) = SubPanel(engine, parent, "AboutPanel", new Vector2(1200, 800), art);
        // Besides handling the links, this component holds GatePassed for the whole corner:
        // ParentsCorner reads it before deleting pictures or opening the folder.
        var about = panel.AddComponent<AboutPanel>();
        ServicesUi.Label(engine, "AboutTitle", p, "about.title", new Vector2(0, 320), new Vector2(1000, 80), 56);
        var page0 = ServicesUi.Rect(engine, "AboutPage0", p, Vector2.Zero, new Vector2(1100, 600));
        ServicesUi.Label(engine, "AboutText", page0.Transform, "about.text", new Vector2(0, 150), new Vector2(1000, 160), 40);
        ServicesUi.Button(engine, "AboutRate", page0.Transform, art?.Button, "about.rate", new Vector2(-300, -40), new Vector2(440, 110), about.Rateus, 38);
        ServicesUi.Button(engine, "AboutMore", page0.Transform, art?.Button, "about.more", new Vector2(300, -40), new Vector2(440, 110), about.MoreGameClick, 38);
        ServicesUi.Button(engine, "AboutPrivacy", page0.Transform, art?.Button, "about.privacy", new Vector2(-300, -180), new Vector2(440, 110), about.PrivacyLink, 38);
        var page1 = ServicesUi.Rect(engine, "AboutPage1", p, Vector2.Zero, new Vector2(1100, 600));
        ServicesUi.Label(engine, "AboutCredits", page1.Transform, "about.credits", new Vector2(0, 60), new Vector2(1000, 300), 40);
        ServicesUi.Button(engine, "AboutNext", p, art?.Button, "about.next", new Vector2(300, -280), new Vector2(440, 110), about.NextPage, 38);
        ServicesUi.Button(engine, "AboutClose", p, art?.Close, "", new Vector2(540, 340), new Vector2(110, 110), about.CloseAbout);
        // Both pages share the same centre, and the array lists the links page before the credits.
        // The Next and Close buttons belong to the body, not to a page, so they do not vanish with
        // either one.
        about.panels = [page0, page1];
        panel.SetActive(false);
        return about;
    }
}
