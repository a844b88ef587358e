/*
 * Steps a headless host frame by frame and compares the scheduler's count of drawn frames before
 * and after a change, to pin down which changes cost a drawn frame and how many. The tests start
 * from Settled, which builds a small scene and steps it until nothing is left to draw, so a later
 * difference in the count comes from the change under test. The count is read after settling and
 * before the change, because the totals already include the frames that settling drew. Scene does
 * not dispose its host, so the tests take it into a using variable themselves.
 */
using System.Collections;
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class FrameSchedulerTests
{
    private sealed class Scene
    {
        public required HeadlessHost Host;
        public required SpriteRenderer Sprite;
        public required Texture2D Texture;
        /// <summary>
        /// Not assigned to a sprite or an image, so uploading it must not cause a drawn frame.
        /// </summary>
        public required Texture2D Hidden;
        public required Image Image;
        public required SceneObject Empty;

        /// <summary>
        /// A running total since the host started, so the tests work with differences and not with
        /// the value itself.
        /// </summary>
        public long Drawn => Host.Engine.Frames.FramesDrawn;
    }

    private sealed class Runner : Component
    {
        /// <summary>
        /// An iterator, so nothing in it runs until the routine is started and stepped. The colour
        /// change after the wait is its one visible effect; the wait itself must not cause drawing.
        /// </summary>
        public IEnumerator RecolourAfter(float seconds, SpriteRenderer r)
        {
            yield return new WaitForSeconds(seconds);
            r.Color = new Color(1, 0, 0);
        }
    }

    // A camera, a sprite with a picture, a UI image, a texture nobody shows and an object with nothing to
    // draw; settled, so nothing is left to draw.
    private static Scene Settled()
    {
        var host = new HeadlessHost(640, 360);
        var e = host.Engine;
        Fixtures.MainCamera(e);
        var texture = new Texture2D(16, 16, "paint");
        texture.Fill(new Color32(0, 0, 255, 255));
        var sprite = e.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(texture);
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        ui.AddComponent<CanvasScaler>();
        var image = e.CreateObject("Badge", ui.Transform, rect: true).AddComponent<Image>();
        var scene = new Scene
        {
            Host = host,
            Sprite = sprite,
            Texture = texture,
            Image = image,
            Hidden = new Texture2D(8, 8, "unseen"),
            Empty = e.CreateObject("Empty"),
        };
        // The first frames have to draw the new scene. Without these steps that drawing would be
        // counted against the change a test makes.
        host.Step(3);
        return scene;
    }

    [Fact]
    public void With_nothing_changing_no_frame_is_drawn_after_the_first_but_every_frame_still_runs()
    {
        var s = Settled();
        using var _ = s.Host;
        // FramesRendered on the platform goes up for skipped frames too, so it shows that the host
        // kept running while FramesDrawn stood still.
        long drawn = s.Drawn, run = s.Host.Platform.FramesRendered, skipped = s.Host.Engine.Frames.FramesSkipped;
        s.Host.Step(120);
        Assert.Equal(drawn, s.Drawn);
        Assert.Equal(run + 120, s.Host.Platform.FramesRendered);
        Assert.Equal(skipped + 120, s.Host.Engine.Frames.FramesSkipped);
    }

    /// <summary>
    /// The first value must match a case label in the test below exactly, since a name without a
    /// case changes nothing.
    /// </summary>
    public static TheoryData<string, int, int> Changes() => new()
    {
        // what changes, frames stepped after it, frames that must be drawn
        { "texture upload", 30, 1 },
        { "texture nobody shows", 30, 0 },
        { "object with nothing to draw moves", 30, 0 },
        { "sprite colour", 30, 1 },
        { "UI image colour", 30, 1 },
        { "the same colour again", 30, 0 },
        { "resize", 30, 1 },
        { "half-second tween", 60, 30 },
        { "routine waiting one second", 90, 1 },
        { "tap", 30, 1 },
        { "press held five frames", 30, 6 },
    };

    /// <summary>
    /// Applies one change to a settled scene and counts the frames drawn over the whole run.
    /// Stepping far past the change also catches a scheduler that goes on drawing: a colour change
    /// must give 1 after 30 frames, not 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_draws_exactly_the_frames_it_needs(string change, int frames, int expected)
    {
        var s = Settled();
        using var _ = s.Host;
        var host = s.Host;
        long before = s.Drawn;
        switch (change)
        {
            case "texture upload":
                s.Texture.SetPixel(3, 3, new Color32(255, 255, 0, 255));
                s.Texture.Apply(new RectInt(3, 3, 1, 1));
                break;
            case "texture nobody shows":
                s.Hidden.Apply();
                break;
            case "object with nothing to draw moves":
                s.Empty.Transform.Position = new Vector3(3, 2, 0);
                break;
            case "sprite colour":
                s.Sprite.Color = new Color(0.5f, 1, 1);
                break;
            case "UI image colour":
                s.Image.Color = new Color(1, 0.5f, 1);
                break;
            case "the same colour again":
                // The setters do run here, with the value already held, so an assignment alone
                // must not count as a change.
                s.Sprite.Color = s.Sprite.Color;
                s.Image.Color = s.Image.Color;
                break;
            case "resize":
                host.Engine.Screen.Resize(800, 360);
                break;
            case "half-second tween":
                // 30 frames of 1/60 s move it; the frame after the last sees nothing new.
                s.Sprite.Transform.DoMove(new Vector3(2, 0, 0), 0.5f);
                break;
            case "routine waiting one second":
                // The wait ends after about 60 of the 90 frames, which leaves time to see that the
                // recolouring draws one frame and no more.
                s.Empty.AddComponent<Runner>().StartRoutine(s.Empty.GetComponent<Runner>()!.RecolourAfter(1f, s.Sprite));
                break;
            case "tap":
                // Press and release both arrive before the next step, so a single frame takes them
                // in.
                host.Down(10, 10);
                host.Up();
                break;
            case "press held five frames":
                host.Down(10, 10);
                // The held press draws these five frames and the release draws one more, which
                // makes 6.
                host.Step(5);
                host.Up();
                // The five frames are already stepped, so the total stays at the 30 given in the
                // table.
                frames -= 5;
                break;
        }
        host.Step(frames);
        Assert.Equal(expected, s.Drawn - before);
    }

    /// <summary>
    /// Looks at the frames one by one where the table above checks a total: 0.5 s at 1/60 s a frame
    /// is 30 drawn frames, and the 10 after them must draw nothing.
    /// </summary>
    [Fact]
    public void A_tween_draws_every_frame_it_runs_and_stops_drawing_when_it_ends()
    {
        var s = Settled();
        using var _ = s.Host;
        s.Sprite.Transform.DoMove(new Vector3(2, 0, 0), 0.5f);
        var drawnEachFrame = new List<long>();
        for (int i = 0; i < 40; i++)
        {
            long before = s.Drawn;
            s.Host.Step();
            drawnEachFrame.Add(s.Drawn - before);
        }
        Assert.All(drawnEachFrame.Take(30), d => Assert.Equal(1, d));
        Assert.All(drawnEachFrame.Skip(30), d => Assert.Equal(0, d));
    }

    [Fact]
    public void An_upload_is_taken_in_the_frame_that_draws_it_even_after_frames_that_drew_nothing()
    {
        var s = Settled();
        using var _ = s.Host;
        // These frames draw nothing, so the upload below meets a scheduler that has been skipping.
        s.Host.Step(10);
        Assert.Empty(s.Host.Platform.UploadsLastFrame);
        s.Texture.SetPixel(1, 2, new Color32(255, 0, 0, 255));
        s.Texture.Apply(new RectInt(1, 2, 2, 2));
        s.Host.Step();
        // One entry with the exact region passed to Apply: the upload is neither lost, doubled nor
        // widened to the whole texture.
        Assert.Equal([(s.Texture, new RectInt(1, 2, 2, 2))], s.Host.Platform.UploadsLastFrame);
        s.Host.Step();
        Assert.Empty(s.Host.Platform.UploadsLastFrame);
    }

    [Fact]
    public void Invalidate_draws_one_frame_and_a_disabled_scheduler_draws_every_frame()
    {
        var s = Settled();
        using var _ = s.Host;
        var frames = s.Host.Engine.Frames;
        long before = s.Drawn;
        frames.Invalidate();
        s.Host.Step(5);
        // Invalidate holds for one frame; the other four of the five are skipped again.
        Assert.Equal(1, s.Drawn - before);
        frames.Enabled = false;
        s.Host.Step(5);
        // The starting count is not read again, so this is the 1 frame from before plus the 5
        // drawn with the scheduler disabled.
        Assert.Equal(6, s.Drawn - before);
    }
}
