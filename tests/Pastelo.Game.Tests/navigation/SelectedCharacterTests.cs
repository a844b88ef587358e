/*
 * Checks the life of the selected character that is carried between scenes: its creation on first
 * request, its survival across loads, and when its live copy is dropped. It is reached through
 * Singleton<ServiceManager>, whose object survives scene loads. The scenes registered here are
 * empty, so what happens on a load comes from the carried components and the scene's name.
 * E.Scenes.Load takes effect with the next step, so each call is followed by one.
 */
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Navigation;

public sealed class SelectedCharacterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test starts with its own host, the game
    /// attached and "Cards" active.
    /// </summary>
    public SelectedCharacterTests()
    {
        PasteloGame.Attach(E);
        foreach (var name in new[] { "Cards", "SubSelection", "CharacterAnimation", "Loading", "Other" })
            E.Scenes.Register(name, _ => { });
        E.Scenes.LoadNow("Cards");
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Locator_creates_one_selected_character_on_demand_and_keeps_it_across_loads()
    {
        // Reading the property creates the object. The second read must return the same one.
        var first = Singleton<ServiceManager>.instance.selectedCharacter;
        Assert.Equal("Selected Character", first.SceneObject.Name);
        Assert.Same(first, Singleton<ServiceManager>.instance.selectedCharacter);

        E.Scenes.Load("Other");
        _host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, Singleton<ServiceManager>.instance.selectedCharacter);
        Assert.True(E.SurvivesSceneLoads(Singleton<ServiceManager>.instance.SceneObject));
    }

    [Fact]
    public void A_second_selected_character_in_a_loaded_scene_removes_itself()
    {
        // The carried character has to exist before the load, or the scene's own would be the
        // first and would have no reason to go.
        var carried = Singleton<ServiceManager>.instance.selectedCharacter;
        var copy = E.CreateObject("Lion(Clone)", carried.Transform);
        carried.CurrentCharacter_new = copy;
        SelectedCharacter? intruder = null;
        E.Scenes.Register("WithItsOwn", e => intruder = e.CreateObject("Selected Character").AddComponent<SelectedCharacter>());

        E.Scenes.Load("WithItsOwn");
        _host.Step();

        Assert.True(intruder!.IsDestroyed);
        Assert.Same(carried, Singleton<ServiceManager>.instance.selectedCharacter);
        // The newcomer removes only itself: the live copy held by the carried character is left in
        // place.
        Assert.Same(copy, carried.CurrentCharacter_new);
    }

    [Fact]
    public void Loading_the_cards_drops_the_live_copy_but_keeps_the_record()
    {
        var sel = Singleton<ServiceManager>.instance.selectedCharacter;
        var copy = E.CreateObject("Lion(Clone)", sel.Transform);
        sel.CurrentCharacter_new = copy;
        sel.PrefName = "Lion(Clone)";
        sel.CharacterLocalPath = "Lion";
        sel.images = [new Texture2D(4, 4, "Lion_Head")];

        // The builder registered for this name is empty, so the name "SubSelection" alone makes
        // the carried character drop its copy.
        E.Scenes.Load("SubSelection");
        _host.Step();

        Assert.True(copy.IsDestroyed);
        Assert.Null(sel.CurrentCharacter_new);
        // Only the live object goes. The name, path and images still describe the chosen
        // character.
        Assert.Equal("Lion(Clone)", sel.PrefName);
        Assert.Equal("Lion", sel.CharacterLocalPath);
        Assert.Single(sel.images);
    }

    [Fact]
    public void Unloading_the_animation_scene_drops_the_live_copy()
    {
        E.Scenes.Load("CharacterAnimation");
        _host.Step();
        var sel = Singleton<ServiceManager>.instance.selectedCharacter;
        // The copy is made once the animation scene is already active, so leaving that scene is
        // what clears it, not entering it.
        sel.CurrentCharacter_new = E.CreateObject("Cat(Clone)", sel.Transform);
        E.Scenes.Load("Other");
        _host.Step();
        Assert.Null(sel.CurrentCharacter_new);
    }

    [Theory]
    [InlineData(nameof(SelectedCharacter.LoadDrawingScene), 0.4f, "Loading")]
    [InlineData(nameof(SelectedCharacter.LoadAnimationScene), 0.7f, "CharacterAnimation")]
    public void Delayed_scene_loads_wait_their_time(string routine, float seconds, string scene)
    {
        var sel = Singleton<ServiceManager>.instance.selectedCharacter;
        _host.Step();
        // The row supplies the routine's name, so it is found by reflection and must be public
        // without parameters. Invoking an iterator only creates it; StartRoutine sets it running.
        var body = (System.Collections.IEnumerator)typeof(SelectedCharacter).GetMethod(routine)!.Invoke(sel, null)!;
        sel.StartRoutine(body);

        // The load is bracketed by 0.05 seconds on each side: for 0.4, still "Cards" at 0.35 and
        // loaded by 0.45.
        _host.StepSeconds(seconds - 0.05f);
        Assert.Equal("Cards", E.Scenes.Active!.Name);
        _host.StepSeconds(0.1f);
        Assert.Equal(scene, E.Scenes.Active!.Name);
    }

    [Fact]
    public void Singleton_without_a_component_creates_an_object_named_after_the_type()
    {
        var sm = Singleton<ServiceManager>.instance;
        // No object was made for it beforehand, so the locator built one and took the name from
        // the type.
        Assert.Equal("ServiceManager", sm.SceneObject.Name);
        E.Scenes.Load("Other");
        _host.Step();
        Assert.Same(sm, Singleton<ServiceManager>.instance);
        Assert.False(sm.IsDestroyed);
    }
}
