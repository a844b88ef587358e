using Pastelo.EndToEnd.Tests.Harness;

namespace Pastelo.EndToEnd.Tests;

/// <summary>The mode screen's sound as it really comes out, recorded from a PulseAudio null sink.</summary>
[Collection(ScreenCollection.Name)]
public class ModeScreenSoundTests(VirtualScreen screen)
{
    private const float Unit = 1280f / 1792f;

    [SoundFact]
    public void MusicPlaysStopsWithinHalfASecondWhenSwitchedOffAndTheNextTapClicks()
    {
        using var sink = new NullSinkRecorder();
        sink.Start();
        using var game = GameSession.Launch(screen, sink.Environment, "--scene", "MainSelection");
        game.WaitFor(() => game.Log.Contains("Mode screen shown", StringComparison.Ordinal), TimeSpan.FromSeconds(20), "the mode screen");
        Assert.Contains("sound on", game.Log);
        double shown = sink.Clock.Elapsed.TotalSeconds;
        Thread.Sleep(2500);

        // The music switch, top left: its track is 280 units from the left edge and 100 down.
        double musicOff = sink.Clock.Elapsed.TotalSeconds;
        game.Tap(((int)(280 * Unit), (int)(100 * Unit)));
        Thread.Sleep(2000);
        // The parents' button, top right, clicks (effects stay on).
        double click = sink.Clock.Elapsed.TotalSeconds;
        game.Tap((1280 - (int)(110 * Unit), (int)(90 * Unit)));
        Thread.Sleep(1200);
        Assert.Equal(0, game.Stop());
        var samples = sink.Stop();
        (shown, musicOff, click) = (shown - sink.StartedAt, musicOff - sink.StartedAt, click - sink.StartedAt);

        float music = NullSinkRecorder.Rms(samples, shown + 0.5, musicOff);
        // The recording's clock is known to about a tenth of a second (it is aligned on its end).
        float silence = NullSinkRecorder.Peak(samples, musicOff + 0.5, click - 0.4);
        float clickPeak = NullSinkRecorder.Peak(samples, click - 0.4, click + 1.0);
        var profile = string.Join(" ", Enumerable.Range(0, (int)(samples.Length / (double)NullSinkRecorder.Rate * 4)).Select(i => $"{NullSinkRecorder.Rms(samples, i / 4.0, (i + 1) / 4.0):0.000}"));
        var said = $"music {music:0.0000}, after switching off {silence:0.0000}, click {clickPeak:0.0000}; shown at {shown:0.00} s, off at {musicOff:0.00} s, tap at {click:0.00} s, "
            + $"recorded {samples.Length / (double)NullSinkRecorder.Rate:0.00} s of {sink.Clock.Elapsed.TotalSeconds:0.00} s; quarter seconds: {profile}";
        Assert.True(music > 0.01f, "no music in the recording: " + said);
        Assert.True(silence < 0.002f, "still sound 0.5 s after the music was switched off: " + said);
        Assert.True(clickPeak > 0.01f, "no click on the next tap: " + said);
        var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(game.DataDir, "config", "settings.json")));
        Assert.Equal(0, settings.RootElement.GetProperty("ints").GetProperty("BackGround").GetInt32());
    }
}
