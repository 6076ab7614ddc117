using System.Globalization;

namespace Lastdrop.Networking;

/// <summary>
/// How a simulated poor network treats each datagram: lost with <see cref="LossPercent"/> chance,
/// otherwise held <see cref="DelayMs"/> ± <see cref="JitterMs"/> (uniform, never below zero), which
/// reorders datagrams closer together than the jitter. <see cref="Seed"/> makes the draws repeat.
/// </summary>
public sealed record NetSimSettings
{
    public const double MaxLossPercent = 100;
    public const int MaxDelayMs = 5000;
    public const int DefaultSeed = 1;

    public double LossPercent { get; init; }
    public int DelayMs { get; init; }
    public int JitterMs { get; init; }
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The accepted form, for messages and the usage.</summary>
    public const string Syntax = "loss=PERCENT,delay=MS,jitter=MS,seed=N";

    /// <summary>
    /// Reads "loss=10,delay=100,jitter=20,seed=5" (any subset, any order); null with a readable
    /// <paramref name="error"/> for anything else.
    /// </summary>
    public static NetSimSettings? Parse(string text, out string error)
    {
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var s = new NetSimSettings();
        if (text.Trim().Length == 0) { error = $"needs {Syntax}, not an empty value."; return null; }
        foreach (string rawPart in text.Split(','))
        {
            string part = rawPart.Trim();
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { error = $"'{part}' is not NAME=VALUE (use {Syntax})."; return null; }
            string key = part[..eq].Trim().ToLowerInvariant(), value = part[(eq + 1)..].Trim();
            if (!seen.Add(key)) { error = $"'{key}' is given twice."; return null; }
            switch (key)
            {
                case "loss":
                    if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double loss) || !double.IsFinite(loss) || loss < 0 || loss > MaxLossPercent)
                    { error = $"loss needs a percentage 0..{MaxLossPercent}, not '{value}'."; return null; }
                    s = s with { LossPercent = loss };
                    break;
                case "delay" or "jitter":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms > MaxDelayMs)
                    { error = $"{key} needs whole milliseconds 0..{MaxDelayMs}, not '{value}'."; return null; }
                    s = key == "delay" ? s with { DelayMs = ms } : s with { JitterMs = ms };
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    { error = $"seed needs a whole number, not '{value}'."; return null; }
                    s = s with { Seed = seed };
                    break;
                default:
                    error = $"there is no setting '{key}' (use {Syntax}).";
                    return null;
            }
        }
        return s;
    }

    public override string ToString()
        => $"loss {LossPercent.ToString(CultureInfo.InvariantCulture)} %, delay {DelayMs} ms ± {JitterMs} ms, seed {Seed}";
}
