/*
 * Drives the star rating prompt in a headless run of the game, pressing its buttons as a player
 * would. Open taps the rate button in the parents' scene and returns the prompt it brings up; the
 * tests then tap stars or the cross and step time on. Results are read back from outside the
 * prompt: the event log through Ratings, the stored settings, and the static PanelOpen flag. Open
 * needs the driver's default scene, because the rate button is looked up there.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class RatingPromptTests
{
    private static Star_Controller Open(ServicesDriver d)
    {
        d.Tap(ParentsScene.RateButton);
        var prompt = d.E.FindObjectOfType<Star_Controller>()!;
        Assert.True(Star_Controller.PanelOpen);
        return prompt;
    }

    /// <summary>
    /// Keeps log order and repeats, so comparing the whole list also proves how many ratings were
    /// sent.
    /// </summary>
    private static List<string> Ratings(ServicesDriver d) =>
        d.Events.Where(e => e.Name == "Rate_Game").Select(e => e.Data.GetProperty("rated").GetString()!).ToList();

    [Theory]
    [InlineData(1, "OneStar", false)]
    [InlineData(2, "TwoStar", false)]
    [InlineData(3, "ThreeStar", false)]
    [InlineData(4, "FourStar", true)]
    [InlineData(5, "FiveStar", true)]
    public void Stars_send_their_rating_and_four_or_five_end_the_cycle_with_a_thank_you(int stars, string rated, bool accepted)
    {
        // The accepted event carries a turn count in its name, so the stored 2 belongs with the
        // RateUsAcceptedAfter2Turns expected below.
        using var d = new ServicesDriver(settings: s => s.SetInt("RateCounter", 2));
        var prompt = Open(d);
        d.Tap(RatingPrompt.StarButtonName(stars));
        // Tap runs only two frames, while the hand-over that hides the prompt goes on after them.
        d.Host.StepSeconds(1.5f);

        Assert.Equal([rated], Ratings(d));
        Assert.False(prompt.SceneObject.ActiveSelf);
        Assert.False(Star_Controller.PanelOpen);
        Assert.Equal(accepted ? 1 : 0, d.E.Settings.GetInt("Rated"));
        Assert.Equal(accepted, d.Events.Any(e => e.Name == "RateUsAcceptedAfter2Turns"));
        Assert.Equal(accepted, d.E.Find(InAppReview.ThanksName) != null);
        // The thank-you panel has nothing to follow anywhere.
        Assert.Empty(d.Host.Platform.OpenedUrls);
        // Ready for the next pop-in: the stars are hidden again at twice their size.
        Assert.All(prompt.Star, s => Assert.True(!s!.ActiveSelf && s.Transform.LocalScale.X == 2f));
    }

    [Fact]
    public void Stars_tapped_again_during_the_hand_over_send_nothing_more()
    {
        using var d = new ServicesDriver();
        var prompt = Open(d);
        d.Tap(RatingPrompt.StarButtonName(5));
        d.Tap(RatingPrompt.StarButtonName(5));
        d.Tap(RatingPrompt.StarButtonName(2));
        // Tap throws when a button is not active, so the second and third presses did reach live
        // stars; it is this lock that dropped them.
        Assert.True(prompt.StarsLocked);
        d.Host.StepSeconds(1.5f);
        Assert.Equal(["FiveStar"], Ratings(d));
        Assert.Single(d.E.FindObjectsOfType<InAppReview>());
        Assert.Single(d.Events, e => e.Name.StartsWith("RateUsAcceptedAfter", StringComparison.Ordinal));

        // A new showing takes a new answer; out-of-range values are brought into range.
        d.Tap(InAppReview.ThanksCloseName);
        Assert.True(d.E.Find(InAppReview.ThanksName) == null);
        prompt = Open(d);
        Assert.False(prompt.StarsLocked);
        // Called directly because no ninth star exists to tap: 9 is brought down to 5 and logged
        // as FiveStar.
        prompt.RateStar(9);
        d.Host.StepSeconds(1.5f);
        Assert.Equal(["FiveStar", "FiveStar"], Ratings(d));
    }

    [Fact]
    public void The_mascot_asks_and_rests_in_turn_while_the_prompt_is_shown()
    {
        using var d = new ServicesDriver();
        var prompt = Open(d);
        Assert.Equal("Rate our game", prompt.ch!.Playing);
        Assert.True(d.Host.StepUntil(() => prompt.ch.Playing == "resting", 200));
        Assert.True(d.Host.StepUntil(() => prompt.ch.Playing == "Rate our game", 200));
        // Looked up once the asking clip plays again, so the swing is measured while the mascot
        // asks, not while it rests. The absolute value accepts a wave to either side.
        var arm = prompt.ch.SceneObject.Transform.Find("Pip_ArmR")!;
        Assert.True(d.Host.StepUntil(() => Math.Abs(arm.LocalAngleZ) > 10, 60), "the mascot's arm does not wave");
        d.Tap(RatingPrompt.CrossName);
        Assert.False(Star_Controller.PanelOpen);
        Assert.Null(prompt.ch.Playing);
        Assert.Empty(Ratings(d));
    }

    [Theory]
    [InlineData("", "shared/voices/en/rate.wav")]
    [InlineData("fr", "shared/voices/fr/rate.wav")]
    public void The_mascot_asks_aloud_in_the_chosen_language(string language, string line)
    {
        using var d = new ServicesDriver(settings: s => s.SetString(GameTexts.LanguageSetting, language));
        var prompt = Open(d);
        // Asset lookups of one path give the same clip object, so identity shows which language
        // file was chosen; the empty language setting takes the English line.
        Assert.Same(d.Services.Assets!.Clip(line), prompt.Voice!.Clip);
        Assert.True(prompt.Voice.IsPlaying);
        Assert.True(prompt.Voice.Clip!.Length > 0.5f);
    }
}
