/*
 * Checks that a scene name nobody registered leaves the player on the current screen, both for a
 * direct ScreenLoads.TryLoad and for a LoadScene component that waits before loading.
 */
using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class SceneLoadRefusalTests
{
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Nowhere")]
    public void AnEmptyOrUnknownSceneIsLoggedAndTheScreensInputComesBack(string? scene)
    {
        using var d = new ScreensDriver();
        d.Open(SubSelectionScene.Name);
        var input = d.Obj(ScreenUi.EventSystem);
        // Input is switched off as it would be ahead of a load. TryLoad receives the object so
        // that a refusal can switch it on again.
        input.SetActive(false);
        Assert.False(ScreenLoads.TryLoad(d.E, scene, input));
        d.Host.Step();
        Assert.True(input.ActiveSelf);
        Assert.Equal(SubSelectionScene.Name, d.Scene);
        Assert.Contains(d.E.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no such scene"));
    }

    [Fact]
    public void ADelayedLoadWithAnUnknownNameStaysOnTheScreen()
    {
        using var d = new ScreensDriver();
        d.Open(MainSelectionScene.Name);
        var o = d.E.CreateObject("Later");
        var later = o.AddComponent<huevora.LoadScene>();
        later.SceneName = "Nowhere";
        later.time = 0.5f;
        d.Host.StepSeconds(1f);
        Assert.Equal(MainSelectionScene.Name, d.Scene);
        // A second component with a known name shows that the refusal does not block later loads.
        // It keeps its default time, which must stay below 1.2 seconds.
        later = d.E.CreateObject("Later2").AddComponent<huevora.LoadScene>();
        later.SceneName = SubSelectionScene.Name;
        d.Host.StepSeconds(1.2f);
        Assert.Equal(SubSelectionScene.Name, d.Scene);
    }
}
