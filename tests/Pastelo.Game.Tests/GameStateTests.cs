/*
 * Checks that the game's static hand-over values belong to the engine attached in the current
 * flow. One flow sets values on its engine while a second attaches another, and once the second
 * ends the first must find its own values untouched. A further test follows the static reference
 * to the controller from creation to destruction.
 */
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests;

public sealed class GameStateTests
{
    [Fact]
    public async Task Each_engine_has_its_own_hand_over_values_and_a_new_engine_starts_clean()
    {
        using var a = new HeadlessHost();
        PasteloGame.Attach(a.Engine);
        Handler.AutoFill = true;
        SwitchToolsSubGrid.currentIndex = 4;
        Loading.cameFrom = "GamePlay";

        // Another flow (another test, another window) attaches its own engine meanwhile.
        await Task.Run(() =>
        {
            using var b = new HeadlessHost();
            PasteloGame.Attach(b.Engine);
            Assert.False(Handler.AutoFill);
            Assert.Equal(0, SwitchToolsSubGrid.currentIndex);
            Assert.Equal("", Loading.cameFrom);
            Handler.isPanelActive = true;
        });

        Assert.Same(a.Engine, PasteloGame.Current);
        Assert.True(Handler.AutoFill);
        Assert.Equal(4, SwitchToolsSubGrid.currentIndex);
        Assert.False(Handler.isPanelActive);

        // Attaching the engine that is already current still resets its values, so a caller has to
        // set them afterwards.
        PasteloGame.Attach(a.Engine);
        Assert.False(Handler.AutoFill);
        Assert.Equal("", Loading.cameFrom);
    }

    [Fact]
    public void The_controller_is_forgotten_when_it_is_destroyed()
    {
        using var host = new HeadlessHost();
        PasteloGame.Attach(host.Engine);
        var handler = host.Engine.CreateObject("Handler").AddComponent<Handler>();
        host.Step();
        Assert.True(Handler.MyHandler == handler);

        host.Engine.Destroy(handler.SceneObject);
        host.Step();
        // Tests the reference itself: a destroyed handler that was still held would fail here.
        Assert.Null((object?)Handler.MyHandler);
    }
}
