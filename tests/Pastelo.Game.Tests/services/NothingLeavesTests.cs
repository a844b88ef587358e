using System.Text;
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class NothingLeavesTests
{
    [Fact]
    public void A_whole_game_asks_the_network_only_for_the_configured_remote_configuration()
    {
        using var server = new LocalHttpsServer { Body = Encoding.UTF8.GetBytes("{\"SkipRewardTest\":\"1\",\"AdsFrequency\":\"0\"}") };
        var network = new RecordingNetwork(server.TrustingClient());
        // The whole game from its start on a fresh data folder, as the executable starts it.
        using var d = new ServicesDriver(scene: GameScenes.FirstScene(new GameStartOptions()),
            settings: s => s.SetString(RemoteConfig.UrlSetting, server.Address.ToString()),
            services: g => g.Network = network);
        Assert.Equal(StartScreenScene.Name, d.E.Scenes.Active!.Name);
        d.Tap(StartScreenScene.Names.Accept);
        Assert.True(d.Host.StepUntil(() => d.Find(StartScreenScene.Names.Skip) != null, 60 * 20), "no skip button on the intro");
        d.Tap(StartScreenScene.Names.Skip);
        Assert.True(d.Host.StepUntil(() => d.E.Scenes.Active!.Name == MainSelectionScene.Name, 60 * 5), "the intro did not end");
        RemoteConfigTests.WaitForFetch(d);
        Assert.Equal(1, d.E.Settings.GetInt("RewardVideoTest"));

        // A mode, then the first card of its cards.
        d.Host.StepSeconds(3.5f);
        d.TapAt(ServicesDriver.Centre(d.E.Find(MainSelectionScene.Names.Strip)!.Transform.GetChild(1).SceneObject));
        Assert.True(d.Host.StepUntil(() => d.E.Scenes.Active!.Name == SubSelectionScene.Name, 60 * 5), "the cards did not open");
        d.Host.StepSeconds(0.8f);
        var card = d.E.FindObjectsOfType<CharacterSelection>().First(c => c.SceneObject.ActiveInHierarchy && c.Name == "1");
        d.TapAt(ServicesDriver.Centre(card.SceneObject));
        Assert.True(d.Host.StepUntil(() => d.E.Scenes.Active!.Name == GameScenes.GamePlay, 60 * 8), "the colouring did not open");
        d.Host.Step(2);

        // The skip is offered (the remote configuration allowed it); colour the whole character with it.
        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.WatchName);
        d.Host.StepSeconds(4.2f);
        Assert.True(Handler.AutoFill);
        Assert.True(d.Host.StepUntil(() => Handler.MyHandler!.OutlineCompleted, 60 * 120), "the character was not finished");
        // The final framing, then the tools (and the UI input) come back.
        d.Host.StepSeconds(4f);
        // The grown-ups' corner, the rating prompt and the event log on top.
        var corner = ParentsCorner.Open(d.E);
        d.Host.Step();
        d.Answer(corner.Gate, corner.Gate.answer);
        d.Tap(ParentsPanelBuilder.EventsName);
        RatingPrompt.Open(d.E).RateStar(5);
        d.Host.StepSeconds(2);

        Assert.Equal([server.Address], network.Requests);
        Assert.Empty(d.Host.Platform.OpenedUrls);
        Assert.Contains(d.Events, e => e.Name == "Reward_Given");
    }
}
