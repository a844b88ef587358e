/*
 * Steps a headless engine in fixed frames of 0.125 s and compares what an animator did to an
 * object tree with values worked out from the clip's keys. Idle builds the 1 s clip, and Make puts
 * it on a root, child and grandchild as the default state. Eight frames make one pass, so the keys
 * and the event time fall exactly on frames.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class AnimatorTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        private void Blink() => Heard.Add($"Blink@{Engine.Time.FrameCount}");
    }

    /// <summary>
    /// The empty path drives the animated object itself, and a path with slashes walks down its
    /// children. Missing/Part matches nothing in the tree that Make builds, so the other tracks
    /// must keep working beside it.
    /// </summary>
    private static AnimationClip Idle(bool loop) => new()
    {
        Name = "idle",
        Length = 1f,
        Loop = loop,
        Tracks =
        {
            new AnimationTrack { Path = "", Property = AnimatedProperty.PositionY, Keys = [new(0f, 0f), new(0.5f, 1f), new(1f, 0f)] },
            new AnimationTrack { Path = "Head/Eye", Property = AnimatedProperty.ScaleY, Keys = [new(0f, 1f), new(1f, 0.2f)] },
            new AnimationTrack { Path = "Head/Eye", Property = AnimatedProperty.Active, Keys = [new(0f, 1f), new(0.75f, 0f)] },
            new AnimationTrack { Path = "Missing/Part", Property = AnimatedProperty.PositionX, Keys = [new(0f, 5f)] },
        },
        Events = { new AnimationEvent(0.25f, "Blink") },
    };

    private static (HeadlessHost Host, Animator A, Listener L, Transform Eye) Make(bool loop)
    {
        var host = new HeadlessHost { FixedStep = 0.125f };
        var e = host.Engine;
        var root = e.CreateObject("Lion");
        var head = e.CreateObject("Head", root.Transform);
        var eye = e.CreateObject("Eye", head.Transform).Transform;
        var listener = root.AddComponent<Listener>();
        var animator = root.AddComponent<Animator>();
        animator.States["idle"] = Idle(loop);
        animator.DefaultState = "idle";
        return (host, animator, listener, eye);
    }

    [Fact]
    public void A_state_moves_the_object_and_its_children_between_keyframes()
    {
        var (host, animator, _, eye) = Make(loop: false);
        using var _h = host;
        host.Step(); // starts the default state and plays its first frame
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0.125f, animator.StateTime);
        // At 0.25 s Y is halfway to its key at 0.5 s, and the eye's scale is 1 - 0.8 × 0.25 = 0.8.
        host.Step();
        Assert.Equal(0.5f, animator.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.8f, eye.LocalScale.Y, 4);
        host.Step(2);
        Assert.Equal(1f, animator.Transform.LocalPosition.Y, 4);
        // Frame 6 is 0.75 s, the key where Active falls to 0.
        host.Step(2);
        Assert.False(eye.SceneObject.ActiveSelf);
        // Sixteen frames would be 2 s, but a clip that doesn't loop ends at 1 s and keeps its last
        // values.
        host.Step(10);
        Assert.Equal(0f, animator.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.2f, eye.LocalScale.Y, 4);
        Assert.False(animator.IsPlaying);
    }

    [Fact]
    public void Events_call_the_method_by_name_once_each_time_their_time_is_crossed()
    {
        var (host, _, listener, _) = Make(loop: true);
        using var _h = host;
        // Blink is crossed at 0.25 s and 1.25 s, frames 2 and 10. The next crossing, at 2.25 s,
        // would be frame 18, one after the last step here.
        host.Step(1 + 16); // two whole loops after the start
        Assert.Equal(["Blink@2", "Blink@10"], listener.Heard);
    }

    [Fact]
    public void A_missing_state_is_a_warning_and_changes_nothing()
    {
        var (host, animator, _, _) = Make(loop: false);
        using var _h = host;
        host.Step();
        animator.Play("dance");
        Assert.Equal("idle", animator.CurrentState);
        Assert.True(host.Engine.Log.Contains("no state 'dance'"));
    }

    [Fact]
    public void Tracks_hold_their_first_and_last_values_outside_their_keys()
    {
        var track = new AnimationTrack { Path = "", Property = AnimatedProperty.Alpha, Keys = [new(0.2f, 0.5f), new(0.4f, 1f)] };
        Assert.Equal(0.5f, track.Evaluate(0f));
        Assert.Equal(0.75f, track.Evaluate(0.3f), 5);
        Assert.Equal(1f, track.Evaluate(9f));
        // A track without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationTrack { Path = "", Property = AnimatedProperty.Alpha }.Evaluate(0.3f));
    }
}
