using System.Collections;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class RoutineTests
{
    /// <summary>Runs routines and notes the frame each step resumed in.</summary>
    private sealed class Runner : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Read by the conditions of the wait-until and wait-while routines; a test flips it
        /// between frames.
        /// </summary>
        public bool Flag;

        public void Mark(string what) => Marks.Add($"{what}@{Engine.Time.FrameCount}");
    }

    /// <summary>
    /// The first step is taken here, so a test begins at frame 1 with the runner in place. With the
    /// default step each frame is 0.1 s, and the caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make(float step = 0.1f)
    {
        var host = new HeadlessHost { FixedStep = step };
        var runner = host.Engine.CreateObject("Runner").AddComponent<Runner>();
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// One wait between two marks: the first shows when the body began, the second when the wait
    /// ended. The name prefix tells bodies apart when a test runs more than one.
    /// </summary>
    private static IEnumerator Waits(Runner r, object wait, string name = "")
    {
        r.Mark(name + "before");
        yield return wait;
        r.Mark(name + "after");
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_a_null_wait_resumes_on_the_next_frame()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(Waits(r, null!));
        Assert.Equal(["before@1"], r.Marks);
        host.Step();
        Assert.Equal(["before@1", "after@2"], r.Marks);
    }

    /// <summary>
    /// Starts its routine from Update, so the wait begins while a frame is in progress, unlike in
    /// tests that start one between steps. The flag keeps later updates from starting another.
    /// </summary>
    private sealed class StartsInUpdate : Component
    {
        public readonly List<long> Resumed = new();
        public object? Wait;
        private bool _started;

        protected internal override void Update()
        {
            if (_started) return;
            _started = true;
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            yield return Wait;
            Resumed.Add(Engine.Time.FrameCount);
        }
    }

    [Theory]
    [InlineData("next frame")]
    [InlineData("zero seconds")]
    [InlineData("negative seconds")]
    public void A_wait_begun_inside_a_frame_does_not_end_in_that_same_frame(string wait)
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("C");
        // The object stays inactive until Wait is set, so the first update already sees the chosen
        // value.
        o.SetActive(false);
        var c = o.AddComponent<StartsInUpdate>();
        c.Wait = wait switch
        {
            "zero seconds" => new WaitForSeconds(0f),
            "negative seconds" => new WaitForSeconds(-1f),
            _ => null,
        };
        o.SetActive(true);
        // Frame 1 both starts the body and reaches the wait; a wait that had already run out could
        // end in the same pass, so the list must still be empty here.
        host.Step();
        Assert.Empty(c.Resumed);
        host.Step();
        Assert.Equal([2L], c.Resumed);
    }

    /// <summary>
    /// The resume frame is 1 plus the seconds divided by 0.1 times the scale, rounded up. At double
    /// speed a frame counts 0.2 s, so 0.5 s needs 2.5 and thus 3 frames, ending in frame 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 6)]     // 5 frames of 0.1 s after frame 1
    [InlineData(0.5f, 0.5f, 11)]  // half speed: twice the frames
    [InlineData(2f, 0.5f, 4)]
    [InlineData(1f, 0f, 2)]       // no time still waits for the next frame
    public void Waiting_seconds_counts_scaled_game_time(float timeScale, float seconds, int resumeFrame)
    {
        var (host, r) = Make();
        using var _ = host;
        host.Engine.Time.TimeScale = timeScale;
        r.StartRoutine(Waits(r, new WaitForSeconds(seconds)));
        // The host is already at frame 1, so this stops one frame short of the expected one, to
        // show that the wait does not end early.
        host.Step(resumeFrame - 2);
        Assert.Equal(["before@1"], r.Marks);
        host.Step();
        Assert.Equal(["before@1", $"after@{resumeFrame}"], r.Marks);
    }

    /// <summary>
    /// Twenty frames are 2 s of real time, ten times the length of either wait. The real-time wait
    /// still ends after two frames, in frame 3, while both scaled ones stay open.
    /// </summary>
    [Fact]
    public void A_paused_game_holds_scaled_waits_while_real_time_waits_go_on()
    {
        var (host, r) = Make();
        using var _ = host;
        host.Engine.Time.TimeScale = 0f;
        r.StartRoutine(Waits(r, new WaitForSeconds(0.2f)));
        r.StartRoutine(RealThenScaled(r));
        host.Step(20);

        Assert.Equal(["before@1", "real@3"], r.Marks);
    }

    private static IEnumerator RealThenScaled(Runner r)
    {
        yield return new WaitForSecondsRealtime(0.2f);
        r.Mark("real");
        // The game is still paused, so this must not end.
        yield return new WaitForSeconds(0.2f);
        r.Mark("scaled");
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_frame_was_drawn()
    {
        var (host, r) = Make();
        using var _ = host;
        int drawn = -1;
        // The callback copies the count of rendered frames at the moment of resuming. One more
        // than before means that this frame's drawing was already done.
        r.StartRoutine(EndOfFrame(r, () => drawn = host.Platform.FramesRendered));
        int before = host.Platform.FramesRendered;
        host.Step();
        Assert.Equal(before + 1, drawn);
        Assert.Equal(["eof@2"], r.Marks);
    }

    private static IEnumerator EndOfFrame(Runner r, Action note)
    {
        yield return WaitForEndOfFrame.Instance;
        note();
        r.Mark("eof");
    }

    /// <summary>
    /// Both routines wait for the flag through frame 4. In frame 5 the second one passes its first
    /// wait and goes on to the wait-while, which holds because the flag is still set, and ends in
    /// frame 6.
    /// </summary>
    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_first_holds_and_wait_while_when_it_stops()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(Waits(r, new WaitUntil(() => r.Flag)));
        r.StartRoutine(WaitWhileRoutine(r));
        host.Step(3);
        Assert.Equal(["before@1"], r.Marks);

        r.Flag = true;
        host.Step();
        Assert.Equal(["before@1", "after@5"], r.Marks);

        r.Flag = false;
        host.Step();
        Assert.Equal(["before@1", "after@5", "while-ended@6"], r.Marks);
    }

    private static IEnumerator WaitWhileRoutine(Runner r)
    {
        yield return new WaitUntil(() => r.Flag);
        yield return new WaitWhile(() => r.Flag);
        r.Mark("while-ended");
    }

    /// <summary>
    /// The inner routine waits 0.3 s, three frames, and ends in frame 4. The outer one is through
    /// its nested part by frame 2 and then waits for it, resuming in the very frame it ends.
    /// </summary>
    [Fact]
    public void A_nested_enumerator_runs_inline_and_a_yielded_routine_is_waited_for()
    {
        var (host, r) = Make();
        using var _ = host;
        var inner = r.StartRoutine(Waits(r, new WaitForSeconds(0.3f)));
        r.StartRoutine(Outer(r, inner));
        host.Step(10);

        Assert.Equal(["before@1", "nested-before@1", "nested-after@2", "after@4", "outer-done@4"], r.Marks);
    }

    private static IEnumerator Outer(Runner r, Routine other)
    {
        // A bare enumerator becomes part of this routine, so its first mark falls in the same
        // frame as the start. The next line yields a routine that already runs by itself and only
        // waits for its end.
        yield return Nested(r);
        yield return other;
        r.Mark("outer-done");
    }

    private static IEnumerator Nested(Runner r)
    {
        r.Mark("nested-before");
        yield return null;
        r.Mark("nested-after");
    }

    /// <summary>
    /// The first mark remains, since the body had reached its wait before the stop.
    /// </summary>
    [Fact]
    public void A_stopped_routine_never_resumes_and_says_so()
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(Waits(r, null!));
        r.StopRoutine(routine);
        host.Step(3);

        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(["before@1"], r.Marks);
    }

    [Fact]
    public void A_finished_routine_is_complete()
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(Waits(r, null!));
        host.Step();
        Assert.Equal(RoutineState.Complete, routine.State);
        Assert.False(routine.IsRunning);
    }

    /// <summary>
    /// The failing routine is started first, so the healthy one shows that the frame's pass goes on
    /// after the exception.
    /// </summary>
    [Fact]
    public void A_routine_that_throws_is_logged_and_stopped_without_touching_the_others()
    {
        var (host, r) = Make();
        using var _ = host;
        var bad = r.StartRoutine(Throws());
        var good = r.StartRoutine(Waits(r, null!));
        host.Step(2);

        Assert.Equal(RoutineState.Stopped, bad.State);
        Assert.True(host.Engine.Log.Contains("routine broke"));
        Assert.Equal(["before@1", "after@2"], r.Marks);
        Assert.Equal(RoutineState.Complete, good.State);
    }

    private static IEnumerator Throws()
    {
        // Waits a frame first, so that the exception comes out of a step and not out of the call
        // that starts the routine.
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    /// <summary>
    /// The body does not run even to its first wait, hence no marks. The caller gets a routine
    /// object in the stopped state, not null.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_a_warning_says_why()
    {
        var (host, r) = Make();
        using var _ = host;
        r.SceneObject.SetActive(false);
        var routine = r.StartRoutine(Waits(r, null!));

        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Empty(r.Marks);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("inactive"));
    }

    /// <summary>
    /// Three frames would be enough for the 0.1 s wait to end, so a missing second mark means the
    /// routine was dropped with its owner.
    /// </summary>
    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(Waits(r, new WaitForSeconds(0.1f)));
        host.Engine.Destroy(r.SceneObject);
        host.Step(3);

        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(["before@1"], r.Marks);

        // Kept by its owner, it does not run again either.
        r.RestartRoutine(routine, Waits(r, null!, "again-"));
        host.Step(2);
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(["before@1"], r.Marks);
        Assert.Contains(host.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Routine not started"));
    }

    /// <summary>
    /// Restarts one routine object from three states: ended in frame 4, stopped in frame 1, or
    /// still waiting in frame 2.
    /// </summary>
    [Theory]
    [InlineData("ended")]
    [InlineData("stopped")]
    [InlineData("waiting")]
    public void A_kept_routine_restarts_from_its_new_body_and_is_run_once(string before)
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(Waits(r, new WaitForSeconds(0.3f)));
        if (before == "ended") host.Step(4);
        if (before == "stopped") routine.Stop();
        if (before == "waiting") host.Step();
        // Copied, because the runner's list goes on growing after the restart.
        string[] first = [.. r.Marks];

        Assert.Same(routine, r.RestartRoutine(routine, Waits(r, new WaitForSeconds(0.2f), "again-")));
        Assert.Equal(RoutineState.Running, routine.State);
        long restartedAt = host.Engine.Time.FrameCount;
        // Long enough for the old 0.3 s wait to run out too, so a surviving old body would add a
        // mark. The new wait of 0.2 s takes two frames.
        host.Step(5);

        // The old body never resumes: its wait was dropped with it, and the new wait counts from the restart.
        Assert.Equal([.. first, $"again-before@{restartedAt}", $"again-after@{restartedAt + 2}"], r.Marks);
        Assert.Equal(RoutineState.Complete, routine.State);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    /// <summary>
    /// Each restart runs its new body to the first wait at once, so one start and three restarts
    /// leave four equal marks in frame 1. The 12 frames outlast the 1 s wait, which would expose a
    /// body that was not stopped.
    /// </summary>
    [Fact]
    public void A_routine_restarted_while_waiting_is_listed_once_and_stops_like_any_other()
    {
        var (host, r) = Make();
        using var _ = host;
        var routine = r.StartRoutine(Waits(r, null!));
        for (int i = 0; i < 3; i++) r.RestartRoutine(routine, Waits(r, new WaitForSeconds(1f)));
        Assert.Equal(1, host.Engine.Routines.Count);

        r.StopRoutine(routine);
        host.Step(12);
        Assert.Equal(RoutineState.Stopped, routine.State);
        Assert.Equal(Enumerable.Repeat("before@1", 4), r.Marks);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void Only_the_owner_restarts_a_routine_and_none_without_one_yet_starts_fresh()
    {
        var (host, r) = Make();
        using var _ = host;
        var other = host.Engine.CreateObject("Other").AddComponent<Runner>();
        var routine = r.StartRoutine(Waits(r, null!));
        // The refused call must not run the body it was given either: the other runner ends up
        // with a single mark, from the fresh start below.
        Assert.Throws<ArgumentException>(() => other.RestartRoutine(routine, Waits(other, null!)));

        var fresh = other.RestartRoutine(null, Waits(other, null!));
        Assert.NotSame(routine, fresh);
        Assert.Same(other, fresh.Owner);
        Assert.Equal(["before@1", "before@1"], [.. r.Marks, .. other.Marks]);
    }

    /// <summary>Restarts a kept routine from inside another routine's step, or from its own.</summary>
    private sealed class Restarter : Component
    {
        public readonly List<string> Marks = new();
        /// <summary>
        /// Set by the test once StartRoutine has returned. The bodies that use it wait a frame
        /// first, so by then it is filled in.
        /// </summary>
        public Routine? Kept;

        public IEnumerator Body(string name)
        {
            Marks.Add($"{name}@{Engine.Time.FrameCount}");
            // Checked on every pass, unlike a frame wait, so a same-pass step would show.
            yield return new WaitUntil(static () => true);
            Marks.Add($"{name}-resumed@{Engine.Time.FrameCount}");
        }

        public IEnumerator RestartsKept()
        {
            yield return null;
            RestartRoutine(Kept, Body("restarted"));
        }

        /// <summary>
        /// By the second frame Kept is this very routine. The restart call must not return
        /// normally, or the mark after it would appear.
        /// </summary>
        public IEnumerator RestartsItself()
        {
            yield return null;
            RestartRoutine(Kept, Body("itself"));
            Marks.Add("went on");
        }
    }

    [Fact]
    public void A_routine_restarted_by_another_mid_frame_resumes_next_frame_and_one_cannot_restart_itself()
    {
        using var host = new HeadlessHost { FixedStep = 0.1f };
        var c = host.Engine.CreateObject("C").AddComponent<Restarter>();
        host.Step();
        // Started second, so it comes after the restarter in the frame's pass: it must still wait for the next frame.
        c.StartRoutine(c.RestartsKept());
        c.Kept = c.StartRoutine(c.Body("first"));
        // In frame 2 the restarter runs first and swaps the body of the kept routine, so
        // "first-resumed" never appears. The new body's condition already holds, yet it resumes
        // only in frame 3.
        host.Step(2);
        Assert.Equal(["first@1", "restarted@2", "restarted-resumed@3"], c.Marks);

        c.Marks.Clear();
        c.Kept = c.StartRoutine(c.RestartsItself());
        host.Step(2);
        // Neither the new body nor the line after the restart may leave a mark; the routine ends
        // up stopped and the reason is in the log.
        Assert.Empty(c.Marks);
        Assert.Equal(RoutineState.Stopped, c.Kept.State);
        Assert.True(host.Engine.Log.Contains("cannot restart itself"));
    }
}
