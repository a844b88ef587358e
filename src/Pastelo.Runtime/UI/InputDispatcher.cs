namespace Pastelo.Runtime.UI;

/// <summary>The UI input dispatcher: while no active one exists, no button reacts.</summary>
public sealed class InputDispatcher : Component
{
}
