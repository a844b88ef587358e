namespace Pastelo.Runtime.Platform;

/// <summary>Notes every address asked for, then passes the request on (or refuses it when there is nothing behind).</summary>
public sealed class RecordingNetwork(INetwork? inner = null) : INetwork
{
    private readonly List<Uri> _requests = new();

    public IReadOnlyList<Uri> Requests { get { lock (_requests) return _requests.ToArray(); } }

    public Task<NetworkResponse> GetAsync(Uri address, TimeSpan timeout, long maxBytes, CancellationToken cancel = default)
    {
        lock (_requests) _requests.Add(address);
        return inner is null
            ? Task.FromResult(NetworkResponse.Failed("the network is switched off"))
            : inner.GetAsync(address, timeout, maxBytes, cancel);
    }
}
