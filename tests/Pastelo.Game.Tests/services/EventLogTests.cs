/*
 * Checks how analytics events are named, stored as one JSON record per line, read back and shown
 * to the parents. Some tests go through the running game and its static analytics entry points,
 * others use an EventLog alone on a temporary folder, where the file can be damaged, limited in
 * size or made impossible to write. What was recorded is judged by reading the events back, and
 * failures by the lines in the log. The last test replaces the clock, so that days and times are
 * fixed.
 */
using System.Text.Json;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class EventLogTests
{
    /// <summary>
    /// The rows mark the limits of a valid name: ASCII letters, digits and underscores, a letter
    /// first, and 1 to 40 characters (four times ten letters passes, one more fails). Names such as
    /// first_open and prefixes such as firebase_ are refused in whatever case they are written.
    /// </summary>
    [Theory]
    [InlineData("Reward_Given", true)]
    [InlineData("Level_2_Start", true)]
    [InlineData("A", true)]
    [InlineData("", false)]
    [InlineData("first_open", false)]
    [InlineData("SESSION_START", false)]
    [InlineData("User_Engagement", false)]
    [InlineData("firebase_x", false)]
    [InlineData("Google_thing", false)]
    [InlineData("GA_event", false)]
    [InlineData("2start", false)]
    [InlineData("_start", false)]
    [InlineData("tap-skip", false)]
    [InlineData("tap skip", false)]
    [InlineData("café", false)]
    [InlineData("a\"b", false)]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghij", true)]
    [InlineData("abcdefghijabcdefghijabcdefghijabcdefghijk", false)]
    public void Event_names_follow_the_services_rules(string name, bool sent)
    {
        using var d = new ServicesDriver();
        InitializeFirebase_CB.Instance!.LogFirebaseEvent(name);
        // A refused name must leave no record at all, and the log line must tell which of the two
        // happened.
        Assert.Equal(sent, d.Events.Any(e => e.Service == EventLog.NamedService && e.Name == name));
        Assert.True(d.E.Log.Contains(sent ? "Firebase Event Logged " + name : "Firebase Event Error: " + name));
    }

    [Fact]
    public void Custom_events_nest_their_strings_and_the_writer_escapes_them()
    {
        using var d = new ServicesDriver();
        // The last string is the value and those before it are nested keys, from the outside in. A
        // single string has no key and becomes a bare JSON string.
        Assert.Equal("{\"A\":{\"B\":\"C\"}}", AppmetricaAnalytics.GetJsonFromParams(["A", "B", "C"]));
        Assert.Equal("\"only\"", AppmetricaAnalytics.GetJsonFromParams(["only"]));

        // Holds a quote, a backslash, a line break, a tab and a control character, and is used as
        // a key below, where escaping is as necessary as in a value.
        string nasty = "say \"hi\" \\ back\nslash\t\u0001end";
        AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.GameData, ["Mode_1_Animals", nasty, "Start"]);
        AppmetricaAnalytics.ReportCustomEvent(AnalyticsType.Extras, []);

        // Single also shows that the report with an empty list made no record; it only left its
        // line in the log.
        var json = Assert.Single(d.Events, e => e.Service == EventLog.JsonService);
        Assert.Equal("GameData", json.Name);
        Assert.Equal("Start", json.Data.GetProperty("Mode_1_Animals").GetProperty(nasty).GetString());
        // One record per line: the control characters did not break the line.
        var lines = File.ReadAllLines(d.Services.Events.CurrentFile);
        // Parse throws on a broken line, so getting through all of them is the check.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
        Assert.True(d.E.Log.Contains("Matrica : Extras"));
    }

    [Fact]
    public void A_torn_last_line_is_skipped_and_the_next_event_starts_a_line_of_its_own()
    {
        var dir = TempDir();
        var log = new EventLog(dir, new Log());
        log.Named("First_Event");
        // Imitates a crash in the middle of a write: the record stops inside a property name and
        // has no line end.
        File.AppendAllText(log.CurrentFile, "{\"time\":\"2026-01-01T10:00:00+00:00\",\"service\":\"named\",\"na");
        Assert.Equal(["First_Event"], log.ReadAll().Select(e => e.Name));
        // Written straight after the torn text, this record would be unreadable along with it. The
        // same instance carries on, so looking at the end of the file only on construction would
        // not be enough.
        log.Named("After_Crash");
        Assert.Equal(["First_Event", "After_Crash"], log.ReadAll().Select(e => e.Name));
    }

    [Fact]
    public void Past_the_size_limit_the_file_is_moved_aside_and_the_oldest_dropped()
    {
        var dir = TempDir();
        // 400 bytes hold only a few records, so 40 events force the file to be moved aside many
        // times, and more often than the kept files can cover.
        var log = new EventLog(dir, new Log()) { MaxBytes = 400, KeptFiles = 2 };
        for (int i = 0; i < 40; i++) log.Named("Event_" + i);
        var names = log.ReadAll().Select(e => e.Name).ToList();
        Assert.Equal("Event_39", names[^1]);
        Assert.DoesNotContain("Event_0", names);
        // Sorted by the number after the six characters of "Event_", because as text Event_10
        // would come before Event_9. What is read back must run from oldest to newest.
        Assert.Equal(names.OrderBy(n => int.Parse(n[6..])), names);
        // No file may exceed the limit, so the move has to come before the record that would not
        // fit, not after it.
        Assert.All(Directory.GetFiles(Path.Combine(dir, GameFolders.Analytics)), f => Assert.True(new FileInfo(f).Length <= 400));
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_said_once_and_the_game_goes_on()
    {
        var dir = TempDir();
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(Path.Combine(dir, GameFolders.Analytics), "not a folder");
        var log = new Log();
        log.Capture();
        var events = new EventLog(dir, log);
        events.Named("One");
        events.Named("Two");
        Assert.Single(log.Lines, l => l.Message.Contains("could not be written"));
        // Reading gives an empty list instead of throwing when the folder cannot exist.
        Assert.Empty(events.ReadAll());
    }

    [Fact]
    public void With_an_unwritable_event_log_the_game_and_its_grown_ups_corner_go_on()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, GameFolders.Analytics), "not a folder");
        using var d = new ServicesDriver(dataDir: dir);
        InitializeFirebase_CB.Instance!.LogFirebaseEvent("Tap_Skip_Reward");
        var corner = d.OpenCorner();
        d.Answer(corner.Gate, corner.Gate.answer);
        d.Tap(ParentsPanelBuilder.EventsName);
        // The panel still opens and fills its first row with a notice when there is nothing to
        // list.
        Assert.Equal("Nothing recorded yet.", corner.EventLog.Rows[0].Content);
        Assert.Single(d.E.Log.Lines, l => l.Message.Contains("could not be written"));
        // The one complaint about the event log is allowed; any other error would mean that the
        // failure had spread to the game.
        Assert.DoesNotContain(d.E.Log.Lines, l => l.Level == LogLevel.Error && !l.Message.Contains("could not be written"));
    }

    [Fact]
    public void The_parents_read_the_log_newest_first_under_today_and_earlier_days()
    {
        using var d = new ServicesDriver();
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 15, 30, 0, TimeSpan.Zero));
        var events = new EventLog(d.E.Storage.PersistentDataPath, d.E.Log, clock);
        d.Services.Events = events;
        // The clock is moved by hand so that the events are recorded oldest first, on two
        // different days; the reading below has to turn them round.
        clock.Now = new DateTimeOffset(2026, 12, 22, 9, 5, 0, TimeSpan.Zero);
        events.Named("Tap_Skip_Reward");
        clock.Now = new DateTimeOffset(2026, 12, 23, 14, 0, 0, TimeSpan.Zero);
        events.Named("Rate_Game", [new("rated", "FiveStar")]);
        clock.Now = new DateTimeOffset(2026, 12, 23, 15, 30, 0, TimeSpan.Zero);

        var lines = EventLogView.ReadableLines(events.ReadAll(), d.Services.Texts, d.E.Settings, clock);
        // The clock stands on the 23rd, so that day is headed Today and the 22nd gets its date.
        // Event names become sentences, and the value FiveStar becomes "5 stars".
        Assert.Equal(["Today", "14:00  Gave the game a rating: 5 stars", "Earlier 2026-12-22", "09:05  Opened \"colour it for me\""], lines);

        // The language is looked up at each call, so the same events come out in French without
        // being recorded again.
        d.E.Settings.SetString(GameTexts.LanguageSetting, "fr");
        lines = EventLogView.ReadableLines(events.ReadAll(), d.Services.Texts, d.E.Settings, clock);
        Assert.Equal("Aujourd'hui", lines[0]);
    }

    internal static string TempDir() => Directory.CreateTempSubdirectory("pastelo-events-").FullName;

    /// <summary>
    /// A clock the test can set. The zone is fixed to UTC so that the hours shown and the borders
    /// between days do not depend on the machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}
