/*
 * Covers small scene scripts that each do one thing: speak a card's line, hide empty picture
 * frames, place objects, switch panels and end a loading overlay. Every test creates its objects
 * on a headless host with the game attached, then steps frames or calls the script directly and
 * reads the result. Several scripts reach shared state, such as the selected character's audio
 * source or the static CheckTexture delegate, rather than references handed to them.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

public sealed class SmallScriptTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    public SmallScriptTests() => PasteloGame.Attach(E);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ACardSaysItsLineOnlyWhenItPassesTheMiddleAfterBeingWellAway()
    {
        var card = E.CreateObject("Card");
        var line = new AudioClip("line", 1f);
        var s = card.AddComponent<btnscrollAudio>();
        s.audioClip = line;
        _host.Step();
        // The line plays through the selected character's source, not one on the card, so that is
        // where plays are counted.
        var source = Singleton<ServiceManager>.instance.selectedCharacter.GetComponent<AudioSource>()!;
        // Starting in the middle with the flag off: nothing.
        _host.Step(3);
        Assert.Equal(0, source.PlayCount);
        // Each position needs its own step because the script looks once a frame. Moving from 1.5
        // to 0.2 is silent, 3 to 0.1 plays, -0.3 is still the middle and adds nothing, and -2.5 to
        // 0 plays again. The distance that counts as well away thus lies above 1.5 and no higher
        // than 2.5.
        foreach (var x in new[] { 1.5f, 0.2f, 3f, 0.1f, -0.3f, -2.5f, 0f })
        {
            card.Transform.Position = new Vector3(x, 0, 0);
            _host.Step();
        }
        // Plays after 3 and after -2.5, each once; 1.5 was never far enough.
        Assert.Equal(2, source.PlayCount);
    }

    [Fact]
    public void AFrameIsSeeThroughUntilItHasAPictureAndOneCallRechecksThemAll()
    {
        var frames = Enumerable.Range(0, 2).Select(i =>
        {
            var o = E.CreateObject("Frame" + i, rect: true);
            var raw = o.AddComponent<RawImage>();
            o.AddComponent<CheckTexture>();
            return raw;
        }).ToArray();
        _host.Step();
        Assert.All(frames, f => Assert.Equal(0f, f.Color.A));
        foreach (var f in frames) f.Texture = new Texture2D(4, 4);
        // One call on the static delegate reaches both frames, and no step is needed for the
        // colours to change.
        CheckTexture.myDelegate?.Invoke();
        Assert.All(frames, f => Assert.Equal(Color.White, f.Color));
        // A hidden frame leaves the list.
        frames[1].SceneObject.SetActive(false);
        foreach (var f in frames) f.Texture = null;
        CheckTexture.myDelegate?.Invoke();
        Assert.Equal(0f, frames[0].Color.A);
        // Its texture is null as well, so an alpha still at 1 shows that the recheck passed it by.
        Assert.Equal(1f, frames[1].Color.A);
    }

    [Fact]
    public void TheOneLineScriptsPlaceTheirObjects()
    {
        var skip = E.CreateObject("Skip", rect: true);
        ((RectTransform)skip.Transform).AnchoredPosition = new Vector2(12, -80);
        skip.AddComponent<SkipUp>();
        var panel = E.CreateObject("Panel", rect: true);
        var bar = E.CreateObject("Bar", panel.Transform, rect: true);
        panel.AddComponent<BGPanelBarController>();
        var grid = E.CreateObject("Grid");
        grid.AddComponent<gridholderSize>();
        var hand = E.CreateObject("Hand");
        var h = hand.AddComponent<huevora.setHandActiveFalse>();
        // The first step lets the skip, bar and grid scripts place their objects; the hand is
        // hidden only by the direct call that follows.
        _host.Step();
        h.setActiveFalseHand();
        // The x of 12 is kept and only y is replaced.
        Assert.Equal(new Vector2(12, 33.5f), ((RectTransform)skip.Transform).AnchoredPosition);
        Assert.Equal(-208.7117f, ((RectTransform)bar.Transform).AnchoredPosition.Y);
        Assert.Equal(new Vector3(0.91f, 0.91f, 1f), grid.Transform.LocalScale);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void ThePanelSwitcherShowsOneSubPanelOrTheMainOne()
    {
        var main = E.CreateObject("Main");
        var subs = Enumerable.Range(0, 3).Select(i => E.CreateObject("Sub" + i)).ToArray();
        var home = E.CreateObject("Home");
        var c = E.CreateObject("Switcher").AddComponent<Main_Controller>();
        (c.Main_Panel, c.Sub_Panel, c.sub_Home_Btn) = (main, subs, home);
        c.Select_Item(1);
        // Index 1 counts from zero, so the middle sub-panel shows. The home button is on whenever
        // a sub-panel is, and off with the main panel.
        Assert.Equal([false, false, true, false, true], new[] { main, subs[0], subs[1], subs[2], home }.Select(o => o.ActiveSelf));
        c.M_Panel();
        Assert.Equal([true, false, false, false, false], new[] { main, subs[0], subs[1], subs[2], home }.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void TheOverlayAnimationsEndRevealsTheScreenAndHidesItself()
    {
        var content = E.CreateObject("Content");
        content.SetActive(false);
        var overlay = E.CreateObject("Loading").AddComponent<Loading>();
        overlay.active = [content];
        var anim = E.CreateObject("Overlay").AddComponent<AnimationLoading>();
        _host.Step();
        // Switched off again after the step, so that only EndAnim can be the reason it is active
        // below.
        content.SetActive(false);
        anim.EndAnim();
        Assert.True(content.ActiveSelf);
        Assert.False(anim.SceneObject.ActiveSelf);
    }
}
