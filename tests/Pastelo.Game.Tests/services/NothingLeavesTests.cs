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
        using var d = new ServicesDriver(scene: GameScenes.GamePlay, character: "Lion",
            settings: s => s.SetString(RemoteConfig.UrlSetting, server.Address.ToString()),
            services: g => g.Network = network);
        RemoteConfigTests.WaitForFetch(d);
        Assert.Equal(1, d.E.Settings.GetInt("RewardVideoTest"));

        // The skip is offered on the next colouring scene; colour the whole character with it.
        d.E.Scenes.LoadNow(GameScenes.GamePlay);
        d.Host.Step(2);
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
