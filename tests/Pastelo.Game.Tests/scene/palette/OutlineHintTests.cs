/*
 * Drives the real colouring scene to check the idle hint, a hand that travels along the outline
 * path while the picture is left untouched. Hint looks up the follower and its hand object in a
 * running driver, and Journey steps the scene through one trip and returns the positions passed.
 * The tests build on the canvas's idle clock: it must reach three seconds before the hand shows,
 * and it starts again after a trip or a touch. The last test rebuilds the path by hand and looks
 * at what remains of the previous silhouette.
 */
using System.Numerics;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene.Palette;

/// <summary>The hand that travels round the outline when the child stops, on the real scene.</summary>
public sealed class OutlineHintTests
{
    private static (PathFollower Follower, SceneObject Hand) Hint(PaletteDriver p)
    {
        var f = p.E.FindObjectOfType<PathFollower>()!;
        return (f, f.handSprite!);
    }

    [Fact]
    public void After_three_idle_seconds_the_hand_goes_once_round_the_outline_and_comes_back_after_three_more()
    {
        using var p = new PaletteDriver();
        var canvas = p.D.Outline;
        var (follower, hand) = Hint(p);
        // The path appears only after some frames, so this wait must come before path[0] and
        // path[^1], which would throw on an empty array.
        Assert.True(p.D.Host.StepUntil(() => canvas.path.Length > 0, 120), "no outline path was built");
        var path = canvas.path;
        Assert.Equal(path[0], path[^1]);
        Assert.False(hand.ActiveSelf);

        // The idle clock starts two seconds in arrears when the path is built.
        Assert.True(p.D.Host.StepUntil(() => hand.ActiveSelf, 400));
        Assert.InRange(canvas.timeWithoutTouch, 3f, 3.1f);
        float length = PathFollower.CatmullRomLength(path);
        // Short loops are travelled more slowly: 4 units take 4 × 0.5 = 2 s, and 10 units take 10
        // × 0.2 = 2 s as well.
        float expected = length * (length < 5 ? 0.5f : 0.2f);
        Assert.Equal(length, follower.pathLength);
        var seen = new List<Vector3>();
        int frames = 0;
        // The frame limit ends the loop if the hand never hides.
        while (hand.ActiveSelf && frames < 2000)
        {
            seen.Add(follower.Transform.Position);
            p.D.Host.Step();
            frames++;
        }
        Assert.Equal(expected, frames * p.D.Host.FixedStep, 1);
        // It went round: it came near every point of the loop and ended where it began.
        Assert.All(path, q => Assert.Contains(seen, s => Vector3.Distance(s, q) < 0.3f));
        Assert.True(Vector3.Distance(follower.Transform.Position, path[0]) < 1e-3f);
        Assert.InRange(canvas.timeWithoutTouch, 0f, 0.05f);

        // The clock was back near zero when the hand hid, so 2.9 s is still too early and 3.1 s is
        // past the three-second mark.
        p.D.Host.StepSeconds(2.9f);
        Assert.False(hand.ActiveSelf);
        p.D.Host.StepSeconds(0.2f);
        Assert.True(hand.ActiveSelf);
    }

    /// <summary>
    /// Records the position before each step, so the list holds one entry per frame in which the
    /// hand was visible. It returns with the hand hidden again, or after 2000 frames, so calls can
    /// follow one another.
    /// </summary>
    private static List<Vector3> Journey(PaletteDriver p, PathFollower follower, SceneObject hand)
    {
        Assert.True(p.D.Host.StepUntil(() => hand.ActiveSelf, 400), "the hand did not set off");
        var seen = new List<Vector3>();
        while (hand.ActiveSelf && seen.Count < 2000)
        {
            seen.Add(follower.Transform.Position);
            p.D.Host.Step();
        }
        return seen;
    }

    [Fact]
    public void Every_journey_traces_the_same_positions_also_after_a_touch_cut_one_short()
    {
        using var p = new PaletteDriver();
        var canvas = p.D.Outline;
        var (follower, hand) = Hint(p);
        var first = Journey(p, follower, hand);
        Assert.True(first.Count > 30);
        // The lists are compared entry by entry without tolerance, so a journey may not pick up
        // any remainder from the one before.
        Assert.Equal(first, Journey(p, follower, hand));

        Assert.True(p.D.Host.StepUntil(() => hand.ActiveSelf, 400));
        // Half of the first journey's frames puts the touch in the middle of the loop; the next
        // journey must still begin at its start.
        p.D.Host.Step(first.Count / 2);
        var s = p.D.ScreenOf(canvas, canvas.texWidth / 2f, canvas.texHeight / 2f);
        p.D.Host.Down(s.X, s.Y);
        p.D.Host.Step(2);
        p.D.Host.Up();
        p.D.Host.Step();
        Assert.False(hand.ActiveSelf);
        Assert.Equal(first, Journey(p, follower, hand));
    }

    [Fact]
    public void A_touch_hides_the_hand_and_stops_its_journey()
    {
        using var p = new PaletteDriver();
        var canvas = p.D.Outline;
        var (follower, hand) = Hint(p);
        Assert.True(p.D.Host.StepUntil(() => hand.ActiveSelf, 600));
        p.D.Host.StepSeconds(0.3f);
        var s = p.D.ScreenOf(canvas, canvas.texWidth / 2f, canvas.texHeight / 2f);
        p.D.Host.Down(s.X, s.Y);
        p.D.Host.Step(2);
        Assert.False(hand.ActiveSelf);
        var stopped = follower.Transform.Position;
        // Hiding the hand is not enough: a follower that kept moving unseen would show a different
        // position after ten more frames.
        p.D.Host.Step(10);
        Assert.Equal(stopped, follower.Transform.Position);
        Assert.False(follower.moveToCalled);
        p.D.Host.Up();
        p.D.Host.Step();
    }

    [Fact]
    public void Each_new_path_releases_the_old_silhouette_and_keeps_one_collider()
    {
        using var p = new PaletteDriver();
        var canvas = p.D.Outline;
        Assert.True(p.D.Host.StepUntil(() => canvas.path.Length > 0, 120));
        var holder = canvas.objToFollow!;
        // Taken before the rebuild, because afterwards the holder no longer leads to the old
        // sprite whose release is checked.
        var first = holder.GetComponent<SpriteRenderer>()!.Sprite!;
        canvas.CalculatePathOfShape();
        p.D.Host.StepSeconds(0.2f);
        Assert.True(first.IsDestroyed);
        Assert.True(first.Texture.IsDestroyed);
        Assert.Single(holder.GetComponents<PolygonCollider2D>());
        Assert.NotEmpty(canvas.path);
    }
}
