namespace Pastelo.Runtime.Core;

public static class EngineObjectExtensions
{
    /// <summary>
    /// The object while it is alive, a real null once destroyed: the one safe operand of `?.`, `??` and
    /// patterns on engine objects, which otherwise see a destroyed object as alive.
    /// </summary>
    public static T? Live<T>(this T? o) where T : EngineObject => o is not null && !o.IsDestroyed ? o : null;
}
