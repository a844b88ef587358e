/*
 * Paints a stroke in the demo scene and wipes it with a very short click on the clear button, five
 * times in one game session. Strokes go through the harness's drag, while the click comes from a
 * separate xdotool process aimed at the same display. Screenshots taken before and after each
 * click tell whether it registered.
 */
using System.Diagnostics;
using Pastelo.Demo;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>A click as quick as xdotool's (press and release 12 ms apart, inside one frame) still presses a button.</summary>
[Collection(ScreenCollection.Name)]
public class QuickClickTests(VirtualScreen screen)
{
    private static readonly Rgb White = new(255, 255, 255);
    private static bool IsInk(Rgb p) => p.R > 170 && p.G < 110 && p.B < 130;
    private static bool IsPaper(Rgb p) => p.Near(White, 4);

    /// <summary>
    /// Takes a point in window pixels and adds the window's origin, since xdotool moves the pointer
    /// in screen coordinates. A point (100, 50) in a window at (20, 30) is clicked at (120, 80).
    /// </summary>
    private void Click(GameSession game, (int X, int Y) p)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Display;
        foreach (var a in new[] { "mousemove", (game.Window.X0 + p.X).ToString(), (game.Window.Y0 + p.Y).ToString(), "click", "1" })
            psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        proc.WaitForExit();
    }

    [ScreenFact]
    public void EveryQuickClickOnTheClearButtonWipesThePaint()
    {
        using var game = GameSession.Launch(screen, "--demo");
        var first = game.Screenshot();
        // Only the top 80 % of the window is searched, 576 rows of 720, so white pixels further
        // down cannot stretch the paper's box.
        var paper = first.Bounds(IsPaper, new PixelBox(0, 0, first.Width, first.Height * 8 / 10)) ?? throw new Xunit.Sdk.XunitException("No white paper on screen");
        var blue = DemoScene.ButtonBlue;
        var button = first.Bounds(p => p.Near(new Rgb(blue.R, blue.G, blue.B))) ?? throw new Xunit.Sdk.XunitException("no button");
        // One lost click in five rounds fails: before input was polled between frames most were lost.
        for (int round = 0; round < 5; round++)
        {
            // Each round paints lower down, from 0.3 to 0.7 of the paper's height.
            game.Drag(GameSession.Line(paper.At(0.25f, 0.3f + 0.1f * round), paper.At(0.75f, 0.3f + 0.1f * round), 8));
            // Without ink here, the check for no ink after the click would pass even if the click
            // were lost.
            Assert.NotEmpty(game.Screenshot().Where(IsInk));
            Click(game, button.Centre);
            Assert.True(game.Screenshot().Where(IsInk).Count == 0, $"round {round}: the quick click was lost");
        }
        Assert.Equal(0, game.Stop());
    }
}
