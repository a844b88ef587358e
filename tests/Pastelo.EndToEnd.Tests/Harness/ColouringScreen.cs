namespace Pastelo.EndToEnd.Tests.Harness;

/// <summary>Reading the colouring scene off the screen: the outline picture's dark line.</summary>
public static class ColouringScreen
{
    public static bool IsLine(Rgb p) => p.R < 70 && p.G < 70 && p.B < 70;

    /// <summary>Waits until an outline picture is on screen and has stopped moving, then returns its picture.</summary>
    public static Screenshot SettledPicture(GameSession game, TimeSpan? timeout = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        Screenshot? previous = null;
        int previousCount = -1;
        while (true)
        {
            var shot = game.Screenshot(settleMs: 300);
            var box = shot.Bounds(IsLine);
            int count = shot.Where(IsLine).Count;
            if (count > 500 && previous is not null && Math.Abs(count - previousCount) <= count / 200 && box == previous.Bounds(IsLine))
                return shot;
            if (clock.Elapsed > limit) throw new TimeoutException($"no settled outline picture after {limit.TotalSeconds} s ({count} line pixels)");
            previous = shot;
            previousCount = count;
        }
    }
}
