/*
 * Feeds presses, moves and releases to a headless engine and checks who receives them: the down
 * and up hooks of a collider in the world, or the click of a UI button lying over it. World builds
 * the scene and a journal, and AddButton puts a button over the middle of it. Down, Move and Up
 * take effect at the next Step, while Drag runs its own frames, so tests read results straight
 * after it. Results come from the journal, where a probe notes lines such as "down:canvas" in call
 * order, from the pointer's state, or from the click count.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class PointerTests
{
    /// <summary>
    /// With an orthographic size of 5.04 the view is 10.08 units high, and 1008 / 10.08 gives 100
    /// pixels per unit. The 4 x 4 canvas quad thus covers x 696..1096 and y 304..704.
    /// </summary>
    private const int W = 1792, H = 1008;

    /// <summary>A main camera at 100 pixels per unit and a 4 x 4 unit canvas quad in the middle of the screen.</summary>
    private static (HeadlessHost Host, Journal J, SceneObject Canvas) World()
    {
        var host = new HeadlessHost(W, H);
        Fixtures.MainCamera(host.Engine, 5.04f);
        var j = new Journal();
        var canvas = Fixtures.QuadObject(host.Engine, "Canvas", 4, 4, default);
        Fixtures.AddProbe(canvas, j, "canvas");
        // The first frame runs here and its journal lines are dropped, so that a test sees only
        // what its own input causes. The caller owns the host and must dispose it.
        host.Step();
        j.Clear();
        return (host, j, canvas);
    }

    /// <summary>
    /// Adds a 200 x 100 button that a press at the screen's centre hits. It hangs under its own UI
    /// canvas object, which tests reach through the button's parent. Pass false for dispatcher when
    /// the scene should have none, or has one from an earlier call.
    /// </summary>
    private static Button AddButton(HeadlessHost host, bool dispatcher = true)
    {
        var e = host.Engine;
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        if (dispatcher) e.CreateObject("EventSystem").AddComponent<InputDispatcher>();
        var o = e.CreateObject("Home", ui.Transform, rect: true);
        o.RectTransform!.SizeDelta = new Vector2(200, 100);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// The touch is held for three frames, yet the down hook shows once, ahead of that frame's
    /// update. The up hook likewise comes before update in the frame of the release.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_on_a_collider_calls_its_down_hook_once_and_its_up_hook_when_it_ends()
    {
        var (host, j, _) = World();
        using var _h = host;
        host.Down(W / 2f, H / 2f);
        host.Step(3);
        Assert.Equal(["down:canvas", "update:canvas", "update:canvas", "update:canvas"], j.Lines.Where(l => l != "late:canvas"));

        j.Clear();
        host.Up();
        host.Step();
        Assert.Equal(["up:canvas", "update:canvas", "late:canvas"], j.Lines);
    }

    /// <summary>
    /// Both later points lie far outside the quad, whose nearest corner is at (696, 304), so the
    /// hook's target must have been remembered from the press.
    /// </summary>
    [Fact]
    public void The_up_hook_goes_to_the_collider_the_touch_began_on_even_when_it_ends_elsewhere()
    {
        var (host, j, _) = World();
        using var _h = host;
        host.Drag(new Vector2(W / 2f, H / 2f), new Vector2(10, 10), new Vector2(5, 5));
        Assert.Equal(["down:canvas", "up:canvas"], j.Lines.Where(l => l.StartsWith("down:") || l.StartsWith("up:")));
    }

    /// <summary>
    /// The reverse path: the press at (10, 10) finds no collider, and reaching the quad later must
    /// not pick one up.
    /// </summary>
    [Fact]
    public void A_touch_that_begins_off_every_collider_calls_no_hook_even_if_it_slides_onto_one()
    {
        var (host, j, _) = World();
        using var _h = host;
        host.Drag(new Vector2(10, 10), new Vector2(W / 2f, H / 2f));
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("down:") || l.StartsWith("up:"));
    }

    /// <summary>
    /// No Step separates Down from Up, so a single frame has to carry both edges. Began and Ended
    /// are then true together.
    /// </summary>
    [Fact]
    public void A_tap_shorter_than_a_frame_still_calls_both_hooks_in_order()
    {
        var (host, j, _) = World();
        using var _h = host;
        host.Down(W / 2f, H / 2f);
        host.Up();
        host.Step();
        Assert.Equal(["down:canvas", "up:canvas"], j.Lines.Where(l => l.StartsWith("down:") || l.StartsWith("up:")));
        Assert.True(host.Engine.Pointer.Began);
        Assert.True(host.Engine.Pointer.Ended);
    }

    /// <summary>
    /// The second quad is centred at x = -6, which is 600 pixels left of the middle, and covers x
    /// 246..346. The queued release and press are spread over two frames: the first shows only the
    /// end, still at the old position, and the second shows the new press at its own. Merging them
    /// would lose a hook or send it to the wrong collider.
    /// </summary>
    [Fact]
    public void A_release_and_a_new_press_between_two_frames_end_the_old_touch_before_the_new_one_begins()
    {
        var (host, j, _) = World();
        using var _h = host;
        var other = Fixtures.QuadObject(host.Engine, "Other", 1, 1, new Vector3(-6, 0, 0));
        Fixtures.AddProbe(other, j, "other");
        host.Down(W / 2f, H / 2f);
        host.Step();
        host.Up();
        host.Down(W / 2f - 600, H / 2f);
        host.Step();
        var pointer = host.Engine.Pointer;
        Assert.True(pointer.Ended);
        Assert.False(pointer.Began);
        Assert.Equal(new Vector2(W / 2f, H / 2f), pointer.Position);
        host.Step();
        Assert.True(pointer.Began);
        Assert.True(pointer.Held);
        Assert.Equal(new Vector2(W / 2f - 600, H / 2f), pointer.Position);
        host.Up();
        host.Step();

        Assert.Equal(["down:canvas", "up:canvas", "down:other", "up:other"], j.Lines.Where(l => l.StartsWith("down:") || l.StartsWith("up:")));
    }

    /// <summary>
    /// Steps through press, move, release and idle, one frame each. The pointer object is fetched
    /// once and read after each step, so its state must change in place.
    /// </summary>
    [Fact]
    public void Pointer_edges_show_for_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        var p = host.Engine.Pointer;
        host.Down(5, 6);
        host.Step();
        Assert.True(p.Began && p.Held && !p.Ended);
        host.Move(7, 8);
        host.Step();
        Assert.True(!p.Began && p.Held && !p.Ended);
        Assert.Equal(new Vector2(7, 8), p.Position);
        host.Up();
        host.Step();
        Assert.True(!p.Began && !p.Held && p.Ended);
        host.Step();
        Assert.True(!p.Began && !p.Held && !p.Ended);
    }

    /// <summary>
    /// The canvas moves to layer 9, and clearing bit 9 in the main camera's mask hides it from that
    /// camera's touches.
    /// </summary>
    [Fact]
    public void Only_cameras_that_see_the_colliders_layer_pass_a_touch_to_it()
    {
        var (host, j, canvas) = World();
        using var _h = host;
        canvas.Layer = 9;
        host.Engine.MainCamera!.CullingMask = ~(1 << 9);
        host.Drag(new Vector2(W / 2f, H / 2f));
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("down:"));

        // The second camera sees layer 9 alone, and with the same size of 5.04 around the origin
        // the screen's centre still maps to the quad. The journal needs no clearing, as it was
        // just shown to hold no down line.
        var painting = host.Engine.CreateObject("Painting Camera");
        painting.Transform.Position = new Vector3(0, 0, -10);
        var cam = painting.AddComponent<Camera>();
        cam.OrthographicSize = 5.04f;
        cam.CullingMask = 1 << 9;
        host.Drag(new Vector2(W / 2f, H / 2f));
        Assert.Contains("down:canvas", j.Lines);
    }

    /// <summary>
    /// The target is destroyed while the touch is held, so the release arrives for an object that
    /// is gone. The log is checked as well, because an exception caught by the engine would not
    /// fail the test by itself.
    /// </summary>
    [Fact]
    public void A_destroyed_touch_target_gets_no_up_hook_and_nothing_breaks()
    {
        var (host, j, canvas) = World();
        using var _h = host;
        host.Down(W / 2f, H / 2f);
        host.Step();
        host.Engine.Destroy(canvas);
        host.Up();
        host.Step();
        Assert.DoesNotContain("up:canvas", j.Lines);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The press frame is checked on its own to show that the click waits for the release. The quad
    /// lies under the same point, so a missing down line means the button took the touch.
    /// </summary>
    [Fact]
    public void A_button_under_the_pointer_blocks_the_world_and_is_clicked_on_release()
    {
        var (host, j, _) = World();
        using var _h = host;
        var button = AddButton(host);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        host.Down(W / 2f, H / 2f);
        host.Step();
        Assert.Equal(0, clicks);
        host.Up();
        host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(1, button.ClickCount);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("down:") || l.StartsWith("up:"));
    }

    [Fact]
    public void A_press_and_release_in_one_frame_click_the_button_once()
    {
        var (host, j, _) = World();
        using var _h = host;
        var button = AddButton(host);
        host.Down(W / 2f, H / 2f);
        host.Up();
        host.Step();
        Assert.Equal(1, button.ClickCount);
        // Idle frames follow to show that the click is not repeated.
        host.Step(3);
        Assert.Equal(1, button.ClickCount);
        Assert.DoesNotContain(j.Lines, l => l.StartsWith("down:") || l.StartsWith("up:"));
    }

    [Fact]
    public void A_graphic_off_a_ui_rectangle_is_neither_drawn_nor_hit_and_the_button_under_it_still_clicks()
    {
        var (host, _, _) = World();
        using var _h = host;
        var button = AddButton(host);
        // Above the button in drawing order, but on a plain transform: it has no place on screen.
        var stray = host.Engine.CreateObject("Stray", button.Transform);
        stray.AddComponent<Image>();
        // The draw list covers the "not drawn" half of the rule; the tap below covers the "not
        // hit" half, since a hit on the stray image would keep the click from the button.
        Assert.DoesNotContain(UiDrawList.Collect(host.Engine), g => g.SceneObject == stray);
        host.Down(W / 2f, H / 2f);
        host.Up();
        host.Step();
        Assert.Equal(1, button.ClickCount);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// 150 pixels right of centre is past the button's half width of 100 but within the quad's half
    /// width of 200.
    /// </summary>
    [Fact]
    public void Beside_the_button_the_world_takes_the_touch()
    {
        var (host, j, _) = World();
        using var _h = host;
        var button = AddButton(host);
        host.Drag(new Vector2(W / 2f + 150, H / 2f));
        Assert.Equal(0, button.ClickCount);
        Assert.Contains("down:canvas", j.Lines);
    }

    /// <summary>
    /// Each case takes away one condition for a click and leaves the rest in place. Four are set in
    /// the switch; the missing dispatcher is chosen when the button is built, and the outside
    /// release by the path of the drag.
    /// </summary>
    [Theory]
    [InlineData("released outside")]
    [InlineData("no input dispatcher")]
    [InlineData("input dispatcher inactive")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    [InlineData("button disabled")]
    public void A_button_does_not_react(string why)
    {
        var (host, _, _) = World();
        using var _h = host;
        var button = AddButton(host, dispatcher: why != "no input dispatcher");
        switch (why)
        {
            case "input dispatcher inactive": host.Engine.FindObjectOfType<InputDispatcher>()!.SceneObject.SetActive(false); break;
            case "not interactable": button.Interactable = false; break;
            // The group sits on the parent canvas object, so its setting has to reach the button
            // from an ancestor.
            case "group not interactable": button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "button disabled": button.Enabled = false; break;
        }
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        if (why == "released outside") host.Drag(new Vector2(W / 2f, H / 2f), new Vector2(W / 2f + 300, H / 2f));
        else host.Drag(new Vector2(W / 2f, H / 2f));

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// A click needs both ends on the button: here only the release, at the centre, is on it.
    /// </summary>
    [Fact]
    public void A_press_that_begins_beside_a_button_and_ends_on_it_is_no_click()
    {
        var (host, _, _) = World();
        using var _h = host;
        var button = AddButton(host);
        host.Drag(new Vector2(W / 2f + 300, H / 2f), new Vector2(W / 2f, H / 2f));
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_touch_through_to_the_world()
    {
        var (host, j, _) = World();
        using var _h = host;
        var button = AddButton(host);
        button.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        host.Drag(new Vector2(W / 2f, H / 2f));
        Assert.Equal(0, button.ClickCount);
        Assert.Contains("down:canvas", j.Lines);
    }

    /// <summary>
    /// The throwing listener is added first, so the second can run only if the exception is caught
    /// per listener.
    /// </summary>
    [Fact]
    public void A_click_listener_that_throws_is_logged_and_the_other_listeners_still_run()
    {
        var (host, _, _) = World();
        using var _h = host;
        var button = AddButton(host);
        bool second = false;
        button.OnClick.Add(() => throw new InvalidOperationException("listener broke"));
        button.OnClick.Add(() => second = true);
        host.Drag(new Vector2(W / 2f, H / 2f));
        Assert.True(second);
        Assert.True(host.Engine.Log.Contains("listener broke"));
    }

    [Fact]
    public void The_topmost_canvas_gets_the_press()
    {
        var (host, _, _) = World();
        using var _h = host;
        var below = AddButton(host);
        // Both buttons cover the same rectangle. The second is built without a dispatcher, so the
        // scene keeps just one, and its canvas is raised to order 5.
        var above = AddButton(host, dispatcher: false);
        above.Transform.Parent!.SceneObject.GetComponent<Canvas>()!.SortingOrder = 5;
        host.Drag(new Vector2(W / 2f, H / 2f));
        Assert.Equal(0, below.ClickCount);
        Assert.Equal(1, above.ClickCount);
    }
}
