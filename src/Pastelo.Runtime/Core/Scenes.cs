/*
 * Switches between scenes that are built by registered callbacks and addressed by their index in
 * registration order. Load and LoadAsync check the index and queue it; ProcessPending later takes
 * the queue in order and hands each entry to Switch, which LoadNow calls directly. Switch destroys
 * the old scene's roots, then runs the builder with Lifecycle hooks deferred. ParentChanged and
 * MoveToScene keep the rule that a scene's Roots hold only objects without a parent.
 */
namespace Pastelo.Runtime.Core;

/// <summary>
/// Scenes are C# builders registered in build order. Loading one destroys every object not marked to
/// survive scene loads, then builds the new scene; loads asked for during a frame happen at the start of
/// the next one.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Engine> Build)> _builders = new();
    private readonly Queue<(int Index, SceneLoad? Async)> _pending = new();

    /// <summary>
    /// Switch destroys only the roots of Active, so objects moved here outlive a load.
    /// </summary>
    internal Scene Persistent { get; }
    public Scene? Active { get; private set; }

    public event Action<Scene>? Loaded;
    public event Action<Scene>? Unloaded;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", -1);
    }

    public int Count => _builders.Count;

    public void Register(string name, Action<Engine> build)
    {
        if (_builders.Exists(b => b.Name == name)) throw new InvalidOperationException($"Scene '{name}' is registered twice");
        _builders.Add((name, build));
    }

    public int IndexOf(string name) => _builders.FindIndex(b => b.Name == name);

    /// <summary>
    /// Gives an empty name for a bad index, which lets LoadAsync create its handle before the index
    /// is checked.
    /// </summary>
    public string NameOf(int index) => index >= 0 && index < _builders.Count ? _builders[index].Name : "";

    public void Load(string name)
    {
        if (Resolve(name) is var i and >= 0) Load(i);
    }

    public void Load(int index)
    {
        if (!Valid(index)) return;
        _pending.Enqueue((index, null));
    }

    /// <summary>
    /// An unknown name is logged and its handle is not queued, so IsDone stays false and Completed
    /// is not raised.
    /// </summary>
    public SceneLoad LoadAsync(string name) =>
        Resolve(name) is var i and >= 0 ? LoadAsync(i) : new SceneLoad(name);

    public SceneLoad LoadAsync(int index)
    {
        var op = new SceneLoad(NameOf(index));
        if (Valid(index)) _pending.Enqueue((index, op));
        return op;
    }

    /// <summary>Builds a scene at once; for hosts starting the game and tests setting up.</summary>
    public void LoadNow(string name)
    {
        if (Resolve(name) is var i and >= 0) LoadNow(i);
    }

    public void LoadNow(int index)
    {
        if (Valid(index)) Switch(index);
    }

    private int Resolve(string name)
    {
        int i = IndexOf(name);
        if (i < 0) _engine.Log.Error($"Scene '{name}' is not registered");
        return i;
    }

    private bool Valid(int index)
    {
        if (index >= 0 && index < _builders.Count) return true;
        _engine.Log.Error($"No scene with build index {index}");
        return false;
    }

    internal void ProcessPending()
    {
        // The queue is read until empty, so a load requested by a builder or event handler during
        // this loop is also carried out in it.
        while (_pending.Count > 0)
        {
            var (index, op) = _pending.Dequeue();
            Switch(index);
            // Comes after Switch, so Completed handlers run when the builder and the deferred
            // hooks are through.
            op?.Finish();
        }
    }

    private void Switch(int index)
    {
        var old = Active;
        if (old is not null)
        {
            // Iterates over a copy because Destroy removes each root from Roots.
            foreach (var root in old.Roots.ToArray()) _engine.Lifecycle.Destroy(root);
            old.Roots.Clear();
            old.IsLoaded = false;
            _engine.Registry.NoteDestroyed();
            Unloaded?.Invoke(old);
        }
        var scene = new Scene(_builders[index].Name, index);
        // Set before the build, so code run by the builder already sees the new scene as Active.
        Active = scene;
        _engine.Lifecycle.BeginDefer();
        // A builder that throws is reported, and Loaded is still raised with whatever was built.
        // EndDefer must run even then, or the defer depth would stay above zero and later hooks
        // would keep waiting.
        try { _builders[index].Build(_engine); }
        catch (Exception e) { _engine.ReportException(e, null); }
        finally { _engine.Lifecycle.EndDefer(); }
        Loaded?.Invoke(scene);
    }

    internal void ParentChanged(SceneObject o, Transform? oldParent)
    {
        var parent = o.Transform.Parent;
        // Expects the transform to have its new parent already. This removal cannot be left to
        // MoveToScene, which touches Roots only for objects without a parent.
        if (oldParent is null && parent is not null) o.Scene?.Roots.Remove(o);
        if (parent is not null && parent.SceneObject.Scene != o.Scene) MoveToScene(o, parent.SceneObject.Scene);
        if (parent is null && o.Scene is not null && !o.Scene.Roots.Contains(o)) o.Scene.Roots.Add(o);
    }

    internal void MoveToScene(SceneObject o, Scene? scene)
    {
        if (o.Scene == scene) return;
        if (o.Transform.Parent is null) o.Scene?.Roots.Remove(o);
        o.Scene = scene;
        // Children follow their parent into the scene but never enter Roots, because they have a
        // parent.
        foreach (var child in o.Transform.Children) MoveToScene(child.SceneObject, scene);
        if (o.Transform.Parent is null && scene is not null && !scene.Roots.Contains(o)) scene.Roots.Add(o);
    }

    internal IEnumerable<Scene> LoadedScenes()
    {
        if (Active is not null) yield return Active;
        yield return Persistent;
    }
}
