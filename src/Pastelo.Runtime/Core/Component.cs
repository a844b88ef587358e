using System.Collections;

namespace Pastelo.Runtime.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks in the frame order of the
/// engine loop; disabling a component stops only its per-frame hooks, not its routines.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    // Set by SceneObject.AddComponent; never null for a live component.
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject is { } o && o.ActiveInHierarchy && Awoken && !o.Engine.IsDeferring(o)) o.Engine.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject is { } o && o.ActiveInHierarchy && !IsDestroyed;

    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set { if (SceneObject is not null) SceneObject.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>A touch began on this object's collider.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>The touch that began on this object's collider ended.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>Called on every component of a fresh copy after its fields were copied, before its hooks run.</summary>
    protected internal virtual void OnCopied(Component original) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    /// <summary>
    /// Runs <paramref name="routine"/> (one this component started) again from <paramref name="body"/>,
    /// dropping whatever it was waiting for; with no routine yet, starts one. Returns the routine to keep.
    /// </summary>
    public Routine RestartRoutine(Routine? routine, IEnumerator body)
    {
        if (routine is null) return StartRoutine(body);
        if (!ReferenceEquals(routine.Owner, this)) throw new ArgumentException("Only the component that started a routine can restart it", nameof(routine));
        return Engine.Routines.Restart(routine, body);
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method with this name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.Invoker.Schedule(this, methodName, delay);
    public void CancelInvoke(string? methodName = null) => Engine.Invoker.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Invoker.IsPending(this, methodName);

}
