/*
 * Shrinks the running game's window to 900 x 700 from outside and checks that the mode screen is
 * laid out for the new shape. The log shows when the game has switched its screen class, and a
 * screenshot then shows where the mode buttons and mascot ended up.
 */
using System.Diagnostics;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The mode screen follows a window that changes shape.</summary>
[Collection(ScreenCollection.Name)]
public class ResizeTests(VirtualScreen screen)
{
    [ScreenFact]
    public void TheModeScreenIsLaidOutAgainWhenTheWindowTurnsIntoATabletShape()
    {
        using var game = GameSession.Launch(screen, "--scene", "MainSelection");
        game.WaitFor(() => game.Log.Contains("Mode screen shown", StringComparison.Ordinal), TimeSpan.FromSeconds(20), "the mode screen");
        // Outlasts the 2 s preview slide that the mode screen plays when it appears.
        Thread.Sleep(3000);
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // A single xdotool command chain: the search picks the window by its exact title, and
        // windowsize acts on what was found.
        foreach (var a in new[] { "search", "--name", "^Pastelo$", "windowsize", "900", "700" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        using (var p = Process.Start(psi)!) p.WaitForExit(10000);
        // The width to height ratio drops to 900 / 700, about 1.29, which must select the tab
        // class.
        game.WaitFor(() => game.Log.Contains("Screen class: tab", StringComparison.Ordinal), TimeSpan.FromSeconds(10), "the tablet class after the resize");
        Thread.Sleep(1500);
        var shot = game.Screenshot();
        // Inside the new 900 x 700 window: the mode frames and the mascot's blue body, the mascot in the lower right quarter.
        bool Frame(Rgb p) => p.Near(new Rgb(0xFF, 0xB3, 0x47), 12);
        bool Mascot(Rgb p) => p.B > 200 && p.R < 90 && p.G > 110 && p.G < 190;
        var inside = new PixelBox(0, 0, 900, 700);
        // Pixels beyond the new size are not counted, even if the screenshot covers more.
        Assert.True(shot.Where(Frame).Count(p => inside.Contains(p.X, p.Y)) > 3000, "no mode buttons in the resized window");
        var body = shot.Bounds(Mascot, inside);
        Assert.NotNull(body);
        // The limits 450 and 350 halve the new width and height. The box spans all matching
        // pixels, so a single one outside that quarter fails the test.
        Assert.True(body.Value.X0 > 450 && body.Value.Y0 > 350 && body.Value.X1 <= 900 && body.Value.Y1 <= 700, $"the mascot is at {body}");
        Assert.Equal(0, game.Stop());
    }
}
