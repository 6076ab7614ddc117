using Microsoft.Extensions.Options;

namespace Lastdrop.MatchMaker;

/// <summary>
/// Decides whether a password may be checked at all, before the slow derivation runs: wrong
/// passwords back off per address and per match, and derivations are bounded per second for
/// the whole service and for each address. A try is counted as wrong before it runs, so
/// guesses sent side by side can't all slip in ahead of the first answer; a right one takes
/// its count back.
/// </summary>
sealed class PasswordGuard(TimeProvider time, IOptions<MatchMakerOptions> options)
{
    internal sealed class AddressRecord(Backoff wrong, TokenBucket? checks)
    {
        public Backoff Wrong { get; } = wrong;
        public TokenBucket? Checks { get; } = checks;
    }

    /// <summary>A try let through; hand it back to <see cref="End"/>.</summary>
    public sealed class Attempt
    {
        internal required AddressRecord Address { get; init; }
        internal required Backoff Match { get; init; }
        internal DateTimeOffset AddressLockBefore, AddressLockSet, MatchLockBefore, MatchLockSet;
    }

    readonly object gate = new();
    readonly MatchMakerOptions settings = options.Value;
    readonly Dictionary<string, AddressRecord> addresses = new(StringComparer.Ordinal);
    TokenBucket? global;
    DateTimeOffset nextSweep;

    /// <summary>Lets a join's password check go ahead, or says why not.</summary>
    public Verdict Begin(ClientAddress client, Backoff match, out Attempt? attempt)
    {
        attempt = null;
        DateTimeOffset now = time.GetUtcNow();
        lock (gate)
        {
            addresses.TryGetValue(client.Key, out AddressRecord? record);
            TimeSpan wait = record?.Wrong.Wait(now) ?? TimeSpan.Zero;
            if (wait > TimeSpan.Zero) return new Verdict(MatchFailure.AddressLockedOut, wait);
            wait = match.Wait(now);
            if (wait > TimeSpan.Zero) return new Verdict(MatchFailure.MatchLockedOut, wait);

            Verdict budget = TakeCheck(client, now, ref record);
            if (!budget.Ok) return budget;

            var a = new Attempt { Address = record!, Match = match };
            a.AddressLockBefore = record!.Wrong.Fail(now, settings.WrongPasswordsPerAddress, settings.PasswordBackoff, settings.PasswordBackoffMax, settings.PasswordFailureMemory);
            a.AddressLockSet = record.Wrong.LockedUntil;
            a.MatchLockBefore = match.Fail(now, settings.WrongPasswordsPerMatch, settings.PasswordBackoff, settings.PasswordBackoffMax, settings.PasswordFailureMemory);
            a.MatchLockSet = match.LockedUntil;
            attempt = a;
            return Verdict.None;
        }
    }

    /// <summary>Settles a try: a right password takes back the failure counted for it.</summary>
    public void End(Attempt attempt, bool right)
    {
        if (!right) return;
        lock (gate)
        {
            attempt.Address.Wrong.Undo(attempt.AddressLockBefore, attempt.AddressLockSet);
            attempt.Match.Undo(attempt.MatchLockBefore, attempt.MatchLockSet);
        }
    }

    /// <summary>Takes one derivation from the budgets, for a private match being created.</summary>
    public Verdict TakeCheck(ClientAddress client)
    {
        DateTimeOffset now = time.GetUtcNow();
        lock (gate)
        {
            addresses.TryGetValue(client.Key, out AddressRecord? record);
            return TakeCheck(client, now, ref record);
        }
    }

    Verdict TakeCheck(ClientAddress client, DateTimeOffset now, ref AddressRecord? record)
    {
        if (record is null)
        {
            if (now >= nextSweep || addresses.Count >= settings.MaxTrackedAddresses) Sweep(now);
            if (addresses.Count >= settings.MaxTrackedAddresses) return new Verdict(MatchFailure.Busy, TimeSpan.FromSeconds(1));
            record = new AddressRecord(new Backoff(),
                settings.PasswordChecksPerAddressPerSecond > 0 ? new TokenBucket(settings.PasswordChecksPerAddressPerSecond, now) : null);
            addresses.Add(client.Key, record);
        }
        // The address's own share first, so one address spending its share can't drain the service's.
        if (record.Checks is { } own && !own.TryTake(now)) return new Verdict(MatchFailure.Busy, TimeSpan.FromSeconds(1));
        if (settings.PasswordChecksPerSecond > 0)
        {
            global ??= new TokenBucket(settings.PasswordChecksPerSecond, now);
            if (!global.TryTake(now)) return new Verdict(MatchFailure.Busy, TimeSpan.FromSeconds(1));
        }
        return Verdict.None;
    }

    void Sweep(DateTimeOffset now)
    {
        nextSweep = now + TimeSpan.FromMinutes(1);
        List<string>? done = null;
        foreach ((string key, AddressRecord r) in addresses)
            if (r.Wrong.Forgotten(now, settings.PasswordFailureMemory) && (r.Checks is null || r.Checks.Full(now))) (done ??= []).Add(key);
        if (done is null) return;
        foreach (string key in done) addresses.Remove(key);
    }
}
