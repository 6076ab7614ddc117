namespace Lastdrop.Networking;

/// <summary>
/// What a host asks for when it creates an online match. The service lists the match at the
/// address the request came from; a <paramref name="hostAddress"/> other than that one is refused,
/// so leave it empty.
/// </summary>
public sealed record MatchSettings(string name, int size, int hostPort, bool isPrivate = false, string password = "", string hostAddress = "")
{
    // The password stays out of anything that prints the settings.
    bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append($"name = {name}, size = {size}, hostPort = {hostPort}, isPrivate = {isPrivate}, hostAddress = {hostAddress}");
        return true;
    }
}
