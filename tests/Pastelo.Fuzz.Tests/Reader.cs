namespace Pastelo.Fuzz;

/// <summary>
/// One reader under attack: what it is called, the one exception it documents for bytes it refuses (null
/// when it refuses by returning a value and must never throw), the most it may allocate for an input of a
/// given length, and the call itself (true when the input was accepted).
/// </summary>
public sealed record Reader(string Name, Type? Rejection, Func<long, long> AllocationBound, Func<byte[], bool> Read);
