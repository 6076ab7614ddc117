using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Lastdrop.Networking;

/// <summary>
/// Talks to the online match-list service. Every call returns a Task the main thread can poll
/// (<c>IsCompleted</c>, then <c>Result</c>) and never blocks on; continuations do not need the
/// caller's thread. Expected failures come back as a failed <see cref="MatchMakerResult"/>;
/// only cancelling through the caller's token ends a call with <see cref="OperationCanceledException"/>.
/// </summary>
public sealed partial class MatchMakerClient : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    /// <summary>Larger answers are refused; a full page of 100 matches is about 12 KiB.</summary>
    public const int MaxAnswerBytes = 256 * 1024;
    const int MaxReasonLength = 200;

    readonly HttpClient http;
    readonly TimeProvider time;

    /// <param name="serviceAddress">Base address of the service, such as <c>https://matches.example:7780/</c>.</param>
    /// <param name="handler">Message handler to send through; the client disposes it.</param>
    /// <param name="allowInsecureHttp">
    /// Plain http carries passwords and host tokens in the clear, so it is only accepted for a
    /// loopback address unless this is set.
    /// </param>
    /// <param name="time">Clock used to measure the service's clock offset for ticket checks.</param>
    public MatchMakerClient(Uri serviceAddress, HttpMessageHandler? handler = null, bool allowInsecureHttp = false, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(serviceAddress);
        if (!serviceAddress.IsAbsoluteUri || (serviceAddress.Scheme != Uri.UriSchemeHttp && serviceAddress.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("the match-maker address must be an absolute http or https URL", nameof(serviceAddress));
        if (serviceAddress.Scheme == Uri.UriSchemeHttp && !serviceAddress.IsLoopback && !allowInsecureHttp)
            throw new ArgumentException(
                $"plain http to {serviceAddress.Host} would send passwords and host tokens in the clear; use https or allow it explicitly",
                nameof(serviceAddress));

        // Relative paths resolve under the base only when it ends in '/'.
        this.serviceAddress = serviceAddress.AbsoluteUri.EndsWith('/') ? serviceAddress : new Uri(serviceAddress.AbsoluteUri + "/");
        this.time = time ?? TimeProvider.System;
        handler ??= new SocketsHttpHandler
        {
            // A redirect could carry the request somewhere it was never meant to go.
            AllowAutoRedirect = false,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        http = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public MatchMakerClient(string serviceAddress, bool allowInsecureHttp = false)
        : this(new Uri(serviceAddress ?? throw new ArgumentNullException(nameof(serviceAddress)), UriKind.Absolute), null, allowInsecureHttp)
    {
    }

    public Uri serviceAddress { get; }

    /// <summary>How long one call may take before it ends as <see cref="MatchMakerError.Timeout"/>.</summary>
    public TimeSpan timeout { get; set; } = DefaultTimeout;

    /// <summary>
    /// Lists the new match; a private one needs a password of 1..128 characters. A name another
    /// match holds fails as <see cref="MatchMakerError.NameTaken"/>, and past the service's
    /// per-address limits as <see cref="MatchMakerError.TooManyMatches"/>.
    /// </summary>
    public async Task<MatchMakerResult<HostedMatch>> CreateMatchAsync(MatchSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var body = new CreateWire(settings.name, settings.size, settings.isPrivate,
            settings.isPrivate ? settings.password : null,
            string.IsNullOrEmpty(settings.hostAddress) ? null : settings.hostAddress, settings.hostPort);
        DateTimeOffset sent = time.GetUtcNow();
        Answer answer = await SendAsync(HttpMethod.Post, "matches", body, null, cancellationToken).ConfigureAwait(false);
        DateTimeOffset received = time.GetUtcNow();
        return Read<CreatedWire, HostedMatch>(answer, HttpStatusCode.Created, w =>
        {
            if (w.matchId == 0 || string.IsNullOrEmpty(w.hostToken) || !JoinTicketValidator.IsKey(w.ticketKey) || w.heartbeatSeconds <= 0)
                return null;
            // The service stamped its clock somewhere between sending and receiving; the middle is the best guess.
            DateTimeOffset middle = sent + (received - sent) / 2;
            TimeSpan offset = w.serviceTime > 0 ? DateTimeOffset.FromUnixTimeMilliseconds(w.serviceTime) - middle : TimeSpan.Zero;
            return new HostedMatch(w.matchId, w.hostToken, w.ticketKey!,
                TimeSpan.FromSeconds(w.heartbeatSeconds), TimeSpan.FromSeconds(w.ticketSeconds), offset);
        });
    }

    /// <summary>Page <paramref name="page"/> (from 0) of the matches whose name contains <paramref name="nameFilter"/>, any case.</summary>
    public async Task<MatchMakerResult<MatchPage>> ListMatchesAsync(int page = 0, int pageSize = 50, string nameFilter = "", CancellationToken cancellationToken = default)
    {
        string path = FormattableString.Invariant($"matches?page={page}&pageSize={pageSize}&name={Uri.EscapeDataString(nameFilter ?? "")}");
        Answer answer = await SendAsync(HttpMethod.Get, path, null, null, cancellationToken).ConfigureAwait(false);
        return Read<PageWire, MatchPage>(answer, HttpStatusCode.OK, w =>
        {
            if (w.matches is null) return null;
            var rows = new List<MatchDescription>(w.matches.Count);
            foreach (MatchWire? m in w.matches)
            {
                if (m?.name is null || m.networkId == 0) return null;
                rows.Add(new MatchDescription(m.networkId, m.name, m.currentSize, m.maxSize, m.isPrivate));
            }
            return new MatchPage(w.page, w.pageSize, w.total, rows);
        });
    }

    /// <summary>
    /// Asks to join; the password matters only for a private match. After too many wrong ones
    /// the service answers <see cref="MatchMakerError.LockedOut"/> for a while, right or wrong.
    /// </summary>
    public async Task<MatchMakerResult<MatchJoinInfo>> JoinMatchAsync(ulong networkId, string password = "", CancellationToken cancellationToken = default)
    {
        string path = FormattableString.Invariant($"matches/{networkId}/join");
        Answer answer = await SendAsync(HttpMethod.Post, path, new JoinWire(password ?? ""), null, cancellationToken).ConfigureAwait(false);
        return Read<JoinedWire, MatchJoinInfo>(answer, HttpStatusCode.OK, w =>
        {
            if (string.IsNullOrEmpty(w.hostAddress) || w.hostPort is < 1 or > 65535 ||
                string.IsNullOrEmpty(w.ticket) || w.ticket.Length > JoinTicketValidator.MaxTicketLength)
                return null;
            return new MatchJoinInfo(networkId, w.hostAddress, w.hostPort, w.ticket, DateTimeOffset.FromUnixTimeSeconds(w.ticketExpiry));
        });
    }

    /// <summary>Keeps the match listed and reports how many players it has now.</summary>
    public async Task<MatchMakerResult> HeartbeatAsync(HostedMatch match, int currentSize, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(match);
        string path = FormattableString.Invariant($"matches/{match.networkId}/heartbeat");
        Answer answer = await SendAsync(HttpMethod.Post, path, new HeartbeatWire(currentSize), match.hostToken, cancellationToken).ConfigureAwait(false);
        return ReadEmpty(answer);
    }

    /// <summary>Takes the match off the list.</summary>
    public async Task<MatchMakerResult> DestroyMatchAsync(HostedMatch match, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(match);
        string path = FormattableString.Invariant($"matches/{match.networkId}");
        Answer answer = await SendAsync(HttpMethod.Delete, path, null, match.hostToken, cancellationToken).ConfigureAwait(false);
        return ReadEmpty(answer);
    }

    public void Dispose() => http.Dispose();

    async Task<Answer> SendAsync(HttpMethod method, string path, object? body, string? hostToken, CancellationToken cancellationToken)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, new Uri(serviceAddress, path));
            if (body is not null)
                request.Content = new StringContent(JsonSerializer.Serialize(body, body.GetType(), Json), Encoding.UTF8, "application/json");
            if (hostToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", hostToken);
            using HttpResponseMessage response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            byte[]? content = await ReadBoundedAsync(response.Content, limit.Token).ConfigureAwait(false);
            if (content is null)
                return new Answer(Fail(MatchMakerError.BadResponse, (int)response.StatusCode, "the answer is too large"), 0, []);
            return new Answer(null, (int)response.StatusCode, content);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return new Answer(Fail(MatchMakerError.Timeout, 0, $"no answer within {timeout.TotalSeconds:0.#} s"), 0, []);
        }
        catch (HttpRequestException ex)
        {
            return new Answer(Fail(MatchMakerError.Unreachable, 0, Clean(ex.Message)), 0, []);
        }
    }

    static async Task<byte[]?> ReadBoundedAsync(HttpContent content, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > MaxAnswerBytes) return null;
        using Stream stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[8192];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxAnswerBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static MatchMakerResult<T> Read<TWire, T>(Answer answer, HttpStatusCode expected, Func<TWire, T?> convert)
        where TWire : class where T : class
    {
        if (answer.failure is not null)
            return MatchMakerResult<T>.Fail(answer.failure.error, answer.failure.statusCode, answer.failure.reason);
        if (answer.status != (int)expected)
        {
            MatchMakerResult refused = Refusal(answer);
            return MatchMakerResult<T>.Fail(refused.error, refused.statusCode, refused.reason);
        }
        T? value = null;
        try
        {
            TWire? wire = JsonSerializer.Deserialize<TWire>(answer.content, Json);
            if (wire is not null) value = convert(wire);
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            // Out-of-range numbers land here as well as broken JSON.
        }
        return value is null
            ? MatchMakerResult<T>.Fail(MatchMakerError.BadResponse, answer.status, "the service's answer could not be read")
            : MatchMakerResult<T>.Ok(value, answer.status);
    }

    static MatchMakerResult ReadEmpty(Answer answer)
    {
        if (answer.failure is not null) return answer.failure;
        return answer.status is >= 200 and < 300 ? MatchMakerResult.Ok(answer.status) : Refusal(answer);
    }

    static MatchMakerResult Refusal(Answer answer)
    {
        MatchMakerError error = answer.status switch
        {
            400 or 411 or 413 or 415 or 422 => MatchMakerError.BadRequest,
            401 or 403 => MatchMakerError.Forbidden,
            404 => MatchMakerError.NotFound,
            409 => MatchMakerError.Full,
            429 => MatchMakerError.RateLimited,
            >= 500 and < 600 => MatchMakerError.ServiceError,
            _ => MatchMakerError.BadResponse,
        };
        string? reason = null;
        try
        {
            ErrorWire? wire = JsonSerializer.Deserialize<ErrorWire>(answer.content, Json);
            reason = wire?.error;
            // The code tells apart refusals that share a status (a taken name and a full match are both 409).
            error = wire?.code switch
            {
                "name-taken" => MatchMakerError.NameTaken,
                "too-many-matches" => MatchMakerError.TooManyMatches,
                "locked-out" => MatchMakerError.LockedOut,
                _ => error,
            };
        }
        catch (JsonException)
        {
        }
        if (string.IsNullOrWhiteSpace(reason)) reason = $"the service answered {answer.status}";
        return Fail(error, answer.status, Clean(reason));
    }

    static MatchMakerResult Fail(MatchMakerError error, int status, string reason) => MatchMakerResult.Fail(error, status, reason);

    /// <summary>Reasons end up on screen and in logs: one line, bounded.</summary>
    static string Clean(string text)
    {
        var sb = new StringBuilder(Math.Min(text.Length, MaxReasonLength));
        foreach (char c in text)
        {
            if (sb.Length == MaxReasonLength) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }
}
