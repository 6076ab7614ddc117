using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lastdrop.Networking;

/// <summary>
/// Checks the join tickets of one hosted match, so a private match admits only players the
/// match-maker let in. A ticket is <c>matchId.nonce.expiry.mac</c>: the match id in decimal,
/// a 16-byte nonce in base64url, the expiry in Unix seconds of the service's clock, and
/// base64url of HMAC-SHA256(ticketKey, "matchId|nonce|expiry"). The signature is compared in
/// constant time, and each nonce is admitted once: a ticket seen before is refused.
/// Safe to call from several threads.
/// </summary>
public sealed class JoinTicketValidator
{
    /// <summary>Longer text is refused before any parsing; real tickets are about 95 characters.</summary>
    public const int MaxTicketLength = 200;
    const int NonceBytes = 16;
    const int MacBytes = 32;

    readonly byte[] key;
    readonly TimeSpan offset;
    readonly TimeProvider time;
    readonly object gate = new();
    // Nonce -> its ticket's expiry; kept until then, after which the expiry check refuses it anyway.
    readonly Dictionary<string, DateTimeOffset> seen = new(StringComparer.Ordinal);
    DateTimeOffset nextSweep;
    DateTimeOffset latest;

    /// <param name="ticketKey">The base64url key the service gave at create.</param>
    /// <param name="serviceClockOffset">Service clock minus this device's clock.</param>
    public JoinTicketValidator(ulong matchId, string ticketKey, TimeSpan serviceClockOffset = default, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(ticketKey);
        if (!IsKey(ticketKey))
            throw new ArgumentException("the ticket key is not a base64url key of at least 16 bytes", nameof(ticketKey));
        key = Base64Url.DecodeFromChars(ticketKey);
        this.matchId = matchId;
        offset = serviceClockOffset;
        this.time = time ?? TimeProvider.System;
    }

    public ulong matchId { get; }

    /// <summary>How far past its expiry a ticket still passes, for the error in the clock offset.</summary>
    public TimeSpan clockTolerance { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Live tickets remembered at most; past it new tickets are refused as <see cref="JoinTicketCheck.TooMany"/>.</summary>
    public int maxRemembered { get; init; } = 10_000;

    /// <summary>Checks <paramref name="ticket"/> and, when valid, uses it up.</summary>
    public JoinTicketCheck Validate(string? ticket)
    {
        if (string.IsNullOrEmpty(ticket)) return JoinTicketCheck.Missing;
        if (ticket.Length > MaxTicketLength) return JoinTicketCheck.Malformed;

        string[] parts = ticket.Split('.');
        if (parts.Length != 4) return JoinTicketCheck.Malformed;
        if (!ulong.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong id)) return JoinTicketCheck.Malformed;
        if (!IsBase64Url(parts[1], NonceBytes)) return JoinTicketCheck.Malformed;
        if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long expirySeconds) ||
            expirySeconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds())
            return JoinTicketCheck.Malformed;
        if (!IsBase64Url(parts[3], MacBytes)) return JoinTicketCheck.Malformed;
        Span<byte> mac = stackalloc byte[MacBytes];
        Base64Url.DecodeFromChars(parts[3], mac);
        if (id != matchId) return JoinTicketCheck.WrongMatch;

        // Signed over the text as sent, so re-encoding tricks cannot reach a second valid form.
        Span<byte> expected = stackalloc byte[MacBytes];
        HMACSHA256.HashData(key, Encoding.ASCII.GetBytes($"{parts[0]}|{parts[1]}|{parts[2]}"), expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, mac)) return JoinTicketCheck.BadSignature;

        DateTimeOffset expiry = DateTimeOffset.FromUnixTimeSeconds(expirySeconds);
        lock (gate)
        {
            // Never let the clock run backwards here: a forgotten nonce must stay expired.
            DateTimeOffset now = time.GetUtcNow() + offset;
            if (now < latest) now = latest;
            latest = now;
            if (now > expiry + clockTolerance) return JoinTicketCheck.Expired;
            Sweep(now);
            if (seen.ContainsKey(parts[1])) return JoinTicketCheck.Reused;
            if (seen.Count >= maxRemembered) return JoinTicketCheck.TooMany;
            seen.Add(parts[1], expiry + clockTolerance);
        }
        return JoinTicketCheck.Valid;
    }

    void Sweep(DateTimeOffset now)
    {
        if (now < nextSweep && seen.Count < maxRemembered) return;
        nextSweep = now + TimeSpan.FromSeconds(10);
        List<string>? done = null;
        foreach ((string nonce, DateTimeOffset until) in seen)
            if (now > until) (done ??= []).Add(nonce);
        if (done is null) return;
        foreach (string nonce in done) seen.Remove(nonce);
    }

    /// <summary>True when <paramref name="text"/> is the canonical base64url form of exactly <paramref name="bytes"/> bytes.</summary>
    static bool IsBase64Url(string text, int bytes)
    {
        // The decoder throws on foreign characters, so ask first.
        if (!Base64Url.IsValid(text, out int length) || length != bytes) return false;
        Span<byte> buffer = stackalloc byte[bytes];
        Base64Url.DecodeFromChars(text, buffer);
        return string.Equals(Base64Url.EncodeToString(buffer), text, StringComparison.Ordinal);
    }

    /// <summary>True when <paramref name="text"/> is a base64url key of at least 16 bytes.</summary>
    public static bool IsKey(string? text) => text is not null && Base64Url.IsValid(text, out int length) && length >= 16;
}
