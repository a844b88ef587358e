using System.Collections;

namespace Pastelo.Runtime.Core;

/// <summary>A handle on a running routine; its state is explicit and it is never reused.</summary>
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
