using System.Globalization;
using System.Net;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Turns the <c>--listen</c> value (<c>7780</c>, <c>127.0.0.1:7780</c>, <c>[::1]:7780</c>,
/// <c>localhost:7780</c>, optionally with an <c>http://</c> or <c>https://</c> scheme)
/// into the address the web server binds.
/// </summary>
public static class ListenAddress
{
    public const int DefaultPort = 7780;
    public const string DefaultUrl = "http://127.0.0.1:7780";

    /// <summary>The URL for <paramref name="text"/>; throws <see cref="FormatException"/> with the reason.</summary>
    public static string ToUrl(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string value = text.Trim();
        string scheme = "http";
        int sep = value.IndexOf("://", StringComparison.Ordinal);
        if (sep >= 0)
        {
            scheme = value[..sep].ToLowerInvariant();
            if (scheme is not ("http" or "https"))
                throw new FormatException($"--listen: unknown scheme '{scheme}' (use http or https)");
            value = value[(sep + 3)..].TrimEnd('/');
        }
        if (value.Length == 0) throw new FormatException("--listen: empty address");

        // A bare port listens on the loopback address, like the default.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int bare))
            return $"{scheme}://127.0.0.1:{CheckPort(bare, value)}";

        // IPv6 needs its brackets, so the last colon always splits host from port.
        int colon = value.LastIndexOf(':');
        bool bracketed = value.StartsWith('[');
        if (colon <= 0 || (bracketed ? value[colon - 1] != ']' : value.IndexOf(':') != colon))
            throw new FormatException($"--listen: '{text}' is not HOST:PORT");
        string host = value[..colon];
        string portText = value[(colon + 1)..];
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port))
            throw new FormatException($"--listen: '{portText}' is not a port number");
        CheckPort(port, portText);

        if (host is "localhost" or "*") return $"{scheme}://{host}:{port}";
        string bareHost = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        if (!IPAddress.TryParse(bareHost, out IPAddress? ip))
            throw new FormatException($"--listen: '{host}' is not an IP address or localhost");
        string shown = ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();
        return $"{scheme}://{shown}:{port}";
    }

    static int CheckPort(int port, string text) =>
        port is >= 0 and <= 65535 ? port : throw new FormatException($"--listen: port {text} is out of range 0..65535");
}
