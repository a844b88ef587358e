/*
 * Schedules methods by name on a component and checks the frame in which they run, their order,
 * and what drops them. Make steps the engine once, so tests that use it schedule in frame 1, and
 * frames of 0.1 s turn a delay into a frame number. Tool writes each call with its frame into
 * Calls, which the tests compare as a whole.
 */
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class DelayedCallTests
{
    private sealed class Tool : Component
    {
        public readonly List<string> Calls = new();

        // Private like most delayed-call targets in the game.
        private void resetTool() => Calls.Add($"resetTool@{Engine.Time.FrameCount}");
        public void Other() => Calls.Add($"Other@{Engine.Time.FrameCount}");
        public void Again()
        {
            Calls.Add($"Again@{Engine.Time.FrameCount}");
            // Schedules from inside a delayed call, with no delay, to show that the new call isn't
            // run in the same pass.
            Invoke(nameof(Other), 0f);
        }
        private void Broken() => throw new InvalidOperationException("delayed call broke");
    }

    private class Base : Component
    {
        public readonly List<string> Calls = new();
        private void Tick() => Calls.Add("Tick");
    }

    /// <summary>
    /// Reflection on a derived type doesn't return private methods of its base, so the lookup has
    /// to search the base types too.
    /// </summary>
    private sealed class Derived : Base { }

    [Fact]
    public void A_private_method_of_a_base_class_is_found_by_name()
    {
        using var host = new HeadlessHost { FixedStep = 0.1f };
        var d = host.Engine.CreateObject("Derived").AddComponent<Derived>();
        d.Invoke("Tick", 0f);
        host.Step();
        Assert.Equal(["Tick"], d.Calls);
    }

    private static (HeadlessHost, Tool) Make()
    {
        var host = new HeadlessHost { FixedStep = 0.1f };
        var tool = host.Engine.CreateObject("Tool").AddComponent<Tool>();
        host.Step();
        return (host, tool);
    }

    /// <summary>
    /// Even a zero or negative delay waits for the next frame, 2. Otherwise the frame is 1 plus the
    /// delay in steps: 0.3 s gives 4 and 1 s gives 11, although 0.1 has no exact binary form.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(0.1f, 2)]
    [InlineData(0.3f, 4)]
    [InlineData(1f, 11)]
    [InlineData(-5f, 2)]
    public void A_delayed_call_runs_its_method_by_name_once_the_delay_of_game_time_has_passed(float delay, int frame)
    {
        var (host, tool) = Make();
        using var _ = host;
        tool.Invoke("resetTool", delay);
        Assert.True(tool.IsInvoking("resetTool"));
        // Ends one frame before the call is due, starting from frame 1. For frame 2 that is no
        // step at all.
        host.Step(frame - 2);
        Assert.Empty(tool.Calls);
        // Runs past the due frame, so a call that repeated would show up as a second entry.
        host.Step(5);
        Assert.Equal([$"resetTool@{frame}"], tool.Calls);
        Assert.False(tool.IsInvoking("resetTool"));
    }

    [Fact]
    public void Calls_due_in_the_same_frame_run_in_order_of_due_time_then_of_scheduling()
    {
        var (host, tool) = Make();
        using var _ = host;
        // Scheduled first but due at 0.15 s, between frames 2 and 3, so it runs last, in frame 3.
        // The other two tie at 0.1 s and keep the order of their Invoke calls.
        tool.Invoke("Other", 0.15f);
        tool.Invoke("resetTool", 0.1f);
        tool.Invoke("Other", 0.1f);
        host.Step(2);
        Assert.Equal(["resetTool@2", "Other@2", "Other@3"], tool.Calls);
    }

    [Fact]
    public void A_call_scheduled_by_a_delayed_call_waits_for_a_later_frame()
    {
        var (host, tool) = Make();
        using var _ = host;
        tool.Invoke("Again", 0f);
        host.Step(2);
        Assert.Equal(["Again@2", "Other@3"], tool.Calls);
    }

    [Fact]
    public void A_name_that_matches_no_method_logs_an_error_and_schedules_nothing()
    {
        var (host, tool) = Make();
        using var _ = host;
        // One letter more than the real method, so a lookup that accepted prefixes would be
        // caught.
        tool.Invoke("resetTools", 0.1f);
        host.Step(3);

        Assert.False(tool.IsInvoking("resetTools"));
        var line = Assert.Single(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("'resetTools'", line.Message);
        Assert.Contains("Tool", line.Message);
    }

    [Theory]
    [InlineData("destroy the component")]
    [InlineData("destroy the object")]
    [InlineData("destroy the parent")]
    [InlineData("cancel by name")]
    [InlineData("cancel all")]
    public void A_pending_call_is_dropped_when_its_component_goes_away_or_is_cancelled(string how)
    {
        var (host, tool) = Make();
        using var _ = host;
        var parent = host.Engine.CreateObject("Parent");
        // Needed for the case that destroys the parent, where the tool must go down with it.
        tool.Transform.SetParent(parent.Transform);
        tool.Invoke("resetTool", 0.2f);
        switch (how)
        {
            case "destroy the component": host.Engine.Destroy(tool); break;
            case "destroy the object": host.Engine.Destroy(tool.SceneObject); break;
            case "destroy the parent": host.Engine.Destroy(parent); break;
            case "cancel by name": tool.CancelInvoke("resetTool"); break;
            case "cancel all": tool.CancelInvoke(); break;
        }
        // Goes well past the 0.2 s delay, so an undropped call would have run.
        host.Step(5);

        Assert.Empty(tool.Calls);
        Assert.False(tool.IsInvoking("resetTool"));
    }

    [Fact]
    public void Cancelling_one_name_keeps_the_others()
    {
        var (host, tool) = Make();
        using var _ = host;
        tool.Invoke("resetTool", 0.1f);
        tool.Invoke("Other", 0.1f);
        tool.CancelInvoke("resetTool");
        host.Step(2);
        Assert.Equal(["Other@2"], tool.Calls);
    }

    [Fact]
    public void Unloading_the_scene_drops_the_calls_of_its_objects()
    {
        using var host = new HeadlessHost { FixedStep = 0.1f };
        Tool? tool = null;
        Fixtures.Scenes(host,
            ("First", e => tool = e.CreateObject("Tool").AddComponent<Tool>()),
            ("Second", _ => { }
        ));
        // The build action has already set tool, because Scenes loads the first scene before it
        // returns. The variable keeps the component readable after its scene is gone.
        tool!.Invoke("resetTool", 0.3f);
        host.Engine.Scenes.Load("Second");
        host.Step(10);

        Assert.Empty(tool.Calls);
        Assert.False(tool.IsInvoking("resetTool"));
    }

    [Fact]
    public void A_delayed_call_that_throws_is_logged_and_the_next_ones_still_run()
    {
        var (host, tool) = Make();
        using var _ = host;
        tool.Invoke("Broken", 0f);
        tool.Invoke("Other", 0f);
        // Both calls are due in this frame, and the throwing one comes first. Its exception must
        // not end the pass.
        host.Step();
        Assert.True(host.Engine.Log.Contains("delayed call broke"));
        Assert.Equal(["Other@2"], tool.Calls);
    }
}
