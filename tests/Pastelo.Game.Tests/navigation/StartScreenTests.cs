/*
 * Checks the start screen: the first-run notice, the choice and timing of the intro clip, the skip
 * button, and the rules for opening outside links. Most tests call Launch, which loads the
 * bootstrap scene and steps two frames to reach "Splash". The stored Privacy setting decides the
 * path from there: unset, the notice waits for a tap on Accept; at 1, the intro plays at once.
 * When the clip ends or is skipped, the modes screen loads.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class StartScreenTests
{
    [Fact]
    public void TheNoticeShowsOnTheFirstRunOnlyAndAcceptingStartsTheIntroAndAsksForConsentOnce()
    {
        // Both drivers share this directory, so the second plays a later start with the stored
        // settings. A driver does not delete a directory it was given, so the test does it in the
        // finally block.
        var dir = Directory.CreateTempSubdirectory("pastelo-start-").FullName;
        try
        {
            // The inner block disposes the first host before the second opens the same directory,
            // as when the game is closed and started again.
            using (var first = new ScreensDriver(dataDir: dir))
            {
                first.Launch();
                Assert.Equal("Splash", first.Scene);
                Assert.True(first.Obj(StartScreenScene.Names.Notice).ActiveInHierarchy);
                Assert.True(SoundManager.instance!.EffectsSource[0]!.IsSounding);
                var screen = first.The<splash>();
                // No clip plays behind the notice; the intro waits for the answer.
                Assert.Null(screen.Playing);
                Assert.Equal(1, first.E.Settings.GetInt("Welcome"));
                Assert.Equal(0, first.E.Settings.GetInt("Completed"));

                // This one tap closes the notice, starts the clip, and stores both the acceptance
                // and the fact that consent was asked for.
                first.Tap(StartScreenScene.Names.Accept);
                Assert.Null(first.E.Find(StartScreenScene.Names.Notice));
                Assert.True(screen.Playing!.IsPlaying);
                Assert.Equal(1, first.E.Settings.GetInt("Privacy"));
                Assert.Equal(1, first.E.Settings.GetInt("ConsentCall"));
                Assert.Single(first.E.Log.Lines, l => l.Message.Contains("consent request"));
                // The request reached the services' consent component.
                Assert.Single(first.E.Log.Lines, l => l.Message.StartsWith("Consent: nothing is collected", StringComparison.Ordinal));
                Assert.True(first.WaitForScene("MainSelection"));
            }
            using var second = new ScreensDriver(dataDir: dir);
            second.Launch();
            Assert.Null(second.E.Find(StartScreenScene.Names.Notice));
            Assert.True(second.The<splash>().Playing!.IsPlaying);
            Assert.DoesNotContain(second.E.Log.Lines, l => l.Message.Contains("consent request") || l.Message.StartsWith("Consent:", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// The choice does not follow the ratio in one direction: 1.67 is Tablet, 1.71 and 1.78 are
    /// Phone, 1.9 and 2.0 are Tablet again, 2.09 is Phone and 2.17 is WidePhone.
    /// </summary>
    [Theory]
    // Window shape -> clip played, tablet flag. The three clips differ in length, so the end time tells which played.
    [InlineData(1280, 800, IntroLayout.Tablet, true)]    // 1.6
    [InlineData(2048, 1536, IntroLayout.Tablet, true)]   // 1.33
    [InlineData(1920, 1080, IntroLayout.Phone, false)]   // 1.78
    [InlineData(1280, 720, IntroLayout.Phone, false)]    // 1.78
    [InlineData(1400, 820, IntroLayout.Phone, false)]    // 1.71
    [InlineData(2090, 1000, IntroLayout.Phone, false)]   // 2.09
    [InlineData(2340, 1080, IntroLayout.WidePhone, false)] // 2.17
    [InlineData(800, 480, IntroLayout.Tablet, true)]     // 1.67
    [InlineData(2160, 1080, IntroLayout.Tablet, true)]   // 2.0
    [InlineData(1900, 1000, IntroLayout.Tablet, true)]   // 1.9
    public void TheIntroIsChosenByShapeAndEndsAndOffersSkipOnItsOwnLength(int width, int height, IntroLayout layout, bool tablet)
    {
        using var d = new ScreensDriver(width, height);
        // With the notice already accepted, the clip starts during Launch and its timing can be
        // measured from there.
        d.E.Settings.SetInt("Privacy", 1);
        d.Launch();
        var screen = d.The<splash>();
        var expected = layout switch { IntroLayout.Tablet => screen.videoPlayerTab, IntroLayout.WidePhone => screen.videoPlayerXL, _ => screen.videoPlayerN };
        Assert.Same(expected, screen.Playing);
        Assert.Equal(tablet, splash.isTablet);
        float length = expected!.Length;
        var skip = expected.GetComponentInChildren<Button>(includeInactive: true)!.SceneObject;
        // The clock is read after Launch's two frames, about 0.033 seconds at 60 frames a second,
        // which the 0.05 tolerance below absorbs.
        double start = d.E.Time.Time;

        // The 600 steps are only a ceiling, about ten seconds. If the button never appeared, the
        // range check that follows would fail on the time.
        d.Host.StepUntil(() => skip.ActiveInHierarchy, 600);
        Assert.InRange(d.E.Time.Time - start, length / 2 - 0.05, length / 2 + 0.05);
        d.Host.StepUntil(() => d.Scene == "MainSelection", 600);
        Assert.InRange(d.E.Time.Time - start, length - 0.05, length + 0.05);
    }

    [Fact]
    public void TheThreeClipsDifferInLength()
    {
        using var d = new ScreensDriver();
        var intro = Wemble.Pastelo2.Content.GameAssets.Open(null, d.E.Log).Library.Assets.Intro;
        // The timing test above relies on this: two clips of equal length could not be told apart
        // by when they end.
        Assert.Equal(3, new[] { intro.Phone.Length, intro.WidePhone.Length, intro.Tablet.Length }.Distinct().Count());
    }

    [Fact]
    public void SkipIsOfferedHalfWayAndLoadsTheModesOnce()
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetInt("Privacy", 1);
        d.Launch();
        var screen = d.The<splash>();
        // Skip becomes active half way through, so a tenth of a second more makes sure there is a
        // button to tap.
        d.Host.StepSeconds(screen.Playing!.Length / 2 + 0.1f);
        int loads = 0;
        d.E.Scenes.Loaded += s => { if (s.Name == "MainSelection") loads++; };
        d.Tap(StartScreenScene.Names.Skip);
        // Stepping a full clip length passes the moment the skipped clip would have ended, so a
        // second load from its end would be counted.
        d.Host.StepSeconds(screen.Playing.Length);
        Assert.Equal("MainSelection", d.Scene);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void ThePrivacyLinkGoesThroughTheParentalGateAndOpensNothing()
    {
        using var d = new ScreensDriver();
        // A valid https address is stored so that the empty list of opened pages is due to the
        // gate and not to a missing address.
        d.E.Settings.SetString(OutsideLinks.PrivacyPage, "https://example.org/privacy");
        d.Launch();
        d.Tap(StartScreenScene.Names.PrivacyLink);
        Assert.Empty(d.Host.Platform.OpenedUrls);
        Assert.True(d.Obj(ParentalGate.ObjectName).ActiveInHierarchy);
        Assert.True(d.Obj(StartScreenScene.Names.Notice).ActiveInHierarchy);
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData("example.org", false)]
    public void OnlyHttpsAddressesAreOpened(string address, bool opens)
    {
        using var d = new ScreensDriver();
        d.E.Settings.SetString(OutsideLinks.PrivacyPage, address);
        // With the gate passed, the address alone decides: it must be a full https address, so
        // plain http, other schemes, an empty string and a bare host name are refused.
        Assert.Equal(opens, OutsideLinks.Open(d.E, OutsideLinks.PrivacyPage, gatePassed: true));
        Assert.Equal(opens ? 1 : 0, d.Host.Platform.OpenedUrls.Count);
        // Without the gate even the https address is refused.
        Assert.False(OutsideLinks.Open(d.E, OutsideLinks.PrivacyPage, gatePassed: false));
    }

    [Fact]
    public void TheBootstrapKeepsALogThatWasAskedFor()
    {
        using var d = new ScreensDriver();
        // Logging is switched on before Launch because the bootstrap runs there and must leave the
        // flag as it finds it.
        d.E.Log.Enabled = true;
        d.Launch();
        Assert.True(d.E.Log.Enabled);
        Assert.Equal("Splash", d.Scene);
    }
}
