namespace Lastdrop.Networking;

/// <summary>
/// A match this device created. <paramref name="hostToken"/> proves the host on heartbeat and
/// destroy; <paramref name="ticketKey"/> checks the tickets joiners bring. Both are secrets:
/// keep them in memory, never log or send them on. Beat at least every
/// <see cref="heartbeatInterval"/> or the service drops the match after
/// <paramref name="heartbeatTimeout"/>.
/// </summary>
public sealed record HostedMatch(
    ulong networkId,
    string hostToken,
    string ticketKey,
    TimeSpan heartbeatTimeout,
    TimeSpan ticketLifetime,
    TimeSpan serviceClockOffset)
{
    /// <summary>A third of the time-out, so one lost beat never drops the match.</summary>
    public TimeSpan heartbeatInterval => heartbeatTimeout / 3;

    /// <summary>
    /// A validator for this match's join tickets. Give it the clock the client used, since
    /// <paramref name="serviceClockOffset"/> was measured against that clock.
    /// </summary>
    public JoinTicketValidator CreateTicketValidator(TimeProvider? time = null) =>
        new(networkId, ticketKey, serviceClockOffset, time);

    bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"networkId = {networkId}, heartbeatTimeout = {heartbeatTimeout}, ticketLifetime = {ticketLifetime}");
        return true;
    }
}
