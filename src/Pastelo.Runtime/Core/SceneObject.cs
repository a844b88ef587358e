/*
 * Ties one transform and a list of components to a scene and answers lookups over them. Adding a
 * component or changing the active flag goes on to Engine.Lifecycle, which decides which hooks
 * run. Whether the object is active is worked out from the parent chain on each read, so no cached
 * state has to follow a change of parent.
 */
namespace Pastelo.Runtime.Core;

/// <summary>An object in a scene: a transform, a list of components, an active flag, a layer and a tag.</summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public Engine Engine { get; }
    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>The scene this object lives in; null for a template that is not in any scene.</summary>
    public Scene? Scene { get; internal set; }

    internal SceneObject(Engine engine, string name, bool rect, Scene? scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.SceneObject = this;
        // The transform goes straight into the list because AddComponent rejects transforms.
        // Marking it awoken keeps Lifecycle from calling its creation hook.
        ComponentList.Add(Transform);
        Transform.Awoken = true;
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // A template has no scene, so it counts as inactive whatever its flags say.
            if (IsDestroyed || Scene is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // The state is read before and after the change because the flag alone may not matter:
        // under an inactive parent both reads are false, and no hook runs until the parent is
        // activated.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Lifecycle.HierarchyActiveChanged(this, nowActive);
    }

    /// <summary>
    /// Changes the flag without telling Lifecycle, so no enable or disable hook runs from here.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        // Owner and list entry must be in place before ComponentAdded, which reads the owner and
        // may run the creation and enable hooks at once. During a deferred build those hooks wait
        // for EndDefer.
        c.SceneObject = this;
        ComponentList.Add(c);
        Engine.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        // Destroyed components can still be in the list, for example while their destruction hook
        // runs, so they are skipped here.
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates are exempt from this test; as they are never active, a search in one would
        // otherwise find nothing.
        if (!includeInactive && !ActiveInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: a match deep under the first child comes before one on the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            // Only the flags from the starting object downwards count here, so an inactive parent
            // above it does not empty the result. An inactive object hides its whole subtree.
            if (!inactive && !o.ActiveSelf) return;
            into.AddRange(o.GetComponents<T>());
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;
}
