using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>
/// Everything that leads a child out of the game (a web page, the store, the grown-ups' settings) goes
/// through the parental gate first: the screens ask here, and the grown-ups' corner shows its gate.
/// </summary>
public static class ParentalGateLink
{
    /// <summary>Shows the gate; behind it the parents' panel, or with <paramref name="about"/> the about panel and its links.</summary>
    public static void Open(Engine engine, bool about = false) => ParentsCorner.Open(engine, about);
}
