/*
 * Serves one fixed answer over real TLS on the local machine, so that the network code can be
 * tested without leaving it. The constructor makes a certificate, starts listening and leaves
 * Serve running in the background; each connection is then handled in a task of its own. Tests set
 * Body, Delay and NoLength before they send a request to Address through TrustingClient. Dispose
 * ends the accepting loop.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Pastelo.Runtime;

namespace Pastelo.Game.Tests.Services;

/// <summary>
/// A one-route https server on 127.0.0.1 with a certificate made for the test, and a network client
/// that trusts exactly that certificate (and nothing else it would not trust anyway).
/// </summary>
public sealed class LocalHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of tests running side by side do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Raised from several connection tasks, hence Interlocked, and only once a whole request
    /// header has arrived; a failed handshake does not count.
    /// </summary>
    private int _requests;

    public byte[] Body { get; set; } = [];
    /// <summary>How long the server waits before it answers.</summary>
    public TimeSpan Delay { get; set; }
    /// <summary>Leaves out the length header, so the client learns the size only by reading.</summary>
    public bool NoLength { get; set; }
    public int Requests => _requests;

    public LocalHttpsServer()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        // A day on either side of now keeps the certificate valid for the length of a test run.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported and loaded again so that the certificate carries its own private key, as both
        // key and made are disposed of when the constructor ends. On Windows the TLS server side
        // also cannot use the ephemeral key of a newly made certificate.
        _certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// The real port is known only after Start, which the constructor has already called.
    /// </summary>
    public Uri Address => new($"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/remote-config.json");

    /// <summary>
    /// The certificate is self-signed, so the usual chain check would refuse it; the callback
    /// compares its hash instead. Redirects are not followed, so a request stays with the address
    /// it was given.
    /// </summary>
    public INetwork TrustingClient() => new HttpsNetwork(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        SslOptions = { RemoteCertificateValidationCallback = (_, cert, _, _) => cert is not null && cert.GetCertHashString() == _certificate.GetCertHashString() },
    });

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the pending accept throw, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        using var ssl = new SslStream(client.GetStream());
                        await ssl.AuthenticateAsServerAsync(_certificate);
                        var buffer = new byte[4096];
                        var head = new StringBuilder();
                        // The header may arrive in pieces, and the blank line that ends it may be
                        // split between two reads, so the whole text so far is searched. The
                        // method and path are not looked at.
                        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int n = await ssl.ReadAsync(buffer);
                            // Zero bytes mean that the client closed the connection before its
                            // header was complete.
                            if (n == 0) return;
                            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                        }
                        Interlocked.Increment(ref _requests);
                        if (Delay > TimeSpan.Zero) await Task.Delay(Delay);
                        // Without the length, the closing of the connection is what marks the end
                        // of the body.
                        var length = NoLength ? "" : $"Content-Length: {Body.Length}\r\n";
                        var header = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n";
                        await ssl.WriteAsync(Encoding.ASCII.GetBytes(header));
                        await ssl.WriteAsync(Body);
                        await ssl.FlushAsync();
                    }
                    catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException) { }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }
}
