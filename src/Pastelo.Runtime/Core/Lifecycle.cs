using System.Buffers;

namespace Pastelo.Runtime.Core;

/// <summary>
/// Runs the creation, activation, start and destruction hooks. Objects built by a scene builder or by
/// instantiation get their hooks only after the whole hierarchy exists, so fields set by the builder are
/// in place when the creation hook runs.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneObject> _deferredRoots = new();
    private int _deferDepth;

    internal Lifecycle(Engine engine) => _engine = engine;

    internal bool Deferring => _deferDepth > 0;

    internal void BeginDefer() => _deferDepth++;

    internal void EndDefer()
    {
        if (--_deferDepth > 0) return;
        var roots = _deferredRoots.ToArray();
        _deferredRoots.Clear();
        foreach (var root in roots)
            if (!root.IsDestroyed && root.ActiveInHierarchy) Activate(root);
    }

    internal void ObjectCreated(SceneObject o)
    {
        if (Deferring && !InDeferral(o)) _deferredRoots.Add(o);
    }

    /// <summary>True while the object belongs to a hierarchy whose hooks wait for the end of its build.</summary>
    internal bool InDeferral(SceneObject o)
    {
        if (!Deferring) return false;
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (_deferredRoots.Contains(t.SceneObject)) return true;
        return false;
    }

    internal void ComponentAdded(Component c)
    {
        _engine.Registry.Add(c);
        if (InDeferral(c.SceneObject) || !c.SceneObject.ActiveInHierarchy) return;
        RunActivation(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (c.Enabled)
        {
            if (!c.EnabledCalled) { c.EnabledCalled = true; Safe(c, static x => x.OnEnable()); }
            if (!c.Started) _pendingStart.Add(c);
        }
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.OnDisable());
        }
    }

    internal void HierarchyActiveChanged(SceneObject o, bool nowActive)
    {
        if (InDeferral(o)) return;
        if (nowActive) Activate(o);
        else Deactivate(o);
    }

    private void Activate(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Copy: a hook may add components or children.
        var components = Snapshot(o.ComponentList, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
                if (!components[i].IsDestroyed && o.ActiveInHierarchy) RunActivation(components[i]);
        }
        finally { Release(components); }
        var children = Snapshot(o.Transform.Children, out int nt);
        try
        {
            for (int i = 0; i < nt; i++)
                if (o.ActiveInHierarchy) Activate(children[i].SceneObject);
        }
        finally { Release(children); }
    }

    /// <summary>A copy of the list in a rented array (the first count items): objects are shown and hidden every few seconds, idle.</summary>
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy) => ArrayPool<T>.Shared.Return(copy, clearArray: true);

    private void RunActivation(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, static x => x.Awake());
        }
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Safe(c, static x => x.OnEnable());
        }
        if (!c.Started && c is not Transform) _pendingStart.Add(c);
    }

    private void Deactivate(SceneObject o)
    {
        var components = Snapshot(o.ComponentList, out int nc);
        try
        {
            for (int i = 0; i < nc; i++)
            {
                var c = components[i];
                if (c.EnabledCalled)
                {
                    c.EnabledCalled = false;
                    Safe(c, static x => x.OnDisable());
                }
                _engine.Routines.StopAll(c);
            }
        }
        finally { Release(components); }
        var children = Snapshot(o.Transform.Children, out int nt);
        try
        {
            for (int i = 0; i < nt; i++)
                if (children[i].SceneObject.ActiveSelf) Deactivate(children[i].SceneObject);
        }
        finally { Release(children); }
    }

    /// <summary>First-frame hooks of components that became live since the last frame.</summary>
    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.Clear();
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // picked up again when it becomes live
            c.Started = true;
            Safe(c, static x => x.Start());
        }
    }

    internal void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) Destroy(child.SceneObject);
        foreach (var c in o.ComponentList.ToArray()) DestroyComponent(c, detach: false);
        o.MarkDestroyed();
        o.Transform.Parent?.DetachChild(o.Transform);
        o.Scene?.Roots.Remove(o);
    }

    internal void DestroyComponent(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Safe(c, static x => x.OnDisable());
        }
        bool awoken = c.Awoken;
        c.MarkDestroyed();
        _engine.Routines.StopAll(c);
        _engine.Invoker.Cancel(c, null);
        _engine.Tweens.KillTarget(c);
        if (awoken) Safe(c, static x => x.OnDestroy());
        if (detach) c.SceneObject.ComponentList.Remove(c);
    }

    /// <summary>A hook that throws is logged and the frame goes on; a crash report is the host's business.</summary>
    internal void Safe(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { _engine.ReportException(e, c); }
    }
}
