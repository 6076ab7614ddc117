/*
 * Checks that the match service answers bad requests with the right status and a JSON error giving
 * the reason. SendAsync sends raw HTTP, because the typed MatchMakerClient builds its own bodies
 * and paths and so can't be made to send broken JSON, repeated query keys or unknown routes. The
 * size limits are tested through the typed client, except for the oversized body. Each test starts
 * its own TestService, so the match counts begin at zero and no test sees another's matches.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class BadRequestTests
{
    /// <summary>
    /// Works only for refusals: an answer without an "error" property makes GetProperty throw and
    /// fails the test. A null body sends no content, while an empty string sends an empty body
    /// marked as JSON. A null token leaves the Authorization header out.
    /// </summary>
    static async Task<(int Status, string Error)> SendAsync(HttpClient http, HttpMethod method, string path, string? body = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using HttpResponseMessage response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Checked before parsing, so a plain-text or HTML error page fails here with its media
        // type and not as a parse exception.
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.MediaType, StringComparison.Ordinal);
        using JsonDocument doc = JsonDocument.Parse(text);
        return ((int)response.StatusCode, doc.RootElement.GetProperty("error").GetString()!);
    }

    /// <summary>
    /// Each row pairs a body with a fragment of the expected reason. Numbers sit just outside their
    /// range: size 1 and 65 for 2..64, hostPort 0 and 65536 for 1..65535. A literal null is valid
    /// JSON and gets its own reason, while an array counts as malformed. A repeated "name" is
    /// refused too, so neither of the two values wins silently.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"x","size":4,"hostPort":7777""", "malformed JSON")]
    [InlineData("", "malformed JSON")]
    [InlineData("not json", "malformed JSON")]
    [InlineData("null", "must be a JSON object")]
    [InlineData("[1,2]", "malformed JSON")]
    [InlineData("""{"name":"x","size":"4","hostPort":7777}""", "malformed JSON at $.size")]
    [InlineData("""{"name":"x","name":"y","size":4,"hostPort":7777}""", "malformed JSON")]
    [InlineData("""{"size":4,"hostPort":7777}""", "name is required")]
    [InlineData("""{"name":"   ","size":4,"hostPort":7777}""", "name is required")]
    [InlineData("""{"name":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","size":4,"hostPort":7777}""", "name is longer than 64")]
    [InlineData("""{"name":"two\nlines","size":4,"hostPort":7777}""", "control characters")]
    [InlineData("""{"name":"x","hostPort":7777}""", "size is required")]
    [InlineData("""{"name":"x","size":1,"hostPort":7777}""", "size must be 2..64")]
    [InlineData("""{"name":"x","size":65,"hostPort":7777}""", "size must be 2..64")]
    [InlineData("""{"name":"x","size":4}""", "hostPort is required")]
    [InlineData("""{"name":"x","size":4,"hostPort":0}""", "hostPort must be 1..65535")]
    [InlineData("""{"name":"x","size":4,"hostPort":65536}""", "hostPort must be 1..65535")]
    [InlineData("""{"name":"x","size":4,"hostPort":7777,"hostAddress":"evil host/../"}""", "hostAddress is not")]
    [InlineData("""{"name":"x","size":4,"hostPort":7777,"isPrivate":true}""", "needs a password")]
    [InlineData("""{"name":"x","size":4,"hostPort":7777,"isPrivate":true,"password":""}""", "needs a password")]
    [InlineData("""{"name":"x","size":4,"hostPort":7777,"password":"pw"}""", "public match")]
    public async Task Bad_create_gets_400_with_the_reason(string body, string reason)
    {
        await using TestService service = await TestService.StartAsync();
        (int status, string error) = await SendAsync(service.raw, HttpMethod.Post, "matches", body);
        Assert.Equal(400, status);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // A refused create must leave nothing behind, so the fresh service still lists no match.
        Assert.Equal(0, Expect.Ok(await service.Client().ListMatchesAsync()).total);
    }

    [Fact]
    public async Task Oversized_fields_and_bodies_are_refused()
    {
        await using TestService service = await TestService.StartAsync();
        MatchMakerClient client = service.Client();
        // One character over the limit of 64; the password on the next call is one over 128.
        Expect.Fails(await client.CreateMatchAsync(new MatchSettings(new string('n', 65), 4, 7777)), MatchMakerError.BadRequest, 400, "name is longer than 64");
        Expect.Fails(await client.CreateMatchAsync(new MatchSettings("x", 4, 7777, isPrivate: true, password: new string('p', 129))),
            MatchMakerError.BadRequest, 400, "password is longer than 128");
        // Name, size and password all sit exactly at their maximum here and must pass, which shows
        // that the limits are inclusive.
        Expect.Ok(await client.CreateMatchAsync(new MatchSettings(new string('n', 64), 64, 7777, isPrivate: true, password: new string('p', 128))));

        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("x", 4, 7777)));
        // This match has no password, yet an overlong one is still refused with 400, so the length
        // check does not depend on whether the match needs a password.
        Expect.Fails(await client.JoinMatchAsync(hosted.networkId, new string('p', 129)), MatchMakerError.BadRequest, 400, "password is longer than 128");
        Expect.Fails(await client.ListMatchesAsync(nameFilter: new string('n', 65)), MatchMakerError.BadRequest, 400, "name is longer than 64");

        // The other fields are valid and the padding alone takes the body past 10,000 bytes. The
        // expected 413 shows that the refusal is about size and not about a field.
        string huge = JsonSerializer.Serialize(new { name = "x", size = 4, hostPort = 7777, padding = new string('z', 10_000) });
        Assert.Equal((413, "request body too large"), await SendAsync(service.raw, HttpMethod.Post, "matches", huge));
    }

    /// <summary>
    /// 99999999999 does not fit in a 32-bit integer and must be refused like any other bad page,
    /// not end in a server error. %07 is the URL-encoded bell character, so the name has to be
    /// checked after decoding. A repeated key is refused because either value could be the one
    /// meant.
    /// </summary>
    [Theory]
    [InlineData("matches?pageSize=101", "pageSize must be")]
    [InlineData("matches?pageSize=0", "pageSize must be")]
    [InlineData("matches?page=-1", "page must be")]
    [InlineData("matches?page=abc", "page must be")]
    [InlineData("matches?page=99999999999", "page must be")]
    [InlineData("matches?page=1&page=2", "more than once")]
    [InlineData("matches?name=a&name=b", "more than once")]
    [InlineData("matches?name=%07bell", "control characters")]
    public async Task Bad_list_queries_get_400(string path, string reason)
    {
        await using TestService service = await TestService.StartAsync();
        (int status, string error) = await SendAsync(service.raw, HttpMethod.Get, path);
        Assert.Equal(400, status);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Bad_join_heartbeat_and_routes_get_json_refusals()
    {
        await using TestService service = await TestService.StartAsync();
        HostedMatch hosted = Expect.Ok(await service.Client().CreateMatchAsync(new MatchSettings("x", 4, 7777)));
        string id = hosted.networkId.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // An unknown number, a negative number and plain text all get the same 404, so an id that
        // can't be parsed is not reported differently from one that isn't listed.
        Assert.Equal((404, "no such match"), await SendAsync(service.raw, HttpMethod.Post, "matches/12345/join", "{}"));
        Assert.Equal((404, "no such match"), await SendAsync(service.raw, HttpMethod.Post, "matches/-1/join", "{}"));
        Assert.Equal((404, "no such match"), await SendAsync(service.raw, HttpMethod.Post, "matches/abc/join", "{}"));
        // The match exists this time, so the body is what gets refused.
        Assert.Equal((400, "malformed JSON"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/join", "{"));
        Assert.Equal((400, "malformed JSON at $.password"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/join", """{"password":1}"""));

        // The body is valid, so only the missing token can cause this refusal.
        Assert.Equal((403, "host token required (Authorization: Bearer)"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/heartbeat", """{"currentSize":1}"""));
        // With the right token the body is judged. A missing currentSize has its own reason, apart
        // from one out of range. The range in the next reason is 0..64, although this match has a
        // size of 4.
        Assert.Equal((400, "currentSize is required"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/heartbeat", "{}", hosted.hostToken));
        Assert.Equal((400, "currentSize must be 0..64"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/heartbeat", """{"currentSize":-1}""", hosted.hostToken));
        // A 500-character token must end in the ordinary 403 and not in a server error.
        Assert.Equal((403, "bad host token"), await SendAsync(service.raw, HttpMethod.Post, $"matches/{id}/heartbeat", """{"currentSize":1}""", new string('t', 500)));

        // Unknown routes and wrong methods must carry a JSON error as well; an empty 404 or 405
        // would fail the content type check in SendAsync.
        Assert.Equal((404, "no such route"), await SendAsync(service.raw, HttpMethod.Get, "nowhere"));
        Assert.Equal((405, "method not allowed"), await SendAsync(service.raw, HttpMethod.Put, "matches", "{}"));
    }
}
