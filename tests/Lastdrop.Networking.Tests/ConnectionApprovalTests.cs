/*
 * Tests how a server's ConnectionApproval callback decides who connects, and what the refused
 * client is told. Each test starts a server world, sets the callback before a client calls
 * Connect, then runs the harness until the client's Disconnected event or connected state shows
 * the outcome. The first test runs over both the in-memory network and UDP. The second covers a
 * callback that throws and a token that is over the length limit.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>The token a client carries in its connection request, and the server's say over who connects.</summary>
public class ConnectionApprovalTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_server_sees_each_request_token_and_a_refused_peer_never_connects(bool udp)
    {
        using var h = new NetworkHarness(udp: udp);
        World hostWorld = h.CreateWorld("host");
        // UDP asks for port 0 and the system picks a free one, so clients must read
        // server.listenPort rather than assume 7000.
        NetworkServer server = h.StartServer(hostWorld, port: udp ? 0 : 7000);
        var seen = new List<string>();
        server.ConnectionApproval = (string _, string token, out string refusal) =>
        {
            seen.Add(token);
            // The tab and newline show that unprintable characters are replaced, and the 1000
            // marks force the cut.
            refusal = token == "wrong" ? "Wrong\ttoken.\n" + new string('!', 1000) : "";
            return token == "let-me-in";
        };

        var outcomes = new Dictionary<string, (NetworkClient client, string? reason)>();
        foreach (string token in new[] { "let-me-in", "", "wrong" })
        {
            World w = h.CreateWorld("client " + token);
            var c = new NetworkClient(w, h.Transports.Create(w));
            string key = token;
            c.Disconnected += r => outcomes[key] = (c, r);
            // The entry must exist before the run, because the wait below indexes all three tokens
            // and a missing key would throw.
            outcomes[key] = (c, null);
            NetworkHarness.In(w, () => c.Connect("127.0.0.1", server.listenPort, token));
        }

        Assert.True(h.RunUntil(() => outcomes["let-me-in"].client.isConnected && server.Connections.Count == 1
            && outcomes[""].reason is not null && outcomes["wrong"].reason is not null, 10f));
        Assert.Single(server.Connections);
        // Sorted because arrival order isn't fixed. The exact list also proves that the callback
        // ran once per request.
        Assert.Equal(["", "let-me-in", "wrong"], seen.Order());
        Assert.False(outcomes["wrong"].client.isConnected);
        // A refusal's sentence reaches the peer, printable and cut to length; without one the plain reason.
        Assert.Equal(ITransport.Rejected, outcomes[""].reason);
        // "Wrong token. " is 13 characters once tab and newline have become spaces, so the marks
        // fill the remaining MaxRefusalLength - 13.
        Assert.Equal(ITransport.Rejected + ": Wrong token. " + new string('!', ITransport.MaxRefusalLength - 13), outcomes["wrong"].reason);
    }

    [Fact]
    public void A_throwing_approval_refuses_and_is_logged_and_a_too_long_token_is_not_sent()
    {
        using var h = new NetworkHarness();
        World hostWorld = h.CreateWorld("host");
        NetworkServer server = h.StartServer(hostWorld, port: 7001);
        server.ConnectionApproval = (string _, string _, out string _) => throw new InvalidOperationException("boom");
        World w = h.CreateWorld("client");
        var c = new NetworkClient(w, h.Transports.Create(w));
        string? reason = null;
        c.Disconnected += r => reason = r;
        NetworkHarness.In(w, () => c.Connect("127.0.0.1", 7001, "t"));
        Assert.True(h.RunUntil(() => reason is not null));
        Assert.Empty(server.Connections);
        Assert.Contains(h.Problems(hostWorld), p => p.Contains("connection approval"));

        World w2 = h.CreateWorld("client2");
        var c2 = new NetworkClient(w2, h.Transports.Create(w2));
        // One character past the limit. The exception comes straight out of Connect, not through
        // Disconnected.
        Assert.Throws<ArgumentException>(() => NetworkHarness.In(w2, () => c2.Connect("127.0.0.1", 7001, new string('x', ITransport.MaxTokenLength + 1))));
    }
}
