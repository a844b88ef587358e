/*
 * Checks the timing and resting states of four animated components: the button jiggle, the rect
 * tweener, the card grow-in and the reloading curtain. Each test builds its own objects on a
 * headless host, steps simulated time and compares transforms or event counts at chosen moments.
 * Row supplies the five-object cross for the jiggle tests. Components that act on being shown are
 * added to inactive objects, so their fields are set before activation starts them.
 */
using System.Numerics;
using huevora;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.Tweening;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

public sealed class MotionEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    public MotionEffectTests() => PasteloGame.Attach(E);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a cross with the effect on the centre object at the origin and one neighbour 2 units
    /// away on each side. The place argument tells the effect which position its button holds,
    /// which decides who moves and how.
    /// </summary>
    private (ButtonJiggleEffect J, SceneObject Left, SceneObject Self, SceneObject Right, SceneObject Top, SceneObject Bottom) Row(ButtonJiggleEffect.buttons place)
    {
        SceneObject At(string n, float x, float y)
        {
            var o = E.CreateObject(n);
            o.Transform.Position = new Vector3(x, y, 0);
            return o;
        }
        var self = At("Self", 0, 0);
        var j = self.AddComponent<ButtonJiggleEffect>();
        var (l, r, t, b) = (At("L", -2, 0), At("R", 2, 0), At("T", 0, 2), At("B", 0, -2));
        (j.thisObj, j.Left, j.Right, j.Top, j.Bottom, j.btnPos) = (self, l, r, t, b, place);
        return (j, l, self, r, t, b);
    }

    [Theory]
    [InlineData(ButtonJiggleEffect.buttons.middle)]
    [InlineData(ButtonJiggleEffect.buttons.left)]
    [InlineData(ButtonJiggleEffect.buttons.Top)]
    [InlineData(ButtonJiggleEffect.buttons.Bottom)]
    public void AShakeStaysNearAndEveryObjectReturnsToRestEvenAfterRepeatedPresses(ButtonJiggleEffect.buttons place)
    {
        var (j, l, self, r, t, b) = Row(place);
        var all = new[] { l, self, r, t, b };
        // Rest positions are recorded before the first shake, so they can serve as the reference
        // for both distance and final return.
        var rest = all.Select(o => o.Transform.Position).ToArray();
        _host.Step();
        j.Shake();
        float furthest = 0;
        bool moved = false;
        // The frame cap makes a shake that never fades fail the assertions below instead of
        // hanging the run.
        for (int frame = 0; frame < 6000 && j.temp_shake_intensity > 0; frame++)
        {
            // Presses again while objects are displaced. If a press took the current position as
            // the new rest, the objects would drift and the exact comparison at the end would
            // fail.
            if (frame is 7 or 30 or 55) j.Shake();
            _host.Step();
            for (int i = 0; i < all.Length; i++)
            {
                float dist = Vector3.Distance(all[i].Transform.Position, rest[i]);
                furthest = MathF.Max(furthest, dist);
                // Guards against a shake that does nothing, which would pass the distance and
                // return checks.
                moved |= dist > 0.01f;
            }
        }
        Assert.True(moved);
        Assert.True(j.temp_shake_intensity <= 0);
        // The number of new targets must stay near 150 even with three more presses on top of the
        // first.
        Assert.InRange(j.Retargets, 148, 152);
        // The small addition absorbs float rounding at the 0.3 limit.
        Assert.True(furthest <= 0.3f + 1e-4f, $"moved {furthest} away");
        // Exact equality is intended: the objects must be put back at rest, not merely end close
        // to it.
        for (int i = 0; i < all.Length; i++) Assert.Equal(rest[i], all[i].Transform.Position);
    }

    [Fact]
    public void ABottomButtonsNeighbourJigglesAroundItsOwnPosition()
    {
        var (j, _, _, _, _, b) = Row(ButtonJiggleEffect.buttons.Bottom);
        _host.Step();
        j.Shake();
        // Collects the distinct x values over 30 frames; a single 0 at the end proves that the
        // neighbour never moved sideways.
        var xs = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            xs.Add(b.Transform.Position.X);
            // The range is 0.3 either side of the neighbour's own y of -2. Jiggling around the
            // centre button at y 0 would fall outside it.
            Assert.InRange(b.Transform.Position.Y, -2.3f, -1.7f);
        }
        Assert.Equal([0f], xs);
    }

    [Fact]
    public void ThePulseActsOnRowButtonsOnly()
    {
        var (top, _, self, _, _, _) = Row(ButtonJiggleEffect.buttons.Top);
        top.tweenShake();
        // For a Top button the call must start no tween at all, so the count is read at once,
        // without a step.
        Assert.Equal(0, E.Tweens.ActiveCount);
        var (mid, l, _, r, _, _) = Row(ButtonJiggleEffect.buttons.middle);
        mid.tweenShake();
        _host.StepSeconds(1f);
        // The pulse settles at a scale whose z is 0, and the side neighbours end at -190 and 190
        // although they started at -2 and 2.
        Assert.Equal(new Vector3(1, 1, 0), mid.Transform.LocalScale);
        Assert.Equal(-190f, l.Transform.LocalPosition.X, 0.01f);
        Assert.Equal(190f, r.Transform.LocalPosition.X, 0.01f);
        _ = self;
    }

    [Fact]
    public void ALoopingRectTweenerNeverCompletesAndReportsEachHiding()
    {
        var o = E.CreateObject("Panel", rect: true);
        o.SetActive(false);
        var tw = o.AddComponent<RectTweener>();
        tw.tweenType = RectTweener.TweenType.Scale;
        tw.initialVector = new Vector3(0, 0, 1);
        tw.duration = 0.2f;
        tw.loop = true;
        int enabled = 0, completed = 0, disabled = 0;
        tw.onEnable.Add(() => enabled++);
        tw.onComplete.Add(() => completed++);
        tw.onDisable.Add(() => disabled++);
        for (int i = 0; i < 2; i++)
        {
            o.SetActive(true);
            // One second is five durations of 0.2 s, so a looping tween passes its end several
            // times in each visit without reporting completion.
            _host.StepSeconds(1f);
            o.SetActive(false);
        }
        Assert.Equal((2, 0, 2), (enabled, completed, disabled));

        tw.loop = false;
        o.SetActive(true);
        // Read before any step: activation itself must put the start scale in place, or the panel
        // would show at full size for a frame.
        Assert.Equal(Vector3.Zero with { Z = 1 }, o.Transform.LocalScale);
        _host.StepSeconds(0.3f);
        Assert.Equal(1, completed);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
    }

    [Fact]
    public void CardsGrowInOneAfterAnotherEachTimeThePanelIsShown()
    {
        var panel = E.CreateObject("Panel", rect: true);
        var grid = E.CreateObject("Grid", panel.Transform, rect: true);
        var cards = Enumerable.Range(0, 3).Select(i => E.CreateObject("c" + i, grid.Transform, rect: true)).ToArray();
        panel.SetActive(false);
        var grow = panel.AddComponent<SelectionAnimation>();
        grow.selectionsParent = grid;
        grow.NumberOfSelection = 3;
        // The second visit shows that hiding resets the cards, so the growth can play again from
        // zero.
        for (int visit = 0; visit < 2; visit++)
        {
            panel.SetActive(true);
            Assert.All(cards, c => Assert.Equal(0f, c.Transform.LocalScale.X));
            _host.StepSeconds(0.2f);
            // By 0.2 s the first card is nearly grown, the last one has not started.
            Assert.True(cards[0].Transform.LocalScale.X > 0.6f);
            Assert.Equal(0f, cards[2].Transform.LocalScale.X);
            // At 0.6 s in total the last card has finished too.
            _host.StepSeconds(0.4f);
            Assert.All(cards, c => Assert.Equal(1f, c.Transform.LocalScale.X, 0.001f));
            panel.SetActive(false);
            Assert.All(cards, c => Assert.Equal(0f, c.Transform.LocalScale.X));
        }
    }

    [Fact]
    public void TheCurtainReloadsTheSceneOnceWhetherTheTimerOrTheClipEndsIt()
    {
        int loads = 0;
        E.Scenes.Register("GamePlay", e =>
        {
            var o = e.CreateObject("Curtain");
            o.SetActive(false);
            o.AddComponent<AnimationLoadingGamePlay>().clip = 1f;
        });
        E.Scenes.LoadNow("GamePlay");
        // Subscribed after the first load, so only reloads are counted.
        E.Scenes.Loaded += _ => loads++;
        // Looks the curtain up anew because each reload builds another one; inactive objects are
        // included since the curtain starts switched off.
        SceneObject Curtain() => E.FindObjectOfType<AnimationLoadingGamePlay>(includeInactive: true)!.SceneObject;
        // The timer alone: seven tenths of the clip after the curtain shows.
        Curtain().SetActive(true);
        // With a clip of 1 s the timer is due at 0.7 s: nothing may load at 0.65 s, and one load
        // must have happened by 0.75 s.
        _host.StepSeconds(0.65f);
        Assert.Equal(0, loads);
        _host.StepSeconds(0.1f);
        Assert.Equal(1, loads);
        // The clip's event and the timer in the same frame: one reload.
        var curtain = Curtain();
        curtain.SetActive(true);
        _host.StepSeconds(0.6f);
        // The second call must be ignored, so the total goes from 1 to 2 and not to 3.
        curtain.GetComponent<AnimationLoadingGamePlay>()!.EndAnim();
        curtain.GetComponent<AnimationLoadingGamePlay>()!.EndAnim();
        _host.Step(2);
        Assert.Equal(2, loads);
    }
}
