using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>
/// On the virtual screen's software renderer the window redraws only what changed. After painting, the idle
/// hint's journey and the outline's blinks, drawn in part, the window must look exactly as a whole redraw.
/// </summary>
[Collection(ScreenCollection.Name)]
public class PartialRedrawTests(VirtualScreen screen)
{
    [ScreenFact]
    public void After_painting_a_hint_and_blinks_drawn_in_part_the_window_equals_a_whole_redraw()
    {
        using var game = GameSession.Launch(screen, "--character", "Lion");
        Assert.Contains("Frames shown by copying the changed rectangle", game.Log);
        var before = ColouringScreen.SettledPicture(game);
        var hit = before.Where(ColouringScreen.IsLine).MinBy(p => p.X);
        game.Drag(GameSession.Line((hit.X - 30, hit.Y), (hit.X + 30, hit.Y), 6));
        var start = game.FrameCounts();

        // The hint starts after 3 s without a touch and the blinks after 5 s; wait for both, then for a still moment.
        Thread.Sleep(9000);
        Screenshot? partly = null, whole = null;
        var tries = new System.Text.StringBuilder();
        var giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(45);
        while (whole is null && DateTime.UtcNow < giveUp)
        {
            var a = game.FrameCounts();
            Thread.Sleep(400);
            var still = game.FrameCounts();
            tries.Append($" {a.Redrawn}->{still.Redrawn}");
            if (still != a) continue;
            partly = game.Screenshot(settleMs: 0);
            game.RedrawWhole();
            game.WaitFor(() => game.FrameCounts().Redrawn > a.Redrawn, TimeSpan.FromSeconds(5), "the whole redraw");
            var b = game.FrameCounts();
            var shot = game.Screenshot(settleMs: 0);
            Thread.Sleep(300);
            // Something started moving meanwhile: try the next still moment.
            var after = game.FrameCounts();
            tries.Append($" whole {b.Redrawn}->{after.Redrawn}");
            if (after == b && b.Redrawn == a.Redrawn + 1) whole = shot;
        }
        Assert.True(whole is not null && partly is not null, $"no still moment to compare in 45 s:{tries}");
        var end = game.FrameCounts();
        Assert.True(end.InPart - start.InPart > 30, $"only {end.InPart - start.InPart} frames were drawn in part");

        int differ = 0;
        (int X, int Y) first = default;
        for (int y = 0; y < whole.Height; y++)
            for (int x = 0; x < whole.Width; x++)
                if (!partly[x, y].Near(whole[x, y], 2) && differ++ == 0) first = (x, y);
        Assert.True(differ == 0, $"{differ} pixels differ from a whole redraw, the first at {first}: {partly[first]} against {whole[first]}");
        Assert.Equal(0, game.Stop());
        Assert.DoesNotContain("[Error]", game.Log);
    }
}
