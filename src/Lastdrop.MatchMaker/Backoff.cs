namespace Lastdrop.MatchMaker;

/// <summary>
/// Wrong passwords counted against one address or one match. The first few are free; from
/// then on each one shuts the door for a wait that doubles, up to a cap. Not thread-safe:
/// <see cref="PasswordGuard"/> holds its lock around every use.
/// </summary>
sealed class Backoff
{
    int failures;
    DateTimeOffset lockedUntil;
    DateTimeOffset lastFailure;

    /// <summary>How long the door stays shut, or zero when a try may go ahead.</summary>
    public TimeSpan Wait(DateTimeOffset now) => lockedUntil > now ? lockedUntil - now : TimeSpan.Zero;

    /// <summary>True when nothing is held against it any more, so the record can be dropped.</summary>
    public bool Forgotten(DateTimeOffset now, TimeSpan memory) => failures == 0 || (lockedUntil <= now && now - lastFailure >= memory);

    /// <summary>Counts a wrong password; returns the lock it had before, for <see cref="Undo"/>.</summary>
    public DateTimeOffset Fail(DateTimeOffset now, int free, TimeSpan first, TimeSpan max, TimeSpan memory)
    {
        if (Forgotten(now, memory)) failures = 0;
        DateTimeOffset before = lockedUntil;
        failures++;
        lastFailure = now;
        if (failures >= free)
        {
            // Doubling past 2^20 only matters if the cap is absurd; stop there so the shift can't overflow.
            int doublings = Math.Min(failures - free, 20);
            TimeSpan wait = first * (1L << doublings);
            lockedUntil = now + (wait > max ? max : wait);
        }
        return before;
    }

    /// <summary>Takes back a failure counted ahead of a check that turned out right.</summary>
    public void Undo(DateTimeOffset lockBefore, DateTimeOffset lockSet)
    {
        if (failures > 0) failures--;
        // Another try may have locked it since; that lock stands.
        if (lockedUntil == lockSet) lockedUntil = lockBefore;
    }

    public DateTimeOffset LockedUntil => lockedUntil;
}
