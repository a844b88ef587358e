/*
 * Checks the easing curves and the life of a tween: start value, delay, loops, completion,
 * killing, and the target being destroyed. Most tests take a host and a mover from Make, start
 * tweens with the Do... extensions, and advance time by calling Step, where ten steps of 0.1 s
 * make one second. Nothing moves between steps, so a test knows exactly how far a tween has come
 * when it reads the target. In-between values are compared with a tolerance, while end values are
 * mostly compared exactly, because a finished tween must leave its target on the requested value.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.Tweening;

namespace Pastelo.Runtime.Tests;

public sealed class TweenTests
{
    // Hand-computed from Penner's equations.
    [Theory]
    [InlineData(Ease.Linear, 0f, 0f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 1f, 1f)]
    [InlineData(Ease.InSine, 0f, 0f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]   // 1 - cos(pi/4)
    [InlineData(Ease.InSine, 1f, 1f)]
    [InlineData(Ease.OutSine, 0f, 0f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]  // sin(pi/4)
    [InlineData(Ease.OutSine, 1f, 1f)]
    [InlineData(Ease.InOutSine, 0f, 0f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 1f, 1f)]
    [InlineData(Ease.InQuad, 0f, 0f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InQuad, 1f, 1f)]
    [InlineData(Ease.OutQuad, 0f, 0f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0f, 0f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InOutQuad, 1f, 1f)]
    [InlineData(Ease.OutBounce, 0f, 0f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)] // 7.5625 t^2
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]    // 7.5625 (t - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]        // 7.5625 (t - 2.25/2.75)^2 + 0.9375
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InBounce, 0f, 0f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBounce, 1f, 1f)]
    public void Eases_follow_the_standard_equations(Ease ease, float t, float expected)
    {
        // InBounce mirrors OutBounce as 1 - OutBounce(1 - t), so at 0.5 it gives 1 - 0.765625 =
        // 0.234375.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1_exactly()
    {
        // Listing the enum's values means a newly added ease is tested here without further work.
        // The end is compared without tolerance, since an ease that stopped just short of 1 would
        // leave targets beside their end value.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 6);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>A host stepping 0.1 s and one object to move, after its first frame.</summary>
    internal static (HeadlessHost Host, Transform T) Make()
    {
        var host = new HeadlessHost { FixedStep = 0.1f };
        var t = host.Engine.CreateObject("Mover").Transform;
        // The first frame is taken before any tween exists, so a test's own step count starts at
        // zero tween time. The caller owns the returned host and must dispose of it.
        host.Step();
        return (host, t);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void A_move_is_at_its_start_before_the_first_frame_halfway_by_its_ease_and_exactly_at_its_end(Ease ease, float half)
    {
        var (host, t) = Make();
        using var _ = host;
        t.Position = new Vector3(1, 2, 0);
        t.DoMove(new Vector3(5, 10, 0), 1f).SetEase(ease);
        Assert.Equal(new Vector3(1, 2, 0), t.Position);

        // Five steps are half of the one-second duration. With OutQuad the eased share is 0.75, so
        // X is 1 + 4 * 0.75 = 4 and Y is 2 + 8 * 0.75 = 8.
        host.Step(5);
        Assert.Equal(1 + 4 * half, t.Position.X, 4);
        Assert.Equal(2 + 8 * half, t.Position.Y, 4);

        host.Step(5);
        Assert.Equal(new Vector3(5, 10, 0), t.Position);
    }

    [Fact]
    public void The_default_ease_is_out_quadratic()
    {
        var (host, t) = Make();
        using var _ = host;
        // Tests that need evenly spaced values therefore have to set Ease.Linear themselves.
        Assert.Equal(Ease.OutQuad, t.DoMove(Vector3.One, 1f).Ease);
    }

    [Theory]
    [InlineData(0.1f, 0.7f)]
    [InlineData(3.3f, 5.04f)]
    [InlineData(-2.7f, 0.3f)]
    [InlineData(1f / 3f, 2f / 3f)]
    public void A_float_tween_lands_on_its_end_value_exactly(float from, float to)
    {
        using var host = new HeadlessHost { FixedStep = 0.1f };
        var cam = Fixtures.MainCamera(host.Engine, from);
        var mover = host.Engine.CreateObject("Mover").Transform;
        mover.LocalPosition = new Vector3(from, from, from);
        cam.DoOrthoSize(to, 0.3f);
        mover.DoLocalMoveX(to, 0.3f);
        // Starts 0.1 s later and overlaps the X tween on the same object; both aim at the same end
        // value, so X ends there whichever writes last.
        mover.DoMove(new Vector3(to, to, to), 0.3f).SetDelay(0.1f);
        // Six steps cover the longest run, 0.1 s of delay plus 0.3 s of movement, with room for
        // rounding in the summed step times.
        host.Step(6);

        // No tolerance here: computing from + (to - from) in floats can miss the end by a rounding
        // error for inputs like these, and such a miss must fail the test.
        Assert.Equal(to, cam.OrthographicSize);
        Assert.Equal(new Vector3(to, to, to), mover.Position);
    }

    [Fact]
    public void A_delayed_tween_holds_still_and_takes_its_start_value_when_the_delay_ends()
    {
        var (host, t) = Make();
        using var _ = host;
        t.DoLocalMoveX(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        // At 0.3 s the 0.5 s delay is still running, so the object has not been touched.
        host.Step(3);
        Assert.Equal(0f, t.LocalPosition.X);
        // Moved by someone else during the delay: the tween starts from here.
        t.LocalPosition = new Vector3(4, 0, 0);
        // These two steps end the delay, and the start value is read as 4. Half a second later X
        // is 4 + (10 - 4) * 0.5 = 7; a start value taken at creation would have given 5.
        host.Step(2);
        Assert.Equal(4f, t.LocalPosition.X, 4);
        host.Step(5);
        Assert.Equal(7f, t.LocalPosition.X, 4);
        host.Step(5);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void A_restart_loop_replays_from_the_original_start_every_time()
    {
        var (host, t) = Make();
        using var _ = host;
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(3);
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            seen.Add(t.LocalPosition.X);
        }

        // Index i holds the value after step i + 1, so index 4 is 0.5 s, index 14 is 1.5 s and
        // index 21 is 2.2 s. The last index is 3.0 s, where the tween rests on its end value
        // instead of jumping back to the start.
        Assert.Equal(5f, seen[4], 3);   // half of loop 1
        Assert.Equal(5f, seen[14], 3);  // half of loop 2
        Assert.Equal(2f, seen[21], 3);  // a fifth into loop 3
        Assert.Equal(10f, seen[29]);
        Assert.Equal(TweenState.Complete, tween.State);
    }

    [Fact]
    public void A_yoyo_loop_goes_there_and_back_and_an_even_count_ends_at_the_start()
    {
        var (host, t) = Make();
        using var _ = host;
        bool done = false;
        t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        host.Step(5);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        host.Step(5);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        // At 1.3 s the second loop has come 0.3 of the way back from 10, which gives 7. Completion
        // belongs to the whole run of loops, so the callback has not been called at the turning
        // point.
        host.Step(3);
        Assert.Equal(7f, t.LocalPosition.X, 3);
        Assert.False(done);
        host.Step(7);
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.True(done);
    }

    [Fact]
    public void An_endless_loop_never_completes_and_stops_when_killed()
    {
        var (host, t) = Make();
        using var _ = host;
        bool done = false;
        var tween = t.DoRotateZ(90f, 0.2f).SetLoops(-1).OnComplete(() => done = true);
        // Ten seconds are about fifty rounds of 0.2 s, enough to show that the end of a round does
        // not count as completion when the loop count is -1.
        host.Step(100);
        Assert.True(tween.IsActive);
        tween.Kill();
        host.Step();
        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(done);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Completion_callbacks_run_after_every_tween_of_the_frame_was_advanced_in_the_order_they_were_made()
    {
        var (host, a) = Make();
        using var _ = host;
        var b = host.Engine.CreateObject("Other").Transform;
        var order = new List<string>();
        // NaN can't equal the expected 3, so the last assertion also fails if the callback never
        // ran.
        float bSeenByA = float.NaN;
        // This tween is made before b's, so its callback sees b at 3 only if callbacks wait until
        // both tweens have been advanced.
        a.DoLocalMoveX(1f, 0.2f).OnComplete(() => { order.Add("a"); bSeenByA = b.LocalPosition.X; });
        b.DoLocalMoveX(3f, 0.2f).OnComplete(() => order.Add("b"));
        host.Step(2);

        Assert.Equal(["a", "b"], order);
        Assert.Equal(3f, bSeenByA);
    }

    [Fact]
    public void A_tween_made_in_a_completion_callback_starts_with_the_next_frame()
    {
        var (host, t) = Make();
        using var _ = host;
        Tween? second = null;
        t.DoLocalMoveX(1f, 0.1f).OnComplete(() => second = t.DoLocalMoveY(2f, 0.2f).SetEase(Ease.Linear));
        // The first tween ends in this step and its callback makes the second one. Y must still be
        // 0 afterwards, as the new tween gets no time from the frame it was made in; the next step
        // brings it halfway, to 1.
        host.Step();
        Assert.NotNull(second);
        Assert.Equal(0f, t.LocalPosition.Y);
        host.Step();
        Assert.Equal(1f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens_without_their_callbacks()
    {
        var (host, t) = Make();
        using var _ = host;
        var cam = Fixtures.MainCamera(host.Engine);
        var other = host.Engine.CreateObject("Other").Transform;
        bool called = false;
        t.DoLocalMoveX(10f, 1f).OnComplete(() => called = true);
        t.DoScale(2f, 1f);
        cam.DoOrthoSize(3f, 1f);
        other.DoLocalMoveX(10f, 1f);
        host.Step(2);

        // The return value counts the tweens killed, here the move and the scale on t. The
        // camera's and the other object's tweens have different targets and run to their ends.
        Assert.Equal(2, host.Engine.Tweens.KillTarget(t));
        float x = t.LocalPosition.X;
        // Two more seconds would have carried the killed move to 10, so an unchanged X shows that
        // it really stopped where it was.
        host.Step(20);

        Assert.Equal(x, t.LocalPosition.X);
        Assert.False(called);
        Assert.Equal(10f, other.LocalPosition.X);
        Assert.Equal(3f, cam.OrthographicSize);
    }

    [Fact]
    public void Kill_by_object_stops_the_tweens_of_all_its_components()
    {
        var (host, _) = Make();
        using var __ = host;
        var cam = Fixtures.MainCamera(host.Engine);
        cam.DoOrthoSize(3f, 1f);
        cam.Transform.DoMove(Vector3.One, 1f);

        // The two tweens target different components, the camera and its transform. Passing the
        // scene object that holds them matches both.
        Assert.Equal(2, host.Engine.Tweens.KillTarget(cam.SceneObject));
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_all_stops_every_tween()
    {
        var (host, t) = Make();
        using var _ = host;
        // One of the three is still waiting in its delay, so KillAll has to reach tweens that have
        // not begun to move.
        var tweens = new[] { t.DoLocalMoveX(1f, 1f), t.DoScale(2f, 1f).SetDelay(1f), t.DoRotateZ(5f, 1f) };
        host.Engine.Tweens.KillAll();
        // Three seconds outlast the longest tween, which needs 1 s of delay and 1 s of scaling, so
        // a survivor would show in the position or scale.
        host.Step(30);

        Assert.All(tweens, tw => Assert.Equal(TweenState.Killed, tw.State));
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_quietly()
    {
        var (host, t) = Make();
        using var _ = host;
        bool called = false;
        var tween = t.DoLocalMoveX(1f, 0.3f).OnComplete(() => called = true);
        host.Step();
        // The tween is a third of the way through when its target goes. It must end as killed, not
        // complete, and must log no error in the frames that follow.
        host.Engine.Destroy(t.SceneObject);
        host.Step(5);

        Assert.Equal(TweenState.Killed, tween.State);
        Assert.False(called);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_callbacks_still_run()
    {
        var (host, t) = Make();
        using var _ = host;
        bool second = false;
        // Callbacks run in the order the tweens were made, so the throwing one comes first and the
        // second proves that the exception was contained.
        t.DoLocalMoveX(1f, 0.1f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        t.DoLocalMoveY(1f, 0.1f).OnComplete(() => second = true);
        host.Step();
        Assert.True(second);
        Assert.True(host.Engine.Log.Contains("callback broke"));
    }

    [Fact]
    public void Tweens_run_on_scaled_time()
    {
        var (host, t) = Make();
        using var _ = host;
        t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        host.Engine.Time.TimeScale = 0f;
        host.Step(10);
        Assert.Equal(0f, t.LocalPosition.X);
        host.Engine.Time.TimeScale = 0.5f;
        // Ten steps at half speed give 0.5 s of tween time, hence 5 of 10. The ten steps at scale
        // 0 before them add nothing.
        host.Step(10);
        Assert.Equal(5f, t.LocalPosition.X, 3);
    }

    [Fact]
    public void A_material_fade_changes_the_renderers_own_material_and_leaves_the_shared_one_alone()
    {
        using var host = new HeadlessHost { FixedStep = 0.1f };
        var shared = new Material(Shader.Unlit);
        var a = host.Engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = host.Engine.CreateObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        a.DoMaterialFade(0f, 0.4f).SetEase(Ease.Linear);
        // The alpha runs from the shared material's 1 down to 0 in 0.4 s, so two steps leave it at
        // 0.5.
        host.Step(2);
        Assert.Equal(0.5f, a.Material.Color.A, 3);
        host.Step(2);

        Assert.Equal(0f, a.Material.Color.A);
        Assert.Equal(1f, shared.Color.A);
        Assert.Same(shared, b.SharedMaterial);
        // The fade gave a its own material in place of the shared one; otherwise b would have
        // faded along with it.
        Assert.NotSame(shared, a.SharedMaterial);
    }

    [Fact]
    public void A_path_moves_through_its_points_at_constant_speed()
    {
        var (host, t) = Make();
        using var _ = host;
        // Two legs of 3 and 1 units: after half the time the mover is 2 units along the first leg.
        t.DoPath([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], 1f).SetEase(Ease.Linear);
        host.Step(5);
        Assert.Equal(2f, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Y, 3);
        // At 0.8 s the mover has covered 0.8 * 4 = 3.2 units: the whole first leg of 3 and 0.2 of
        // the second. Sharing time equally between legs would give 0.6 instead.
        host.Step(3);
        Assert.Equal(3f, t.Position.X, 3);
        Assert.Equal(0.2f, t.Position.Y, 3);
        host.Step(2);
        Assert.Equal(new Vector3(3, 1, 0), t.Position);
    }
}
