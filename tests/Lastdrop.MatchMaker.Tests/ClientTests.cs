/*
 * Tests how MatchMakerClient turns network trouble and odd answers into results, and which
 * addresses it accepts. The first two tests use real loopback sockets, one closed and one silent;
 * the address tests only construct a client; the rest replace the network with CannedHandler.
 * Failures come back as a result with an error and a reason, while cancellation by the caller and
 * a refused address are thrown.
 */
using System.Net;
using System.Net.Sockets;
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class ClientTests
{
    [Fact]
    public async Task Closed_port_is_reported_unreachable()
    {
        // Bind then release a port so nothing is listening on it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 asks the system for a free port, so the real number is known only after Start.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        using var client = new MatchMakerClient($"http://127.0.0.1:{port}/");
        MatchMakerResult<MatchPage> result = await client.ListMatchesAsync();
        Assert.Equal(MatchMakerError.Unreachable, result.error);
        Assert.Null(result.value);
        Assert.NotEmpty(result.reason);
    }

    [Fact]
    public async Task Silent_service_times_out_and_the_caller_can_cancel()
    {
        // Accepts connections and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted connections referenced and open. A collected or closed one would look
        // like a dropped connection, not like silence.
        var held = new List<TcpClient>();
        // Runs until Stop in the finally block makes the pending accept throw, which ends the task
        // quietly.
        _ = Task.Run(async () =>
        {
            try
            {
                while (true) held.Add(await silent.AcceptTcpClientAsync());
            }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        });
        try
        {
            int port = ((IPEndPoint)silent.LocalEndpoint).Port;
            using var client = new MatchMakerClient($"http://127.0.0.1:{port}") { timeout = TimeSpan.FromMilliseconds(300) };

            Task<MatchMakerResult<MatchPage>> pending = client.ListMatchesAsync();
            // The call has to hand back a pending task and not block its caller until the timeout.
            Assert.False(pending.IsCompleted);
            // The 10 second guard makes a client that never times out fail the test and not hang
            // it.
            MatchMakerResult<MatchPage> result = await pending.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(MatchMakerError.Timeout, result.error);

            // Raised well above the 200 ms cancellation so that the cancellation comes first. It
            // is set after a request was already sent, which HttpClient's own Timeout property
            // would not allow.
            client.timeout = TimeSpan.FromSeconds(30);
            using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => client.JoinMatchAsync(1, "", cancel.Token).WaitAsync(TimeSpan.FromSeconds(10)));
        }
        finally
        {
            silent.Stop();
            foreach (TcpClient c in held) c.Dispose();
        }
    }

    /// <summary>
    /// Plain http is refused for a public name and for a LAN address, and ftp is refused even on
    /// loopback.
    /// </summary>
    [Theory]
    [InlineData("http://matches.example.com/")]
    [InlineData("http://192.168.1.5:7780/")]
    [InlineData("ftp://127.0.0.1/")]
    public void Client_refuses_to_send_secrets_in_the_clear_off_this_machine(string address)
    {
        Assert.Throws<ArgumentException>(() => new MatchMakerClient(address));
    }

    /// <summary>
    /// The last row is the LAN address refused above, now accepted because the caller passes
    /// allowInsecure.
    /// </summary>
    [Theory]
    [InlineData("https://matches.example.com/", false)]
    [InlineData("http://localhost:7780", false)]
    [InlineData("http://[::1]:7780/", false)]
    [InlineData("http://192.168.1.5:7780/", true)]
    public void Client_takes_https_loopback_or_an_explicit_lan_address(string address, bool allowInsecure)
    {
        using var client = new MatchMakerClient(address, allowInsecure);
        Assert.EndsWith("/", client.serviceAddress.AbsoluteUri, StringComparison.Ordinal);
    }

    /// <summary>
    /// The status is kept in the result even when it is 200 and only the body is wrong, as with a
    /// match lacking its fields or a missing list.
    /// </summary>
    [Theory]
    [InlineData(200, "{\"page\":0,\"pageSize\":50,\"total\":1,\"matches\":[{\"networkId\":1}]}", MatchMakerError.BadResponse)]
    [InlineData(200, "{\"page\":0,\"pageSize\":50,\"total\":0}", MatchMakerError.BadResponse)]
    [InlineData(200, "<html>proxy login</html>", MatchMakerError.BadResponse)]
    [InlineData(302, "", MatchMakerError.BadResponse)]
    [InlineData(502, "<html>bad gateway</html>", MatchMakerError.ServiceError)]
    [InlineData(429, "{\"error\":\"too many requests\"}", MatchMakerError.RateLimited)]
    public async Task Odd_answers_become_failed_results(int status, string body, MatchMakerError expected)
    {
        using var client = new MatchMakerClient(new Uri("http://127.0.0.1:1/"), new CannedHandler((HttpStatusCode)status, body));
        MatchMakerResult<MatchPage> result = await client.ListMatchesAsync();
        Assert.Equal(expected, result.error);
        Assert.Equal(status, result.statusCode);
        Assert.NotEmpty(result.reason);
    }

    [Fact]
    public async Task Huge_answer_is_refused_and_reasons_are_kept_short()
    {
        // The JSON around the x's adds 12 characters, so the body is just over MaxAnswerBytes.
        string huge = "{\"error\":\"" + new string('x', MatchMakerClient.MaxAnswerBytes) + "\"}";
        using var big = new MatchMakerClient(new Uri("http://127.0.0.1:1/"), new CannedHandler(HttpStatusCode.OK, huge));
        Assert.Equal(MatchMakerError.BadResponse, (await big.ListMatchesAsync()).error);

        using var chatty = new MatchMakerClient(new Uri("http://127.0.0.1:1/"),
            new CannedHandler(HttpStatusCode.BadRequest, "{\"error\":\"line one\\nline two " + new string('y', 1000) + "\"}"));
        MatchMakerResult<MatchPage> result = await chatty.ListMatchesAsync();
        // The \\n reaches the client as a JSON newline escape, and the reason must show it as a
        // space.
        Assert.StartsWith("line one line two", result.reason, StringComparison.Ordinal);
        Assert.True(result.reason.Length <= 200);
    }

    /// <summary>
    /// Answers at once without a connection, so the address given to the client is never contacted.
    /// </summary>
    sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
    }
}
