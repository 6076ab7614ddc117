/*
 * Maps the HTTP routes to handlers that share one course: parse the match id and host token where
 * the route has them, read the body through JsonBody, check the fields, then ask IMatchRegistry.
 * The checking helpers return null when the input is fine and otherwise the reason, which the
 * handler sends back as an error. A registry failure goes through Refusal, which picks status,
 * text and code; success becomes JSON or an empty 204. Nothing is kept here between requests, as
 * the matches live behind the registry.
 */
using System.Globalization;
using System.Net;
using Lastdrop.MatchMaker.Wire;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;

namespace Lastdrop.MatchMaker;

/// <summary>
/// The HTTP routes. Each checks its input, asks the registry, and answers JSON;
/// every refusal is a 4xx with <c>{ "error": "..." }</c>.
/// </summary>
static class MatchEndpoints
{
    /// <summary>
    /// Handler parameters are filled per request: id from the route, registry, options and clock
    /// from the service container, so those must be registered before the app is built.
    /// </summary>
    public static void Map(WebApplication app)
    {
        // The count is awaited from the registry, so a store that throws makes this probe fail
        // too.
        app.MapGet("/health", async (IMatchRegistry registry) => Api.Ok(new { status = "ok", matches = await registry.CountAsync() }));
        app.MapPost("/matches", CreateAsync);
        app.MapGet("/matches", ListAsync);
        // The id is bound as text and parsed by TryParseId, so a malformed one gets the same JSON
        // 404 as an unknown match.
        app.MapPost("/matches/{id}/join", JoinAsync);
        app.MapPost("/matches/{id}/heartbeat", HeartbeatAsync);
        app.MapPost("/matches/{id}/redeem", RedeemAsync);
        app.MapDelete("/matches/{id}", DestroyAsync);
    }

    static async Task<IResult> CreateAsync(HttpRequest request, IMatchRegistry registry, IOptions<MatchMakerOptions> options, TimeProvider time)
    {
        (CreateMatchBody? body, IResult? error) = await JsonBody.ReadAsync<CreateMatchBody>(request);
        // ReadAsync returns either a body or an error, so error is set whenever body is null.
        if (body is null) return error!;

        if (CheckName(body.Name, required: true, out string name) is string nameError) return Api.Error(400, nameError);
        // A missing size fails this pattern and gets its own message instead of passing for 0.
        if (body.Size is not int size) return Api.Error(400, "size is required");
        if (size is < RequestLimits.MinSize or > RequestLimits.MaxSize)
            return Api.Error(400, $"size must be {RequestLimits.MinSize}..{RequestLimits.MaxSize}");

        // A missing isPrivate means public, so a body with only a password ends in the else branch
        // and is refused.
        bool isPrivate = body.IsPrivate ?? false;
        string? password = null;
        if (isPrivate)
        {
            // Only an empty password is refused; one made of spaces counts, and it is passed on
            // untrimmed.
            if (string.IsNullOrEmpty(body.Password)) return Api.Error(400, "a private match needs a password");
            if (body.Password.Length > RequestLimits.MaxPasswordLength)
                return Api.Error(400, $"password is longer than {RequestLimits.MaxPasswordLength} characters");
            password = body.Password;
        }
        else if (!string.IsNullOrEmpty(body.Password))
        {
            // Silently dropping it would leave the host believing the match is locked.
            return Api.Error(400, "a password was given for a public match; set isPrivate");
        }

        if (body.HostPort is not int port) return Api.Error(400, "hostPort is required");
        if (port is < 1 or > 65535) return Api.Error(400, "hostPort must be 1..65535");

        // The match is listed at the address the request came from, never one it names: a
        // listing must not send joiners to a third party.
        if (ClientAddress.Of(request.HttpContext.Connection.RemoteIpAddress) is not ClientAddress client)
            return Api.Error(400, "the service can't tell where this request comes from");
        // A blank hostAddress counts as left out. A given one can only confirm the caller's
        // address; it is not passed to the registry.
        if (!string.IsNullOrWhiteSpace(body.HostAddress))
        {
            string given = body.HostAddress.Trim();
            // A form check only: "localhost" passes here as a DNS name, then fails the next test
            // because it is not an IP address.
            if (given.Length > RequestLimits.MaxHostAddressLength || Uri.CheckHostName(given) is not (UriHostNameType.Dns or UriHostNameType.IPv4 or UriHostNameType.IPv6))
                return Api.Error(400, "hostAddress is not a host name or IP address");
            // Both sides go through ClientAddress.Of, so an IPv4-mapped IPv6 spelling equals the
            // plain IPv4 one. Address is compared rather than Key, so a neighbour in the same /64
            // does not match.
            if (!IPAddress.TryParse(given, out IPAddress? ip) || ClientAddress.Of(ip)?.Address != client.Address)
                return Api.Error(400, $"hostAddress must be the address this request comes from ({client.Address}); leave it out");
        }

        (Verdict verdict, CreatedEntry? created) = await registry.CreateAsync(client, name, size, password, port);
        // The name goes along because the name-taken message quotes it.
        if (!verdict.Ok) return Refusal(request, verdict, name);
        MatchMakerOptions o = options.Value;
        // The host needs the token for heartbeat, redeem and delete, and the key to check ticket
        // signatures itself. The casts drop fractions, so a lifetime of 90.5 s is sent as 90.
        return Api.Ok(new CreatedBody(
            created!.MatchId,
            created.HostToken,
            System.Buffers.Text.Base64Url.EncodeToString(created.TicketKey),
            (int)o.MatchTimeout.TotalSeconds,
            (int)o.TicketLifetime.TotalSeconds,
            time.GetUtcNow().ToUnixTimeMilliseconds()), StatusCodes.Status201Created);
    }

    static async Task<IResult> ListAsync(HttpRequest request, IMatchRegistry registry)
    {
        // Pages count from 0, which is also the default.
        if (QueryInt(request, "page", 0, 0, RequestLimits.MaxPage, out int page) is string pageError) return Api.Error(400, pageError);
        if (QueryInt(request, "pageSize", RequestLimits.DefaultPageSize, 1, RequestLimits.MaxPageSize, out int pageSize) is string sizeError)
            return Api.Error(400, sizeError);
        // ToString would join repeated values with commas into one filter, so repeats are caught
        // by count first. A missing name gives an empty string, which CheckName accepts as no
        // filter.
        string? filterText = request.Query["name"].Count > 1 ? null : request.Query["name"].ToString();
        if (filterText is null) return Api.Error(400, "name is given more than once");
        if (CheckName(filterText, required: false, out string filter) is string filterError) return Api.Error(400, filterError);

        (List<MatchListing> hits, int total) = await registry.ListAsync(page, pageSize, filter);
        var matches = hits.Select(m => new MatchBody(m.NetworkId, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate)).ToList();
        // Page and pageSize are echoed as used, defaults included; total is the registry's count
        // and can exceed the rows returned.
        return Api.Ok(new MatchPageBody(page, pageSize, total, matches));
    }

    static async Task<IResult> JoinAsync(string id, HttpRequest request, IMatchRegistry registry)
    {
        if (!TryParseId(id, out ulong matchId)) return Api.Error(404, "no such match");
        (JoinMatchBody? body, IResult? error) = await JsonBody.ReadAsync<JoinMatchBody>(request);
        if (body is null) return error!;
        // A null password passes this pattern and reaches the registry, which decides whether the
        // match needs one.
        if (body.Password is { Length: > RequestLimits.MaxPasswordLength })
            return Api.Error(400, $"password is longer than {RequestLimits.MaxPasswordLength} characters");

        if (ClientAddress.Of(request.HttpContext.Connection.RemoteIpAddress) is not ClientAddress client)
            return Api.Error(400, "the service can't tell where this request comes from");
        (Verdict verdict, JoinGrant? grant) = await registry.JoinAsync(client, matchId, body.Password);
        if (!verdict.Ok) return Refusal(request, verdict);
        // The expiry is cut to whole Unix seconds, just as JoinTickets.Issue writes it into the
        // ticket.
        return Api.Ok(new JoinedBody(matchId, grant!.HostAddress, grant.HostPort, grant.Ticket, grant.TicketExpiry.ToUnixTimeSeconds()));
    }

    static async Task<IResult> HeartbeatAsync(string id, HttpRequest request, IMatchRegistry registry)
    {
        if (!TryParseId(id, out ulong matchId)) return Api.Error(404, "no such match");
        // Only the header's form is judged here, before the body is read; whether the token
        // belongs to this match is the registry's answer.
        if (HostToken(request, out string token) is string tokenError) return Api.Error(403, tokenError);
        (HeartbeatBody? body, IResult? error) = await JsonBody.ReadAsync<HeartbeatBody>(request);
        if (body is null) return error!;
        if (body.CurrentSize is not int current) return Api.Error(400, "currentSize is required");
        // This bound is the service-wide maximum; a count above the match's own size comes back
        // from the registry as SizeTooLarge. Zero is allowed.
        if (current is < 0 or > RequestLimits.MaxSize) return Api.Error(400, $"currentSize must be 0..{RequestLimits.MaxSize}");

        MatchFailure failure = await registry.HeartbeatAsync(matchId, token, current);
        return failure == MatchFailure.None ? Results.NoContent() : Refusal(failure);
    }

    /// <summary>The host hands in the ticket a joiner showed it; a ticket passes here once over all service processes.</summary>
    static async Task<IResult> RedeemAsync(string id, HttpRequest request, IMatchRegistry registry)
    {
        if (!TryParseId(id, out ulong matchId)) return Api.Error(404, "no such match");
        if (HostToken(request, out string token) is string tokenError) return Api.Error(403, tokenError);
        (RedeemBody? body, IResult? error) = await JsonBody.ReadAsync<RedeemBody>(request);
        if (body is null) return error!;
        // Only a missing ticket is refused here; a malformed or foreign one is the registry's
        // BadTicket, answered with 403.
        if (string.IsNullOrEmpty(body.Ticket)) return Api.Error(400, "ticket is required");
        // Success uses the ticket up, so a host that repeats the call after losing the reply is
        // refused.
        MatchFailure failure = await registry.RedeemAsync(matchId, token, body.Ticket);
        return failure == MatchFailure.None ? Results.NoContent() : Refusal(failure);
    }

    static async Task<IResult> DestroyAsync(string id, HttpRequest request, IMatchRegistry registry)
    {
        if (!TryParseId(id, out ulong matchId)) return Api.Error(404, "no such match");
        if (HostToken(request, out string token) is string tokenError) return Api.Error(403, tokenError);
        MatchFailure failure = await registry.DestroyAsync(matchId, token);
        return failure == MatchFailure.None ? Results.NoContent() : Refusal(failure);
    }

    /// <summary>
    /// For calls that report a bare failure, which converts to a Verdict; with no request, no
    /// Retry-After header is set.
    /// </summary>
    static IResult Refusal(MatchFailure failure) => Refusal(null, failure);

    /// <summary>
    /// Call this only for failures: None has no arm in the switch and would come out as a 500. The
    /// codes let the client tell apart refusals that share a status, such as name-taken and
    /// ticket-used under 409.
    /// </summary>
    static IResult Refusal(HttpRequest? request, Verdict verdict, string name = "")
    {
        // Rounded up so the caller isn't told to return while the wait still runs: 30.2 s becomes
        // 31.
        int wait = (int)Math.Ceiling(verdict.RetryAfter.TotalSeconds);
        // The header is set now because the returned result starts the response only when it
        // executes later.
        if (wait > 0 && request is not null) request.HttpContext.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
        string again = wait > 0 ? $"; try again in {Seconds(wait)}" : "; try again later";
        return verdict.Failure switch
        {
            MatchFailure.NotFound => Api.Error(404, "no such match"),
            MatchFailure.WrongPassword => Api.Error(403, "wrong password"),
            MatchFailure.BadToken => Api.Error(403, "bad host token"),
            MatchFailure.Full => Api.Error(409, "the match is full"),
            MatchFailure.SizeTooLarge => Api.Error(400, "currentSize is above the match's size"),
            MatchFailure.ServiceFull => Api.Error(503, "too many matches; try again later"),
            MatchFailure.NameTaken => Api.Error(409, $"a match named \"{name}\" is already listed; pick another name", ErrorCodes.NameTaken),
            MatchFailure.TooManyListed => Api.Error(429, "this address already lists as many matches as it may; end one first", ErrorCodes.TooManyMatches),
            MatchFailure.TooManyCreated => Api.Error(429, "this address created too many matches" + again, ErrorCodes.TooManyMatches),
            MatchFailure.AddressLockedOut => Api.Error(429, "too many wrong passwords from this address" + again, ErrorCodes.LockedOut),
            MatchFailure.MatchLockedOut => Api.Error(429, "too many wrong passwords for this match" + again, ErrorCodes.LockedOut),
            MatchFailure.Busy => Api.Error(429, "too many password checks at once" + again),
            MatchFailure.BadTicket => Api.Error(403, "not a ticket of this match"),
            MatchFailure.TicketExpired => Api.Error(403, "the ticket has expired"),
            MatchFailure.TicketUsed => Api.Error(409, "the ticket was already used", ErrorCodes.TicketUsed),
            _ => Api.Error(500, "internal error"),
        };
    }

    /// <summary>
    /// Below 120 the seconds are exact; from there minutes are rounded up, so 120 gives 2 min and
    /// 121 gives 3 min.
    /// </summary>
    static string Seconds(int seconds) => seconds < 120
        ? $"{seconds.ToString(CultureInfo.InvariantCulture)} s"
        : $"{((seconds + 59) / 60).ToString(CultureInfo.InvariantCulture)} min";

    /// <summary>Null when fine, else the reason. Names are trimmed, bounded, and free of control characters (they reach logs and screens).</summary>
    static string? CheckName(string? text, bool required, out string name)
    {
        // Trimming comes first, so a name of spaces counts as missing and outer spaces don't use
        // up the length limit.
        name = text?.Trim() ?? "";
        if (name.Length == 0) return required ? "name is required" : null;
        if (name.Length > RequestLimits.MaxNameLength) return $"name is longer than {RequestLimits.MaxNameLength} characters";
        if (name.Any(char.IsControl)) return "name has control characters";
        return null;
    }

    /// <summary>
    /// Returns null when fine, else the reason. On an error, value may hold a rejected number or 0,
    /// so callers must not use it.
    /// </summary>
    static string? QueryInt(HttpRequest request, string key, int fallback, int min, int max, out int value)
    {
        value = fallback;
        StringValues raw = request.Query[key];
        // Only an absent key takes the fallback; "page=" is present but empty, fails the parse and
        // is refused.
        if (raw.Count == 0) return null;
        if (raw.Count > 1) return $"{key} is given more than once";
        // NumberStyles.None takes digits alone, so signs, spaces and numbers too big for an int
        // fail like out-of-range ones.
        if (!int.TryParse(raw.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
            return $"{key} must be a whole number {min}..{max}";
        return null;
    }

    /// <summary>
    /// Signs, spaces and values beyond 64 bits give false, which handlers answer with 404. Leading
    /// zeros pass, so "007" names match 7.
    /// </summary>
    static bool TryParseId(string text, out ulong id) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    /// <summary>The host token rides in "Authorization: Bearer", never in the URL, which the server logs.</summary>
    static string? HostToken(HttpRequest request, out string token)
    {
        token = "";
        // A missing header reads as an empty string and so fails the scheme test below.
        string header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        if (!header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return "host token required (Authorization: Bearer)";
        token = header[scheme.Length..].Trim();
        // The length bound turns away an oversized token before the registry is asked.
        if (token.Length is 0 or > RequestLimits.MaxTokenLength) return "bad host token";
        return null;
    }
}
