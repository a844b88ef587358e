/*
 * Exercises the engine's scene list on a headless host: when a requested load takes effect, in
 * which order the old scene goes and the new one is built, what survives, and how bad requests and
 * throwing builders end. Most tests start from Make, whose scene builders and probes write into
 * one Journal, then ask for a load, advance a frame with Step and compare the journal or look
 * objects up by name. Build indices follow registration order, so Boot is 0, MainSelection 1 and
 * GamePlay 2.
 */
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class SceneTests
{
    /// <summary>Three scenes, each building one object named after it; events are written into the journal.</summary>
    private static (HeadlessHost Host, Journal J) Make()
    {
        var host = new HeadlessHost();
        var j = new Journal();
        // Registration order fixes the build indices that the tests below use as plain numbers.
        foreach (var name in new[] { "Boot", "MainSelection", "GamePlay" })
            host.Engine.Scenes.Register(name, e =>
            {
                j.Add($"build:{name}");
                Fixtures.AddProbe(e.CreateObject(name + " Root"), j, name);
            });
        host.Engine.Scenes.Loaded += s => j.Add($"loaded:{s.Name}");
        host.Engine.Scenes.Unloaded += s => j.Add($"unloaded:{s.Name}");
        // Unlike Load, LoadNow does not wait for a frame; the Step after it runs Boot's first
        // frame, so its start and update lines are already in the journal when it is cleared.
        host.Engine.Scenes.LoadNow(0);
        host.Step();
        // Drops the lines of Boot's own start-up, so a test sees only what its own loads cause.
        j.Clear();
        return (host, j);
    }

    [Theory]
    [InlineData("by name")]
    [InlineData("by build index")]
    public void A_load_asked_for_during_a_frame_happens_at_the_start_of_the_next_one(string how)
    {
        var (host, j) = Make();
        using var _ = host;
        var e = host.Engine;
        // This variable is never reassigned, yet it compares equal to null after the step: == on
        // engine objects reports whether the object has been destroyed, not whether the reference
        // is null.
        var old = e.Find("Boot Root")!;
        if (how == "by name") e.Scenes.Load("GamePlay");
        else e.Scenes.Load(2);

        // The request is only queued here, so code still running in this frame keeps its scene and
        // its objects.
        Assert.Equal("Boot", e.Scenes.Active!.Name);
        Assert.False(old == null);

        host.Step();
        Assert.True(old == null);
        Assert.NotNull(e.Find("GamePlay Root"));
        Assert.Equal("GamePlay", e.Scenes.Active!.Name);
        Assert.Equal(2, e.Scenes.Active.BuildIndex);
        // The old scene is torn down completely before the builder of the new one runs. Loaded
        // comes after awake and enable but before start, and the new objects get their first
        // update in the same frame.
        Assert.Equal(
            ["disable:Boot", "destroy:Boot", "unloaded:Boot", "build:GamePlay", "awake:GamePlay", "enable:GamePlay", "loaded:GamePlay",
             "start:GamePlay", "update:GamePlay", "late:GamePlay"],
            j.Lines);
    }

    [Fact]
    public void An_async_load_reports_done_and_completes_once_the_new_scene_is_built()
    {
        var (host, j) = Make();
        using var _ = host;
        var op = host.Engine.Scenes.LoadAsync("MainSelection");
        SceneLoad? completed = null;
        // Subscribed before the step, because the step is what finishes the load and raises the
        // event.
        op.Completed += o => { completed = o; j.Add("completed"); };
        Assert.False(op.IsDone);
        Assert.Equal("MainSelection", op.SceneName);

        host.Step();
        Assert.True(op.IsDone);
        Assert.Same(op, completed);
        // The filter leaves out the probe's own lines; what remains shows that Completed is raised
        // after the scene-wide Loaded event.
        Assert.Equal(["build:MainSelection", "loaded:MainSelection", "completed"], j.Lines.Where(l => l is "completed" || l.StartsWith("build") || l.StartsWith("loaded")));
    }

    [Fact]
    public void Objects_marked_to_survive_keep_their_children_components_and_routines_across_loads()
    {
        var (host, j) = Make();
        using var _ = host;
        var e = host.Engine;
        var keeper = e.CreateObject("Selected Character");
        var child = e.CreateObject("Copy", keeper.Transform);
        var probe = Fixtures.AddProbe(child, j, "kept");
        e.DontDestroyOnLoad(child); // marking a child keeps its whole hierarchy
        Assert.True(e.SurvivesSceneLoads(keeper));

        // Two loads in two separate frames, so the kept hierarchy has to outlive more than one
        // teardown.
        e.Scenes.Load("MainSelection");
        host.Step();
        e.Scenes.Load("GamePlay");
        host.Step();

        Assert.False(keeper == null);
        Assert.False(probe == null);
        Assert.Same(keeper, e.Find("Selected Character"));
        Assert.Same(child, e.Find("Copy"));
        Assert.DoesNotContain("destroy:kept", j.Lines);
        // One update per step: the probe neither misses a frame during a load nor runs twice in
        // it.
        Assert.Equal(2, j.Lines.Count(l => l == "update:kept"));
    }

    [Fact]
    public void Loaded_and_unloaded_notifications_carry_the_scene_names_in_order()
    {
        var (host, j) = Make();
        using var _ = host;
        // Both requests fall in the same frame. The later one does not replace the earlier: they
        // are carried out in order within one step, so MainSelection is built and torn down again
        // before the step ends.
        host.Engine.Scenes.Load("MainSelection");
        host.Engine.Scenes.Load("GamePlay");
        host.Step();

        Assert.Equal(
            ["unloaded:Boot", "loaded:MainSelection", "unloaded:MainSelection", "loaded:GamePlay"],
            j.Lines.Where(l => l.StartsWith("loaded") || l.StartsWith("unloaded")));
        Assert.Equal("GamePlay", host.Engine.Scenes.Active!.Name);
        Assert.Null(host.Engine.Find("MainSelection Root"));
    }

    [Fact]
    public void Reloading_the_same_scene_builds_fresh_objects()
    {
        var (host, _) = Make();
        using var __ = host;
        var first = host.Engine.Find("Boot Root")!;
        host.Engine.Scenes.Load("Boot");
        host.Step();

        var second = host.Engine.Find("Boot Root");
        Assert.NotNull(second);
        // NotSame compares references and shows that a new object was built; the == null check
        // below shows that the old one was destroyed.
        Assert.NotSame(first, second);
        Assert.True(first == null);
    }

    [Theory]
    [InlineData("Nowhere", "'Nowhere'")]
    [InlineData("7", "index 7")]
    [InlineData("-1", "index -1")]
    public void Loading_a_scene_that_does_not_exist_logs_an_error_and_keeps_the_current_one(string target, string logged)
    {
        var (host, _) = Make();
        using var __ = host;
        var s = host.Engine.Scenes;
        // Targets that parse as numbers take the index overloads and the others the name
        // overloads, so one theory covers both.
        if (int.TryParse(target, out int index)) s.Load(index);
        else s.Load(target);
        // A second request for the same target, this time async; together with the plain load it
        // accounts for the two errors expected below.
        var op = int.TryParse(target, out index) ? s.LoadAsync(index) : s.LoadAsync(target);
        host.Step();

        Assert.Equal("Boot", s.Active!.Name);
        Assert.NotNull(host.Engine.Find("Boot Root"));
        // One clear line per request, naming what was asked for.
        var errors = host.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.Contains(logged, l.Message));
        // A refused load leaves its operation unfinished even after the frame, so code that waits
        // for IsDone would keep waiting.
        Assert.False(op.IsDone);
        // An index outside the list has no scene name to report, so 7 and -1 give an empty
        // SceneName, while a wrong name is handed back as it was given.
        Assert.Equal(int.TryParse(target, out _) ? "" : target, op.SceneName);
    }

    [Fact]
    public void Scenes_keep_their_build_order_and_a_name_registers_once()
    {
        var (host, _) = Make();
        using var __ = host;
        var s = host.Engine.Scenes;
        Assert.Equal(3, s.Count);
        Assert.Equal(1, s.IndexOf("MainSelection"));
        Assert.Equal("GamePlay", s.NameOf(2));
        // Index 3 is one past the last scene and is answered with an empty string, not an
        // exception.
        Assert.Equal("", s.NameOf(3));
        Assert.Throws<InvalidOperationException>(() => s.Register("GamePlay", _ => { }));
    }

    [Fact]
    public void A_builder_that_throws_is_logged_and_the_objects_it_made_still_run()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        host.Engine.Scenes.Register("Broken", e =>
        {
            // Made before the throw, so it belongs to the half-built scene and must still go
            // through its whole first frame.
            Fixtures.AddProbe(e.CreateObject("Made"), j, "made");
            throw new InvalidOperationException("builder broke");
        });
        // The builder's exception must not come out of this call; it ends up in the log instead.
        host.Engine.Scenes.LoadNow("Broken");
        host.Step();

        Assert.True(host.Engine.Log.Contains("builder broke"));
        Assert.Equal(["awake:made", "enable:made", "start:made", "update:made", "late:made"], j.Lines);
    }

    [Fact]
    public void Find_by_name_skips_inactive_objects_and_find_by_type_sees_inactive_ones_only_when_asked()
    {
        var (host, _) = Make();
        using var __ = host;
        var e = host.Engine;
        var hidden = e.CreateObject("Hidden");
        var probe = hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var template = e.CreateTemplate("Template");
        template.AddComponent<Camera>();

        Assert.Null(e.Find("Hidden"));
        Assert.Null(e.Find("Template"));
        Assert.DoesNotContain(probe, e.FindObjectsOfType<Probe>());
        Assert.Contains(probe, e.FindObjectsOfType<Probe>(includeInactive: true));
        // The camera sits on a template, and templates stay out of type searches even when
        // inactive objects are asked for.
        Assert.Null(e.FindObjectOfType<Camera>(includeInactive: true));
    }
}
