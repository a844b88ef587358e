/*
 * Ties one game world together: it builds the services, creates, copies, finds and destroys
 * objects, and runs the frame. The host calls Step, which advances the clock and then runs scenes,
 * input, hooks, routines, delayed calls, tweens, sound and drawing in a fixed order. Lookups and
 * hook passes walk the component lists in Registry and test IsDestroyed, since a destroyed
 * component can still be listed. Pointer state lives in fields between frames, because a touch may
 * begin in one Step and end in a later one.
 */
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Core;

/// <summary>
/// One game world: scenes, time, input, and the services the game reads. The host advances it with
/// <see cref="Step"/>; nothing here reads the system clock.
/// </summary>
public sealed class Engine
{
    /// <summary>
    /// Refilled by every ForEachLive pass, so one pass must finish before another begins; a hook
    /// must not call Step.
    /// </summary>
    private readonly List<Component> _frameBuffer = new();
    /// <summary>
    /// The object whose collider the touch began on, kept so that the same object hears of the end
    /// wherever the pointer is by then.
    /// </summary>
    private SceneObject? _pointerTarget;
    private Button? _pressedButton;
    private readonly List<Graphic> _uiHitList = new();
    private readonly List<Component> _pointerBuffer = new();
    private readonly List<Camera> _hitCameras = new();
    /// <summary>
    /// Built once in the constructor, so Step can pass it every frame without allocating a
    /// delegate.
    /// </summary>
    private readonly Action<Exception> _reportTweenException;
    internal readonly List<Canvas> UiRootCanvases = new();

    public Clock Time { get; } = new();
    public Pointer Pointer { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }
    public SettingsStore Settings { get; }
    public StoragePaths Storage { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Invoker Invoker { get; }
    public TweenSet Tweens { get; } = new();
    public Resources Resources { get; } = new();
    public global::Pastelo.Runtime.Physics.Physics Physics { get; }
    /// <summary>This engine's object layers by name (the built-in ones and the game's).</summary>
    public LayerTable Layers { get; } = new();
    public SortingLayerTable SortingLayers { get; } = new();
    public ShaderTable Shaders { get; } = new();
    /// <summary>Whether each frame needs drawing; the platforms ask it before they draw.</summary>
    public FrameScheduler Frames { get; }
    public AudioSystem Audio { get; }
    public IPlatform Platform { get; }
    public int TargetFrameRate { get; set; } = 60;
    public bool MultiTouchEnabled { get => Pointer.MultiTouchEnabled; set => Pointer.MultiTouchEnabled = value; }

    /// <summary>Raised with every exception a hook, routine, tween or delayed call threw.</summary>
    public event Action<Exception, EngineObject?>? ExceptionRaised;

    internal Lifecycle Lifecycle { get; }
    internal Registry Registry { get; } = new();

    public Engine(IPlatform platform, EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Platform = platform;
        Random = new GameRandom(options.Seed);
        // The log is configured before the storage cleanup and the settings store receive it, so
        // whatever they write already follows the options.
        Log.Enabled = options.LogEnabled;
        if (options.LogWriter is not null) Log.WriteTo(options.LogWriter);
        Storage = options.Storage ?? StoragePaths.ForUser(null);
        AtomicFile.RemoveLeftovers(Storage.PersistentDataPath, 3, Log);
        AtomicFile.RemoveLeftovers(Storage.PicturesDirectory, 0, Log);
        Settings = new SettingsStore(Path.Combine(Storage.ConfigDirectory, "settings.json"), Log);
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        // Order matters from here on: each service is handed an engine still under construction,
        // and its constructor can use only the properties assigned above it. The later ones are
        // still null.
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Invoker = new Invoker(this);
        Physics = new global::Pastelo.Runtime.Physics.Physics(this);
        Audio = new AudioSystem(this, platform.AudioDevice);
        Frames = new FrameScheduler(this);
        _reportTweenException = e => ReportException(e, null);
        Scenes.Loaded += _ => Frames.SceneLoaded();
    }

    public long SystemMemoryMB => Platform.SystemMemoryMB;

    internal bool IsDeferring(SceneObject o) => Lifecycle.InDeferral(o);

    internal void ReportException(Exception e, EngineObject? context)
    {
        // Logged before the event is raised, so the error is on record even if a handler throws.
        // The context is null for tweens, which belong to no object here.
        Log.Error($"{e.GetType().Name}: {e.Message}\n{e.StackTrace}", context);
        ExceptionRaised?.Invoke(e, context);
    }

    // ---- objects ----

    internal SceneObject NewObject(string name, bool rect, Scene? scene)
    {
        // With a null scene the object joins no root list, which keeps templates out of Find; the
        // searches by type test the scene for the same reason. The transform is registered either
        // way.
        var o = new SceneObject(this, name, rect, scene);
        scene?.Roots.Add(o);
        Lifecycle.ObjectCreated(o);
        Registry.Add(o.Transform);
        return o;
    }

    /// <summary>A new object in the active scene (under a parent when given).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null, bool rect = false)
    {
        // The parent's scene comes first, then the active one; the persistent scene is the
        // fallback while no scene is active.
        var scene = parent?.SceneObject.Scene ?? Scenes.Active ?? Scenes.Persistent;
        var o = NewObject(name, rect, scene);
        if (parent is not null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    /// <summary>A template object outside every scene: it runs no hooks until instantiated.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null, bool rect = false)
    {
        var o = NewObject(name, rect, null);
        if (parent is not null) o.Transform.SetParent(parent, worldPositionStays: false);
        return o;
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var scene = parent?.SceneObject.Scene ?? Scenes.Active ?? Scenes.Persistent;
        // Cloner adds components before it fills their fields, so hooks are held back until the
        // copy is complete. The finally block ends the deferral even when copying throws.
        Lifecycle.BeginDefer();
        try { return Cloner.Clone(this, original, parent, scene); }
        finally { Lifecycle.EndDefer(); }
    }

    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        // Copies the whole object with its children, not just this component. The result is found
        // by position, which relies on both component lists having the same order: index 2 in the
        // original gives index 2 in the copy.
        var copy = Instantiate(original.SceneObject, parent);
        int index = original.SceneObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    public void Destroy(EngineObject? target)
    {
        // Transform is tested before Component because it is one itself: an object cannot lose its
        // transform, so destroying that destroys the object. Other engine objects, such as assets,
        // are only marked.
        switch (target)
        {
            case null: return;
            case SceneObject o: Lifecycle.Destroy(o); break;
            case Transform t: Lifecycle.Destroy(t.SceneObject); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default: target.IsDestroyed = true; break;
        }
        Registry.NoteDestroyed();
    }

    public void DontDestroyOnLoad(SceneObject o)
    {
        // Moves the topmost ancestor, so calling this on a nested child keeps its entire tree,
        // siblings included.
        var root = o.Transform;
        while (root.Parent is not null) root = root.Parent;
        Scenes.MoveToScene(root.SceneObject, Scenes.Persistent);
    }

    public bool SurvivesSceneLoads(SceneObject o) => o.Scene == Scenes.Persistent;

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.Roots)
                if (FindIn(root, name) is { } found) return found;
        return null;

        static SceneObject? FindIn(SceneObject o, string n)
        {
            // Testing ActiveSelf is enough because the walk only goes down through active parents.
            // An active child of an inactive object is therefore not found.
            if (!o.ActiveSelf) return null;
            if (o.Name == n) return o;
            foreach (var c in o.Transform.Children)
                if (FindIn(c.SceneObject, n) is { } f) return f;
            return null;
        }
    }

    /// <summary>The first component of this type on an active object of the loaded scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // T may be an interface, since it is matched by type test. The order is that of the
        // registry, not of the hierarchy.
        foreach (var c in Registry.All)
            if (c is T t && !c.IsDestroyed && c.SceneObject.Scene is not null && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in Registry.All)
            if (c is T t && !c.IsDestroyed && c.SceneObject.Scene is not null && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller reuses (hosts look every frame).</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var c in Registry.All)
            if (c is T t && !c.IsDestroyed && c.SceneObject.Scene is not null && (includeInactive || c.SceneObject.ActiveInHierarchy)) into.Add(t);
    }

    public Camera? MainCamera
    {
        get
        {
            // The first match in registry order wins when several cameras carry the tag; the
            // result is null when none is active and enabled.
            foreach (var c in Registry.Cameras)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    public IReadOnlyList<Camera> Cameras => Registry.Cameras;
    public IReadOnlyList<Renderer> Renderers => Registry.Renderers;
    public IReadOnlyList<Canvas> Canvases => Registry.Canvases;

    /// <summary>
    /// Releases what no live object uses: the cached copies of lazily loaded assets, and the platform's own
    /// copies (GPU textures, decoded sounds) of textures and clips, which it makes again when next drawn
    /// or played. Called after large changes (a scene or a character left behind).
    /// </summary>
    public void UnloadUnusedAssets()
    {
        // Taken once and given to both releases, so they agree on what is in use.
        var use = AssetUse.Of(Registry);
        int cached = Resources.UnloadUnused(use);
        int host = Platform.ReleaseUnused(use);
        Log.Info($"Unused assets released: {cached} cached, {host} platform copies ({use.Count} in use)");
    }

    public void OpenUrl(string url) => Platform.OpenUrl(url);

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // The clock moves first, so everything later in the frame reads the same new time.
        Time.Advance(dt);
        Frames.BeginFrame();
        Pointer.BeginFrame();
        Scenes.ProcessPending();
        // Runs after pending scene work and before Update, because ForEachLive passes over any
        // component that has not started.
        Lifecycle.RunStarts();
        DispatchPointer();
        ForEachLive(static c => c.Update());
        Routines.ResumeFrame();
        Invoker.RunDue();
        // Tweens follow game time while sound below follows real time. With dt 0.02 and a time
        // scale of 0.5, tweens advance 0.01 and sound 0.02; at scale 0 tweens stand still and
        // sound goes on.
        Tweens.Advance(Time.DeltaTime, _reportTweenException);
        // Comes after routines, delayed calls and tweens, so LateUpdate sees what they changed
        // this frame, and before Render, so its own changes are drawn.
        ForEachLive(static c => c.LateUpdate());
        Audio.Advance(Time.UnscaledDeltaTime);
        Platform.Render(this);
        Routines.ResumeEndOfFrame();
        Settings.Flush();
        Registry.Sweep();
    }

    private void ForEachLive(Action<Component> hook)
    {
        // Walks a snapshot because hooks may add or destroy components. One added during the pass
        // waits for a later pass; the tests below run just before each call, so one destroyed or
        // deactivated by an earlier hook is skipped.
        _frameBuffer.Clear();
        _frameBuffer.AddRange(Registry.All);
        foreach (var c in _frameBuffer)
        {
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            if (!c.SceneObject.ActiveInHierarchy) continue;
            Lifecycle.Safe(c, hook);
        }
    }

    private void DispatchPointer()
    {
        if (Pointer.Began)
        {
            _pressedButton = UiHit(Pointer.Position, out bool blocked);
            if (!blocked) _pointerTarget = WorldHit(Pointer.Position);
            if (_pointerTarget is not null) CallPointerHooks(_pointerTarget, down: true);
        }
        // Not an else branch: a quick tap can begin and end within one frame and must still get
        // both calls.
        if (Pointer.Ended)
        {
            if (_pointerTarget is { } target && !target.IsDestroyed) CallPointerHooks(target, down: false);
            _pointerTarget = null;
            // A click needs the release to land on the button that was pressed. Sliding off and
            // letting go cancels it, while sliding off and back before the release still clicks.
            if (_pressedButton is { } b && !b.IsDestroyed && b.IsActiveAndEnabled && UiHit(Pointer.Position, out _) == b && UiInputOn) b.Click();
            _pressedButton = null;
        }
    }

    // Hooks may add or remove components: walk a copy, kept between frames.
    private void CallPointerHooks(SceneObject target, bool down)
    {
        var list = _pointerBuffer;
        list.Clear();
        list.AddRange(target.ComponentList);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Tested for each component at its turn, since an earlier hook may have disabled or
            // destroyed it.
            if (!c.IsActiveAndEnabled) continue;
            if (down) Lifecycle.Safe(c, static x => x.OnPointerDown());
            else Lifecycle.Safe(c, static x => x.OnPointerUp());
        }
        // Emptied so that the buffer does not keep components alive between touches.
        list.Clear();
    }

    private SceneObject? WorldHit(System.Numerics.Vector2 screen)
    {
        // Cameras drawn last (highest depth) are in front; equal depths keep creation order.
        var cams = _hitCameras;
        cams.Clear();
        cams.AddRange(Registry.Cameras);
        // An insertion sort, because List.Sort may reorder equal items. The strict comparison
        // leaves ties alone: depths 0, 2a, 2b become 2a, 0, 2b and then 2a, 2b, 0.
        for (int i = 1; i < cams.Count; i++)
        {
            var item = cams[i];
            int j = i - 1;
            while (j >= 0 && cams[j].Depth < item.Depth) { cams[j + 1] = cams[j]; j--; }
            cams[j + 1] = item;
        }
        Camera? best = null;
        RaycastHit bestHit = default;
        foreach (var cam in cams)
        {
            if (!cam.IsActiveAndEnabled) continue;
            // The first camera from the front that hits anything decides, even if a camera behind
            // it would hit something nearer. Each camera sees only the layers in its culling mask.
            if (Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, cam.CullingMask))
            {
                best = cam;
                bestHit = hit;
                break;
            }
        }
        cams.Clear();
        return best is null ? null : bestHit.Collider?.SceneObject;
    }

    /// <summary>True while an active input dispatcher exists; without one no button reacts.</summary>
    public bool UiInputOn => FindObjectOfType<InputDispatcher>() is not null;

    /// <summary>The button under a screen point, and whether any UI graphic there blocks the world.</summary>
    public Button? UiHit(System.Numerics.Vector2 screen, out bool blocked)
    {
        blocked = false;
        var list = _uiHitList;
        UiDrawList.Collect(this, list);
        // Goes from the end of the collected list, and the first graphic that accepts the point
        // settles the result; those before it are not tried.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var g = list[i];
            if (!g.RaycastTarget || !UiDrawList.Interactive(g) || !g.Rect.ScreenRect.Contains(screen)) continue;
            blocked = true;
            // Comes after blocked is set, so graphics still shield the world while button input is
            // off.
            if (!UiInputOn) return null;
            // Climbs the parents so that touching a label or icon inside a button presses the
            // button. A disabled or non-interactable button is passed over and the search
            // continues upward; null with blocked true means a graphic without a usable button.
            for (Transform? t = g.Transform; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Button>() is { } b && b.IsActiveAndEnabled && b.Interactable) return b;
            return null;
        }
        return null;
    }
}
