/*
 * Toggles full screen with real F11 key presses and compares the window's geometry as the X server
 * reports it through xdotool. Both tests go through Toggle, which first establishes a known
 * windowed geometry and then switches to full screen and back twice. PressF11 sends the key and
 * polls Geometry until the window changes.
 */
using System.Diagnostics;
using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>F11 in the real window: full screen and back, to the size and place the window had.</summary>
[Collection(ScreenCollection.Name)]
public class FullscreenTests(VirtualScreen screen)
{
    private string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = screen.Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Reading to the end before waiting keeps a full output pipe from blocking xdotool.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private (int X, int Y, int W, int H) Geometry(string id)
    {
        var lines = Xdotool("getwindowgeometry", "--shell", id).Split('\n');
        // Picks the line that starts with the key and its equals sign, so "WIDTH=800" gives 800; a
        // missing key throws.
        int Value(string key) => int.Parse(lines.First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..]);
        return (Value("X"), Value("Y"), Value("WIDTH"), Value("HEIGHT"));
    }

    /// <summary>
    /// The from argument must be the window's present geometry: it places the pointer and tells
    /// when a change has happened. If nothing changes within 5 s the old geometry is returned, and
    /// the caller's assertion fails.
    /// </summary>
    private (int X, int Y, int W, int H) PressF11(string id, (int X, int Y, int W, int H) from)
    {
        // Without a window manager the key goes to the window under the pointer.
        Xdotool("mousemove", (from.X + from.W / 2).ToString(), (from.Y + from.H / 2).ToString());
        Xdotool("windowfocus", "--sync", id);
        Xdotool("key", "F11");
        var sw = Stopwatch.StartNew();
        var now = Geometry(id);
        while (now == from && sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(100);
            now = Geometry(id);
        }
        return now;
    }

    [ScreenFact]
    public void F11GoesFullScreenAndBackToTheWindowsSizeAndPlaceTwice() => Toggle(startFullscreen: false);

    [ScreenFact]
    public void AfterStartingFullScreenF11ComesBackToAWindowOfTheAskedSize() => Toggle(startFullscreen: true);

    private void Toggle(bool startFullscreen)
    {
        var args = new List<string> { "--size", "800x500" };
        if (startFullscreen) args.Add("--fullscreen");
        using var game = GameSession.Launch(screen, [.. args]);
        var id = Xdotool("search", "--onlyvisible", "--name", "^Pastelo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var full = (0, 0, VirtualScreen.Width, VirtualScreen.Height);
        var window = Geometry(id);
        if (startFullscreen)
        {
            Assert.Equal(full, window);
            // Started full screen, the window has no earlier place to return to, so just its size
            // is checked; the place it takes becomes the reference for the rounds below.
            window = PressF11(id, window);
        }
        else
        {
            // A place away from the full-screen origin (0, 0) makes a lost position visible.
            Xdotool("windowmove", id, "120", "90");
            Thread.Sleep(300);
            window = Geometry(id);
            Assert.Equal((120, 90), (window.X, window.Y));
        }
        Assert.Equal((800, 500), (window.W, window.H));
        // The second round shows that the first return left the game with the right size and place
        // to restore.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(full, PressF11(id, window));
            Assert.Equal(window, PressF11(id, full));
        }
        Assert.Equal(0, game.Stop());
    }
}
