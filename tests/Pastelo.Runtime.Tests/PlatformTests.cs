/*
 * Checks the services around the engine: seeded random numbers, the log, storage paths, the
 * headless host's stepping and screen resizing. The tests are independent of each other, and each
 * builds just the host or the single object it needs.
 */
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class PlatformTests
{
    [Fact]
    public void The_same_seed_replays_the_same_random_run()
    {
        using var a = new HeadlessHost(seed: 42);
        using var b = new HeadlessHost(seed: 42);
        using var c = new HeadlessHost(seed: 43);
        // Each call takes the next 20 values from that host's own generator and moves it on;
        // ToArray draws them at once, not lazily.
        float[] Draw(HeadlessHost h) => Enumerable.Range(0, 20).Select(_ => h.Engine.Random.Range(0f, 100f)).ToArray();

        Assert.Equal(Draw(a), Draw(b));
        Assert.NotEqual(Draw(a), Draw(c));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 7)]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void Integer_ranges_include_the_minimum_and_exclude_the_maximum(int min, int max)
    {
        // The pair (0, 1) can only give 0, and (3, 7) gives 3 to 6. An empty or reversed range
        // such as (5, 5) or (5, 2) returns the minimum instead of throwing.
        var r = new GameRandom(7);
        for (int i = 0; i < 200; i++)
        {
            int v = r.Range(min, max);
            if (max > min) Assert.InRange(v, min, max - 1);
            else Assert.Equal(min, v);
        }
    }

    [Fact]
    public void The_log_writes_nothing_while_its_switch_is_off_but_tests_still_see_every_line()
    {
        var writer = new StringWriter();
        var log = new Log();
        log.WriteTo(writer);
        // Capturing feeds Lines whether or not Enabled is set, whereas the writer receives only
        // what is logged while it is on.
        log.Capture();
        log.Warning("first");
        log.Enabled = true;
        log.Error("second");

        Assert.Equal("[Error] second" + Environment.NewLine, writer.ToString());
        Assert.Equal(["first", "second"], log.Lines.Select(l => l.Message));
        Assert.True(log.Contains("sec"));
        Assert.False(log.Contains("third"));
    }

    [Fact]
    public void Log_lines_name_the_object_they_are_about()
    {
        using var host = new HeadlessHost();
        var o = host.Engine.CreateObject("Canvas");
        host.Engine.Log.Warning("no picture", o);
        // Compares by value, so level, message and object name must all match. The host's log
        // already captures lines without a call to Capture.
        Assert.Equal(new LogLine(LogLevel.Warning, "no picture", "Canvas"), host.Engine.Log.Lines[^1]);
    }

    [Fact]
    public void A_data_folder_given_on_the_command_line_holds_everything()
    {
        // A relative folder is resolved to a full path, and the config and picture folders must
        // lie beneath it.
        var paths = StoragePaths.ForUser("relative/dir");
        var root = Path.GetFullPath("relative/dir");
        Assert.Equal(root, paths.PersistentDataPath);
        Assert.StartsWith(root, paths.ConfigDirectory);
        Assert.StartsWith(root, paths.PicturesDirectory);
    }

    [Fact]
    public void The_host_steps_whole_frames_for_a_span_of_seconds()
    {
        using var host = new HeadlessHost { FixedStep = 1f / 60f };
        // 1 / 60 is not exact in floating point, so the step count must not drift to 59 or 61.
        host.StepSeconds(1f);
        Assert.Equal(60, host.Engine.Time.FrameCount);
        Assert.Equal(1.0, host.Engine.Time.Time, 4);
        Assert.True(host.StepUntil(() => host.Engine.Time.FrameCount == 70));
        Assert.Equal(70, host.Engine.Time.FrameCount);
        // When the condition never holds, exactly maxFrames frames run and the result is false: 70
        // + 5 = 75.
        Assert.False(host.StepUntil(() => false, maxFrames: 5));
        Assert.Equal(75, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_screen_resize_is_reported_once_and_never_to_a_zero_size()
    {
        using var host = new HeadlessHost(800, 600);
        var seen = new List<(int, int)>();
        host.Engine.Screen.Resized += (w, h) => seen.Add((w, h));
        // Resizing to the current size raises no event. In the next call the height 0 is raised to
        // 1, which still counts as a change.
        host.Engine.Screen.Resize(800, 600);
        host.Engine.Screen.Resize(1024, 0);
        Assert.Equal([(1024, 1)], seen);
    }
}
