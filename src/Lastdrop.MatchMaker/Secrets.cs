using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Lastdrop.MatchMaker;

/// <summary>Random secrets, their stored hashes and constant-time checks.</summary>
static class Secrets
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    /// <summary>32 random bytes as base64url text (43 characters).</summary>
    public static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// Host tokens carry 256 random bits, so a plain SHA-256 is enough to keep them
    /// useless to whoever reads the service's memory; no salt or stretching needed.
    /// </summary>
    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    public static bool TokenMatches(string token, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(HashToken(token), storedHash);

    /// <summary>Passwords are short and guessable, so they get a salt and PBKDF2 rounds.</summary>
    public static (byte[] Salt, byte[] Hash) HashPassword(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Pbkdf2(password, salt, iterations));
    }

    public static bool PasswordMatches(string password, byte[] salt, byte[] storedHash, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Pbkdf2(password, salt, iterations), storedHash);

    static byte[] Pbkdf2(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
