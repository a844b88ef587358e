namespace Pastelo.Runtime.Platform;

/// <summary>
/// Plain GET requests over https only, with a timeout and a cap on the body size; anything else is a
/// failure with a reason, never an exception.
/// </summary>
public sealed class HttpsNetwork : INetwork, IDisposable
{
    private readonly HttpClient _client;

    /// <param name="handler">The message handler (a test trusts its own certificate through it); the system's when null.</param>
    public HttpsNetwork(HttpMessageHandler? handler = null)
    {
        // No redirects: every address the game reaches is one it asked for (and a recorder saw).
        _client = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false }, disposeHandler: true);
        _client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public async Task<NetworkResponse> GetAsync(Uri address, TimeSpan timeout, long maxBytes, CancellationToken cancel = default)
    {
        if (!address.IsAbsoluteUri || address.Scheme != Uri.UriSchemeHttps) return NetworkResponse.Failed($"not an https address: {address}");
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return NetworkResponse.Failed($"HTTP {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > maxBytes) return NetworkResponse.Failed($"larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(buffer, timer.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > maxBytes) return NetworkResponse.Failed($"larger than {maxBytes} bytes");
                body.Write(buffer, 0, n);
            }
            return new NetworkResponse(true, body.ToArray(), null);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return NetworkResponse.Failed($"no answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException)
        {
            return NetworkResponse.Failed(e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
