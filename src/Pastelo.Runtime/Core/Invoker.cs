/*
 * Calls component methods by name after a delay measured on the engine's Time.Time clock. Schedule
 * resolves the method at once and stores an entry; RunDue collects the entries that have come due
 * and calls them in order. Lifecycle.DestroyComponent drops a component's entries by calling
 * Cancel with a null name.
 */
using System.Reflection;

namespace Pastelo.Runtime.Core;

/// <summary>Delayed calls of a component's parameterless method by its name.</summary>
public sealed class Invoker
{
    private sealed class Entry
    {
        public required Component Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public long Order;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private long _order;

    // Delays and frame steps are floats; without slack a 0.3 s delay over 0.1 s steps runs a frame late.
    private const double TimeSlack = 1e-5;

    internal Invoker(Engine engine) => _engine = engine;

    public void Schedule(Component target, string methodName, float delay)
    {
        var method = MethodByName.Find(target.GetType(), methodName);
        if (method is null)
        {
            _engine.Log.Error($"Invoke: {target.GetType().Name} has no method '{methodName}'", target);
            return;
        }
        // A negative delay counts as zero, which makes the call due at the next RunDue.
        _entries.Add(new Entry { Target = target, Name = methodName, Method = method, Due = _engine.Time.Time + Math.Max(0f, delay), Order = _order++ });
    }

    public void Cancel(Component target, string? methodName) =>
        _entries.RemoveAll(e => ReferenceEquals(e.Target, target) && (methodName is null || e.Name == methodName));

    public bool IsPending(Component target, string methodName) =>
        _entries.Exists(e => ReferenceEquals(e.Target, target) && e.Name == methodName);

    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _engine.Time.Time;
        // Due entries are copied out first because a called method may schedule or cancel, which
        // changes _entries; a call it schedules waits for a later RunDue.
        _due.Clear();
        foreach (var e in _entries)
            if (e.Due <= now + TimeSlack) _due.Add(e);
        if (_due.Count == 0) return;
        // List.Sort is not stable, so Order keeps calls with equal due times in the order they
        // were scheduled.
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var e in _due)
        {
            // Removed before the call, so a method that schedules itself again adds a fresh entry.
            _entries.Remove(e);
            if (e.Target.IsDestroyed) continue;
            // Reflection wraps what the method throws; the inner exception is reported and the
            // remaining calls still run.
            try { e.Method.Invoke(e.Target, null); }
            catch (TargetInvocationException t) { _engine.ReportException(t.InnerException ?? t, e.Target); }
        }
    }
}
