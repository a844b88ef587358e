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

    /// <summary>Screen pixels of the dark line, one per cell, walked nearest neighbour first.</summary>
    public static List<(int X, int Y)> LineWalk(Screenshot shot, int cell)
    {
        var cells = new Dictionary<(int, int), (int X, int Y)>();
        foreach (var p in shot.Where(IsLine)) cells.TryAdd((p.X / cell, p.Y / cell), p);
        var left = cells.Values.ToList();
        var walk = new List<(int X, int Y)>();
        var at = left.MinBy(p => (p.Y, p.X));
        while (left.Count > 0)
        {
            var next = left.MinBy(p => (p.X - at.X) * (p.X - at.X) + (p.Y - at.Y) * (p.Y - at.Y));
            left.Remove(next);
            walk.Add(next);
            at = next;
        }
        return walk;
    }
}
