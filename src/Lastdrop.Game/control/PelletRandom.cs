namespace Lastdrop.Game;

/// <summary>
/// The spread of a shot: a small generator (xorshift) that every peer runs from the shot's seed,
/// so all of them cast the same pellets. A value, so a shot allocates nothing for it.
/// </summary>
public struct PelletRandom
{
    uint state;

    public PelletRandom(byte seed)
    {
        // Spread the byte over the word; a zero state would stay zero.
        state = (seed + 1u) * 2654435761u;
        if (state == 0) state = 0x9E3779B9u;
        Next();
    }

    public uint Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>), upper bound excluded; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(((ulong)Next() * (uint)(max - min)) >> 32);
    }
}
