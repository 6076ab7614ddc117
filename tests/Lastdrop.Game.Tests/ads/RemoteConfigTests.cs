/*
 * Follows the remote text from a served file to the values the game uses, and through every
 * fallback when the answer is bad or missing. Run plays one start of the game: it clears DURL's
 * static values, opens a world on the shared preference file, waits until the fetch has settled
 * and returns a snapshot. Only the preference file links one Run to the next, so a value that
 * outlives its service must come from the copy kept there. Real local servers give the answers,
 * one good and one that misbehaves by path.
 */
using System.Diagnostics;
using Lastdrop.MatchMaker;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Lastdrop.Game.Tests.Ads;

/// <summary>
/// The remote text fetched at start-up from a real service on 127.0.0.1, each "start" a fresh
/// world on the same preference file. One class, so DURL's static values are never shared
/// between tests running at once.
/// </summary>
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Registers the scenes that the tests load by name, once for the class.
    /// </summary>
    static RemoteConfigTests() => GameContent.Register();

    /// <summary>
    /// xUnit makes a new instance for each test, so the starts within a test share this folder and
    /// different tests do not.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-remote-").FullName;
    string Prefs => Path.Combine(dir, "prefs.db");
    string TextFile => Path.Combine(dir, "remote.txt");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The end word is searched for only after the start word: in "xxx comes first, then appkeyK1"
    /// the one "xxx" lies before it, so the result is empty. Text in between is kept as it is,
    /// which is why "control 12int" gives " 12" with its space.
    /// </summary>
    [Theory]
    [InlineData("LinkBeginhttps://a.example/gameLinkIDLastappkeyK1xxxcontrol1int", "LinkBegin", "LinkIDLast", "https://a.example/game")]
    [InlineData("news: control 12int, appkeyK1xxx", "control", "int", " 12")]
    [InlineData("appkeyK1 with no end word", "appkey", "xxx", "")]
    [InlineData("xxx comes first, then appkeyK1", "appkey", "xxx", "")]
    [InlineData("appkeyAxxx appkeyBxxx", "appkey", "xxx", "A")]
    [InlineData("no markers at all", "LinkBegin", "LinkIDLast", "")]
    public void A_value_is_the_text_between_the_first_start_word_and_the_next_end_word(string text, string start, string end, string expected) =>
        Assert.Equal(expected, DURL.getBetween(text, start, end));

    [Fact]
    public async Task The_served_text_changed_is_picked_up_on_the_next_start_and_a_service_down_falls_back_to_the_copy_then_the_defaults()
    {
        File.WriteAllText(TextFile, "LinkBeginhttps://lastdrop.example/rateLinkIDLast appkeyFIRSTxxx control1int");
        // Leaving this block stops the service, which the starts after it depend on.
        await using (var service = await ServiceAsync(TextFile))
        {
            Start start = Run(service.url);
            Assert.Equal("https://lastdrop.example/rate", start.link);
            Assert.Equal("FIRST", start.key);
            Assert.Equal(1, start.control);
            Assert.Contains(start.log, l => l == "int:1");
            Assert.Contains(start.log, l => l.StartsWith("Remote config: fetched from", StringComparison.Ordinal));
            Assert.True(start.adsStarted);

            // The service keeps running while its file changes, so the new text has to reach the
            // next request without a restart.
            File.WriteAllText(TextFile, "LinkBeginhttps://lastdrop.example/newLinkIDLast appkeySECONDxxx control12int");
            start = Run(service.url);
            Assert.Equal("https://lastdrop.example/new", start.link);
            Assert.Equal("SECOND", start.key);
            Assert.Equal(12, start.control);
        }

        // The service is gone: the copy kept from the last good answer.
        Start down = Run(LastUrl!);
        // Run has cleared the static values, so these can only come from the copy in the
        // preference file.
        Assert.Equal("https://lastdrop.example/new", down.link);
        Assert.Equal(12, down.control);
        Assert.Contains(down.log, l => l.Contains("using the last good copy", StringComparison.Ordinal));

        // A device that never had an answer: the built-in defaults, and ads still start.
        File.Delete(Prefs);
        // Same dead address, but the deleted file took the copy and every other preference with
        // it.
        Start first = Run(LastUrl!);
        Assert.Equal("", first.link);
        Assert.Equal(RemoteConfig.DefaultAppKey, first.key);
        Assert.Contains(first.log, l => l.Contains("nobody answers there; using the built-in defaults", StringComparison.Ordinal));
        Assert.True(first.adsStarted);
    }

    [Fact]
    public async Task A_text_too_large_unreadable_or_late_keeps_the_last_good_copy_and_the_splash_goes_on()
    {
        await using var service = await ServiceAsync(TextFile);
        File.WriteAllText(TextFile, "LinkBeginhttps://lastdrop.example/keptLinkIDLast appkeyKEPTxxx control3int");
        // A good start comes first, so that there is a copy to fall back to in the loop below.
        Assert.Equal("KEPT", Run(service.url).key);

        await using var bad = await BadServerAsync();
        // Each path is paired with the part of the log line that names its reason, so every bad
        // answer must be refused on its own ground. "missing" has no route, which gives the 404.
        foreach ((string path, string why) in new[]
        {
            ("big", "larger than 16384 bytes"),
            ("html", "holds none of the values"),
            ("binary", "not UTF-8"),
            ("slow", "no whole answer within 5 s"),
            ("missing", "answered 404"),
        })
        {
            // The splash scene makes its own fetcher, so this also checks that a bad answer does
            // not hold up the way to the main menu.
            Start start = Run(bad.url + path, splash: true);
            Assert.Equal("KEPT", start.key);
            Assert.Equal("https://lastdrop.example/kept", start.link);
            Assert.Contains(start.log, l => l.Contains(why, StringComparison.Ordinal) && l.EndsWith("using the last good copy", StringComparison.Ordinal));
            Assert.Equal(MainMenuScene.SceneName, start.sceneAfterSplash);
        }
        // The slow answer ended by the time-out, not by the answer.
        Assert.True(bad.slowCut);
    }

    [Fact]
    public async Task A_served_link_that_is_not_http_or_https_is_never_opened()
    {
        // Only the link is bad here; key and control are well formed.
        File.WriteAllText(TextFile, "LinkBeginfile:///etc/passwdLinkIDLast appkeyKxxx control2int");
        await using var service = await ServiceAsync(TextFile);
        var opened = new List<Uri>();
        Start start = Run(service.url, then: w =>
        {
            // Replaces the opener before anything is opened, so the test collects addresses and
            // starts no browser.
            w.SetService<ILinkOpener>(new Recorder(opened));
            DURL.RateUs();
            // Handed straight to Links.Open, past the check made on the fetched text, so the
            // scheme has to be tested there as well.
            foreach (string link in new[] { "javascript:alert(1)", "ftp://a.example/", "not a link", "https://lastdrop.example/ok", "http://127.0.0.1:1/ok" })
                Links.Open(link);
        });
        Assert.Equal("", start.link);
        // Refusing the link does not throw away the rest of the text.
        Assert.Equal(2, start.control);
        Assert.Contains(start.log, l => l.Contains("not http or https; it will not be opened", StringComparison.Ordinal));
        Assert.Equal(new[] { "https://lastdrop.example/ok", "http://127.0.0.1:1/ok" }, opened.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void A_second_fetcher_removes_itself_and_the_first_lives_on_through_scene_loads()
    {
        using var t = new GameTestWorld(0.25f);
        var first = new GameObject("RemoteConfig").AddComponent<DURL>();
        var second = new GameObject("RemoteConfig").AddComponent<DURL>();
        // A scene load clears ordinary objects away, so the first fetcher has to survive it to
        // pass the last check.
        t.World.Scenes.LoadSceneImmediate(BootstrapScene.SceneName);
        t.Step();
        // The variable still holds a reference; the comparison with null is true because the
        // engine's operator treats a destroyed object as null. Assert.Null would look at the
        // reference alone and fail.
        Assert.True(second == null);
        Assert.Same(first, DURL.instance);
    }

    [Fact]
    public void The_address_is_the_preference_when_it_is_a_web_address_else_the_match_making_service()
    {
        using var t = new GameTestWorld();
        Assert.Equal("http://127.0.0.1:7780/remote-config", RemoteConfig.Address(t.World));
        t.World.SetService(new MatchMakerAddress("http://127.0.0.1:47390/"));
        // The slash at the end of the service address is not doubled.
        Assert.Equal("http://127.0.0.1:47390/remote-config", RemoteConfig.Address(t.World));
        t.World.Prefs.SetString(RemoteConfig.UrlKey, "file:///tmp/x");
        // A preference that is not a web address is passed over, not reported as an error.
        Assert.Equal("http://127.0.0.1:47390/remote-config", RemoteConfig.Address(t.World));
        t.World.Prefs.SetString(RemoteConfig.UrlKey, "https://news.example/lastdrop.txt");
        Assert.Equal("https://news.example/lastdrop.txt", RemoteConfig.Address(t.World));
        // Secrets in an address never reach the log.
        Assert.Equal("https://news.example/a.txt", WebText.Shown("https://me:pw@news.example/a.txt?token=s3cret"));
    }

    sealed record Recorder(List<Uri> opened) : ILinkOpener
    {
        public void Open(Uri address) => opened.Add(address);
    }

    /// <summary>
    /// Copies of the values at the end of one start; the next Run clears the static ones they come
    /// from.
    /// </summary>
    sealed record Start(string link, string key, int control, bool adsStarted, string? sceneAfterSplash, List<string> log);

    /// <summary>
    /// Address of the latest start, kept so that a test can start again after the service there has
    /// stopped.
    /// </summary>
    string? LastUrl;

    /// <summary>
    /// One start of the game: a world on the preference file, the fetcher or the
    /// whole splash scene (its own 5 s), until all is settled.
    /// </summary>
    Start Run(string url, bool splash = false, Action<World>? then = null)
    {
        LastUrl = url;
        // Static values outlive a world; without this reset a start could pass on what the
        // previous one fetched.
        DURL.MorlanLink = DURL.AppKey = "";
        DURL.val = 0;
        using var t = new GameTestWorld(0.25f);
        var log = new List<string>();
        t.World.Log.LineWritten += (_, line) => log.Add(line);
        // Set before the fetcher exists, because the fetcher reads the address and the kept copy
        // from it.
        t.World.Prefs = SqlitePreferenceStore.Open(Prefs);
        string? after = null;
        if (splash)
        {
            // The scene builds its own fetcher, so the preference is the only way to hand it the
            // address.
            t.World.Prefs.SetString(RemoteConfig.UrlKey, url);
            t.World.Scenes.LoadSceneImmediate(SplashScene.SceneName);
        }
        else
        {
            var go = new GameObject("RemoteConfig");
            // Inactive while address and time-out are set, so the component does not wake with its
            // defaults.
            go.SetActive(false);
            DURL d = go.AddComponent<DURL>();
            d.url = url;
            d.TimeoutSeconds = 5f;
            go.SetActive(true);
        }
        // Measures real time: the download takes real seconds, while game time moves only with the
        // steps.
        var clock = Stopwatch.StartNew();
        if (splash)
        {
            // The splash's six seconds of game time go by at once: nothing waits for the download.
            t.StepUntil(ADSPLASH.Seconds + 0.5f);
            // Read before the wait below, so it shows where the splash led without waiting for the
            // answer.
            after = SceneManager.GetActiveScene().name;
        }
        // Also waits while there is no instance yet. Ten seconds leave room for the 5 s time-out,
        // and the short sleep gives the download time between frames.
        while (DURL.instance is not { settledText: true } && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            t.Step();
            Thread.Sleep(5);
        }
        Assert.True(DURL.instance!.settledText, "the download never settled");
        // Two seconds of game time for what follows the settled text, such as the start of the
        // ads.
        t.Step(8);
        // Runs while the world is still current, after all values are in place.
        then?.Invoke(t.World);
        t.Step();
        return new Start(DURL.MorlanLink, DURL.AppKey, DURL.val, AdAgent.Of(t.World).initialised, after, log);
    }

    static async Task<(string url, IAsyncDisposable stop)> StartServiceAsync(string file)
    {
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // start.
        WebApplication app = MatchMakerApp.Build(["--listen", "127.0.0.1:0", "--RemoteText:File=" + file], b => b.Logging.ClearProviders());
        await app.StartAsync();
        return (MatchMakerApp.Addresses(app).Single().ToString().TrimEnd('/') + RemoteText.Route, app);
    }

    static async Task<Served> ServiceAsync(string file)
    {
        (string url, IAsyncDisposable stop) = await StartServiceAsync(file);
        return new Served(url, stop);
    }

    /// <summary>
    /// Ties the address to its service, so that await using at the caller stops it.
    /// </summary>
    sealed record Served(string url, IAsyncDisposable stop) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => stop.DisposeAsync();
    }

    /// <summary>A server on 127.0.0.1 that answers badly: too much, the wrong text, bytes that are not text, too late.</summary>
    static async Task<BadServer> BadServerAsync()
    {
        WebApplicationBuilder b = WebApplication.CreateBuilder();
        b.Logging.ClearProviders();
        b.WebHost.UseUrls("http://127.0.0.1:0");
        WebApplication app = b.Build();
        // Made before the routes, because the slow one reports back through it.
        var server = new BadServer(app);
        // Begins with a valid link, so only the size, over 20,000 characters against a limit of
        // 16384 bytes, can be the reason to refuse it.
        app.MapGet("/big", () => Results.Text("LinkBeginhttps://x.example/LinkIDLast" + new string('x', 20_000)));
        app.MapGet("/html", () => Results.Text("<html><body>502 Bad Gateway</body></html>", "text/html"));
        app.MapGet("/binary", () => Results.Bytes([0x61, 0x70, 0x70, 0x6B, 0x65, 0x79, 0xFF, 0xFE, 0x78, 0x78, 0x78]));
        app.MapGet("/slow", async (HttpContext http) =>
        {
            try
            {
                // Far longer than the client's 5 s. When the client gives up, the token cancels
                // the delay and the flag is set; an answer sent in full would leave it false.
                await Task.Delay(15_000, http.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                server.slowCut = true;
                throw;
            }
            return Results.Text("appkeyLATExxx");
        });
        await app.StartAsync();
        // Ends in a slash, so the tests can append the bare path names.
        server.url = app.Urls.Single().TrimEnd('/') + "/";
        return server;
    }

    sealed class BadServer(WebApplication app) : IAsyncDisposable
    {
        public string url = "";
        /// <summary>
        /// Volatile because a server thread writes it and the test's thread reads it.
        /// </summary>
        public volatile bool slowCut;

        public async ValueTask DisposeAsync()
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }
}
