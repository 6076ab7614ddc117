namespace Lastdrop.Game;

/// <summary>
/// Where the remote text comes from and what is kept of it: the address (a preference, or the
/// match-making service's), the limits of a download, the last good copy in the preference
/// store, and the built-in text used when neither the service nor a copy can be had.
/// </summary>
public static class RemoteConfig
{
    /// <summary>Preference naming another address for the remote text.</summary>
    public const string UrlKey = "RemoteConfigUrl";
    /// <summary>Preference holding the last good text.</summary>
    public const string CacheKey = "REMOTE_TEXT";
    /// <summary>The service's path for the text, under its base address.</summary>
    public const string ServicePath = "remote-config";
    /// <summary>The match-making service on this machine, as the menu's default.</summary>
    public const string DefaultService = "http://127.0.0.1:7780/";
    public const int MaxBytes = 16 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>The key the house provider starts with when no text says otherwise; no link, control 0.</summary>
    public const string DefaultAppKey = "house";
    public const string Defaults = "appkey" + DefaultAppKey + "xxx control0int";

    /// <summary>The address to fetch from: the preference when it is a web address, else the match-making service's.</summary>
    public static string Address(World world)
    {
        string own = world.Prefs.GetString(UrlKey, "");
        if (WebText.IsWebAddress(own, out _)) return own;
        string service = world.GetService<MatchMakerAddress>()?.url ?? DefaultService;
        return service.TrimEnd('/') + "/" + ServicePath;
    }

    /// <summary>A text worth keeping holds at least one whole section with something in it.</summary>
    public static bool IsUsable(string text) =>
        DURL.getBetween(text, DURL.LinkStart, DURL.LinkEnd).Length > 0
        || DURL.getBetween(text, DURL.KeyStart, DURL.KeyEnd).Length > 0
        || DURL.getBetween(text, DURL.ControlStart, DURL.ControlEnd).Length > 0;

    /// <summary>
    /// The text to use once a download has ended: a usable answer (kept as the last good copy),
    /// else the last good copy, else the defaults; the log says which and why.
    /// </summary>
    public static string Settle(World world, WebText download)
    {
        string shown = WebText.Shown(download.url);
        string why;
        if (download.text is { } fresh)
        {
            if (IsUsable(fresh))
            {
                world.Prefs.SetString(CacheKey, fresh);
                world.Log.Info($"Remote config: fetched from {shown}");
                return fresh;
            }
            why = "its text holds none of the values";
        }
        else
        {
            why = download.error ?? "no answer";
        }
        string kept = world.Prefs.GetString(CacheKey, "");
        if (IsUsable(kept))
        {
            world.Log.Warning($"Remote config: {shown}: {why}; using the last good copy");
            return kept;
        }
        world.Log.Warning($"Remote config: {shown}: {why}; using the built-in defaults");
        return Defaults;
    }
}

/// <summary>The match-making service the menu talks to, when the command line names one.</summary>
public sealed record MatchMakerAddress(string url);
