using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The unique id text of characters, placed objects and storage boxes: three upper-case
/// hexadecimal numbers joined by "-": wall-clock seconds, microseconds since start, a random number.
/// </summary>
public static class UniqueIdText
{
    // The clock piece counts from 1970-01-01 08:00 UTC, not from the usual epoch.
    static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>A new id for now, from the current world's clock and random numbers.</summary>
    public static string New() => Make(DateTime.UtcNow, Time.realtimeSinceStartup, Rand.Range(0, 1_000_000_000));

    /// <summary>
    /// The id for a wall-clock time, seconds since the game started and a random number in
    /// [0, 999 999 999]. Each number is rounded half to even; one past the 32-bit range keeps
    /// its low 32 bits (the middle piece gets there after some 36 minutes of play).
    /// </summary>
    public static string Make(DateTime utcNow, double secondsSinceStart, int random)
    {
        long clock = (long)Math.Round((utcNow - Epoch).TotalSeconds, MidpointRounding.ToEven);
        long micro = (long)Math.Round(secondsSinceStart * 1_000_000.0, MidpointRounding.ToEven);
        return Hex(clock) + "-" + Hex(micro) + "-" + Hex(random);
    }

    static string Hex(long value) => unchecked((uint)value).ToString("X", CultureInfo.InvariantCulture);
}
