/*
 * Tests the tickets that the service hands to joiners and that a host checks with
 * JoinTicketValidator, using the match id and its ticket key. Some tests get tickets from a
 * running service through HostAsync and TicketAsync; others sign them with TicketFor and need no
 * service. A validator remembers the nonces it has accepted, so the order of Validate calls on one
 * instance matters. Time comes from manual clocks, and validator and service share one except
 * where the test is about clocks that differ.
 */
using Lastdrop.Networking;

namespace Lastdrop.MatchMaker.Tests;

public class JoinTicketTests
{
    /// <summary>
    /// The caller owns the returned service and must dispose it; disposing it here would stop it
    /// before the test could use it. The match is private with the password "pw", which TicketAsync
    /// relies on.
    /// </summary>
    static async Task<(TestService service, HostedMatch hosted, MatchMakerClient client)> HostAsync(ManualClock? serviceClock = null)
    {
        TestService service = await TestService.StartAsync(clock: serviceClock);
        MatchMakerClient client = service.Client();
        HostedMatch hosted = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Locked", 8, 7777, isPrivate: true, password: "pw")));
        return (service, hosted, client);
    }

    /// <summary>
    /// Each call joins again and so gets a new ticket, which can be used independently of earlier
    /// ones.
    /// </summary>
    static async Task<string> TicketAsync(MatchMakerClient client, HostedMatch hosted) =>
        Expect.Ok(await client.JoinMatchAsync(hosted.networkId, "pw")).ticket;

    [Fact]
    public async Task Good_ticket_passes_once_and_is_refused_when_reused()
    {
        (TestService service, HostedMatch hosted, MatchMakerClient client) = await HostAsync();
        // Here _ is a real variable and not a discard, so the service is disposed when the test
        // ends.
        await using TestService _ = service;
        JoinTicketValidator validator = hosted.CreateTicketValidator(service.clock);
        string first = await TicketAsync(client, hosted);
        string second = await TicketAsync(client, hosted);

        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(first));
        Assert.Equal(JoinTicketCheck.Reused, validator.Validate(first));
        // Using up the first ticket must not affect another one for the same match.
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(second));
        Assert.Equal(JoinTicketCheck.Reused, validator.Validate(second));
    }

    [Fact]
    public async Task Any_changed_character_breaks_the_ticket()
    {
        (TestService service, HostedMatch hosted, MatchMakerClient client) = await HostAsync();
        await using TestService _ = service;
        string ticket = await TicketAsync(client, hosted);
        JoinTicketValidator validator = hosted.CreateTicketValidator(service.clock);

        // The parts are match id, nonce, expiry and signature, in that order.
        string[] parts = ticket.Split('.');
        long expiry = long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        // Rebuilds the ticket with only the part at the given index replaced.
        string Join(int at, string value) => string.Join('.', parts.Select((p, i) => i == at ? value : p));
        // Swaps one character for 'A', or for 'B' if it was 'A' already, so the text changes but
        // stays valid base64url. Otherwise the answer would be Malformed and the signature would
        // not be tested. Both calls also avoid the last character, where a change could set unused
        // bits and be refused as Malformed too.
        static string Flip(string text, int index) =>
            text[..index] + (text[index] == 'A' ? 'B' : 'A') + text[(index + 1)..];

        // A later expiry and a different nonce are the two forgeries that would matter.
        Assert.Equal(JoinTicketCheck.BadSignature, validator.Validate(Join(2, (expiry + 3600).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(JoinTicketCheck.BadSignature, validator.Validate(Join(1, Flip(parts[1], 0))));
        Assert.Equal(JoinTicketCheck.BadSignature, validator.Validate(Join(3, Flip(parts[3], 5))));
        // The changed id breaks the signature as well, yet the answer is WrongMatch, so the id is
        // judged first.
        Assert.Equal(JoinTicketCheck.WrongMatch, validator.Validate(Join(0, (hosted.networkId + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))));

        // None of the tampered forms used the nonce up.
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(ticket));
    }

    [Fact]
    public async Task Ticket_of_another_match_or_another_key_is_refused()
    {
        (TestService service, HostedMatch hosted, MatchMakerClient client) = await HostAsync();
        await using TestService _ = service;
        HostedMatch other = Expect.Ok(await client.CreateMatchAsync(new MatchSettings("Other", 4, 7778)));
        string otherTicket = Expect.Ok(await client.JoinMatchAsync(other.networkId)).ticket;
        // This ticket is properly signed with the other match's key, but its id already rules it
        // out.
        Assert.Equal(JoinTicketCheck.WrongMatch, hosted.CreateTicketValidator(service.clock).Validate(otherTicket));

        // Someone who knows the match id but not its key.
        var wrongKey = new JoinTicketValidator(hosted.networkId, other.ticketKey, time: service.clock);
        // The id is right this time, so the check gets as far as the signature and fails there.
        Assert.Equal(JoinTicketCheck.BadSignature, wrongKey.Validate(await TicketAsync(client, hosted)));
    }

    [Fact]
    public async Task Ticket_expires_after_its_lifetime_and_the_tolerance()
    {
        (TestService service, HostedMatch hosted, MatchMakerClient client) = await HostAsync();
        await using TestService _ = service;
        JoinTicketValidator validator = hosted.CreateTicketValidator(service.clock);
        // Two tickets of the same age are needed, because one that has already passed could come
        // back as Reused and not as Expired.
        string late = await TicketAsync(client, hosted);
        string inTime = await TicketAsync(client, hosted);

        // At exactly lifetime plus tolerance a ticket is still good; one second later it is not.
        service.clock.Advance(hosted.ticketLifetime + validator.clockTolerance);
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(inTime));
        service.clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(JoinTicketCheck.Expired, validator.Validate(late));
    }

    [Fact]
    public async Task Host_clock_off_by_minutes_still_judges_expiry_by_the_service_clock()
    {
        var serviceClock = new ManualClock();
        // The host's clock runs ten minutes behind the service's.
        var hostClock = new ManualClock(serviceClock.GetUtcNow() - TimeSpan.FromMinutes(10));
        await using TestService service = await TestService.StartAsync(clock: serviceClock);
        // The client gets the host's clock, so it can compare that with the service's time when it
        // creates the match.
        MatchMakerClient host = service.Client(hostClock);
        HostedMatch hosted = Expect.Ok(await host.CreateMatchAsync(new MatchSettings("Skewed", 4, 7777)));
        // The offset is service time minus host time, so it is positive when the host is behind.
        Assert.Equal(TimeSpan.FromMinutes(10), hosted.serviceClockOffset);
        // The validator reads only the host clock and has to add the offset. Without it, tickets
        // would seem to have ten more minutes to live.
        JoinTicketValidator validator = hosted.CreateTicketValidator(hostClock);

        string fresh = Expect.Ok(await host.JoinMatchAsync(hosted.networkId)).ticket;
        string stale = Expect.Ok(await host.JoinMatchAsync(hosted.networkId)).ticket;
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(fresh));
        // 70 seconds must exceed the ticket lifetime plus the tolerance. Only the host clock
        // moves, which is enough because the validator does not ask the service.
        hostClock.Advance(TimeSpan.FromSeconds(70));
        Assert.Equal(JoinTicketCheck.Expired, validator.Validate(stale));
    }

    [Fact]
    public void Clock_stepping_back_does_not_revive_a_used_ticket()
    {
        var clock = new ManualClock();
        byte[] key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        string ticketKey = System.Buffers.Text.Base64Url.EncodeToString(key);
        string ticket = TicketFor(42, key, clock.GetUtcNow() + TimeSpan.FromSeconds(60));
        var validator = new JoinTicketValidator(42, ticketKey, time: clock);

        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(ticket));
        // Past expiry the nonce is forgotten; a clock set back must not make the ticket new again.
        clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(JoinTicketCheck.Expired, validator.Validate(ticket));
        // Accepting a fresh ticket at the later time shows the validator still works there, and
        // makes that time part of what it has seen before the clock goes back.
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(TicketFor(42, key, clock.GetUtcNow() + TimeSpan.FromSeconds(60))));
        clock.Advance(TimeSpan.FromMinutes(-5));
        // The clock is back at the start, so the ticket's expiry lies 60 seconds ahead again.
        // Expired or Reused would both do; only Valid is wrong.
        Assert.NotEqual(JoinTicketCheck.Valid, validator.Validate(ticket));
    }

    [Fact]
    public void Validator_refuses_new_tickets_rather_than_forget_live_ones()
    {
        var clock = new ManualClock();
        byte[] key = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        // Room for three nonces makes the limit easy to reach.
        var validator = new JoinTicketValidator(7, System.Buffers.Text.Base64Url.EncodeToString(key), time: clock) { maxRemembered = 3 };
        DateTimeOffset expiry = clock.GetUtcNow() + TimeSpan.FromSeconds(60);
        // TicketFor gives a new nonce on every call, even for the same arguments; otherwise the
        // second pass would be Reused.
        for (int i = 0; i < 3; i++) Assert.Equal(JoinTicketCheck.Valid, validator.Validate(TicketFor(7, key, expiry)));
        // The fourth ticket is correctly signed and still in time. It is refused because dropping
        // a live nonce to make room would let that ticket pass twice.
        Assert.Equal(JoinTicketCheck.TooMany, validator.Validate(TicketFor(7, key, expiry)));

        // Once the live ones expire there is room again.
        clock.Advance(TimeSpan.FromSeconds(66));
        // The 66 seconds cover the 60 second expiry and the tolerance, so the three old nonces can
        // be dropped.
        Assert.Equal(JoinTicketCheck.Valid, validator.Validate(TicketFor(7, key, clock.GetUtcNow() + TimeSpan.FromSeconds(60))));
    }

    /// <summary>
    /// The Malformed rows break the form: too few or too many parts, a signed id, a nonce or
    /// signature of the wrong length, padding, an expiry that is no usable number, or characters
    /// outside base64url. The nonce ending in B is refused because 22 characters hold 132 bits and
    /// 16 bytes need 128, so the last four must be zero. Otherwise one nonce could be spelled
    /// several ways. The last two rows are well formed and reach the signature and id checks.
    /// </summary>
    [Theory]
    [InlineData(null, JoinTicketCheck.Missing)]
    [InlineData("", JoinTicketCheck.Missing)]
    [InlineData("42", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAA.x", JoinTicketCheck.Malformed)]
    [InlineData("-42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA==.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.soon.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.99999999999999999.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAA*A.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA+", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAB.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAé", JoinTicketCheck.Malformed)]
    [InlineData("42.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.BadSignature)]
    [InlineData("43.AAAAAAAAAAAAAAAAAAAAAA.1893499200.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", JoinTicketCheck.WrongMatch)]
    public void Malformed_tickets_are_refused_without_a_fuss(string? ticket, JoinTicketCheck expected)
    {
        var validator = new JoinTicketValidator(42, System.Buffers.Text.Base64Url.EncodeToString(new byte[32]), time: new ManualClock());
        Assert.Equal(expected, validator.Validate(ticket));
        // One character over the limit is Malformed, whatever the row's own ticket was.
        Assert.Equal(JoinTicketCheck.Malformed, validator.Validate(new string('1', JoinTicketValidator.MaxTicketLength + 1)));
    }

    [Fact]
    public void Validator_needs_a_real_key()
    {
        // The constructor must throw, so that a bad key shows up when the host sets up its
        // validator and not later as a bad signature on every ticket.
        Assert.Throws<ArgumentException>(() => new JoinTicketValidator(1, "short"));
        Assert.Throws<ArgumentException>(() => new JoinTicketValidator(1, "not base64url!*"));
    }

    /// <summary>The service's format, signed here so the validator can be driven on its own clock.</summary>
    static string TicketFor(ulong matchId, byte[] key, DateTimeOffset expiry) => JoinTickets.Issue(matchId, key, expiry);
}
