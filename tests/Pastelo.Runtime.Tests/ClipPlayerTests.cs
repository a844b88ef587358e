/*
 * Plays a short sprite clip on a canvas in a headless engine and checks the poses of its layers,
 * its end event and its restart. Clip defines the keys and Make builds the player around them,
 * without starting it. The clip may be longer than its last key, so the end has to follow the
 * clip's length.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class ClipPlayerTests
{
    private static SpriteClip Clip(float length)
    {
        var sprite = Sprite.Create(new Texture2D(40, 20, "logo"));
        // A key starts with time, x, y and scale, and its last value is the alpha. The second
        // layer has neither sprite nor keys, and playback must cope with it.
        return new SpriteClip("intro", length, new Color(1, 0.9f, 0.8f), [
            new SpriteClipLayer("logo", sprite, [new(0, -100, 0, 0.5f, 0, 0), new(1, 100, 50, 1.5f, 90, 1)]),
            new SpriteClipLayer("missing", null, []),
        ]);
    }

    private static (HeadlessHost Host, ClipPlayer Player) Make(float length)
    {
        var host = new HeadlessHost(1792, 1008);
        var ui = host.Engine.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        var o = host.Engine.CreateObject("Player", ui.Transform, rect: true);
        var player = o.AddComponent<ClipPlayer>();
        player.Clip = Clip(length);
        return (host, player);
    }

    [Fact]
    public void PosesFollowTheKeysAndTheEndIsNotifiedOnceAtTheClipsOwnLength()
    {
        var (host, player) = Make(2f);
        using var _ = host;
        var ends = new List<double>();
        player.Ended += p => ends.Add(host.Engine.Time.Time);
        player.Play();
        // Halfway between the keys, x is 0, y is 25, scale is 1 and alpha is 0.5. The ranges leave
        // room for the frame that lands nearest to 0.5 s.
        host.StepSeconds(0.5f);
        var logo = player.Transform.Find("logo")!.SceneObject;
        var r = logo.RectTransform!;
        Assert.InRange(r.AnchoredPosition.X, -2f, 2f);
        Assert.InRange(r.AnchoredPosition.Y, 24f, 26f);
        Assert.InRange(r.LocalScale.X, 0.98f, 1.02f);
        Assert.InRange(logo.GetComponent<Image>()!.Color.A, 0.48f, 0.52f);
        // The layer takes its size from the 40 × 20 sprite.
        Assert.Equal(new Vector2(40, 20), r.SizeDelta);

        host.StepSeconds(1.0f);
        // After the last key the pose holds until the end.
        Assert.Equal(new Vector2(100, 50), r.AnchoredPosition);
        Assert.True(player.IsPlaying);
        Assert.Empty(ends);

        host.StepSeconds(1.0f);
        Assert.Single(ends);
        Assert.InRange(ends[0], 1.99, 2.03);
        Assert.False(player.IsPlaying);
        // Time stops at the length even though 2.5 s were stepped.
        Assert.Equal(2f, player.Time);
    }

    [Fact]
    public void StoppingRaisesNoEndAndPlayingAgainRestartsWithoutNewLayers()
    {
        var (host, player) = Make(1f);
        using var _ = host;
        int ends = 0;
        player.Ended += _ => ends++;
        player.Play();
        host.StepSeconds(0.5f);
        player.Stop();
        // Long enough to pass the end, had the clip gone on.
        host.StepSeconds(1f);
        Assert.Equal(0, ends);
        int children = player.Transform.ChildCount;
        player.Play();
        // Play rewinds at once, before any frame runs.
        Assert.Equal(0f, player.Time);
        host.StepSeconds(1.1f);
        Assert.Equal(1, ends);
        Assert.Equal(children, player.Transform.ChildCount);
        Assert.Equal(2, player.PlayCount);
    }
}
