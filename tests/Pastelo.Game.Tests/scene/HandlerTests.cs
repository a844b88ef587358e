/*
 * Drives one Handler on a headless engine through a small hand-built GamePlay scene, checking
 * camera framing, tool reset, skip offer, leaving, counters, idle clocks and canvas switching. The
 * constructor attaches the game and registers an empty SubSelection scene; each test then calls
 * Load, which registers and loads GamePlay and fills the handler and camera fields. Those fields
 * are null until Load has run. Tests move time on by stepping the host, then read the handler, the
 * camera, the settings or the disk.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Headless;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Scene;

/// <summary>The controller's own rules, on a scene without canvases doing their set-up.</summary>
public sealed class HandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private Engine E => _host.Engine;
    private Handler _handler = null!;
    private Camera _camera = null!;
    private Camera_Pos _cp = null!;

    public HandlerTests()
    {
        PasteloGame.Attach(E);
        // Home() ends in this scene, so the name must be registered before a test leaves GamePlay.
        // An empty body is enough because only the active scene's name is read.
        E.Scenes.Register("SubSelection", _ => { });
    }

    public void Dispose() => _host.Dispose();

    private void Load(Action<SettingsStore>? settings = null)
    {
        // Settings go in before the scene loads, so the handler already finds them during the load
        // and the one step that follows.
        settings?.Invoke(E.Settings);
        E.Scenes.Register("GamePlay", e =>
        {
            var selected = Singleton<ServiceManager>.instance.selectedCharacter;
            var character = e.CreateObject("Kite(Clone)", selected.Transform);
            _cp = character.AddComponent<Camera_Pos>();
            // The two framings differ in every component, so picking the wrong one shows. Their z
            // values of 5 and 7 differ from the camera's -10, which lets the framing test prove
            // that z is not taken from here.
            _cp.CameraFinalPosition = new Vector3(1, 2, 5);
            _cp.CamSize = 4;
            _cp.CameraFinalPositionTab = new Vector3(-1, -2, 7);
            _cp.CamSizeTab = 6;
            selected.CurrentCharacter_new = character;
            selected.CharacterLocalPath = "Kite";
            selected.PrefName = character.Name;
            var cam = e.CreateObject("Main Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            _camera = cam.AddComponent<Camera>();
            var skip = e.CreateObject("Skip");
            // The button starts off, so finding it on after Load means that the handler switched
            // it on.
            skip.SetActive(false);
            _handler = e.CreateObject("Handler").AddComponent<Handler>();
            _handler.SkipButton = skip;
            _handler.HandlerCamera = _camera;
        });
        E.Scenes.LoadNow("GamePlay");
        _host.Step();
    }

    [Theory]
    [InlineData(false, 1f, 2f, 4f)]
    [InlineData(true, -1f, -2f, 6f)]
    public void The_final_framing_follows_the_screen_class_with_the_camera_at_z_minus_10(bool tablet, float x, float y, float size)
    {
        Load();
        // Static state that outlives a test; both cases set it, so a value left by another test
        // cannot decide the framing.
        splash.isTablet = tablet;
        _handler.CameraFinalPosition();
        _host.StepSeconds(1.6f);
        Assert.Equal(new Vector3(x, y, -10), _camera.Transform.Position);
        Assert.Equal(size, _camera.OrthographicSize, 4);
        Assert.Equal(size, _handler.CameraSize);
    }

    [Fact]
    public void The_tools_are_reset_a_second_after_the_camera_arrives()
    {
        Load();
        var events = E.CreateObject("EventSystem");
        events.SetActive(false);
        _handler.events = events;
        _handler.CameraFinalPosition();
        _host.StepSeconds(1.6f);
        // At 1.6 s the camera has arrived but the event object is still off; at 2.6 s it must be
        // on. The reset therefore has to fall between those two times.
        Assert.False(events.ActiveSelf);
        _host.StepSeconds(1.0f);
        Assert.True(events.ActiveSelf);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_skip_is_offered_only_when_remote_configuration_enables_it(int? stored, bool offered)
    {
        // A null case leaves the key unwritten, which must behave like a stored 0.
        Load(s => { if (stored is { } v) s.SetInt("RewardVideoTest", v); });
        Assert.Equal(offered, _handler.SkipButton!.ActiveSelf);
        Assert.Equal(offered, _handler.GetReward is not null);
    }

    [Fact]
    public void Leaving_without_saved_layers_still_goes_to_the_cards()
    {
        Load();
        _handler.Home();
        _host.Step();
        Assert.Equal("SubSelection", E.Scenes.Active!.Name);
        Assert.Equal("GamePlay", Loading.cameFrom);
    }

    [Fact]
    public void Leaving_deletes_the_characters_painted_layers()
    {
        Load();
        var dir = Path.Combine(E.Storage.PersistentDataPath, GameFolders.Layers, "Kite");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "Kite_Pic0.dat"), [1, 2, 3]);
        _handler.Home();
        // No step runs between Home() and this check, so the folder has to be deleted inside the
        // call. The folder is named after CharacterLocalPath, "Kite", not the object name
        // "Kite(Clone)".
        Assert.False(Directory.Exists(dir));
    }

    [Fact]
    public void RateUpdate_counts_from_a_missing_counter()
    {
        Load();
        _handler.RateUpdate();
        Assert.Equal(1, E.Settings.GetInt("RateCounter"));
        Assert.Equal(1, E.Settings.GetInt("Completed"));
        _handler.RateUpdate();
        Assert.Equal(2, E.Settings.GetInt("RateCounter"));
    }

    [Fact]
    public void Idle_clocks_run_only_while_no_finger_is_down()
    {
        Load();
        // Load has already stepped the host, so both clocks are zeroed to measure from a known
        // start.
        _handler.timeWithoutTouch = _handler.RealtimeWithoutTouch = 0;
        _host.StepSeconds(0.5f);
        Assert.InRange(_handler.timeWithoutTouch, 0.49f, 0.52f);
        _handler.MouseDown = true;
        _host.StepSeconds(0.5f);
        // With MouseDown set, the second half second must add nothing; a clock that kept running
        // would read about 1.0 here.
        Assert.InRange(_handler.timeWithoutTouch, 0.49f, 0.52f);
        Assert.Equal(_handler.timeWithoutTouch, _handler.RealtimeWithoutTouch, 4);
    }

    [Fact]
    public void A_touch_on_one_inner_canvas_switches_the_others_off_until_it_ends()
    {
        Load();
        var canvases = Enumerable.Range(0, 4).Select(i =>
        {
            // Inactive objects: only the switching is under test here, not the canvases' set-up.
            var o = E.CreateObject("inner" + i);
            o.SetActive(false);
            o.AddComponent<MeshCollider>();
            var c = o.AddComponent<HuevoraManager>();
            c.Self_Index = i;
            return c;
        }).ToList();
        _handler.Inner.Clear();
        _handler.Inner.AddRange(canvases);

        // Self_Index equals the list position here, so 2 means the same canvas either way. The
        // canvas and its collider are switched together.
        _handler.OffInnerCollider(2);
        Assert.Equal([false, false, true, false], canvases.Select(c => c.Enabled).ToArray());
        Assert.Equal([false, false, true, false], canvases.Select(c => c.GetComponent<Collider>()!.Enabled).ToArray());

        _handler.OnInnerCollider();
        Assert.All(canvases, c => Assert.True(c.Enabled && c.GetComponent<Collider>()!.Enabled));
    }

    [Fact]
    public void Disabling_the_controller_ends_automatic_colouring()
    {
        Load();
        _handler.RewardedGiven();
        Assert.True(Handler.AutoFill);
        Assert.False(_handler.SkipButton!.ActiveSelf);
        // AutoFill is static and would otherwise stay true for the next handler, so disabling has
        // to clear it.
        _handler.Enabled = false;
        Assert.False(Handler.AutoFill);
    }
}
