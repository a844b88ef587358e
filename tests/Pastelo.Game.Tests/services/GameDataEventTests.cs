/*
 * Checks the game data events sent for modes and cards, and the watch on memory. The event tests
 * put the component on objects whose names matter, since the name of the object becomes part of
 * the event. The memory tests feed the watch with a load the test changes, first alone and then
 * inside the running service.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class GameDataEventTests
{
    /// <summary>
    /// The cut goes by length, not by the text of the suffix: "abcdefgh" has 8 characters, so 1
    /// remains. An empty name gives an empty result instead of an error.
    /// </summary>
    [Theory]
    [InlineData("Frogp(Clone)", "Frogp")]
    [InlineData("Lion(Clone)", "Lion")]
    [InlineData("(Clone)", "")]
    [InlineData("abcdefgh", "a")]
    [InlineData("", "")]
    public void The_clone_suffix_is_cut_from_the_template_name(string input, string expected) =>
        Assert.Equal(expected, AppMatricaEventCall.RemoveLastSevenChars(input));

    [Fact]
    public void Mode_and_card_events_carry_the_stored_mode_and_level()
    {
        using var d = new ServicesDriver();
        var mode = d.E.CreateObject("Animals").AddComponent<AppMatricaEventCall>();
        // Comes before the card's calls: the card is another component, and takes the mode from
        // what was stored here.
        mode.Mode(2);
        var card = d.E.CreateObject("3").AddComponent<AppMatricaEventCall>();
        card.Level("Lion(Clone)");
        card.Complete();

        var data = d.Events.Where(e => e.Service == EventLog.JsonService).Select(e => e.Data.GetRawText()).ToList();
        Assert.Equal(
            ["\"Mode_2_Animals\"", "{\"Mode_2_Animals\":{\"Level_3_Lion\":\"Start\"}}", "{\"Mode_2_Animals\":{\"Level_3_Lion\":\"Complete\"}}"],
            data);
    }

    [Fact]
    public void A_card_not_named_by_a_number_keeps_the_last_level_number_and_says_so()
    {
        using var d = new ServicesDriver(settings: s => s.SetInt("LevelNum", 4));
        var card = d.E.CreateObject("LionCard").AddComponent<AppMatricaEventCall>();
        card.Level("Lion(Clone)");
        Assert.Equal(4, d.E.Settings.GetInt("LevelNum"));
        Assert.Equal("Lion", d.E.Settings.GetString("Level"));
        Assert.True(d.E.Log.Contains("is not named by a number"));
        // The event is still sent, although the name gave no level number.
        Assert.Single(d.Events, e => e.Service == EventLog.JsonService);
    }

    [Fact]
    public void Critical_memory_is_noticed_once_on_the_way_up()
    {
        // The lambda captures the variable, so each new value is seen at the next Check.
        long load = 50;
        var memory = new MemoryPressure(() => (load, 100));
        int told = 0;
        memory.BecameCritical += () => told++;
        Assert.Equal(MemoryLevel.Normal, memory.Check());
        load = 95;
        Assert.Equal(MemoryLevel.High, memory.Check());
        load = 100;
        // Critical starts at the full 100. The second Check finds no change and must not tell
        // again; only a fall, such as to 10 below, makes the next rise count.
        memory.Check();
        memory.Check();
        Assert.Equal(1, told);
        load = 10;
        memory.Check();
        load = 120;
        memory.Check();
        Assert.Equal(2, told);
    }

    [Fact]
    public void The_clip_service_frees_memory_when_the_system_runs_short()
    {
        using var d = new ServicesDriver();
        long load = 10;
        var ads = IntitializeAdmob.instance!;
        ads.Memory = new MemoryPressure(() => (load, 100));
        // This is simulated time, long enough for the service to look at the memory, as the second
        // stretch proves.
        d.Host.StepSeconds(2.5f);
        Assert.False(d.E.Log.Contains("Memory is critically low"));
        load = 200;
        d.Host.StepSeconds(2.5f);
        Assert.Single(d.E.Log.Lines, l => l.Message.Contains("Memory is critically low"));
    }
}
