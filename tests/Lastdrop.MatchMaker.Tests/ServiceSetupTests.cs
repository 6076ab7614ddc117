/*
 * Checks how the service is set up from its command line: which listen values become a URL, which
 * are refused, and what it binds to by default. A last test runs the service to see the request
 * limit answer with a reason.
 */
using Lastdrop.Networking;
using Microsoft.AspNetCore.Builder;

namespace Lastdrop.MatchMaker.Tests;

public class ServiceSetupTests
{
    /// <summary>
    /// A bare port means loopback, IPv6 needs brackets, and a scheme is kept while its closing
    /// slash is dropped.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7780", "http://127.0.0.1:7780")]
    [InlineData("7781", "http://127.0.0.1:7781")]
    [InlineData("0.0.0.0:80", "http://0.0.0.0:80")]
    [InlineData("[::1]:7780", "http://[::1]:7780")]
    [InlineData("localhost:7780", "http://localhost:7780")]
    [InlineData("https://0.0.0.0:443/", "https://0.0.0.0:443")]
    public void Listen_option_becomes_the_bound_url(string listen, string url) => Assert.Equal(url, ListenAddress.ToUrl(listen));

    [Theory]
    [InlineData("")]
    [InlineData("127.0.0.1")]
    [InlineData("127.0.0.1:")]
    [InlineData("127.0.0.1:70000")]
    [InlineData("127.0.0.1:-1")]
    [InlineData("::1:7780")]
    [InlineData("example.com:7780")]
    [InlineData("ftp://127.0.0.1:21")]
    public void Bad_listen_option_is_refused_with_the_reason(string listen)
    {
        // The message starts with the option's name, so the operator sees which argument to
        // correct.
        FormatException ex = Assert.Throws<FormatException>(() => ListenAddress.ToUrl(listen));
        Assert.StartsWith("--listen", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new string[0], "http://127.0.0.1:7780")]
    [InlineData(new[] { "--listen", "127.0.0.1:9000" }, "http://127.0.0.1:9000")]
    [InlineData(new[] { "--urls", "http://127.0.0.1:9001" }, "http://127.0.0.1:9001")]
    public async Task Service_listens_on_loopback_unless_told_otherwise(string[] args, string url)
    {
        // The app is built but not started, so no port is taken and the fixed numbers cannot
        // clash.
        await using WebApplication app = MatchMakerApp.Build(args);
        Assert.Equal(url, app.Configuration["urls"]);
    }

    [Fact]
    public async Task Rapid_requests_from_one_address_are_limited_with_a_reason()
    {
        await using TestService service = await TestService.StartAsync(o => { o.RateLimitPerSecond = 1; o.RateLimitBurst = 3; });
        MatchMakerClient client = service.Client();
        var results = new List<MatchMakerResult<MatchPage>>();
        for (int i = 0; i < 10; i++) results.Add(await client.ListMatchesAsync());
        Assert.True(results.Take(3).All(r => r.success));
        // The burst of 3 assures only the first three; the refusal may be any of the other seven,
        // so the first one found is judged.
        MatchMakerResult<MatchPage> limited = Assert.IsType<MatchMakerResult<MatchPage>>(results.First(r => !r.success), exactMatch: true);
        Expect.Fails(limited, MatchMakerError.RateLimited, 429, "too many requests");
    }
}
