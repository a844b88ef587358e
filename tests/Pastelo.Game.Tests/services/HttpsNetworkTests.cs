/*
 * Checks that the https client turns a body that is too large, a slow server and a wrong scheme
 * into a failed result with a readable error, not an exception. The first two run against a
 * LocalHttpsServer.
 */
using Pastelo.Runtime;

namespace Pastelo.Game.Tests.Services;

public class HttpsNetworkTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_the_limit_is_a_failure_with_or_without_its_length(bool noLength)
    {
        // The body is twice the limit. Without the length header the client can notice this only
        // by counting while it reads.
        using var server = new LocalHttpsServer { Body = new byte[200_000], NoLength = noLength };
        var r = await server.TrustingClient().GetAsync(server.Address, TimeSpan.FromSeconds(10), 100_000);
        Assert.False(r.Ok);
        Assert.Contains("larger than", r.Error);
        // The part already read is not handed out.
        Assert.Empty(r.Body);
    }

    [Fact]
    public async Task A_server_slower_than_the_timeout_is_given_up()
    {
        using var server = new LocalHttpsServer { Body = "{}"u8.ToArray(), Delay = TimeSpan.FromSeconds(5) };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var r = await server.TrustingClient().GetAsync(server.Address, TimeSpan.FromMilliseconds(300), 1000);
        Assert.False(r.Ok);
        Assert.Contains("no answer within", r.Error);
        // Well under the server's 5 s delay, so the client cannot have waited for the answer.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(4));
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/x")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/passwd")]
    public async Task Only_https_is_asked_for(string address)
    {
        var r = await new HttpsNetwork().GetAsync(new Uri(address), TimeSpan.FromSeconds(1), 1000);
        Assert.False(r.Ok);
        Assert.Contains("not an https address", r.Error);
    }
}
