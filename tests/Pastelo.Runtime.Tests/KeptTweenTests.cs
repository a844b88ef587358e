/*
 * Plays tweens to their end, or kills them, and starts them again, checking positions, states and
 * callback counts after a set number of steps. A kept tween leaves the active list when it
 * finishes, and Restart puts it back, so the tests also guard against a tween being listed twice
 * or not at all. The step counts assume frames of 0.1 s, which comes from the host that
 * TweenTests.Make builds. The path tests do the same with ChangeValues, which swaps the points and
 * the duration of an existing tween.
 */
using System.Numerics;
using Pastelo.Runtime.Tweening;

namespace Pastelo.Runtime.Tests;

/// <summary>Tweens with auto-kill off, kept by their owner and played again with Restart.</summary>
public sealed class KeptTweenTests
{
    /// <summary>
    /// The caller disposes the host. A step is 0.1 s, so a 0.2 s delay and a 1 s move take 12
    /// steps.
    /// </summary>
    private static (HeadlessHost Host, Transform T) Make() => TweenTests.Make();

    [Fact]
    public void A_restart_replays_the_delay_takes_a_fresh_start_value_and_runs_the_callback_again()
    {
        var (host, t) = Make();
        using var _ = host;
        int done = 0;
        var tween = t.DoLocalMoveX(10f, 1f).SetDelay(0.2f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => done++);
        host.Step(12);
        Assert.Equal((10f, 1, TweenState.Complete), (t.LocalPosition.X, done, tween.State));
        // Being kept by its owner does not keep a finished tween active: the list is empty and the
        // target counts as free.
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
        Assert.False(host.Engine.Tweens.IsTweening(t));

        t.LocalPosition = new Vector3(4, 0, 0);
        Assert.Same(tween, tween.Restart());
        Assert.Equal(TweenState.Waiting, tween.State);
        Assert.True(host.Engine.Tweens.IsTweening(t));
        host.Step(2);
        // Two steps use up the 0.2 s delay, so the value has not moved yet.
        Assert.Equal(4f, t.LocalPosition.X, 4);
        host.Step(5);
        // Half of the way from the new start, 4, to 10 is 7. Had the old start of 0 been kept,
        // this would be 5.
        Assert.Equal(7f, t.LocalPosition.X, 4);
        Assert.Equal(1, done);
        host.Step(5);
        Assert.Equal((10f, 2, TweenState.Complete), (t.LocalPosition.X, done, tween.State));
    }

    /// <summary>
    /// A leg takes five steps, so the two legs end back at 0 after ten.
    /// </summary>
    [Fact]
    public void A_restarted_yoyo_plays_both_legs_again()
    {
        var (host, t) = Make();
        using var _ = host;
        var tween = t.DoLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetAutoKill(false);
        host.Step(10);
        Assert.Equal(0f, t.LocalPosition.X);
        tween.Restart();
        host.Step(5);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        host.Step(3);
        // Three steps into the way back, at 2 units a step, leave 10 - 6 = 4.
        Assert.Equal(4f, t.LocalPosition.X, 3);
        Assert.True(tween.IsActive);
        host.Step(2);
        Assert.Equal((0f, TweenState.Complete), (t.LocalPosition.X, tween.State));
    }

    /// <summary>
    /// Guards against a restarted tween being listed twice, which would make it advance two steps
    /// in one frame.
    /// </summary>
    [Fact]
    public void A_tween_restarted_in_its_own_callback_or_killed_and_restarted_in_one_frame_advances_once_a_frame()
    {
        var (host, t) = Make();
        using var _ = host;
        int plays = 0;
        // Declared first because the callback refers to it; the callback runs after the assignment
        // has been made.
        Tween saw = null!;
        saw = t.DoLocalMoveX(1f, 0.3f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() =>
        {
            // The third completion does not restart, which ends the chain and leaves the value at
            // 1.
            if (++plays == 3) return;
            t.LocalPosition = Vector3.Zero;
            saw.Restart();
        });
        var seen = new List<float>();
        for (int i = 0; i < 11; i++)
        {
            host.Step();
            seen.Add(MathF.Round(t.LocalPosition.X, 3));
        }
        // The 0 comes from the callback, which resets the position in the frame that completes.
        // The restarted tween does not advance in that same frame; its first third shows in the
        // next one.
        Assert.Equal([0.333f, 0.667f, 0f, 0.333f, 0.667f, 0f, 0.333f, 0.667f, 1f, 1f, 1f], seen);
        Assert.Equal(3, plays);

        var up = t.DoLocalMoveY(1f, 0.4f).SetAutoKill(false);
        host.Step();
        // Killed and restarted with no step between, while the killed entry may still be waiting
        // to be removed.
        up.Kill();
        up.Restart();
        host.Step(3);
        // A play of 0.4 s needs four steps, so it must still be running after three. Advancing
        // twice a frame would finish it in two.
        Assert.Equal(TweenState.Running, up.State);
        host.Step();
        Assert.Equal(TweenState.Complete, up.State);
    }

    /// <summary>
    /// With auto-kill on, a restart works while the tween runs and is refused once it has completed
    /// or been killed. With it off, all three cases play again.
    /// </summary>
    [Theory]
    [InlineData(true, "running", true)]
    [InlineData(true, "completed", false)]
    [InlineData(true, "killed", false)]
    [InlineData(false, "running", true)]
    [InlineData(false, "completed", true)]
    [InlineData(false, "killed", true)]
    public void Only_a_kept_tween_plays_again_once_it_has_finished(bool autoKill, string before, bool plays)
    {
        var (host, t) = Make();
        using var _ = host;
        var tween = t.DoLocalMoveX(1f, 0.2f).SetAutoKill(autoKill);
        if (before == "completed") host.Step(2);
        if (before == "killed") tween.Kill();
        // Leaves the running case halfway through its two steps, and gives the completed and
        // killed cases one more frame before the restart.
        host.Step();
        t.LocalPosition = Vector3.Zero;

        if (!plays)
        {
            Assert.Throws<InvalidOperationException>(() => tween.Restart());
            return;
        }
        tween.Restart();
        host.Step();
        // One of two steps is done. No easing is set here, so a range is checked and not an exact
        // value.
        Assert.InRange(t.LocalPosition.X, 0.5f, 0.99f);
        host.Step();
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void A_tween_never_added_cannot_restart_and_one_added_twice_is_refused()
    {
        var (host, t) = Make();
        using var _ = host;
        float v = 0;
        // Built directly and not handed to the engine's tweens, so Restart has no list to put it
        // in.
        var loose = new FloatTween(t, 1f, () => v, x => v = x, 1f).SetAutoKill(false);
        Assert.Throws<InvalidOperationException>(() => loose.Restart());
        // DoLocalMoveX has already added this tween, so the explicit Add below is the second one.
        var added = t.DoLocalMoveX(1f, 1f);
        Assert.Throws<InvalidOperationException>(() => host.Engine.Tweens.Add(added));
    }

    [Fact]
    public void Kills_by_target_and_by_destruction_stop_a_kept_tween_without_its_callback()
    {
        var (host, t) = Make();
        using var _ = host;
        int done = 0;
        var tween = t.DoLocalMoveX(1f, 0.3f).SetAutoKill(false).OnComplete(() => done++);
        host.Step();
        // The tween was made on the Transform, yet killing by its scene object finds it; the
        // result is the number killed.
        Assert.Equal(1, host.Engine.Tweens.KillTarget(t.SceneObject));
        host.Step(5);
        Assert.Equal((TweenState.Killed, 0), (tween.State, done));

        tween.Restart();
        host.Step(3);
        // Killing did not use up the callback: it runs when the restarted play completes.
        Assert.Equal((TweenState.Complete, 1), (tween.State, done));

        tween.Restart();
        host.Step();
        host.Engine.Destroy(t.SceneObject);
        host.Step(5);
        // The count stays at the 1 from the play before, so destroying the target ends the tween
        // without completing it.
        Assert.Equal((TweenState.Killed, 1), (tween.State, done));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void A_kept_path_takes_longer_and_shorter_paths_and_new_durations_at_constant_speed()
    {
        var (host, t) = Make();
        using var _ = host;
        var path = t.DoPath([new Vector3(2, 0, 0)], 0.4f);
        path.SetAutoKill(false).SetEase(Ease.Linear);
        host.Step(4);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);

        // Longer: legs of 2, 2 and 4 from (2, 0) over 2 s; after 1 s the mover is 4 units along.
        t.Position = new Vector3(2, 0, 0);
        path.ChangeValues([new Vector3(4, 0, 0), new Vector3(4, 2, 0), new Vector3(0, 2, 0)], 2f).Restart();
        host.Step(10);
        // Four units along is the end of the second leg, the corner at (4, 2).
        Assert.Equal(4f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        host.Step(10);
        Assert.Equal(new Vector3(0, 2, 0), t.Position);

        // Shorter than the buffer it keeps: one leg of 4 down over 1 s.
        path.ChangeValues([new Vector3(0, -2, 0)], 1f).Restart();
        host.Step(5);
        // Halfway down the leg from y = 2 to y = -2, which shows that the start is the mover's
        // current position and that no old points remain.
        Assert.Equal(0f, t.Position.Y, 4);
        host.Step(5);
        Assert.Equal(new Vector3(0, -2, 0), t.Position);
        Assert.Equal(TweenState.Complete, path.State);
    }

    [Fact]
    public void New_values_for_a_running_path_start_it_again_along_the_new_path()
    {
        var (host, t) = Make();
        using var _ = host;
        var path = t.DoPath([new Vector3(10, 0, 0)], 1f);
        path.SetAutoKill(false).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(5f, t.Position.X, 3);
        // No Restart follows: changing a running path begins it again from where the mover is, at
        // (5, 0).
        path.ChangeValues([new Vector3(5, 4, 0)], 0.4f);
        host.Step(2);
        Assert.Equal(5f, t.Position.X, 4);
        // Two of the four steps cover half of the 4 units up, while x stays at 5 because the old
        // path is dropped.
        Assert.Equal(2f, t.Position.Y, 4);
        host.Step(2);
        Assert.Equal(new Vector3(5, 4, 0), t.Position);
    }
}
