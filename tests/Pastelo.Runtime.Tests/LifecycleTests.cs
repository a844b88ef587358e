/*
 * Checks in which order the engine calls component hooks, and how creating, destroying,
 * deactivating, disabling or throwing changes that order. Every test builds its own HeadlessHost,
 * sets up objects through the engine and advances time only by calling Step, so the number of
 * steps decides which hooks have run. Probes of one test usually write "hook:label" lines to one
 * shared Journal, which gives a single order across objects, and the test compares it with the
 * exact list. The private components add behaviour that is needed during a frame, such as
 * spawning, destroying, ticking or throwing.
 */
using System.Collections;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.Tweening;

namespace Pastelo.Runtime.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// Writes one line for each phase of a frame. P stays null until the test sets it, and
    /// LateUpdate reads it, so it must be set before the first Step.
    /// </summary>
    private sealed class FrameOrderProbe : Component
    {
        public Journal J = new();
        public HeadlessPlatform P = null!;

        protected internal override void Update() => J.Add("update");
        /// <summary>
        /// Records how many frames had been drawn at this moment, which places the hook before or
        /// after drawing without a hook in the renderer.
        /// </summary>
        protected internal override void LateUpdate() => J.Add($"late:{P.FramesRendered}");
        protected internal override void OnPointerDown() => J.Add("pointer");
        /// <summary>
        /// Reached only through Invoke with the string "Delayed", so a rename here must change that
        /// string too.
        /// </summary>
        private void Delayed() => J.Add("invoke");

        public IEnumerator NextFrame()
        {
            yield return null;
            J.Add("routine");
        }

        public IEnumerator AfterDrawing()
        {
            yield return WaitForEndOfFrame.Instance;
            J.Add($"end-of-frame:{P.FramesRendered}");
        }
    }

    [Fact]
    public void One_frame_runs_pointer_update_routines_delayed_calls_tweens_late_update_drawing_then_end_of_frame()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        Fixtures.MainCamera(e);
        var probe = Fixtures.QuadObject(e, "Canvas", 40, 40, default).AddComponent<FrameOrderProbe>();
        probe.P = host.Platform;
        // Uses up the first frame, and Clear drops its update and late lines, so the journal below
        // holds exactly one later frame.
        host.Step();
        probe.J.Clear();

        probe.StartRoutine(probe.NextFrame());
        probe.StartRoutine(probe.AfterDrawing());
        // A delay of 0 still waits for the delayed-call phase of the next Step; the line is
        // expected after "routine", not at the point of this call.
        probe.Invoke("Delayed", 0f);
        // The last argument gives the tween no duration, so one Step both sets the value once and
        // completes it, with the setter ahead of the completion callback.
        probe.DoValue(() => 0f, _ => probe.J.Add("tween"), 1f, 0f).OnComplete(() => probe.J.Add("tween-complete"));
        host.Down(640, 360);
        // Read before the step. If it is 1, LateUpdate must still see 1 because nothing new is
        // drawn yet, and the end-of-frame routine must see 2.
        int drawn = host.Platform.FramesRendered;
        host.Step();

        Assert.Equal(
            ["pointer", "update", "routine", "invoke", "tween", "tween-complete", $"late:{drawn}", $"end-of-frame:{drawn + 1}"],
            probe.J.Lines);
    }

    [Fact]
    public void A_scene_build_runs_creation_hooks_after_the_whole_hierarchy_exists_depth_first_then_starts_before_updates()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // The builder only registers here and runs inside LoadNow. It writes "built" as its last
        // act, so a hook that ran during building would appear ahead of that line.
        host.Engine.Scenes.Register("Built", e =>
        {
            var root = e.CreateObject("Root");
            Fixtures.AddProbe(root, j, "root");
            var child = e.CreateObject("Child", root.Transform);
            Fixtures.AddProbe(child, j, "child");
            Fixtures.AddProbe(e.CreateObject("Grand", child.Transform), j, "grand");
            Fixtures.AddProbe(e.CreateObject("Second"), j, "second");
            j.Add("built");
        });

        host.Engine.Scenes.LoadNow("Built");
        // The labels are set after AddComponent; seeing them in the hooks shows the hooks waited for the builder.
        Assert.Equal(
            ["built", "awake:root", "enable:root", "awake:child", "enable:child", "awake:grand", "enable:grand", "awake:second", "enable:second"],
            j.Lines);

        j.Clear();
        // Two steps show that all starts come before the first update, that every update comes
        // before any late update, and that the second frame has no start lines.
        host.Step(2);
        Assert.Equal(
            ["start:root", "start:child", "start:grand", "start:second",
             "update:root", "update:child", "update:grand", "update:second",
             "late:root", "late:child", "late:grand", "late:second",
             "update:root", "update:child", "update:grand", "update:second",
             "late:root", "late:child", "late:grand", "late:second"],
            j.Lines);
    }

    [Fact]
    public void Instantiating_a_template_runs_hooks_on_the_copy_only_after_every_field_is_copied()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal();
        // Templates are made and stepped like objects but must run no hooks, which the empty
        // journal after Step proves for both the root and its child.
        var template = e.CreateTemplate("Card");
        Fixtures.AddProbe(template, j, "root");
        var part = e.CreateTemplate("Part", template.Transform);
        Fixtures.AddProbe(part, j, "part");
        host.Step();
        Assert.Empty(j.Lines);

        // Awake and enable run inside Instantiate, before any Step. Their lines reach j with the
        // right labels only if the journal and label fields were already copied from the
        // template's probes.
        var copy = e.Instantiate(template);
        Assert.Equal(["awake:root", "enable:root", "awake:part", "enable:part"], j.Lines);

        j.Clear();
        host.Step();
        Assert.Equal(["start:root", "start:part", "update:root", "update:part", "late:root", "late:part"], j.Lines);
        // Only the root of the copy gets the "(Clone)" suffix; the child keeps its plain name.
        Assert.Equal("Card(Clone)", copy.Name);
        Assert.Equal("Part", copy.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// Creates one probed object from inside its own Update. Done keeps the second frame from
    /// spawning another, which would add further lines.
    /// </summary>
    private sealed class Spawner : Component
    {
        public Journal J = new();
        public bool Done;

        protected internal override void Update()
        {
            if (Done) return;
            Done = true;
            // Awake and enable of the new object run within this call, so their lines come before
            // the one added next.
            Fixtures.ProbedObject(Engine, "Spawned", J, "spawned");
            J.Add("spawned in update");
        }
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_on_the_next_frame_before_its_first_update()
    {
        using var host = new HeadlessHost();
        var spawner = host.Engine.CreateObject("Spawner").AddComponent<Spawner>();
        // Frame 1 spawns the object and gives it neither start, update nor late update; frame 2
        // gives it all three, in that order.
        host.Step(2);

        Assert.Equal(
            ["awake:spawned", "enable:spawned", "spawned in update", "start:spawned", "update:spawned", "late:spawned"],
            spawner.J.Lines);
    }

    [Fact]
    public void A_destroyed_object_and_its_components_and_children_compare_equal_to_null_at_once()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal();
        var parent = e.CreateObject("Parent");
        var probe = Fixtures.AddProbe(parent, j, "parent");
        var child = e.CreateObject("Child", parent.Transform);
        Fixtures.AddProbe(child, j, "child");
        host.Step();
        j.Clear();

        // Destruction takes effect inside this call. The checks that follow run with no Step in
        // between.
        e.Destroy(parent);

        // The transform can still be read from a destroyed object; it is the comparison with null
        // that has changed.
        var transform = parent.Transform;
        // The variables still hold references, so these checks go through the type's own
        // conversion to bool and its == operator. Assert.Null would look at the bare reference and
        // fail.
        Assert.False(parent);
        Assert.True(transform == null);
        Assert.True(probe == null);
        Assert.True(child == null);
        Assert.True(parent == null);
        // Here Assert.Null is right: a lookup must return a real null, not a destroyed object that
        // merely compares equal to null.
        Assert.Null(e.Find("Parent"));
        Assert.Null(e.Find("Child"));
        Assert.Null(e.FindObjectOfType<Probe>());
        // Children first, each disabled before it is destroyed, and each only once.
        e.Destroy(parent!);
        host.Step();
        Assert.Equal(["disable:child", "destroy:child", "disable:parent", "destroy:parent"], j.Lines);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive_and_is_gone_from_lookups()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Holder");
        var probe = o.AddComponent<Probe>();
        // Destroying a component removes only that component, while destroying a scene object
        // takes its components and children with it.
        host.Engine.Destroy(probe);

        Assert.True(probe == null);
        Assert.False(o == null);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Empty(o.GetComponents<Probe>());
    }

    /// <summary>
    /// Destroys Victim on every update, including frames after it is already gone, so repeated
    /// destruction has to be harmless.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public SceneObject? Victim;
        protected internal override void Update() => Engine.Destroy(Victim);
    }

    [Fact]
    public void An_object_destroyed_earlier_in_the_frame_gets_no_more_hooks_in_that_frame()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal();
        // Must be created before the victim. Updates run in creation order here, so the victim
        // would otherwise log its update before being destroyed.
        var destroyer = e.CreateObject("Destroyer").AddComponent<Destroyer>();
        var victim = e.CreateObject("Victim");
        Fixtures.AddProbe(victim, j, "victim");
        destroyer.Victim = victim;
        host.Step();

        Assert.DoesNotContain("update:victim", j.Lines);
        Assert.DoesNotContain("late:victim", j.Lines);
        Assert.Contains("destroy:victim", j.Lines);
    }

    /// <summary>
    /// Counts the per-frame hook and a routine separately. The loop is started from Start, which
    /// runs once in a component's life, so a stopped loop is not started again by reactivation.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Updates, Ticks;
        public Routine? Loop;

        protected internal override void Start() => Loop = StartRoutine(Tick());
        protected internal override void Update() => Updates++;

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines_and_the_routines_of_its_children_for_good()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var parent = e.CreateObject("Parent");
        var own = parent.AddComponent<Ticker>();
        var child = e.CreateObject("Child", parent.Transform).AddComponent<Ticker>();
        host.Step(3);

        // Only the parent is switched off, yet the child's routine must stop as well, because the
        // child is inactive through its parent.
        parent.SetActive(false);
        host.Step(3);
        Assert.Equal(RoutineState.Stopped, own.Loop!.State);
        Assert.Equal(RoutineState.Stopped, child.Loop!.State);
        // Taken after three inactive frames. From here the tick counts must stay put, while
        // Updates must grow by exactly 3 once the object is active again.
        int ownTicks = own.Ticks, childTicks = child.Ticks, updates = own.Updates;

        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(ownTicks, own.Ticks);
        Assert.Equal(childTicks, child.Ticks);
        Assert.Equal(updates + 3, own.Updates);
    }

    [Fact]
    public void Disabling_a_component_stops_its_per_frame_hook_but_not_its_routines()
    {
        using var host = new HeadlessHost();
        var ticker = host.Engine.CreateObject("Ticker").AddComponent<Ticker>();
        host.Step(2);
        int updates = ticker.Updates, ticks = ticker.Ticks;

        // Unlike SetActive(false), this silences Update only: over three frames Updates gains 0
        // and Ticks gains 3.
        ticker.Enabled = false;
        host.Step(3);

        Assert.Equal(updates, ticker.Updates);
        Assert.Equal(ticks + 3, ticker.Ticks);
        Assert.Equal(RoutineState.Running, ticker.Loop!.State);
    }

    [Fact]
    public void Reactivation_runs_the_activation_hook_again_but_never_the_creation_or_first_frame_hook()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var o = Fixtures.ProbedObject(host.Engine, "Toggled", j, "o").SceneObject;
        host.Step();
        // Both switches happen between two steps, and each still logs its own hook at once instead
        // of cancelling out.
        o.SetActive(false);
        o.SetActive(true);
        host.Step();

        Assert.Equal(
            ["awake:o", "enable:o", "start:o", "update:o", "late:o", "disable:o", "enable:o", "update:o", "late:o"],
            j.Lines);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var probe = Fixtures.ProbedObject(host.Engine, "Late", j, "p");
        // Awake and enable have already run when the object was created; only start is held back
        // until a frame finds the component enabled.
        probe.Enabled = false;
        host.Step(2);
        Assert.DoesNotContain("start:p", j.Lines);

        probe.Enabled = true;
        host.Step();
        // The two disabled frames add no lines at all, and start then comes in the same step as
        // the first update.
        Assert.Equal(["awake:p", "enable:p", "disable:p", "enable:p", "start:p", "update:p", "late:p"], j.Lines);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom in update");
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_frame_goes_on_for_everyone_else()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var j = new Journal();
        // Created before "Good", so its exception is thrown earlier in the frame than the update
        // that must survive it.
        e.CreateObject("Bad").AddComponent<Thrower>();
        Fixtures.AddProbe(e.CreateObject("Good"), j, "good");
        var raised = new List<Exception>();
        e.ExceptionRaised += (ex, _) => raised.Add(ex);
        host.Step(2);

        Assert.Equal(2, j.Lines.Count(l => l == "update:good"));
        Assert.True(e.Log.Contains("boom in update"));
        // One exception for each of the two frames: a component that throws is called again in the
        // next frame, not switched off.
        Assert.Equal(2, raised.Count);
    }
}
