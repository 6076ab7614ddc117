using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Signs one-time join tickets with a match's ticket key. A ticket is
/// <c>matchId.nonce.expiry.mac</c>: the match id in decimal, 16 random bytes of nonce
/// (base64url), the expiry in Unix seconds, and base64url of
/// HMAC-SHA256(key, "matchId|nonce|expiry"). The host checks it with the same key.
/// </summary>
static class JoinTickets
{
    public const int NonceBytes = 16;
    const int MacBytes = 32;
    const int MaxLength = 160;

    public static string Issue(ulong matchId, byte[] key, DateTimeOffset expiry)
    {
        string nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(NonceBytes));
        string seconds = expiry.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string id = matchId.ToString(CultureInfo.InvariantCulture);
        byte[] mac = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes($"{id}|{nonce}|{seconds}"));
        return $"{id}.{nonce}.{seconds}.{Base64Url.EncodeToString(mac)}";
    }

    /// <summary>
    /// Checks a ticket's form, match, signature and expiry, without using it up; on success
    /// hands out the nonce and expiry the caller keeps to refuse it a second time.
    /// </summary>
    public static MatchFailure Check(string ticket, ulong matchId, byte[] key, DateTimeOffset now, out string nonce, out DateTimeOffset expiry)
    {
        nonce = "";
        expiry = default;
        if (ticket.Length > MaxLength) return MatchFailure.BadTicket;
        string[] parts = ticket.Split('.');
        if (parts.Length != 4 ||
            !ulong.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out ulong id) || id != matchId ||
            !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long seconds) || seconds > DateTimeOffset.MaxValue.ToUnixTimeSeconds() ||
            !Decodes(parts[1], NonceBytes) || !Decodes(parts[3], MacBytes))
            return MatchFailure.BadTicket;
        byte[] expected = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes($"{parts[0]}|{parts[1]}|{parts[2]}"));
        if (!CryptographicOperations.FixedTimeEquals(expected, Base64Url.DecodeFromChars(parts[3]))) return MatchFailure.BadTicket;
        expiry = DateTimeOffset.FromUnixTimeSeconds(seconds);
        if (now > expiry) return MatchFailure.TicketExpired;
        nonce = parts[1];
        return MatchFailure.None;
    }

    // Only the one canonical encoding of the right length passes, so a nonce has one spelling.
    static bool Decodes(string text, int bytes) =>
        text.Length == Base64Url.GetEncodedLength(bytes) && Base64Url.IsValid(text, out int length) && length == bytes &&
        Base64Url.EncodeToString(Base64Url.DecodeFromChars(text)) == text;
}
