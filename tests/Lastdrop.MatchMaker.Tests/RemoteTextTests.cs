/*
 * Runs the service on a free port and fetches the remote-text route over HTTP while the file
 * behind it changes, grows too large and disappears. StartAsync returns the app and a client, and
 * the caller must dispose both. The temporary directory belongs to one test and goes with it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Lastdrop.MatchMaker.Tests;

public class RemoteTextTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no two tests share this directory.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-remote-text-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static async Task<(WebApplication app, HttpClient http)> StartAsync(params string[] extra)
    {
        WebApplication app = MatchMakerApp.Build(["--listen", "127.0.0.1:0", .. extra], b => b.Logging.ClearProviders());
        // Port 0 lets the system choose, so the address can be read only after the start.
        await app.StartAsync();
        return (app, new HttpClient { BaseAddress = MatchMakerApp.Addresses(app).Single(), Timeout = TimeSpan.FromSeconds(10) });
    }

    [Fact]
    public async Task The_file_is_served_as_it_stands_at_each_request_and_refused_when_gone_or_too_large()
    {
        string file = Path.Combine(dir, "remote.txt");
        File.WriteAllText(file, "appkeyONExxx");
        (WebApplication app, HttpClient http) = await StartAsync("--RemoteText:File=" + file);
        await using (app)
        using (http)
        {
            HttpResponseMessage first = await http.GetAsync(RemoteText.Route);
            Assert.Equal("appkeyONExxx", await first.Content.ReadAsStringAsync());
            Assert.Equal("text/plain", first.Content.Headers.ContentType?.MediaType);
            Assert.True(first.Headers.CacheControl?.NoStore);

            File.WriteAllText(file, "appkeyTWOxxx");
            // The new text must arrive without a restart, so the content cannot have been kept
            // from the first request.
            Assert.Equal("appkeyTWOxxx", await http.GetStringAsync(RemoteText.Route));

            // Each x is one byte, so the file is exactly one byte over the limit.
            File.WriteAllText(file, new string('x', RemoteText.MaxBytes + 1));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await http.GetAsync(RemoteText.Route)).StatusCode);

            File.Delete(file);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(RemoteText.Route)).StatusCode);
        }
    }

    [Fact]
    public async Task Without_a_file_there_is_no_route()
    {
        (WebApplication app, HttpClient http) = await StartAsync();
        await using (app)
        using (http)
        {
            HttpResponseMessage answer = await http.GetAsync(RemoteText.Route);
            Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
            // A missing file answers 404 as well; the text shows that here the route itself is
            // absent.
            Assert.Contains("no such route", await answer.Content.ReadAsStringAsync());
        }
    }
}
