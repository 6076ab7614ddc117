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

    public static string Issue(ulong matchId, byte[] key, DateTimeOffset expiry)
    {
        string nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(NonceBytes));
        string seconds = expiry.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        string id = matchId.ToString(CultureInfo.InvariantCulture);
        byte[] mac = HMACSHA256.HashData(key, Encoding.ASCII.GetBytes($"{id}|{nonce}|{seconds}"));
        return $"{id}.{nonce}.{seconds}.{Base64Url.EncodeToString(mac)}";
    }
}
