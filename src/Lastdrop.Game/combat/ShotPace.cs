namespace Lastdrop.Game;

/// <summary>
/// The server's watch on how fast one character's attacks arrive. Each gun has a bucket that
/// refills at one shot per its <see cref="FPSWeaponEquipment.FireRate"/> and holds
/// <see cref="Slack"/> seconds of shots more than one, so commands bunched by network jitter pass
/// while a steady stream faster than the gun is cut back to the gun's rate. All guns together share
/// one more bucket at the fastest gun's rate, so switching between kinds gains nothing; blows and
/// the character's own attacks have their own at <see cref="BlowsPerSecond"/>.
/// </summary>
public sealed class ShotPace
{
    /// <summary>Seconds of delivery bunching an honest player's commands may show.</summary>
    public const float Slack = 0.5f;
    /// <summary>No gun counts as faster than this (a template's rate of 0 would otherwise be no limit).</summary>
    public const float ShortestInterval = 0.01f;
    /// <summary>More blows (and own attacks) than this a second are never honest.</summary>
    public const float BlowsPerSecond = 20f;
    /// <summary>At most one refusal line per character this often.</summary>
    public const float LogInterval = 5f;

    struct Bucket
    {
        public float tokens;
        public float at;
        public bool started;

        /// <summary>The tokens there would be at <paramref name="now"/>.</summary>
        public readonly float Level(float now, float interval)
        {
            float capacity = Capacity(interval);
            if (!started) return capacity;
            return Math.Min(capacity, tokens + Math.Max(0f, now - at) / interval);
        }

        public void Take(float now, float interval)
        {
            tokens = Level(now, interval) - 1f;
            at = now;
            started = true;
        }
    }

    readonly Dictionary<int, Bucket> guns = new();
    Bucket anyGun;
    Bucket blows;
    int refused;
    float nextLine = float.NegativeInfinity;

    /// <summary>Shots one bucket of this interval may take at once.</summary>
    public static float Capacity(float interval) => 1f + Slack / interval;

    /// <summary>
    /// A shot of gun <paramref name="itemIndex"/> (one every <paramref name="interval"/> s at
    /// most) at <paramref name="now"/>; <paramref name="fastest"/> is the fastest gun's interval.
    /// True when it may go out; a refused shot takes nothing from either bucket.
    /// </summary>
    public bool Shot(int itemIndex, float interval, float fastest, float now)
    {
        interval = Math.Max(interval, ShortestInterval);
        fastest = Math.Clamp(fastest, ShortestInterval, interval);
        guns.TryGetValue(itemIndex, out Bucket gun);
        if (gun.Level(now, interval) < 1f || anyGun.Level(now, fastest) < 1f) return Refuse();
        gun.Take(now, interval);
        anyGun.Take(now, fastest);
        guns[itemIndex] = gun;
        return true;
    }

    /// <summary>A blow or one of the character's own attacks at <paramref name="now"/>.</summary>
    public bool Blow(float now)
    {
        const float interval = 1f / BlowsPerSecond;
        if (blows.Level(now, interval) < 1f) return Refuse();
        blows.Take(now, interval);
        return true;
    }

    bool Refuse()
    {
        refused++;
        return false;
    }

    /// <summary>
    /// The refusals to report at <paramref name="now"/>, counted since the last report; 0 when
    /// there are none or the last report is too recent.
    /// </summary>
    public int TakeReport(float now)
    {
        if (refused == 0 || now < nextLine) return 0;
        int n = refused;
        refused = 0;
        nextLine = now + LogInterval;
        return n;
    }
}
