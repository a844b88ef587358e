/*
 * Checks the closing camera framing and the palette layout on full GamePlay scenes run by
 * GamePlayDriver. The framing tests call CameraFinalPosition, wait 1.6 s for the move to end, then
 * project the character's parts to screen pixels and compare them with the free area and the
 * buttons. The palette test measures button rectangles in canvas units, once at the start and once
 * after the tools are reset. IsPalette and GridOf classify a button by walking up its parents.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>The whole character at the end of the walk, on every character and window shape.</summary>
public sealed class FinalFramingTests
{
    /// <summary>
    /// Width to height runs from 1.33 through 1.6 and 1.78 to 2.33, so both narrow and very wide
    /// windows are tried.
    /// </summary>
    private static readonly (int W, int H)[] Shapes = [(1024, 768), (1680, 1050), (1920, 1080), (2520, 1080)];

    /// <summary>
    /// Takes the names from the game's own library, so a character added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Characters()
    {
        var data = new TheoryData<string>();
        foreach (var c in Wemble.Pastelo2.Content.GameAssets.Open(null, new Log()).Library.AllCharacters) data.Add(c.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Characters))]
    public void The_character_is_whole_centred_beside_the_palette_and_large(string character)
    {
        foreach (var (w, h) in Shapes)
        {
            // A new scene for each shape, disposed before the next begins, because the handler is
            // reached through a static.
            using var d = new GamePlayDriver(character, w, h);
            d.Host.Step(2);
            var handler = Handler.MyHandler!;
            var cam = d.E.MainCamera!;
            handler.HandlerCamera = cam;
            handler.CameraFinalPosition();
            d.Host.StepSeconds(1.6f);
            var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
            string where = $"{character} at {w} x {h}";

            // Starts inverted, so the first part's corners replace both values and the box then
            // grows to cover all parts.
            Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var r in cp.objects.Concat(cp.Inner_part))
            {
                var b = r!.WorldBounds;
                var a = cam.WorldToScreenPoint(b.Min);
                var z = cam.WorldToScreenPoint(b.Max);
                // Half a pixel of slack allows for rounding at the window's edge.
                Assert.True(a.X >= -0.5f && a.Y >= -0.5f && z.X <= w + 0.5f && z.Y <= h + 0.5f, $"{where}: {r.Name} spans {a} to {z}");
                lo = Vector2.Min(lo, new Vector2(a.X, a.Y));
                hi = Vector2.Max(hi, new Vector2(z.X, z.Y));
            }
            // Centred in what the palette and the top buttons leave free.
            float k = h / 1008f;
            float freeW = w - PaletteLayout.ReservedWidth * k, freeH = h - PaletteLayout.TopBarHeight * k;
            Assert.True(MathF.Abs((lo.X + hi.X) / 2 - freeW / 2) <= 2 && MathF.Abs((lo.Y + hi.Y) / 2 - freeH / 2) <= 2,
                $"{where}: centre {(lo + hi) / 2}, free area {freeW} x {freeH}");
            // Filling 60 % of one axis is enough, since a tall or a wide character cannot fill
            // both.
            Assert.True((hi.X - lo.X) >= 0.6f * w || (hi.Y - lo.Y) >= 0.6f * h, $"{where}: only {hi - lo}");

            foreach (var button in d.E.FindObjectsOfType<Pastelo.Runtime.UI.Button>(includeInactive: true))
            {
                if (!IsPalette(button.Transform)) continue;
                var r = button.SceneObject.RectTransform!.ScreenRect;
                // Two rectangles are apart when one lies wholly beyond the other on at least one
                // side; touching edges count as apart. Hidden buttons are checked too, as they can
                // appear later.
                bool apart = r.X >= hi.X || r.X + r.Width <= lo.X || r.Y >= hi.Y || r.Y + r.Height <= lo.Y;
                Assert.True(apart, $"{where}: {button.SceneObject.Name} lies over the character");
            }
        }
    }

    [Fact]
    public void A_window_that_changes_shape_at_the_end_keeps_the_whole_character_in_view()
    {
        using var d = new GamePlayDriver("Train");
        d.Host.Step(2);
        var handler = Handler.MyHandler!;
        var cam = d.E.MainCamera!;
        handler.HandlerCamera = cam;
        handler.OutlineCompleted = true;
        handler.CameraFinalPosition();
        d.Host.StepSeconds(1.6f);
        var cp = d.Selected.CurrentCharacter_new!.GetComponent<Camera_Pos>()!;
        d.E.Screen.Resize(1024, 768);
        d.Host.Step(2);
        // The expected pose is computed for the new window size, so the camera must have been
        // refitted after the resize rather than left at the old framing.
        Assert.True(FinalFramingFit.TryFit(cp, 1024, 768, out var size, out var centre));
        Assert.Equal(size, cam.OrthographicSize, 4);
        Assert.Equal(new Vector3(centre, -10), cam.Transform.Position);
        // Moved away on purpose (the animation stage): a resize leaves it there.
        cam.Transform.Position = new Vector3(40, 0, -10);
        d.E.Screen.Resize(2520, 1080);
        d.Host.Step(2);
        Assert.Equal(new Vector3(40, 0, -10), cam.Transform.Position);
    }

    private static bool IsPalette(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p.SceneObject.Name == PaletteBuilder.RootName) return true;
        return false;
    }

    /// <summary>
    /// Gives the name of the nearest enclosing grid, or an empty string for a button in none;
    /// CheckButtons uses the length to tell these cases apart.
    /// </summary>
    private static string GridOf(Transform t)
    {
        for (Transform? p = t; p != null; p = p.Parent)
            if (p.SceneObject.Name.StartsWith("ToolGrid", StringComparison.Ordinal)) return p.SceneObject.Name;
        return "";
    }

    [Fact]
    public void Palette_buttons_are_big_and_apart_while_tracing_and_after()
    {
        using var d = new GamePlayDriver();
        d.Host.Step(2);
        // That is 44 buttons at first and 45 in the second check, one tool more.
        CheckButtons(d, 6 - 1 + 8 * 4 + 7);
        // The inner parts' layout: the sticker tool back, the eraser in its own place, restart shown.
        Handler.MyHandler!.resetTool();
        Handler.MyHandler!.delBtn!.SetActive(true);
        d.Host.StepSeconds(1.5f);
        CheckButtons(d, 6 + 8 * 4 + 7);
    }

    /// <summary>
    /// Requires the given number of palette buttons, each at least 80 by 80, with at least 12
    /// between neighbours. The home and restart buttons are measured as well but left out of the
    /// count.
    /// </summary>
    private static void CheckButtons(GamePlayDriver d, int palette)
    {
        // Grids take turns on the panel, so hidden grids count; hidden tools do not.
        var rects = d.E.FindObjectsOfType<Pastelo.Runtime.UI.Button>(includeInactive: true)
            .Where(b => (IsPalette(b.Transform) || b.SceneObject.Name.StartsWith(GamePlayScene.Names.HomeButton) || b.SceneObject.Name.StartsWith(GamePlayPalette.RestartButton))
                && (b.SceneObject.ActiveInHierarchy || GridOf(b.Transform).Length > 0))
            .Select(b => (b.SceneObject.Name, b.SceneObject.RectTransform!.CanvasRect, Grid: GridOf(b.Transform)))
            .ToList();
        Assert.Equal(palette, rects.Count(r => r.Name != GamePlayScene.Names.HomeButton && r.Name != GamePlayPalette.RestartButton));
        foreach (var (name, r, _) in rects) Assert.True(r.Width >= 80 && r.Height >= 80, $"{name} is {r.Width} x {r.Height}");
        foreach (var a in rects)
            foreach (var b in rects)
            {
                // Skips a button against itself or a namesake, and pairs from two different grids,
                // which may share the same place because they are not shown together.
                if (a.Name == b.Name || a.Grid.Length > 0 && b.Grid.Length > 0 && a.Grid != b.Grid) continue;
                // The gap is negative when the two overlap on that axis. For spans of 0 to 80 and
                // 95 to 175 it is 15, which passes; being clear on one axis is enough, hence the
                // larger of the two gaps.
                float gapX = MathF.Max(b.CanvasRect.X - (a.CanvasRect.X + a.CanvasRect.Width), a.CanvasRect.X - (b.CanvasRect.X + b.CanvasRect.Width));
                float gapY = MathF.Max(b.CanvasRect.Y - (a.CanvasRect.Y + a.CanvasRect.Height), a.CanvasRect.Y - (b.CanvasRect.Y + b.CanvasRect.Height));
                Assert.True(MathF.Max(gapX, gapY) >= 12, $"{a.Name} and {b.Name} are {MathF.Max(gapX, gapY)} apart");
            }
    }
}
