namespace Pastelo.Runtime.Platform;

/// <summary>The body of a fetched address, or why there is none.</summary>
public sealed record NetworkResponse(bool Ok, byte[] Body, string? Error)
{
    public static NetworkResponse Failed(string error) => new(false, [], error);
}

/// <summary>
/// Every outside request of the game goes through here, so a host (or a test) can see and refuse what
/// would leave the machine. Calls may run on a worker thread; they never block the frame.
/// </summary>
public interface INetwork
{
    Task<NetworkResponse> GetAsync(Uri address, TimeSpan timeout, long maxBytes, CancellationToken cancel = default);
}
