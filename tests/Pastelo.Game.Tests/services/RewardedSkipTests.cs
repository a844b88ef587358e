/*
 * Follows the rewarded skip of the colouring scene: the skip button opens a panel, watching plays
 * a clip, and a clip seen to its end turns on automatic colouring. Colouring opens the scene with
 * the skip switched on by a remote configuration file and waits for that file to be applied. H and
 * Ads are shortcuts to static instances, so they are usable only after Colouring has run. The
 * tests leave this path at different points, by closing the clip or panel, losing the clip, or
 * changing scene, and check that no reward is given and painting is not left blocked.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Services;

public class RewardedSkipTests
{
    /// <summary>The colouring scene with the skip offered by the remote configuration file.</summary>
    private static ServicesDriver Colouring(string? dir = null)
    {
        dir ??= EventLogTests.TempDir();
        var config = StoragePaths.ForUser(dir).ConfigDirectory;
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, RemoteConfig.FileName), "{\"SkipRewardTest\":\"1\"}");
        // The setting is stored as 1 as well as offered in the file: the scene sees the stored
        // value until the fetch ends, and the file then keeps it at 1 where a missing file would
        // give 0.
        var d = new ServicesDriver(scene: GameScenes.GamePlay, dataDir: dir, character: "Lion", settings: s => s.SetInt("RewardVideoTest", 1));
        RemoteConfigTests.WaitForFetch(d);
        return d;
    }

    private static Handler H => Handler.MyHandler!;
    private static IntitializeAdmob Ads => IntitializeAdmob.instance!;

    [Fact]
    public void The_skip_plays_the_clip_to_its_end_and_the_picture_colours_itself()
    {
        using var d = Colouring();
        Assert.True(H.SkipButton!.ActiveInHierarchy);
        d.Tap(SkipPanel.SkipButtonName);
        Assert.True(Handler.isPanelActive);
        Assert.True(H.RewardPanel!.ActiveInHierarchy);
        d.Host.StepSeconds(1.1f);

        d.Tap(SkipPanel.WatchName);
        Assert.False(Handler.isPanelActive);
        Assert.False(H.RewardPanel.ActiveSelf);
        var player = d.E.FindObjectOfType<RewardedClipPlayer>()!;
        Assert.Equal(4f, player.Length, 3);
        d.Host.StepSeconds(2f);
        // Halfway through the four-second clip there must be no reward yet; the next 2.1 seconds
        // carry it just past the end.
        Assert.False(Handler.AutoFill);
        d.Host.StepSeconds(2.1f);
        Assert.True(d.E.FindObjectOfType<RewardedClipPlayer>() == null);
        Assert.True(Handler.AutoFill);
        Assert.False(H.SkipButton.ActiveSelf);
        d.Host.StepSeconds(1.1f);
        // The full list is compared, so a reward given twice or an extra event would fail here.
        Assert.Equal(["Tap_Skip_Reward", "Reward_Given"], d.Events.Select(e => e.Name));

        // Nobody touches the canvas: the first picture is coloured and saved, and the next one comes.
        var outline = H.Outline!;
        // The saved layer is expected under the persistent data path, in the layers folder, then
        // the character's own folder.
        var layer = Path.Combine(d.E.Storage.PersistentDataPath, GameFolders.Layers, Singleton<ServiceManager>.instance.selectedCharacter.CharacterLocalPath, "Lion_Mane.dat");
        // Index 0 is the first picture, so reaching 1 means that it was finished and the next one
        // has come. The limit is 1800 steps.
        Assert.True(d.Host.StepUntil(() => outline.ShapeIndex >= 1, 60 * 30), "automatic colouring did not finish the first picture");
        Assert.True(File.Exists(layer), "the coloured picture was not saved");
    }

    [Fact]
    public void Closing_the_clip_early_gives_no_reward_and_a_new_clip_loads_two_seconds_later()
    {
        using var d = Colouring();
        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.WatchName);
        d.Host.StepSeconds(1f);
        d.Tap(RewardedClipPlayer.CloseName);
        Assert.True(d.E.FindObjectOfType<RewardedClipPlayer>() == null);
        // One second of play plus 3.5 passes the moment when the clip would have ended by itself,
        // so a reward still pending from the closed clip would show up.
        d.Host.StepSeconds(3.5f);
        Assert.False(Handler.AutoFill);
        Assert.True(H.SkipButton!.ActiveSelf);
        Assert.DoesNotContain(d.Events, e => e.Name == "Reward_Given");
        Assert.False(Handler.isPanelActive);
    }

    [Fact]
    public void After_a_close_no_clip_is_available_until_the_new_one_loads()
    {
        using var d = Colouring();
        Assert.True(Ads.IsRewardedVideoAvaialable());
        Ads.ShowRewardedVideo(null);
        // The clip is used up as soon as it is shown, not when it closes.
        Assert.False(Ads.IsRewardedVideoAvaialable());
        d.Tap(RewardedClipPlayer.CloseName);
        // 1.9 seconds and then 0.2 more put the two checks on either side of the two-second reload
        // delay.
        d.Host.StepSeconds(1.9f);
        Assert.False(Ads.IsRewardedVideoAvaialable());
        d.Host.StepSeconds(0.2f);
        Assert.True(Ads.IsRewardedVideoAvaialable());
    }

    [Fact]
    public void A_missing_clip_shows_the_notice_once_and_closes_the_panel()
    {
        using var d = Colouring();
        Ads.ClipFile = "shared/services/no-such-clip.json";
        // Drops the clip already loaded at launch; otherwise it would still be there to play and
        // the missing file would go unnoticed.
        Ads.rewardedAd = null;
        Ads.RequestRewardedVideo();
        Assert.True(d.E.Log.Contains("failed to load an ad"));

        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.WatchName);
        Assert.True(d.E.Log.Contains("No Video Available!"));
        Assert.True(H.videoNotAvailable!.SceneObject.ActiveSelf);
        Assert.False(Handler.isPanelActive);
        Assert.False(H.RewardPanel!.ActiveSelf);
        Assert.Contains(d.Events, e => e.Name == "Reward_Not_Available");
        d.Host.StepSeconds(0.5f);
        float alpha = H.videoNotAvailable.Color.A;
        // A second press while the notice shows does not start it again.
        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.WatchName);
        // A restarted notice would begin its fade again, which would show as a drop below the
        // alpha read before the second press.
        Assert.True(H.videoNotAvailable.Color.A >= alpha);
        d.Host.StepSeconds(2f);
        Assert.False(H.videoNotAvailable.SceneObject.ActiveSelf);
        Assert.False(Handler.AutoFill);
    }

    [Fact]
    public void The_panel_close_button_and_leaving_the_scene_both_let_painting_go_on()
    {
        using var d = Colouring();
        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.CloseName);
        Assert.False(Handler.isPanelActive);
        Assert.False(H.RewardPanel!.ActiveSelf);
        // Closing also shrinks the panel's first child to nothing, besides hiding the panel.
        Assert.Equal(0f, H.RewardPanel.Transform.GetChild(0).LocalScale.X);

        d.Tap(SkipPanel.SkipButtonName);
        Assert.True(Handler.isPanelActive);
        d.E.Scenes.LoadNow(ParentsScene.Name);
        d.Host.Step();
        // The flag is static and would outlive the scene, so leaving with the panel open has to
        // clear it or it would stay set in the next scene.
        Assert.False(Handler.isPanelActive);
    }

    [Fact]
    public void A_clip_that_ends_after_its_scene_was_left_rewards_nobody()
    {
        using var d = Colouring();
        d.Tap(SkipPanel.SkipButtonName);
        d.Tap(SkipPanel.WatchName);
        d.E.Scenes.LoadNow(ParentsScene.Name);
        // Longer than the four-second clip, so its end comes after the scene that asked for it has
        // gone.
        d.Host.StepSeconds(4.5f);
        Assert.True(d.E.FindObjectOfType<RewardedClipPlayer>() == null);
        Assert.False(Handler.AutoFill);
        Assert.True(d.E.Log.Contains("no reward to give"));
        // The late ending is an expected case: it is logged as having no reward to give, not as an
        // error.
        Assert.DoesNotContain(d.E.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
