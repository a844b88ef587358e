/*
 * Walks one path from start-up through the modes, the cards and the colouring and back to the
 * cards, then reads the whole event log once. The events are split by service and each list is
 * compared in full, so a missing, extra or reordered event fails the test. Game data counts modes
 * from 1: strip child 1 is reported as Mode_2.
 */
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

/// <summary>What the screens report to the two analytics services, played from the start-up screen.</summary>
public sealed class ScreenAnalyticsTests
{
    [Fact]
    public void EveryScreenFromTheModesToTheColouringSendsItsNamedAndGameDataEvents()
    {
        using var d = new ScreensDriver();
        d.ToModes();
        d.Host.StepSeconds(3.5f);
        var strip = d.Obj(MainSelectionScene.Names.Strip).Transform;
        var second = strip.GetChild(1).SceneObject;
        d.TapAt(d.Centre(second));
        Assert.True(d.WaitForScene(SubSelectionScene.Name, 3));
        d.Host.StepSeconds(0.8f);
        // Sliding on to the third mode reports it.
        d.Tap(SubSelectionScene.Names.Next);
        d.Host.StepSeconds(0.8f);
        var third = d.The<cardhandler>().Cards[2]!.Name;
        var card = d.E.FindObjectsOfType<CharacterSelection>().First(c => c.SceneObject.ActiveInHierarchy && c.Name == "2");
        // PrefName ends in "(Clone)" but the events carry the bare name, so "Lion(Clone)" would be
        // reported as "Lion".
        var template = card.PrefName[..^"(Clone)".Length];
        d.TapAt(d.Centre(card.SceneObject));
        Assert.True(d.WaitForScene(GameScenes.GamePlay, 5));
        d.Host.Step(3);
        d.E.FindObjectOfType<Handler>()!.GamePlayCompleteHomeBtn(null);
        Assert.True(d.WaitForScene(SubSelectionScene.Name, 2));

        var events = Singleton<GameServices>.instance.Events.ReadAll();
        var named = events.Where(e => e.Service == EventLog.NamedService).Select(e => e.Name).ToList();
        // SubSelection_IsLoading is expected twice: on the way from the modes to the cards, and on
        // the way home from the colouring.
        Assert.Equal(
            ["MainSelection_Completed", second.Name + "_Selected_From_MainMenu", "SubSelection_IsLoading",
             template + "_SelectedCharacter", "SubSelection_IsCompleted", "PaintScene_IsLoading",
             "GamePlay_IsCompleted", "SubSelection_IsLoading"],
            named);
        var gameData = events.Where(e => e.Service == EventLog.JsonService).Select(e => (e.Name, e.Data.GetRawText())).ToList();
        // The entries come from the tap on the strip, the slide with Next and the chosen card, in
        // that order. The last nests the level inside its mode.
        Assert.Equal(
            [("GameData", $"\"Mode_2_{second.Name}\""),
             ("GameData", $"\"Mode_3_{third}\""),
             ("GameData", $"{{\"Mode_3_{third}\":{{\"Level_2_{template}\":\"Start\"}}}}")],
            gameData);
        Assert.DoesNotContain(d.E.Log.Lines, l => l.Message.Contains("Analytics not started") || l.Message.Contains("Firebase Event Error"));
    }
}
