using System.Collections;

namespace Pastelo.Runtime.Core;

/// <summary>Resumes routines once per frame; end-of-frame waits resume after drawing.</summary>
public sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<(Routine Routine, int Run)> _buffer = new();

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body) => Begin(new Routine(owner, body));

    /// <summary>
    /// Runs a kept routine again from <paramref name="body"/>: a running one stops first, then it starts like
    /// a new one. A routine waiting for it waits for the new run.
    /// </summary>
    public Routine Restart(Routine routine, IEnumerator body)
    {
        if (routine.Stepping) throw new InvalidOperationException("A routine cannot restart itself from its own body");
        routine.Stop();
        routine.Stack.Clear();
        routine.Stack.Push(body);
        routine.Run++;
        routine.State = RoutineState.Running;
        return Begin(routine);
    }

    private Routine Begin(Routine r)
    {
        r.StartedFrame = _engine.Time.FrameCount;
        var owner = r.Owner;
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            _engine.Log.Warning($"Routine not started: '{owner.Name}' is inactive", owner);
            r.State = RoutineState.Stopped;
            return r;
        }
        // Runs up to its first wait at once, like a plain call.
        Advance(r);
        if (r.State == RoutineState.Running && !r.Listed)
        {
            r.Listed = true;
            _routines.Add(r);
        }
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void ResumeFrame() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _buffer.Clear();
        foreach (var r in _routines) _buffer.Add((r, r.Run));
        foreach (var (r, run) in _buffer)
        {
            // Restarted during this pass: it began in this frame, like a routine started now.
            if (r.State != RoutineState.Running || r.Run != run) continue;
            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (r.EndOfFrame != endOfFrame) continue;
            if (!Ready(r)) continue;
            Advance(r);
        }
        _routines.RemoveAll(static r =>
        {
            if (r.State == RoutineState.Running) return false;
            r.Listed = false;
            return true;
        });
    }

    private bool Ready(Routine r)
    {
        if (r.EndOfFrame) return true;
        if (r.AwaitedRoutine is { } other) return other.State != RoutineState.Running;
        if (r.Until is { } cond)
        {
            bool v;
            try { v = cond(); }
            catch (Exception e) { _engine.ReportException(e, r.Owner); r.Stop(); return false; }
            return r.UntilNegated ? !v : v;
        }
        // No frame or time wait ends in the frame that began it: zero seconds still means the next frame.
        if (r.StartedFrame >= _engine.Time.FrameCount) return false;
        if (!r.Timed) return true;
        double now = r.Realtime ? _engine.Time.UnscaledTime : _engine.Time.Time;
        return now >= r.ResumeAt - TimeSlack;
    }

    // Wait lengths and frame steps are floats; without slack a 0.3 s wait over 0.1 s steps ends a frame late.
    private const double TimeSlack = 1e-5;

    private void Advance(Routine r)
    {
        r.EndOfFrame = false;
        r.Until = null;
        r.AwaitedRoutine = null;
        r.ResumeAt = 0;
        r.Timed = false;
        r.Realtime = false;
        r.StartedFrame = _engine.Time.FrameCount;
        r.Stepping = true;
        try { Step(r); }
        finally { r.Stepping = false; }
    }

    private void Step(Routine r)
    {
        while (r.State == RoutineState.Running)
        {
            if (r.Stack.Count == 0) { r.State = RoutineState.Complete; return; }
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException(e, r.Owner);
                r.State = RoutineState.Stopped;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.ResumeAt = _engine.Time.Time + w.Seconds;
                    r.Timed = true;
                    return;
                case WaitForSecondsRealtime w:
                    r.ResumeAt = _engine.Time.UnscaledTime + w.Seconds;
                    r.Timed = true;
                    r.Realtime = true;
                    return;
                case WaitForEndOfFrame:
                    r.EndOfFrame = true;
                    return;
                case WaitUntil w:
                    r.Until = w.Condition;
                    r.UntilNegated = false;
                    return;
                case WaitWhile w:
                    r.Until = w.Condition;
                    r.UntilNegated = true;
                    return;
                case Routine other:
                    r.AwaitedRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }
    }
}
