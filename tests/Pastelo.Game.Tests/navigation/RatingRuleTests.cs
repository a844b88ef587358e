/*
 * Checks when the rating prompt may appear, first as the bare rule over four stored settings, then
 * through the cards screen and the modes screen. RatingRule.TryShow both decides and writes: a
 * showing adds one to RateUsAppear and clears Completed, so another needs a newly finished
 * character. The screen tests therefore set the settings again before each Open and read them back
 * afterwards.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class RatingRuleTests
{
    [Theory]
    // Rated, RateCounter, RateUsAppear, Completed -> shown
    [InlineData(0, 1, 0, 1, true)]
    [InlineData(0, 2, 3, 1, true)]
    [InlineData(0, 3, 2, 1, false)]   // odd counter after a first showing
    [InlineData(0, 0, 4, 1, true)]
    [InlineData(0, 0, 5, 1, false)]   // five showings already
    [InlineData(1, 0, 0, 1, false)]   // the parent rated
    [InlineData(0, 0, 0, 0, false)]   // nothing finished since
    public void TheRule(int rated, int counter, int appear, int completed, bool shown)
    {
        using var d = new ScreensDriver();
        var s = d.E.Settings;
        s.SetInt("Rated", rated);
        s.SetInt("RateCounter", counter);
        s.SetInt("RateUsAppear", appear);
        s.SetInt("Completed", completed);
        Assert.Equal(shown, RatingRule.TryShow(s));
        Assert.Equal(shown ? appear + 1 : appear, s.GetInt("RateUsAppear"));
        Assert.Equal(shown ? 0 : completed, s.GetInt("Completed"));
        // Only the first showing resets RateCounter: the row 0, 1, 0, 1 takes it from 1 to 0,
        // while 0, 2, 3, 1 leaves it at 2.
        Assert.Equal(shown && appear == 0 ? 0 : counter, s.GetInt("RateCounter"));
    }

    [Fact]
    public void EnteringTheCardsShowsThePromptAtMostFiveTimesAndNeverAfterRating()
    {
        using var d = new ScreensDriver();
        var s = d.E.Settings;
        int Showings() => d.E.Log.Lines.Count(l => l.Message.Contains("Rating prompt shown"));
        for (int visit = 0; visit < 8; visit++)
        {
            // Each visit follows a finished character; the counter stays even so the rule allows it.
            s.SetInt("Completed", 1);
            // The counter runs 0, 2, 4 up to 14, so visits 5 to 7 are refused by the cap of five
            // showings alone.
            s.SetInt("RateCounter", 2 * visit);
            d.Open(SubSelectionScene.Name);
            // The services' prompt is what shows, over the cards.
            var prompt = d.E.FindObjectOfType<Star_Controller>();
            Assert.Equal(visit < 5, prompt != null && prompt.SceneObject.ActiveInHierarchy);
        }
        Assert.Equal(5, s.GetInt("RateUsAppear"));
        Assert.Equal(5, Showings());

        using var rated = new ScreensDriver();
        rated.E.Settings.SetInt("Rated", 1);
        rated.E.Settings.SetInt("Completed", 1);
        rated.Open(SubSelectionScene.Name);
        Assert.Equal(0, rated.E.Settings.GetInt("RateUsAppear"));
        // Completed is still 1, so a refusal leaves the settings as they were.
        Assert.Equal(1, rated.E.Settings.GetInt("Completed"));
    }

    [Fact]
    public void TheModesScreenNeverShowsThePrompt()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Completed", 1);
        d.Open(MainSelectionScene.Name);
        // These settings would bring up the prompt on the cards screen. Both values staying put
        // shows that the modes screen does not apply the rule.
        Assert.Equal(0, d.E.Settings.GetInt("RateUsAppear"));
        Assert.Equal(1, d.E.Settings.GetInt("Completed"));
    }
}
