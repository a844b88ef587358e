/*
 * Checks the gate that keeps children out of the parents' panel: a multiplication asked in words
 * and answered on digit buttons. The tests open the corner, read the expected answer from the gate
 * and type the right one or a wrong one. A wrong answer closes the corner, so it has to be opened
 * again before the next try, while the count of wrong answers and the lock live on. Time is
 * stepped by the driver, so the lock passes without real waiting.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class ParentalGateTests
{    // Every product of two numbers from 6 to 9.
    /// <summary>
    /// Four squares and six mixed pairs give ten values, and no two pairs share a product.
    /// </summary>
    private static readonly int[] Products = [36, 42, 48, 54, 49, 56, 63, 64, 72, 81];


    [Fact]
    public void The_right_product_typed_on_the_buttons_opens_the_parents_panel()
    {
        using var d = new ServicesDriver();
        var corner = d.OpenCorner();
        var gate = corner.Gate;
        Assert.True(gate.SceneObject.ActiveInHierarchy);
        Assert.InRange(gate.answer, 36, 81);
        // Asked in words, never as digits a child could copy onto the buttons.
        Assert.DoesNotMatch("[0-9]", gate.lhs!.Content);
        Assert.False(corner.Panel.ActiveSelf);

        d.Answer(gate, gate.answer);

        Assert.True(corner.Panel.ActiveInHierarchy);
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.True(corner.GatePassed);
    }

    [Fact]
    public void A_wrong_answer_closes_the_gate_and_two_lock_it_for_thirty_seconds()
    {
        using var d = new ServicesDriver();
        var corner = d.OpenCorner();
        // Chooses a two-digit number that is wrong whatever was asked.
        d.Answer(corner.Gate, corner.Gate.answer == 99 ? 98 : 99);
        Assert.False(corner.SceneObject.ActiveSelf);
        Assert.False(corner.Gate.Locked);

        corner = d.OpenCorner();
        // 10 is below the smallest product, 36, so this second answer is certain to be wrong.
        d.Answer(corner.Gate, 10);
        Assert.True(corner.Gate.Locked);

        // Reopened during the lock: the right answer is refused and the notice counts down.
        corner = d.OpenCorner();
        Assert.True(corner.Gate.lockNotice!.SceneObject.ActiveInHierarchy);
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.False(corner.Panel.ActiveSelf);
        // Nothing typed during the lock may remain, or it would be mixed into the answer given
        // afterwards.
        Assert.Equal("", corner.Gate.Entered);

        // Counted before the lock ends, so that exactly one new question can be expected after it.
        int questionsBefore = d.E.Log.Lines.Count(l => l.Message.StartsWith("Parental gate asks", StringComparison.Ordinal));
        d.Host.StepSeconds(AdditionParentalPanel.LockSeconds);
        Assert.False(corner.Gate.Locked);
        // A fresh question once the lock ends.
        Assert.Equal(questionsBefore + 1, d.E.Log.Lines.Count(l => l.Message.StartsWith("Parental gate asks", StringComparison.Ordinal)));
        Assert.False(corner.Gate.lockNotice.SceneObject.ActiveSelf);
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.True(corner.Panel.ActiveInHierarchy);
    }

    /// <summary>
    /// Fixed seeds repeat the same taps on each run, so a failure can be reproduced.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2024)]
    public void Random_taps_never_pass_while_the_gate_is_locked(int seed)
    {
        using var d = new ServicesDriver();
        var corner = d.OpenCorner();
        d.Answer(corner.Gate, 11);
        corner = d.OpenCorner();
        d.Answer(corner.Gate, 11);
        Assert.True(corner.Gate.Locked);
        var random = new Random(seed);
        int taps = 0;
        // Stops 2 seconds early, so that the lock cannot run out during a tap and let a correct
        // guess pass.
        while (corner.Gate.Locked && corner.Gate.LockSecondsLeft > 2)
        {
            // Random digits or their refusal may have closed the corner; tapping goes on only with
            // it open.
            if (!corner.SceneObject.ActiveSelf) corner = d.OpenCorner();
            d.Tap(ParentalGate.DigitName(random.Next(10)));
            Assert.False(corner.Panel.ActiveSelf, "a random tap passed the locked gate");
            taps++;
        }
        // Guards against a loop that ended early and so proved almost nothing.
        Assert.True(taps > 100, $"only {taps} taps during the lock");
    }

    [Fact]
    public void With_the_panel_state_set_even_the_right_answer_opens_nothing()
    {
        using var d = new ServicesDriver();
        var corner = d.OpenCorner();
        // With this state set, the right answer still closes the gate, but the panel behind it
        // stays shut.
        corner.Gate.ParentPanelControll(1);
        d.Answer(corner.Gate, corner.Gate.answer);
        Assert.False(corner.Panel.ActiveSelf);
        Assert.False(corner.Gate.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Each_showing_asks_a_new_product_of_two_numbers_from_six_to_nine()
    {
        using var d = new ServicesDriver();
        var answers = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var corner = d.OpenCorner();
            var a = corner.Gate.answer;
            Assert.Contains(a, Products);
            answers.Add(a);
            // Closed each time, because a new question comes with a new showing.
            d.Tap(ParentalGate.CloseName);
        }
        // Only ten products exist, so repeats are expected in 40 showings; five different ones are
        // enough to rule out a fixed question.
        Assert.True(answers.Count >= 5, $"only {answers.Count} different questions in 40 showings");
    }
}
