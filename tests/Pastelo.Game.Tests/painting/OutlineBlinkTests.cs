/*
 * Measures the outline's idle blink frame by frame through the red channel of its material.
 * StartSpell brings the handler to the brink of an idle spell and steps once, so the blink's first
 * frame is already showing when it returns. From there the tests count host steps, 60 to a pulse,
 * and compare colour, the canvas's iterator and the handler's ForIndication flag.
 */
using Pastelo.Game.Tests.Fixtures;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>The idle blink of the outline: three half-second pulses to the tint and back, replayed each idle spell.</summary>
public sealed class OutlineBlinkTests
{
    private const float TintR = 0.7411765f;

    private static void StartSpell(PaintingScene s)
    {
        s.Handler.timeWithoutTouch = 5.5f;
        s.Handler.ForIndication = true;
        s.Host.Step();
        Assert.False(s.Handler.ForIndication);
    }

    private static List<float> Record(PaintingScene s, Material m, int frames)
    {
        // The first sample is taken without a step because StartSpell has already played frame 1;
        // index i therefore holds frame i + 1, and first[29] is frame 30.
        var seen = new List<float> { m.Color.R };
        for (int i = 1; i < frames; i++)
        {
            s.Host.Step();
            seen.Add(m.Color.R);
        }
        return seen;
    }

    /// <summary>
    /// Eases out from 0 to 1: half the time gives 0.75 of the way, so frame 15 has red at about
    /// 0.806.
    /// </summary>
    private static float OutQuad(float t) => t * (2f - t);

    [Fact]
    public void Every_idle_spell_blinks_the_same_frame_for_frame()
    {
        using var s = PaintingScene.Build();
        var m = s.Outline.myRenderer!.Material;
        StartSpell(s);
        var first = Record(s, m, 200);
        // Out-quadratic to the tint over 30 frames, back over the next 30, three times.
        Assert.Equal(1f + (TintR - 1f) * OutQuad(1f / 30f), first[0], 5);
        Assert.Equal(1f + (TintR - 1f) * OutQuad(15f / 30f), first[14], 5);
        Assert.Equal(TintR, first[29]);
        Assert.Equal(TintR + (1f - TintR) * OutQuad(10f / 30f), first[39], 5);
        Assert.Equal(1f, first[59]);
        Assert.Equal(first[..60], first[60..120]);
        Assert.Equal(first[..60], first[120..180]);
        Assert.All(first[180..], r => Assert.Equal(1f, r));

        // The flag is true again once three pulses are over, so its next fall marks the first
        // frame of the second spell and both recordings start in step.
        Assert.True(s.Host.StepUntil(() => !s.Handler.ForIndication, 400), "no second idle spell");
        var second = Record(s, m, 200);
        Assert.Equal(first, second);
        Assert.Equal(0, s.Outline.iterator);
    }

    [Fact]
    public void A_blink_asked_for_while_one_plays_runs_beside_it_and_both_count_towards_the_three()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        StartSpell(s);
        s.Host.Step(14);
        // Starts a second run at frame 15, so its pulses end 15 frames after those of the first.
        c.Indication();
        s.Host.Step(46);
        Assert.Equal(1, c.iterator);
        s.Host.Step(15);
        Assert.Equal(2, c.iterator);
        s.Host.Step(45);
        // By frame 121 the first run has ended its second pulse, the third counted in all, which
        // resets the count and raises the flag. The second run's last pulse then counts as 1 and
        // nothing follows it.
        Assert.Equal((0, true), (c.iterator, s.Handler.ForIndication));
        s.Host.Step(15);
        Assert.Equal(1, c.iterator);
        Assert.Equal(Color.White, c.myRenderer!.Material.Color);
        s.Host.Step(120);
        Assert.Equal(1, c.iterator);
    }

    [Fact]
    public void A_blink_killed_half_way_plays_whole_again_from_where_it_stopped_at_the_next_spell()
    {
        using var s = PaintingScene.Build();
        var c = s.Outline;
        var m = c.myRenderer!.Material;
        StartSpell(s);
        s.Host.Step(14);
        s.E.Tweens.KillAll();
        float stopped = m.Color.R;
        s.Host.Step(30);
        Assert.Equal(stopped, m.Color.R);
        // The pulse was cut before its end, so it was not counted.
        Assert.Equal(0, c.iterator);

        StartSpell(s);
        Assert.Equal(stopped + (TintR - stopped) * OutQuad(1f / 30f), m.Color.R, 5);
        s.Host.Step(29);
        Assert.Equal(TintR, m.Color.R);
        // 30 frames back to white, then two whole pulses of 60.
        s.Host.Step(30 + 120);
        Assert.Equal((0, true), (c.iterator, s.Handler.ForIndication));
        Assert.Equal(Color.White, m.Color);
    }
}
