using System.Collections;

namespace Pastelo.Runtime.Core;

/// <summary>
/// A handle on a running routine; its state is explicit. Its owner may keep it and run it again with a
/// new body (<see cref="Component.RestartRoutine"/>), so a routine begun over and over allocates once.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal bool Timed;
    internal bool Realtime;
    internal bool EndOfFrame;
    internal Func<bool>? Until;
    internal bool UntilNegated;
    internal Routine? AwaitedRoutine;
    internal long StartedFrame;
    // Counts restarts, so a resume pass never steps a run begun during that pass.
    internal int Run;
    // In the runner's list, which keeps a routine once however often it is restarted.
    internal bool Listed;
    // Inside its own step: restarting itself from there would pull its body from under it.
    internal bool Stepping;

    public Component Owner { get; }
    public RoutineState State { get; internal set; } = RoutineState.Running;
    public bool IsRunning => State == RoutineState.Running;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public void Stop()
    {
        if (State == RoutineState.Running) State = RoutineState.Stopped;
    }
}
