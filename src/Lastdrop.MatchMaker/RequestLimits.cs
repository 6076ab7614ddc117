/*
 * Fixes request bounds at compile time; another assembly using them keeps the old value until
 * rebuilt.
 */
namespace Lastdrop.MatchMaker;

/// <summary>The bounds every request is checked against.</summary>
public static class RequestLimits
{
    public const int MaxNameLength = 64;
    public const int MinSize = 2;
    public const int MaxSize = 64;
    public const int MaxPasswordLength = 128;
    public const int MaxPageSize = 100;
    public const int DefaultPageSize = 50;
    public const int MaxPage = 1_000_000;
    /// <summary>
    /// The longest DNS name in text form.
    /// </summary>
    public const int MaxHostAddressLength = 253;
    public const int MaxTokenLength = 128;
}
