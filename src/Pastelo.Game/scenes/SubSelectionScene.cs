/*
 * Builds the character selection screen: a page for each mode, a row of mode buttons, two arrows
 * and Home. Build creates the cardhandler early and fills its fields as the parts come into being,
 * while the buttons call back into it when clicked. ModeCard makes one page with its scrolling
 * grid and adds that page's character cards to a list shared by all modes; CharacterCard ties one
 * character to its template, drawing, animation and voice. A single CanvasGroup on the container
 * serves as blocker for both the sideways paging and the vertical scrolling of each page.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2.Content;

namespace Wemble.Pastelo2;

/// <summary>"SubSelection": one large card per mode with a scrolling grid of character cards, the mode buttons, arrows and Home.</summary>
public static class SubSelectionScene
{
    public const string Name = "SubSelection";
    // Three big cards a row: a second row peeks out below, inviting the child to scroll.
    public const int Columns = 3;
    public static readonly Vector2 CardSize = new(380, 380);

    public static class Names
    {
        public const string Cards = "ModeCards";
        public const string Home = "HomeBtn";
        public const string Next = "MNext";
        public const string Previous = "MPre";
        public const string Grid = "Grid";
    }

    public static void Build(Engine engine, GameAssets assets)
    {
        var events = ScreenUi.SelectionBasics(engine, assets, "bg_cards", new Color(0.95f, 0.91f, 1f));

        var ui = ScreenUi.Canvas(engine, "SubSelectionCanvas");
        var handler = ui.AddComponent<cardhandler>();
        handler.eventSystem = events;
        var overlay = engine.CreateObject("Loading").AddComponent<Loading>();
        overlay.active = [ui];
        var help = engine.CreateObject("helper").AddComponent<helper>();

        var container = ScreenUi.Stretched(engine, ui.Transform, Names.Cards);
        var blocker = container.AddComponent<CanvasGroup>();
        var modes = assets.Library.Modes;
        var cards = new List<RectTransform>();
        // The count is read before the new card is added, so it doubles as the page index: 0 for
        // the first mode, 1 for the second. Cards, buttons and GoTo all rely on this same order of
        // modes.
        foreach (var mode in modes)
            cards.Add(ModeCard(engine, assets, container.Transform, mode, cards.Count, events, blocker, help.AllCharacters));
        handler.Cards = cards.ToArray();

        var view = container.AddComponent<SnapScrollView>();
        view.PageWidth = 1792;
        // With no modes in the library the view still gets one page instead of zero.
        view.PageCount = Math.Max(1, modes.Count);
        view.Blocker = blocker;
        handler.view = view;

        var top = ScreenUi.Rect(engine, ui.Transform, "TopSelection", new Vector2(1200, 180), new Vector2(0.5f, 1f), new Vector2(0, -123));
        handler.topSelection = top.RectTransform;
        var buttons = new List<RectTransform?>();
        for (int i = 0; i < modes.Count; i++)
        {
            // The click handler captures a variable, not its value. Without this copy per turn,
            // all the buttons would share i and ask for page modes.Count, its value after the
            // loop.
            int k = i;
            // Centres the row on its parent, 200 units from button to button: three modes give
            // -200, 0 and 200, four give -300, -100, 100 and 300. Dividing by 2f keeps the half
            // step that an even count needs.
            float x = (i - (modes.Count - 1) / 2f) * 200;
            var b = ScreenUi.Button(engine, top.Transform, modes[i].Name + "Btn", ScreenUi.Art(assets, "mode_button"), new Vector2(160, 160), new Vector2(0.5f, 0.5f), new Vector2(x, 0), () => handler.GoTo(k));
            var icon = ScreenUi.Sprite(assets, modes[i].Icon);
            // The icon lies on top of the button's own picture, so it must not take the touches
            // meant for the button. A mode without an icon shows its title instead.
            if (icon != null) ScreenUi.Picture(engine, b.Transform, "Icon", icon, new Vector2(110, 110), new Vector2(0.5f, 0.5f), Vector2.Zero).RaycastTarget = false;
            else ScreenUi.Label(engine, b.Transform, "Title", modes[i].Title, 30, new Color(0.35f, 0.25f, 0.45f));
            // Added even if the cast yields null, so that positions in this list keep matching the
            // mode indexes.
            buttons.Add(b.Transform as RectTransform);
        }
        handler.btns = buttons.ToArray();

        ScreenUi.Button(engine, ui.Transform, Names.Home, ScreenUi.Art(assets, "button_home"), new Vector2(150, 150), new Vector2(0, 1), new Vector2(110, -100), handler.Home);
        // Shown is read at the moment of the click, not while building, so an arrow steps from the
        // page that is showing then.
        handler.MPre = ScreenUi.Button(engine, ui.Transform, Names.Previous, ScreenUi.Art(assets, "button_prev"), new Vector2(140, 140), new Vector2(0, 0.5f), new Vector2(90, -60), () => handler.GoTo(handler.Shown - 1));
        handler.MNext = ScreenUi.Button(engine, ui.Transform, Names.Next, ScreenUi.Art(assets, "button_next"), new Vector2(140, 140), new Vector2(1, 0.5f), new Vector2(-90, -60), () => handler.GoTo(handler.Shown + 1));
    }

    private static RectTransform ModeCard(Engine engine, GameAssets assets, Transform parent, ModeInfo mode, int index, SceneObject events, CanvasGroup blocker, List<CharacterSelection> all)
    {
        var card = ScreenUi.Rect(engine, parent, mode.Name, new Vector2(1792, 760), new Vector2(0.5f, 0.5f), new Vector2(cardhandler.Parked, 0));
        var r = (RectTransform)card.Transform;
        // The anchors now span the whole parent, which replaces the fixed size given above. They
        // must be set before the offsets, which are measured from them: 20 units stay free at the
        // bottom and 230 at the top. The row of mode buttons, 180 high and centred 123 below the
        // top edge, ends at 213 and so stays clear of the page.
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 1);
        r.SizeDelta = Vector2.Zero;
        r.OffsetMax = new Vector2(0, -230);
        r.OffsetMin = new Vector2(0, 20);
        var viewport = ScreenUi.Stretched(engine, card.Transform, "Viewport");
        // Three columns of 380 plus 40 make 1260 units, a little more than the 1220 that three
        // cards and their two gaps fill. Anchored to the top centre of the viewport, with the
        // pivot there too, so the content starts at the top edge.
        var grid = ScreenUi.Rect(engine, viewport.Transform, Names.Grid, new Vector2(Columns * (CardSize.X + 40), 0), new Vector2(0.5f, 1f), Vector2.Zero);
        ((RectTransform)grid.Transform).Pivot = new Vector2(0.5f, 1f);
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = CardSize;
        layout.Spacing = new Vector2(40, 40);
        layout.Columns = Columns;
        layout.PaddingTop = 20;
        var scroll = viewport.AddComponent<VerticalScroll>();
        scroll.Content = grid.RectTransform;
        scroll.Blocker = blocker;

        // Starts again at 1 for each mode. The number becomes the card object's name, which
        // AppMatricaEventCall.Level parses back into "LevelNum", so renaming the cards would break
        // that.
        int level = 1;
        foreach (var info in mode.Characters)
            all.Add(CharacterCard(engine, assets, grid.Transform, info, level++, events));
        var grow = card.AddComponent<SelectionAnimation>();
        grow.selectionsParent = grid;
        grow.NumberOfSelection = mode.Characters.Count;
        grow.panelNumber = index;
        card.SetActive(false);
        return r;
    }

    private static CharacterSelection CharacterCard(Engine engine, GameAssets assets, Transform grid, CharacterInfo info, int level, SceneObject events)
    {
        var path = CharacterTemplates.ResourcePrefix + info.Name;
        // The template is registered as a callback instead of being built along with the card. The
        // check keeps a path that is already known from being registered again, for instance when
        // this screen is built a second time.
        if (!engine.Resources.Contains(path)) engine.Resources.RegisterLazy(path, () => CharacterTemplates.Build(engine, assets, info));
        var o = ScreenUi.Rect(engine, grid, level.ToString(System.Globalization.CultureInfo.InvariantCulture), CardSize, new Vector2(0.5f, 1f), Vector2.Zero);
        var frame = o.AddComponent<Image>();
        frame.Sprite = ScreenUi.Art(assets, "card_frame");
        if (frame.Sprite == null) frame.Color = new Color(1, 1, 1, 0.9f);
        var card = o.AddComponent<CharacterSelection>();
        o.AddComponent<AppMatricaEventCall>();
        card.Event = events;
        // "(Clone)" is seven characters long, exactly what
        // AppMatricaEventCall.RemoveLastSevenChars cuts off.
        card.PrefName = info.Name + "(Clone)";
        card.DrawingPath = info.DrawingPath;
        card.TemplateObjPath = path;
        card.AnimationPath = "Animations/" + info.Name;
        card.voiceOver = assets.Clip(info.Clips.CardVoice);
        // The icon fills 80 % of the card, 304 units of 380. A missing picture is made clear here,
        // since Picture's default would lay a white square over the frame.
        var icon = ScreenUi.Picture(engine, o.Transform, "Icon", ScreenUi.Sprite(assets, info.Icon), CardSize * 0.8f, new Vector2(0.5f, 0.5f), Vector2.Zero, Color.Clear);
        icon.RaycastTarget = false;
        var thumb = ScreenUi.Stretched(engine, icon.Transform, "Thumb");
        var r = (RectTransform)thumb.Transform;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        thumb.AddComponent<RawImage>().RaycastTarget = false;
        // Starts hidden and without a texture; being a child of the icon, it also depends on the
        // icon staying active.
        thumb.SetActive(false);
        o.AddComponent<Button>().OnClick.Add(card.OnSelectionCharacter);
        return card;
    }
}
