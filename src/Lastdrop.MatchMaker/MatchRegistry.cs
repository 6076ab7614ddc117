/*
 * Holds the matches in dictionaries behind one lock. Create gives the host a token and a ticket
 * key; the token then admits its Heartbeat, Redeem and Destroy calls. Join checks any password and
 * issues a ticket made with the match's key, which the host later passes to Redeem to be accepted
 * once. Password hashing runs outside the lock, so Create and Join look at the matches again
 * afterwards. The interface's async methods run the synchronous ones and wrap their results in
 * completed tasks.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;

namespace Lastdrop.MatchMaker;

/// <summary>
/// The matches held in memory. Every call first drops the matches whose host stopped
/// beating, so what is listed or joined is always live by the service's clock.
/// </summary>
sealed partial class MatchRegistry(TimeProvider time, IOptions<MatchMakerOptions> options, PasswordGuard passwords, ILogger<MatchRegistry> log) : IMatchRegistry
{
    // Ids stay below 2^53 so any JSON reader keeps them exact.
    const ulong IdMask = (1UL << 53) - 1;

    /// <summary>
    /// Guards the dictionaries, the sweep time, the order counter and each entry's CurrentSize and
    /// LastBeat. An entry's other values are init-only, so Join may read them after letting go of
    /// the lock; WrongPasswords is left to the password guard.
    /// </summary>
    readonly object gate = new();
    readonly Dictionary<ulong, MatchEntry> matches = [];
    // Creation times per address key, within the window.
    readonly Dictionary<string, Queue<DateTimeOffset>> creations = new(StringComparer.Ordinal);
    readonly MatchMakerOptions settings = options.Value;
    // Redeemed ticket nonces -> their ticket's expiry, after which the expiry check refuses it anyway.
    readonly Dictionary<string, DateTimeOffset> redeemed = new(StringComparer.Ordinal);
    /// <summary>
    /// Starts at the minimum date, so the first ticket that passes its check triggers a sweep.
    /// </summary>
    DateTimeOffset nextRedeemSweep;
    /// <summary>
    /// Ids are random, so this counter is what gives the list its oldest-first order.
    /// </summary>
    long order;

    public int Count
    {
        get
        {
            DropStale();
            lock (gate) return matches.Count;
        }
    }

    /// <summary>
    /// Lists a match at the caller's own address. A name may be listed once, in any case; an
    /// address may hold <see cref="MatchMakerOptions.MaxMatchesPerAddress"/> matches and create
    /// <see cref="MatchMakerOptions.MaxCreatesPerAddress"/> per <see cref="MatchMakerOptions.CreateWindow"/>.
    /// </summary>
    public Verdict Create(ClientAddress client, string name, int size, string? password, int hostPort, out CreatedEntry? created)
    {
        created = null;
        DropStale();
        // Refuse before the slow hash, so a refused create costs nothing; check again once it is done.
        lock (gate)
        {
            Verdict early = CanCreate(client, name, time.GetUtcNow());
            if (!early.Ok) return early;
        }
        // Comes after the first check, so a create refused there spends no password budget. A
        // match without a password spends none at all.
        if (password is not null)
        {
            Verdict budget = passwords.TakeCheck(client);
            if (!budget.Ok) return budget;
        }
        // The plain token leaves only in the CreatedEntry; the entry keeps its hash.
        string token = Secrets.NewToken();
        byte[] key = Secrets.NewKey();
        (byte[] Salt, byte[] Hash)? hashed = password is null ? null : Secrets.HashPassword(password, settings.PasswordIterations);
        MatchEntry entry;
        lock (gate)
        {
            // The clock is read again because hashing took time: the creation window and the first
            // LastBeat count from the moment of listing.
            DateTimeOffset now = time.GetUtcNow();
            // Two creates with one name can both pass the first check while hashing. This check
            // and the Add share one hold of the lock, so the second gets NameTaken.
            Verdict late = CanCreate(client, name, now);
            if (!late.Ok) return late;
            ulong id = NewId();
            // CurrentSize stays 1 until a heartbeat reports otherwise, so a match created with
            // size 1 answers joins with Full.
            entry = new MatchEntry
            {
                Id = id,
                Order = ++order,
                Name = name,
                MaxSize = size,
                IsPrivate = hashed is not null,
                HostAddress = client.Address,
                HostPort = hostPort,
                Creator = client.Key,
                HostTokenHash = Secrets.HashToken(token),
                TicketKey = key,
                PasswordSalt = hashed?.Salt,
                PasswordHash = hashed?.Hash,
                CurrentSize = 1,
                LastBeat = now,
            };
            matches.Add(id, entry);
            // Only listed matches are recorded, so refused creates don't count towards the window.
            // Destroy leaves the record in place.
            if (!creations.TryGetValue(client.Key, out Queue<DateTimeOffset>? made)) creations.Add(client.Key, made = new Queue<DateTimeOffset>());
            made.Enqueue(now);
        }
        RegistryLog.Created(log, entry.Id, entry.Name, entry.MaxSize, entry.IsPrivate);
        created = new CreatedEntry(entry.Id, token, key);
        return Verdict.None;
    }

    /// <summary>Under the lock.</summary>
    Verdict CanCreate(ClientAddress client, string name, DateTimeOffset now)
    {
        if (matches.Count >= settings.MaxMatches) return MatchFailure.ServiceFull;
        // Counted afresh from the live matches, so a destroyed or dropped match frees its place at
        // once with no counter to keep in step.
        int listed = 0;
        foreach (MatchEntry m in matches.Values)
            if (m.Creator == client.Key) listed++;
        if (listed >= settings.MaxMatchesPerAddress)
        {
            RegistryLog.Capped(log, client.Key, $"already lists {listed} matches");
            return MatchFailure.TooManyListed;
        }

        DateTimeOffset since = now - settings.CreateWindow;
        // Times are queued oldest first, so trimming can stop at the first one still inside the
        // window.
        if (creations.TryGetValue(client.Key, out Queue<DateTimeOffset>? made))
        {
            while (made.Count > 0 && made.Peek() <= since) made.Dequeue();
            if (made.Count >= settings.MaxCreatesPerAddress)
            {
                RegistryLog.Capped(log, client.Key, $"created {made.Count} matches in {settings.CreateWindow.TotalMinutes:0.#} min");
                // The wait lasts until the oldest creation leaves the window. With a 10 min window
                // at 12:10, since is 12:00; an oldest creation at 12:03 gives 3 min.
                return new Verdict(MatchFailure.TooManyCreated, made.Peek() - since);
            }
        }
        else if (creations.Count >= settings.MaxTrackedAddresses)
        {
            // Walks every remembered address, so it runs only when the table is full and the
            // caller isn't in it.
            SweepCreations(since);
            // Too many addresses creating at once to remember another: nobody new gets in meanwhile.
            if (creations.Count >= settings.MaxTrackedAddresses) return MatchFailure.ServiceFull;
        }

        foreach (MatchEntry m in matches.Values)
            if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return MatchFailure.NameTaken;
        return Verdict.None;
    }

    /// <summary>
    /// Call under the lock. Forgets addresses with no creation left in the window.
    /// </summary>
    void SweepCreations(DateTimeOffset since)
    {
        List<string>? done = null;
        foreach ((string key, Queue<DateTimeOffset> made) in creations)
        {
            while (made.Count > 0 && made.Peek() <= since) made.Dequeue();
            if (made.Count == 0) (done ??= []).Add(key);
        }
        if (done is null) return;
        foreach (string key in done) creations.Remove(key);
    }

    /// <summary>One page of the matches whose name contains <paramref name="filter"/> (any case), oldest first.</summary>
    public (List<MatchListing> Page, int Total) List(int page, int pageSize, string filter)
    {
        DropStale();
        lock (gate)
        {
            var hits = matches.Values
                .Where(m => filter.Length == 0 || m.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
                .OrderBy(m => m.Order)
                .ToList();
            // Pages count from 0: page 2 of 20 skips 40. The long product keeps a huge page number
            // from overflowing, and a page past the end comes back empty with the true total.
            long skip = (long)page * pageSize;
            // ToList runs the query here, so the sizes are read while the lock is held.
            var slice = hits
                .Skip(skip >= hits.Count ? hits.Count : (int)skip)
                .Take(pageSize)
                .Select(m => new MatchListing(m.Id, m.Name, m.CurrentSize, m.MaxSize, m.IsPrivate))
                .ToList();
            return (slice, hits.Count);
        }
    }

    /// <summary>
    /// Issues a ticket but reserves no place: CurrentSize moves only when the host's heartbeat
    /// reports it.
    /// </summary>
    public Verdict Join(ClientAddress client, ulong id, string? password, out JoinGrant? grant)
    {
        grant = null;
        DropStale();
        MatchEntry? entry;
        lock (gate) matches.TryGetValue(id, out entry);
        if (entry is null) return MatchFailure.NotFound;

        if (entry.IsPrivate)
        {
            // Asked before the hash, so a locked-out caller costs no derivation. An allowed Begin
            // yields an attempt, which End must be given with the outcome, right or wrong.
            Verdict allowed = passwords.Begin(client, entry.WrongPasswords, out PasswordGuard.Attempt? attempt);
            if (!allowed.Ok)
            {
                RegistryLog.Refused(log, id, allowed.Failure switch
                {
                    MatchFailure.AddressLockedOut => $"{client.Key} is locked out after wrong passwords",
                    MatchFailure.MatchLockedOut => "locked out after wrong passwords",
                    _ => "password checks are spent for this second",
                });
                return allowed;
            }
            // The slow hash runs outside the lock so one join never stalls the rest.
            bool right = Secrets.PasswordMatches(password ?? "", entry.PasswordSalt!, entry.PasswordHash!, settings.PasswordIterations);
            passwords.End(attempt!, right);
            if (!right)
            {
                RegistryLog.Refused(log, id, "wrong password");
                return MatchFailure.WrongPassword;
            }
        }

        // The match may have been destroyed or dropped, or have filled up, while the password was
        // hashed.
        lock (gate)
        {
            if (!matches.ContainsKey(id)) return MatchFailure.NotFound;
            if (entry.CurrentSize >= entry.MaxSize) return MatchFailure.Full;
        }
        // The same expiry goes into the ticket and the grant, so the two agree.
        DateTimeOffset expiry = time.GetUtcNow() + settings.TicketLifetime;
        grant = new JoinGrant(entry.HostAddress, entry.HostPort, JoinTickets.Issue(id, entry.TicketKey, expiry), expiry);
        RegistryLog.Joined(log, id);
        return Verdict.None;
    }

    public MatchFailure Destroy(ulong id, string token)
    {
        DropStale();
        lock (gate)
        {
            if (!matches.TryGetValue(id, out MatchEntry? entry)) return MatchFailure.NotFound;
            if (!Secrets.TokenMatches(token, entry.HostTokenHash)) return Refuse(id);
            matches.Remove(id);
        }
        RegistryLog.Destroyed(log, id);
        return MatchFailure.None;
    }

    /// <summary>
    /// Only an accepted beat renews LastBeat; a bad token or too large a size leaves the time-out
    /// running. A host that beats too late finds its match gone and gets NotFound.
    /// </summary>
    public MatchFailure Heartbeat(ulong id, string token, int currentSize)
    {
        DropStale();
        lock (gate)
        {
            if (!matches.TryGetValue(id, out MatchEntry? entry)) return MatchFailure.NotFound;
            if (!Secrets.TokenMatches(token, entry.HostTokenHash)) return Refuse(id);
            if (currentSize > entry.MaxSize) return MatchFailure.SizeTooLarge;
            entry.CurrentSize = currentSize;
            entry.LastBeat = time.GetUtcNow();
        }
        return MatchFailure.None;
    }

    public MatchFailure Redeem(ulong id, string token, string ticket)
    {
        DropStale();
        DateTimeOffset now = time.GetUtcNow();
        lock (gate)
        {
            if (!matches.TryGetValue(id, out MatchEntry? entry)) return MatchFailure.NotFound;
            if (!Secrets.TokenMatches(token, entry.HostTokenHash)) return Refuse(id);
            // Checked before the nonce is stored, so a bad or expired ticket never enters the
            // redeemed set.
            MatchFailure check = JoinTickets.Check(ticket, id, entry.TicketKey, now, out string nonce, out DateTimeOffset expiry);
            if (check != MatchFailure.None) return check;
            // Sweeps at most every 10 s rather than walking the set on each redeem. Removing
            // during enumeration is allowed by .NET's Dictionary; adding would throw.
            if (now >= nextRedeemSweep)
            {
                nextRedeemSweep = now + TimeSpan.FromSeconds(10);
                foreach ((string n, DateTimeOffset until) in redeemed)
                    if (now > until) redeemed.Remove(n);
            }
            // Test and record are one step under the lock, so of two simultaneous redeems of a
            // ticket, one succeeds and the other gets TicketUsed.
            if (!redeemed.TryAdd(nonce, expiry)) return MatchFailure.TicketUsed;
        }
        return MatchFailure.None;
    }

    Task<int> IMatchRegistry.CountAsync() => Task.FromResult(Count);

    /// <summary>
    /// The work, hashing included, is done on the caller's thread before the task is returned, and
    /// an exception is thrown directly, not through the task.
    /// </summary>
    Task<(Verdict Verdict, CreatedEntry? Created)> IMatchRegistry.CreateAsync(ClientAddress client, string name, int size, string? password, int hostPort)
    {
        Verdict verdict = Create(client, name, size, password, hostPort, out CreatedEntry? created);
        return Task.FromResult((verdict, created));
    }

    Task<(List<MatchListing> Page, int Total)> IMatchRegistry.ListAsync(int page, int pageSize, string filter) => Task.FromResult(List(page, pageSize, filter));

    Task<(Verdict Verdict, JoinGrant? Grant)> IMatchRegistry.JoinAsync(ClientAddress client, ulong id, string? password)
    {
        Verdict verdict = Join(client, id, password, out JoinGrant? grant);
        return Task.FromResult((verdict, grant));
    }

    Task<MatchFailure> IMatchRegistry.DestroyAsync(ulong id, string token) => Task.FromResult(Destroy(id, token));

    Task<MatchFailure> IMatchRegistry.HeartbeatAsync(ulong id, string token, int currentSize) => Task.FromResult(Heartbeat(id, token, currentSize));

    Task<MatchFailure> IMatchRegistry.RedeemAsync(ulong id, string token, string ticket) => Task.FromResult(Redeem(id, token, ticket));

    MatchFailure Refuse(ulong id)
    {
        RegistryLog.Refused(log, id, "bad host token");
        return MatchFailure.BadToken;
    }

    /// <summary>
    /// Takes the lock itself and runs on each public call, not on a timer. A beat exactly at the
    /// cutoff is stale: with a 30 s time-out at 12:00:30, a beat at 12:00:00 is dropped and one at
    /// 12:00:01 stays.
    /// </summary>
    void DropStale()
    {
        DateTimeOffset cutoff = time.GetUtcNow() - settings.MatchTimeout;
        List<ulong>? dropped = null;
        lock (gate)
        {
            foreach (MatchEntry m in matches.Values)
                if (m.LastBeat <= cutoff) (dropped ??= []).Add(m.Id);
            if (dropped is null) return;
            foreach (ulong id in dropped) matches.Remove(id);
        }
        // Logged after the lock is released, so a slow log provider doesn't hold up other calls.
        foreach (ulong id in dropped) RegistryLog.Dropped(log, id.ToString(System.Globalization.CultureInfo.InvariantCulture), settings.MatchTimeout.TotalSeconds);
    }

    /// <summary>
    /// Call under the lock and add the id before releasing it, or another create could draw the
    /// same one.
    /// </summary>
    ulong NewId()
    {
        Span<byte> bytes = stackalloc byte[8];
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            // The mask clears the top 11 bits; 0 is drawn again, leaving ids from 1 to 2^53 - 1.
            ulong id = BinaryPrimitives.ReadUInt64LittleEndian(bytes) & IdMask;
            if (id != 0 && !matches.ContainsKey(id)) return id;
        }
    }
}
